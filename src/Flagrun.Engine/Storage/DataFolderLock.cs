using System.Diagnostics;

namespace Flagrun.Engine.Storage;

/// <summary>
/// One process at a time per data folder: an exclusive lock on <c>flagrun.lock</c>, held for the life of the session.
/// Two games writing one folder would each overwrite the other's progress from stale reads and interleave their
/// analytics lines. The operating system drops the lock when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FILE_NAME = "flagrun.lock";

    // How often a waiting process looks again.
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(50);

    private FileStream? _file;

    private DataFolderLock(string path, FileStream file)
    {
        FilePath = path;
        _file = file;
    }

    public string FilePath { get; }

    /// <summary>
    /// Takes the folder's lock, waiting up to <paramref name="wait"/> for another process to let it go. Returns null
    /// when another process still holds it; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
    /// when the folder cannot be written at all.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, TimeSpan wait, Action<string>? onWaiting = null)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FILE_NAME);
        var clock = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                // FileShare.None is an exclusive advisory lock (flock) on Unix and a share lock on Windows.
                return new DataFolderLock(path, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (File.Exists(path) && !IsWriteFailure(path))
            {
                if (clock.Elapsed >= wait)
                {
                    return null;
                }

                if (onWaiting is not null)
                {
                    onWaiting(folder);
                    onWaiting = null;
                }

                Thread.Sleep(PollInterval);
            }
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }

    // A lock file that exists but that we could never open for writing (read-only folder) is not another copy.
    private static bool IsWriteFailure(string path) => (File.GetAttributes(path) & FileAttributes.ReadOnly) != 0;
}
