using Flagrun.Engine;
using Flagrun.Engine.Audio;
using Flagrun.Engine.Audio.Synth;

namespace Flagrun.Game.Flow;

/// <summary>
/// The game's music: one track per theme id, the world map's and the success screen's. Rendering the tracks
/// takes seconds, so it runs on a worker thread while the first scenes play. The worker only makes samples;
/// a track becomes an <see cref="AudioClip"/> on the main thread, the first time it is asked for once its
/// samples are done, and reads as null until then.
/// </summary>
public sealed class MusicTracks
{
    private readonly int _themeCount;
    private readonly AudioClip?[] _clips;

    // Written once per slot by the worker and read by the main thread; cleared when the clip is made.
    private readonly Pcm?[] _rendered;
    private readonly string?[] _failures;
    private readonly bool[] _failureLogged;
    private readonly ManualResetEventSlim _renderingDone = new();

    private MusicTracks(int themeCount)
    {
        _themeCount = themeCount;
        _clips = new AudioClip?[themeCount + 2];
        _rendered = new Pcm?[_clips.Length];
        _failures = new string?[_clips.Length];
        _failureLogged = new bool[_clips.Length];
    }

    public int ThemeCount => _themeCount;

    private int WorldMapSlot => _themeCount;

    private int SuccessSlot => _themeCount + 1;

    /// <summary>Every track has arrived; reading it makes the clips of the tracks done so far (main thread).</summary>
    public bool IsComplete
    {
        get
        {
            for (var slot = 0; slot < _clips.Length; slot++)
            {
                if (Take(slot) is null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Tracks made already, as from silent stand-ins.</summary>
    internal static MusicTracks Ready(IReadOnlyList<AudioClip> themes, AudioClip worldMap, AudioClip success)
    {
        var tracks = new MusicTracks(themes.Count);
        for (var id = 0; id < themes.Count; id++)
        {
            tracks._clips[id] = themes[id];
        }

        tracks._clips[tracks.WorldMapSlot] = worldMap;
        tracks._clips[tracks.SuccessSlot] = success;
        tracks._renderingDone.Set();
        return tracks;
    }

    /// <summary>
    /// Starts rendering on a worker thread. <paramref name="render"/> gets a slot (theme ids, then the world map,
    /// then the success track) and must touch no engine object: it runs off the main thread.
    /// </summary>
    internal static MusicTracks StartRendering(int themeCount, Func<int, Pcm> render)
    {
        var tracks = new MusicTracks(themeCount);
        var worker = new Thread(() => tracks.RenderAll(render))
        {
            IsBackground = true,
            Name = "Music synthesis",
        };
        worker.Start();
        return tracks;
    }

    /// <summary>Theme id's track, or null while it is still rendering (main thread).</summary>
    public AudioClip? Theme(int themeId)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(themeId);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(themeId, _themeCount);
        return Take(themeId);
    }

    public AudioClip? WorldMap() => Take(WorldMapSlot);

    public AudioClip? Success() => Take(SuccessSlot);

    /// <summary>Blocks until the worker is done (tools and tests that need every track at once).</summary>
    internal void WaitUntilRendered() => _renderingDone.Wait();

    private void RenderAll(Func<int, Pcm> render)
    {
        try
        {
            Parallel.For(0, _clips.Length, slot =>
            {
                try
                {
                    Volatile.Write(ref _rendered[slot], render(slot));
                }
                catch (Exception e)
                {
                    // Kept for the main thread to report: a worker has no business writing to the game's log.
                    Volatile.Write(ref _failures[slot], e.Message);
                }
            });
        }
        finally
        {
            _renderingDone.Set();
        }
    }

    private string SlotName(int slot) =>
        slot == WorldMapSlot ? "world map" : slot == SuccessSlot ? "success" : "theme " + slot;

    private AudioClip? Take(int slot)
    {
        if (_clips[slot] is { } clip)
        {
            return clip;
        }

        var pcm = Volatile.Read(ref _rendered[slot]);
        if (pcm is not null)
        {
            _clips[slot] = new AudioClip(pcm.Name, pcm.Samples, 1, pcm.SampleRate, isMusic: true);
            _rendered[slot] = null;
            return _clips[slot];
        }

        var failure = Volatile.Read(ref _failures[slot]);
        if (failure is not null && !_failureLogged[slot])
        {
            _failureLogged[slot] = true;
            Log.Error($"The {SlotName(slot)} music could not be rendered: {failure}");
        }

        return null;
    }
}
