namespace Flagrun.Engine.Haptics;

/// <summary>What turns haptic requests into feel: gamepad rumble on the desktop, nothing without a device.</summary>
public interface IHapticsBackend
{
    void Play(in HapticEvent haptic);

    /// <summary>Ends a continuous haptic early.</summary>
    void Stop();
}

/// <summary>Feels nothing: the default until a platform backend is set.</summary>
public sealed class NullHapticsBackend : IHapticsBackend
{
    public void Play(in HapticEvent haptic)
    {
    }

    public void Stop()
    {
    }
}
