/*
 * Times audio synthesis with no host or scene: the whole library for both values of Parallel, then
 * two theme tracks and the set of sound effects on their own.
 */
using BenchmarkDotNet.Attributes;
using Flagrun.Game.Content.Audio;

namespace Flagrun.Bench;

/// <summary>What the game pays at start-up to synthesise its audio, whole and per piece.</summary>
[MemoryDiagnoser]
public class SynthBench
{
    [Params(false, true)]
    public bool Parallel { get; set; }

    [Benchmark]
    public object WholeLibrary() => AudioLibrary.Synthesize(Parallel);
}

[MemoryDiagnoser]
public class SynthPieceBench
{
    [Benchmark]
    public object LongestThemeTrack() => MusicRecipes.Theme(1);

    [Benchmark]
    public object BusiestThemeTrack() => MusicRecipes.Theme(3);

    [Benchmark]
    public object AllSoundEffects()
    {
        // Returning the last result gives BenchmarkDotNet a value to consume.
        object? last = null;
        foreach (string name in SoundEffectRecipes.Names)
        {
            last = SoundEffectRecipes.Render(name);
        }

        return last!;
    }
}
