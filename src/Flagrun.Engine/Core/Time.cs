using System.Diagnostics;

namespace Flagrun.Engine;

/// <summary>The host loop's clock. Inside a physics step <see cref="DeltaTime"/> reads the fixed step.</summary>
public static class Time
{
    /// <summary>Length of one physics step in seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    private static readonly Stopwatch Realtime = Stopwatch.StartNew();
    private static float _frameDeltaTime;

    /// <summary>Seconds since the previous frame (the fixed step inside <c>FixedUpdate</c>).</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDeltaTime;

    /// <summary>Seconds of game time since the host started (advanced by whole frames, or by steps while stepping).</summary>
    public static float TimeSinceStart { get; private set; }

    /// <summary>Game time at the current physics step.</summary>
    public static float FixedTime { get; private set; }

    public static int FrameCount { get; private set; }

    public static long FixedStepCount { get; private set; }

    public static bool InFixedStep { get; private set; }

    /// <summary>Wall-clock seconds since the process started, whatever the game's pauses.</summary>
    public static double RealtimeSinceStartup => Realtime.Elapsed.TotalSeconds;

    internal static void BeginFrame(float deltaTime)
    {
        _frameDeltaTime = deltaTime;
        TimeSinceStart += deltaTime;
        FrameCount++;
    }

    internal static void BeginFixedStep()
    {
        InFixedStep = true;
        FixedTime += FixedDeltaTime;
        FixedStepCount++;
    }

    internal static void EndFixedStep() => InFixedStep = false;

    internal static void Reset()
    {
        _frameDeltaTime = 0;
        TimeSinceStart = 0;
        FixedTime = 0;
        FrameCount = 0;
        FixedStepCount = 0;
        InFixedStep = false;
    }
}
