namespace Flagrun.Desktop.Hosting;

/// <summary>Tells before raylib is touched whether a window can be opened at all (raylib exits on failure).</summary>
internal static class DisplayCheck
{
    /// <summary>Null when a display is there, else the reason there is none.</summary>
    public static string? MissingDisplayReason()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return null;
        }

        return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run under a desktop session or xvfb-run)";
    }
}
