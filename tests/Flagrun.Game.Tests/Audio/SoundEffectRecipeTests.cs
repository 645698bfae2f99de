/*
 * Renders each sound effect by name and checks the samples against limits on length, peak,
 * loudness and edges. The `Effects` table drives the tests: its names feed the other theories
 * through `EffectNames`, and one test holds it equal to the recipes' own name list. The remaining
 * tests check that effects differ from each other, that rendering is repeatable and that unknown
 * names are refused. No rendered sound is shared between tests, so each can run alone.
 */
using Flagrun.Engine.Audio.Synth;
using Flagrun.Game.Content.Audio;

namespace Flagrun.Game.Tests.Audio;

public class SoundEffectRecipeTests
{
    /// <summary>Every name the game rings, with the length range its use calls for, in seconds.</summary>
    public static TheoryData<string, double, double> Effects => new()
    {
        { "Run", 0.8, 2.0 },          // a loop of steps
        { "Jump", 0.2, 0.8 },
        { "Twist", 0.3, 1.0 },
        { "Leap", 0.3, 1.0 },
        { "Land", 0.08, 0.4 },
        { "Crush", 0.1, 0.5 },
        { "Dead", 0.8, 2.0 },
        { "EndingSwing", 0.3, 1.2 },
        { "EndingJump", 0.15, 0.6 },
        { "Walk", 0.8, 2.5 },         // a loop of steps
        { "Coin", 0.2, 0.7 },
        { "Trophy", 0.5, 1.6 },
        { "Block", 0.2, 0.8 },
        { "Missile", 0.3, 1.2 },
        { "Transition", 0.3, 1.2 },
        { "StartGame", 0.3, 1.2 },
        { "Fail", 0.8, 2.5 },
        { "Clear", 0.8, 2.5 },
        { "StartButton", 0.05, 0.4 },
        { "NormalButton", 0.03, 0.3 },
        { "CancelButton", 0.05, 0.4 },
        { "OpenBoard", 0.1, 0.5 },
        { "CloseBoard", 0.1, 0.5 },
        { "OpenPopup", 0.1, 0.5 },
        { "ClosePopup", 0.1, 0.5 },
        { "PrepareLevel", 1.0, 2.0 },  // stopped by the map after 1 s, so it must last that long
        { "StartLevel", 0.3, 1.2 },
        { "WarpFrom", 1.5, 2.5 },      // stopped after 1.5 s, when the arrival rings
        { "WarpTo", 0.5, 1.6 },
        { "Win", 0.6, 2.0 },
        { "ZoomIn", 0.6, 2.0 },
        { "Launch", 0.6, 1.2 },        // the title grows for 0.8 s
        { "Title", 0.6, 2.0 },
    };

    /// <summary>
    /// Effects expected to carry the loop flag; they are also measured against the lower loudness
    /// band. A new looping effect must be added here as well as to the table.
    /// </summary>
    private static readonly string[] Loops = ["Run", "Walk"];

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_renders_audible_in_range_and_of_a_fitting_length(string name, double shortest, double longest)
    {
        Pcm pcm = SoundEffectRecipes.Render(name);

        Assert.Equal(name, pcm.Name);
        Assert.Equal(44_100, pcm.SampleRate);
        Assert.InRange(pcm.Duration, shortest, longest);
        Assert.True(Dsp.IsWithinFullScale(pcm.Samples), $"{name} has NaN or overflow");
        // The peak has a floor as well as a ceiling, so an effect rendered far too low fails even
        // though it stays within full scale.
        Assert.InRange(Dsp.Peak(pcm.Samples), 0.5f, 0.9f);
        Assert.True(AudioMeasure.Rms(pcm.Samples) > 0.02, $"{name} is nearly silent");
        // Checked both ways: a loop without the flag fails, and so does a one-shot that has it.
        Assert.Equal(Loops.Contains(name), pcm.Loop);
    }

    /// <summary>
    /// One-shots sit in one band of loudness, so no effect drowns the others or goes unheard beside them; the
    /// footstep loops run under everything, a little lower.
    /// </summary>
    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Effects_are_about_equally_loud_and_the_footstep_loops_a_little_quieter(string name)
    {
        Pcm pcm = SoundEffectRecipes.Render(name);
        (double quietest, double loudest) = Loops.Contains(name) ? (-16.0, -10.0) : (-13.0, -5.0);

        // Decibels of full scale are 20 * log10(RMS), so the one-shot band of -13 to -5 dB means
        // an RMS of about 0.22 to 0.56 in the loudest 50 ms, and the loop band of -16 to -10 dB
        // about 0.16 to 0.32. Measuring the loudest window keeps a long quiet tail from making an
        // effect count as soft.
        Assert.InRange(AudioMeasure.LoudestWindowDb(pcm.Samples, pcm.SampleRate), quietest, loudest);
    }

    /// <summary>
    /// Taken from the table's first column, so a new row there is picked up by the tests that need
    /// only a name.
    /// </summary>
    public static TheoryData<string> EffectNames => new(Effects.Select(row => (string)row[0]));

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Every_effect_starts_and_ends_quietly_so_it_never_clicks(string name)
    {
        float[] samples = SoundEffectRecipes.Render(name).Samples;

        // Playback goes from silence to the first sample and from the last one back to silence, so
        // a large value at either edge is a jump heard as a click. The end is held to a tighter
        // limit than the start.
        Assert.True(Math.Abs(samples[0]) < 0.05, $"{name} starts at {samples[0]}");
        Assert.True(Math.Abs(samples[^1]) < 0.01, $"{name} ends at {samples[^1]}");
    }

    [Fact]
    public void The_table_holds_exactly_the_names_the_game_rings_in_their_order()
    {
        // Sequences are compared item by item, so a missing, extra or moved name fails.
        Assert.Equal(Effects.Select(row => (string)row[0]), SoundEffectRecipes.Names);
    }

    [Fact]
    public void Effects_are_different_sounds()
    {
        var seen = new HashSet<string>();
        foreach (string name in SoundEffectRecipes.Names)
        {
            float[] s = SoundEffectRecipes.Render(name).Samples;
            // The fingerprint is the sample count plus the RMS to five decimals, and `Add` returns
            // false when it has been seen. Two effects may share a length or a loudness, but not
            // both.
            Assert.True(seen.Add($"{s.Length}:{AudioMeasure.Rms(s):F5}"), $"{name} sounds like another effect");
        }
    }

    [Theory]
    [InlineData("Coin")]
    [InlineData("Block")]
    [InlineData("Run")]
    public void Rendering_an_effect_twice_gives_the_same_samples(string name)
    {
        // Two separate renders are compared sample by sample, so a recipe that drew on unseeded
        // randomness or on state left by an earlier render would fail.
        Assert.Equal(SoundEffectRecipes.Render(name).Samples, SoundEffectRecipes.Render(name).Samples);
    }

    [Theory]
    [InlineData("run")]
    [InlineData("Coins")]
    [InlineData("")]
    public void An_unknown_name_renders_nothing(string name)
    {
        // Lookup is by exact name: "run" differs from "Run" only in case and must still be
        // refused. `TryRender` reports this with false and a null result, `Render` by throwing
        // with the quoted name in its message.
        Assert.False(SoundEffectRecipes.TryRender(name, out Pcm? pcm));
        Assert.Null(pcm);
        var error = Assert.Throws<KeyNotFoundException>(() => SoundEffectRecipes.Render(name));
        Assert.Contains($"\"{name}\"", error.Message);
    }
}
