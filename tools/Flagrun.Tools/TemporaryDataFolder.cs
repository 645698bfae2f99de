using Flagrun.Engine;
using Flagrun.Engine.Storage;

namespace Flagrun.Tools;

/// <summary>
/// A fresh data folder in the system's temporary folder for one headless session (a campaign, a survey, a bench):
/// the process's stores open there until it is disposed; then they are closed, the data folder in use before is
/// set again, and the folder is deleted. The player's own folder is never written.
/// </summary>
public sealed class TemporaryDataFolder : IDisposable
{
    private readonly string? _before;
    private bool _isDisposed;

    public TemporaryDataFolder(string prefix)
    {
        _before = DataFolder.Override;
        Path = Directory.CreateTempSubdirectory(prefix).FullName;

        // Stores still open elsewhere are closed, so every one opened from now on is in this folder.
        HeadlessGame.UseDataFolderStores();
        DataFolder.Path = Path;
    }

    public string Path { get; }

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        HeadlessGame.UseDataFolderStores();
        DataFolder.Path = _before;
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left in the temporary folder, where it harms nothing; said so that it can be removed by hand.
            Log.Warning($"The temporary data folder {Path} could not be removed ({e.Message}).");
        }
    }
}
