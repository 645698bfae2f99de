using System.Diagnostics;
using Flagrun.Engine.Audio.Synth;

namespace Flagrun.Game.Content.Audio;

/// <summary>
/// Everything the game plays, synthesised in one go: the effects by name, the music per theme id, the
/// world map's and the success screen's (the game itself makes its clips through GameAudio, music last).
/// Rendering is deterministic, so rendering on several threads gives the same samples as rendering on one.
/// </summary>
public sealed class AudioLibrary
{
    private AudioLibrary(IReadOnlyDictionary<string, Pcm> soundEffects, IReadOnlyList<Pcm> themeMusic,
        Pcm worldMapMusic, Pcm successMusic, TimeSpan synthesisTime)
    {
        SoundEffects = soundEffects;
        ThemeMusic = themeMusic;
        WorldMapMusic = worldMapMusic;
        SuccessMusic = successMusic;
        SynthesisTime = synthesisTime;
    }

    public IReadOnlyDictionary<string, Pcm> SoundEffects { get; }

    /// <summary>Indexed by theme id.</summary>
    public IReadOnlyList<Pcm> ThemeMusic { get; }
    public Pcm WorldMapMusic { get; }
    public Pcm SuccessMusic { get; }
    public TimeSpan SynthesisTime { get; }

    public static AudioLibrary Synthesize(bool parallel = true)
    {
        var clock = Stopwatch.StartNew();
        var jobs = new List<Func<Pcm>>();
        foreach (string name in SoundEffectRecipes.Names)
        {
            jobs.Add(() => SoundEffectRecipes.Render(name));
        }

        for (int theme = 0; theme < MusicRecipes.THEME_COUNT; theme++)
        {
            int id = theme;
            jobs.Add(() => MusicRecipes.Theme(id));
        }
        jobs.Add(MusicRecipes.WorldMap);
        jobs.Add(MusicRecipes.Success);

        var results = new Pcm[jobs.Count];
        if (parallel)
        {
            Parallel.For(0, jobs.Count, i => results[i] = jobs[i]());
        }
        else
        {
            for (int i = 0; i < jobs.Count; i++)
            {
                results[i] = jobs[i]();
            }
        }

        int effects = SoundEffectRecipes.Names.Count;
        var byName = new Dictionary<string, Pcm>();
        for (int i = 0; i < effects; i++)
        {
            byName[results[i].Name] = results[i];
        }

        var themes = results[effects..(effects + MusicRecipes.THEME_COUNT)];
        return new AudioLibrary(byName, themes, results[^2], results[^1], clock.Elapsed);
    }
}
