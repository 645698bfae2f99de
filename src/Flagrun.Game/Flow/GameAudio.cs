using Flagrun.Engine.Audio;
using Flagrun.Engine.Audio.Synth;
using Flagrun.Game.Content.Audio;

namespace Flagrun.Game;

/// <summary>
/// The game's clips, synthesised once per process on first use and shared by every scene: scenes are rebuilt
/// on each retry, and re-rendering the music each time would stall the load.
/// </summary>
public static class GameAudio
{
    /// <summary>Length of each stand-in clip when synthesis is switched off.</summary>
    private const float SILENT_CLIP_SECONDS = 1f;

    private static ClipSet? _clips;

    /// <summary>
    /// When set before the first use, every clip is a silent stand-in of the same name: headless runs that
    /// only check which sound is rung skip the synthesis.
    /// </summary>
    public static bool UseSilentClips { get; set; }

    public static ClipSet Clips => _clips ??= UseSilentClips ? SilentClipSet() : SynthesisedClipSet();

    /// <summary>Drops the cached clips, so the next use builds them again (tests switching the mode).</summary>
    internal static void Reset() => _clips = null;

    private static ClipSet SynthesisedClipSet()
    {
        var library = AudioLibrary.Synthesize();
        var names = SoundEffectRecipes.Names;
        var effects = new AudioClip[names.Count];
        for (var i = 0; i < names.Count; i++)
        {
            effects[i] = ToClip(library.SoundEffects[names[i]], isMusic: false);
        }

        var themes = new AudioClip[library.ThemeMusic.Count];
        for (var i = 0; i < themes.Length; i++)
        {
            themes[i] = ToClip(library.ThemeMusic[i], isMusic: true);
        }

        return new ClipSet([.. names], effects, themes, ToClip(library.WorldMapMusic, true), ToClip(library.SuccessMusic, true));
    }

    private static ClipSet SilentClipSet()
    {
        var names = SoundEffectRecipes.Names;
        var effects = new AudioClip[names.Count];
        for (var i = 0; i < names.Count; i++)
        {
            effects[i] = AudioClip.Silent(names[i], SILENT_CLIP_SECONDS);
        }

        var themes = new AudioClip[MusicRecipes.THEME_COUNT];
        for (var i = 0; i < themes.Length; i++)
        {
            themes[i] = AudioClip.Silent("Theme" + i, SILENT_CLIP_SECONDS, isMusic: true);
        }

        return new ClipSet([.. names], effects, themes,
            AudioClip.Silent("WorldMap", SILENT_CLIP_SECONDS, isMusic: true),
            AudioClip.Silent("Success", SILENT_CLIP_SECONDS, isMusic: true));
    }

    private static AudioClip ToClip(Pcm pcm, bool isMusic) => new(pcm.Name, pcm.Samples, 1, pcm.SampleRate, isMusic);

    /// <summary>Effect names with their clips (parallel lists, as the sound-effect player takes them) and the music.</summary>
    public sealed record ClipSet(
        IReadOnlyList<string> EffectNames,
        IReadOnlyList<AudioClip> EffectClips,
        IReadOnlyList<AudioClip> ThemeMusic,
        AudioClip WorldMapMusic,
        AudioClip SuccessMusic);
}
