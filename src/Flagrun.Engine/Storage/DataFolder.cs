using System.Diagnostics.CodeAnalysis;

namespace Flagrun.Engine.Storage;

/// <summary>
/// Where the player's files live: <c>$XDG_DATA_HOME/flagrun</c>, else <c>~/.local/share/flagrun</c> on Linux,
/// <c>LocalApplicationData/flagrun</c> elsewhere. Tests and tools point it somewhere else.
/// </summary>
public static class DataFolder
{
    public const string APP_FOLDER_NAME = "flagrun";

    private static string? _override;

    /// <summary>The folder in use. Setting it overrides the default; setting null goes back to the default.</summary>
    [AllowNull]
    public static string Path
    {
        get => _override ?? Default;
        set => _override = value;
    }

    public static string Default => Resolve(
        OperatingSystem.IsLinux(),
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        Environment.GetEnvironmentVariable("HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    /// <summary>The path of <paramref name="fileName"/> in the folder in use.</summary>
    public static string File(string fileName) => System.IO.Path.Combine(Path, fileName);

    internal static string Resolve(bool isLinux, string? xdgDataHome, string? home, string localApplicationData)
    {
        if (isLinux)
        {
            // The XDG base-directory rules say a relative value is invalid and must be ignored.
            if (!string.IsNullOrEmpty(xdgDataHome) && System.IO.Path.IsPathRooted(xdgDataHome))
            {
                return System.IO.Path.Combine(xdgDataHome, APP_FOLDER_NAME);
            }

            if (!string.IsNullOrEmpty(home))
            {
                return System.IO.Path.Combine(home, ".local", "share", APP_FOLDER_NAME);
            }
        }

        return System.IO.Path.Combine(localApplicationData, APP_FOLDER_NAME);
    }
}
