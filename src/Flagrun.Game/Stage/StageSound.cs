using Flagrun.Engine.Haptics;

namespace Flagrun.Game;

/// <summary>The one way stage pieces ring their effects: overlap allowed, pitch 1.</summary>
internal static class StageSound
{
    public static void Ring(string name) => SoundManager.Ring(name);

    public static void LightImpact() => Haptics.LightImpact();
}
