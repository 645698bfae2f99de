namespace Flagrun.Engine.Haptics;

/// <summary>A haptic as recorded, with the game time at which it was asked for.</summary>
public readonly record struct RecordedHaptic(HapticEvent Haptic, float Time)
{
    public HapticKind Kind => Haptic.Kind;
}

/// <summary>Keeps every request, for tests and the headless host.</summary>
public sealed class RecordingHapticsBackend : IHapticsBackend
{
    private readonly List<RecordedHaptic> _played = [];

    public IReadOnlyList<RecordedHaptic> Played => _played;

    public int StopCount { get; private set; }

    public int Count(HapticKind kind)
    {
        var n = 0;
        foreach (var h in _played)
        {
            if (h.Kind == kind)
            {
                n++;
            }
        }

        return n;
    }

    public void Play(in HapticEvent haptic) => _played.Add(new RecordedHaptic(haptic, Engine.Time.TimeSinceStart));

    public void Stop() => StopCount++;

    public void Clear()
    {
        _played.Clear();
        StopCount = 0;
    }
}
