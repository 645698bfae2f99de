using BenchmarkDotNet.Attributes;
using Flagrun.Engine.Storage;

namespace Flagrun.Bench;

/// <summary>One preferences write (its own committed transaction in WAL mode), one read, and a run's results in one transaction, on a real file.</summary>
[MemoryDiagnoser]
public class PreferencesBench
{
    private string _folder = "";
    private SqlitePreferencesStore _store = null!;
    private int _value;
    private PreferenceEntry[] _runEnd = [];

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "flagrun-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _store = new SqlitePreferencesStore(Path.Combine(_folder, Preferences.FILE_NAME));

        // A store the size of a finished game: the ten totals and ten keys for each of the 16 levels.
        for (var level = 0; level < 16; level++)
        {
            for (var key = 0; key < 10; key++)
            {
                _store.SetInt($"KEY_{key}_{level}", level);
            }
        }

        _store.SetInt("LEVEL", 7);

        // A run's results as the goal saves them: about twenty values, one transaction.
        _runEnd = [.. Enumerable.Range(0, 20).Select(i => i % 4 == 0 ? new PreferenceEntry($"KEY_{i % 10}_{i / 10}", 0, "1234") : new PreferenceEntry($"KEY_{i % 10}_{i / 10}", i, null))];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void SetInt() => _store.SetInt("LEVEL", ++_value);

    [Benchmark]
    public int GetInt() => _store.GetInt("LEVEL");

    [Benchmark]
    public void RunEndBatch() => _store.SetMany(_runEnd);
}
