/*
 * Points the process-wide DataFolder at a uniquely named temp folder; this state is static, so two
 * instances must not overlap.
 */
using Flagrun.Engine.Services;
using Flagrun.Engine.Storage;

namespace Flagrun.Engine.Tests.Storage;

/// <summary>A fresh data folder for one test; puts the process's stores back to their defaults afterwards.</summary>
public sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "flagrun-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Preferences.Reset();
        ServicePorts.Reset();
        DataFolder.Path = Path;
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // The resets come before the delete, because files still open could block it.
        Preferences.Reset();
        ServicePorts.Reset();
        DataFolder.Path = null;
        // Puts back the real clock in case a test replaced it.
        SqliteFiles.UtcNow = () => DateTime.UtcNow;
        Directory.Delete(Path, recursive: true);
    }
}
