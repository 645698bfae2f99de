using System.Diagnostics.CodeAnalysis;

namespace Flagrun.Engine.Storage;

/// <summary>
/// Where the player's files live: <c>$XDG_DATA_HOME/NAME</c>, else <c>~/.local/share/NAME</c> on Linux,
/// <c>LocalApplicationData/NAME</c> elsewhere, where the game names the folder at start-up
/// (<see cref="AppFolderName"/>). Tests and tools point it somewhere else.
/// </summary>
public static class DataFolder
{
    private static string? _override;
    private static string? _appFolderName;

    /// <summary>The game's own folder name under the platform's data folder; set by the game before any file is opened.</summary>
    [AllowNull]
    public static string AppFolderName
    {
        get => _appFolderName ?? throw new InvalidOperationException("The data folder has no name yet: the game must set DataFolder.AppFolderName before opening its files.");
        set
        {
            if (value is not null && (value.Length == 0 || value.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) >= 0 || value is "." or ".."))
            {
                throw new ArgumentException($"\"{value}\" is not a plain folder name.", nameof(value));
            }

            _appFolderName = value;
        }
    }

    /// <summary>The folder in use. Setting it overrides the default; setting null goes back to the default.</summary>
    [AllowNull]
    public static string Path
    {
        get => _override ?? Default;
        set => _override = value;
    }

    /// <summary>The folder set in place of the default, or null: what a temporary change puts back.</summary>
    public static string? Override => _override;

    public static string Default => Resolve(
        OperatingSystem.IsLinux(),
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        Environment.GetEnvironmentVariable("HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData),
        AppFolderName);

    /// <summary>The path of <paramref name="fileName"/> in the folder in use.</summary>
    public static string File(string fileName) => System.IO.Path.Combine(Path, fileName);

    internal static string Resolve(bool isLinux, string? xdgDataHome, string? home, string localApplicationData, string appFolderName)
    {
        if (isLinux)
        {
            // The XDG base-directory rules say a relative value is invalid and must be ignored.
            if (!string.IsNullOrEmpty(xdgDataHome) && System.IO.Path.IsPathRooted(xdgDataHome))
            {
                return System.IO.Path.Combine(xdgDataHome, appFolderName);
            }

            if (!string.IsNullOrEmpty(home))
            {
                return System.IO.Path.Combine(home, ".local", "share", appFolderName);
            }
        }

        return System.IO.Path.Combine(localApplicationData, appFolderName);
    }
}
