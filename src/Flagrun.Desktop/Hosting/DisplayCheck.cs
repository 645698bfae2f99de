using System.Text.RegularExpressions;

namespace Flagrun.Desktop.Hosting;

/// <summary>
/// Tells before raylib is touched whether a window can be opened at all: raylib carries on after its window
/// system fails to start and then crashes the process, so a missing display must be caught here.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Null when a display is there, else the reason there is none.</summary>
    public static string? MissingDisplayReason() => MissingDisplayReason(
        Environment.GetEnvironmentVariable("DISPLAY"),
        Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"),
        Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"),
        File.Exists);

    /// <summary>The check on given values: <paramref name="socketExists"/> tells whether a local socket path is there.</summary>
    public static string? MissingDisplayReason(string? display, string? waylandDisplay, string? runtimeDir, Func<string, bool> socketExists)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var hasDisplay = !string.IsNullOrEmpty(display);
        var hasWayland = !string.IsNullOrEmpty(waylandDisplay);
        if (!hasDisplay && !hasWayland)
        {
            return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run under a desktop session or xvfb-run)";
        }

        if (hasDisplay)
        {
            // A local display ":N" listens on /tmp/.X11-unix/XN; a remote one (host:N) cannot be checked here.
            var local = LocalDisplay().Match(display!);
            if (!local.Success || socketExists("/tmp/.X11-unix/X" + local.Groups[1].Value))
            {
                return null;
            }
        }

        if (hasWayland)
        {
            var socket = Path.IsPathRooted(waylandDisplay!) ? waylandDisplay! : Path.Combine(runtimeDir ?? "", waylandDisplay!);
            if (socketExists(socket))
            {
                return null;
            }
        }

        return hasDisplay
            ? $"no display: DISPLAY={display} names no running X server"
            : $"no display: WAYLAND_DISPLAY={waylandDisplay} names no running compositor";
    }

    [GeneratedRegex(@"^(?:unix)?:(\d+)(?:\.\d+)?$")]
    private static partial Regex LocalDisplay();
}
