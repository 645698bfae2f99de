/*
 * Maps sound effect names to the recipe methods that synthesize them. Table is the single source:
 * ByName serves lookups and Names lists the keys in table order. Both are built once, when the
 * type is initialized, but no sound is rendered until TryRender or Render asks for one. Nothing is
 * cached here, so asking twice runs the recipe twice.
 */
using Flagrun.Engine.Audio.Synth;
using Flagrun.Game.Core;

namespace Flagrun.Game.Content.Audio;

/// <summary>
/// Every sound effect, keyed by the name constant the game rings it with, in the order of the
/// game's name table. "Run" and "Walk" are loops (footsteps for as long as the walker moves);
/// all others play once.
/// </summary>
public static class SoundEffectRecipes
{
    /// <summary>
    /// Must stay above ByName and Names: static initializers run in textual order, and below them
    /// it would still be null when they read it. The entries are method references, so listing a
    /// recipe doesn't run it.
    /// </summary>
    private static readonly (string Name, Func<Pcm> Render)[] Table =
    [
        (Define.SE_NAME_RUN, RunnerSounds.Run),
        (Define.SE_NAME_JUMP, RunnerSounds.Jump),
        (Define.SE_NAME_TWIST, RunnerSounds.Twist),
        (Define.SE_NAME_LEAP, RunnerSounds.Leap),
        (Define.SE_NAME_LAND, RunnerSounds.Land),
        (Define.SE_NAME_CRUSH, RunnerSounds.Crush),
        (Define.SE_NAME_DEAD, RunnerSounds.Dead),
        (Define.SE_NAME_ENDING_SWING, RunnerSounds.EndingSwing),
        (Define.SE_NAME_ENDING_JUMP, RunnerSounds.EndingJump),
        (Define.SE_NAME_WALK, RunnerSounds.Walk),
        (Define.SE_NAME_COIN, StageSounds.Coin),
        (Define.SE_NAME_TROPHY, StageSounds.Trophy),
        (Define.SE_NAME_BLOCK, StageSounds.Block),
        (Define.SE_NAME_MISSILE, StageSounds.Missile),
        (Define.SE_NAME_TRANSITION, ScreenSounds.Transition),
        (Define.SE_NAME_START_GAME, ScreenSounds.StartGame),
        (Define.SE_NAME_FAIL, ScreenSounds.Fail),
        (Define.SE_NAME_CLEAR, ScreenSounds.Clear),
        (Define.SE_NAME_START_BUTTON, ScreenSounds.StartButton),
        (Define.SE_NAME_NORMAL_BUTTON, ScreenSounds.NormalButton),
        (Define.SE_NAME_CANCEL_BUTTON, ScreenSounds.CancelButton),
        (Define.SE_NAME_OPEN_BOARD, MapSounds.OpenBoard),
        (Define.SE_NAME_CLOSE_BOARD, MapSounds.CloseBoard),
        (Define.SE_NAME_OPEN_POPUP, ScreenSounds.OpenPopup),
        (Define.SE_NAME_CLOSE_POPUP, ScreenSounds.ClosePopup),
        (Define.SE_NAME_PREPARE_LEVEL, MapSounds.PrepareLevel),
        (Define.SE_NAME_START_LEVEL, MapSounds.StartLevel),
        (Define.SE_NAME_WARP_FROM, MapSounds.WarpFrom),
        (Define.SE_NAME_WARP_TO, MapSounds.WarpTo),
        (Define.SE_NAME_WIN, MapSounds.Win),
        (Define.SE_NAME_ZOOM_IN, MapSounds.ZoomIn),
        (Define.SE_NAME_LAUNCH, ScreenSounds.Launch),
        (Define.SE_NAME_TITLE, ScreenSounds.Title),
    ];

    /// <summary>
    /// ToDictionary throws on a duplicate name, which would make the whole type fail to initialize.
    /// Lookup is case-sensitive.
    /// </summary>
    private static readonly Dictionary<string, Func<Pcm>> ByName = Table.ToDictionary(e => e.Name, e => e.Render);

    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Table, e => e.Name);

    /// <summary>
    /// Returns false with a null pcm for an unknown name, but a null name throws, and so does a
    /// recipe that fails.
    /// </summary>
    public static bool TryRender(string name, out Pcm? pcm)
    {
        pcm = ByName.TryGetValue(name, out var render) ? render() : null;
        return pcm is not null;
    }

    /// <summary>
    /// For callers that treat an unknown name as an error. The "!" holds because TryRender returns
    /// true only when pcm is not null.
    /// </summary>
    public static Pcm Render(string name) =>
        TryRender(name, out Pcm? pcm) ? pcm! : throw new KeyNotFoundException($"No sound effect is named \"{name}\".");
}
