namespace Flagrun.Desktop.Tests;

/// <summary>
/// Where screenshot tests leave their pictures to be looked at: under one temporary folder made for this test
/// run, so two runs at once (two engineers, or CI beside a developer) never overwrite each other's shots.
/// </summary>
internal static class ShotFolders
{
    private static readonly Lazy<string> RunFolder = new(() => Directory.CreateTempSubdirectory("flagrun-shots-").FullName);

    /// <summary>The run's folder for one group of shots, e.g. "board-shots".</summary>
    public static string For(string group) => Path.Combine(RunFolder.Value, group);
}
