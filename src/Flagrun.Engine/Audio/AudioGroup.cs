namespace Flagrun.Engine.Audio;

/// <summary>The player's two volume settings: every source follows one of them.</summary>
public enum AudioGroup
{
    Effects,
    Music,
}
