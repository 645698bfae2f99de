using Flagrun.Engine.Audio;
using Flagrun.Engine.Audio.Synth;
using Flagrun.Game.Content.Audio;

namespace Flagrun.Game.Flow;

/// <summary>
/// The game's clips, made once per process on first use and shared by every scene: scenes are rebuilt on
/// each retry, and re-rendering the music each time would stall the load. The effects are synthesised at
/// once (the launch scene rings two straight away); the music renders on a worker thread meanwhile, so
/// the first frame does not wait for it.
/// </summary>
public static class GameAudio
{
    /// <summary>Length of each stand-in clip when synthesis is switched off.</summary>
    private const float SILENT_CLIP_SECONDS = 1f;

    private static ClipSet? _clips;

    private static bool _useSilentClips;

    /// <summary>
    /// When set, every clip is a silent stand-in of the same name, all ready at once: headless runs that only
    /// check which sound is rung skip the synthesis. Switching the mode drops clips made in the other one, so a
    /// run that asks for silent clips never gets music still rendering from an earlier use.
    /// </summary>
    public static bool UseSilentClips
    {
        get => _useSilentClips;
        set
        {
            if (_useSilentClips != value)
            {
                _useSilentClips = value;
                _clips = null;
            }
        }
    }

    /// <summary>Main thread only; the first read starts the music's rendering.</summary>
    public static ClipSet Clips => _clips ??= UseSilentClips ? SilentClipSet() : SynthesisedClipSet();

    /// <summary>Drops the cached clips, so the next use builds them again (tests switching the mode).</summary>
    internal static void Reset() => _clips = null;

    private static ClipSet SynthesisedClipSet()
    {
        var names = SoundEffectRecipes.Names;
        var rendered = new Pcm[names.Count];
        Parallel.For(0, names.Count, i => rendered[i] = SoundEffectRecipes.Render(names[i]));
        var effects = new AudioClip[names.Count];
        for (var i = 0; i < names.Count; i++)
        {
            effects[i] = new AudioClip(rendered[i].Name, rendered[i].Samples, 1, rendered[i].SampleRate);
        }

        // After the effects, so the music's jobs do not hold up the ones the first frame needs.
        var music = MusicTracks.StartRendering(MusicRecipes.THEME_COUNT, RenderMusic);
        return new ClipSet([.. names], effects, music);
    }

    /// <summary>One music slot: the theme ids, then the world map, then the success screen.</summary>
    private static Pcm RenderMusic(int slot) => slot switch
    {
        < MusicRecipes.THEME_COUNT => MusicRecipes.Theme(slot),
        MusicRecipes.THEME_COUNT => MusicRecipes.WorldMap(),
        _ => MusicRecipes.Success(),
    };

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

        var music = MusicTracks.Ready(themes,
            AudioClip.Silent("WorldMap", SILENT_CLIP_SECONDS, isMusic: true),
            AudioClip.Silent("Success", SILENT_CLIP_SECONDS, isMusic: true));
        return new ClipSet([.. names], effects, music);
    }

    /// <summary>Effect names with their clips (parallel lists, as the sound-effect player takes them) and the music.</summary>
    public sealed record ClipSet(IReadOnlyList<string> EffectNames, IReadOnlyList<AudioClip> EffectClips, MusicTracks Music);
}
