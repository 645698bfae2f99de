namespace Flagrun.Engine.Tweening;

/// <summary>The running tweens and sequences; ticked once a frame by the host loop.</summary>
public static class Tweens
{
    public static void Tick(float deltaTime)
    {
    }

    public static void KillAll()
    {
    }
}
