using Flagrun.Engine.Audio.Synth;

namespace Flagrun.Game.Content.Audio;

/// <summary>
/// Every sound effect by the name the sound-effect player rings it with, in the order of the
/// game's name table. "Run" and "Walk" are loops (footsteps for as long as the walker moves);
/// all others play once.
/// </summary>
public static class SoundEffectRecipes
{
    private static readonly (string Name, Func<Pcm> Render)[] Table =
    [
        ("Run", RunnerSounds.Run),
        ("Jump", RunnerSounds.Jump),
        ("Twist", RunnerSounds.Twist),
        ("Leap", RunnerSounds.Leap),
        ("Land", RunnerSounds.Land),
        ("Crush", RunnerSounds.Crush),
        ("Dead", RunnerSounds.Dead),
        ("EndingSwing", RunnerSounds.EndingSwing),
        ("EndingJump", RunnerSounds.EndingJump),
        ("Walk", RunnerSounds.Walk),
        ("Coin", StageSounds.Coin),
        ("Trophy", StageSounds.Trophy),
        ("Block", StageSounds.Block),
        ("Missile", StageSounds.Missile),
        ("Transition", ScreenSounds.Transition),
        ("StartGame", ScreenSounds.StartGame),
        ("Fail", ScreenSounds.Fail),
        ("Clear", ScreenSounds.Clear),
        ("StartButton", ScreenSounds.StartButton),
        ("NormalButton", ScreenSounds.NormalButton),
        ("CancelButton", ScreenSounds.CancelButton),
        ("OpenBoard", MapSounds.OpenBoard),
        ("CloseBoard", MapSounds.CloseBoard),
        ("OpenPopup", ScreenSounds.OpenPopup),
        ("ClosePopup", ScreenSounds.ClosePopup),
        ("PrepareLevel", MapSounds.PrepareLevel),
        ("StartLevel", MapSounds.StartLevel),
        ("WarpFrom", MapSounds.WarpFrom),
        ("WarpTo", MapSounds.WarpTo),
        ("Win", MapSounds.Win),
        ("ZoomIn", MapSounds.ZoomIn),
        ("Launch", ScreenSounds.Launch),
        ("Title", ScreenSounds.Title),
    ];

    private static readonly Dictionary<string, Func<Pcm>> ByName = Table.ToDictionary(e => e.Name, e => e.Render);

    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Table, e => e.Name);

    public static bool TryRender(string name, out Pcm? pcm)
    {
        pcm = ByName.TryGetValue(name, out var render) ? render() : null;
        return pcm is not null;
    }

    public static Pcm Render(string name) =>
        TryRender(name, out Pcm? pcm) ? pcm! : throw new KeyNotFoundException($"No sound effect is named \"{name}\".");
}
