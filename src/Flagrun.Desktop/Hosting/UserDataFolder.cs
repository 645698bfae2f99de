namespace Flagrun.Desktop.Hosting;

/// <summary>The user's data folder: $XDG_DATA_HOME/flagrun, else ~/.local/share/flagrun (LocalApplicationData elsewhere).</summary>
internal static class UserDataFolder
{
    public const string FolderName = "flagrun";

    public static string Path => System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), FolderName);
}
