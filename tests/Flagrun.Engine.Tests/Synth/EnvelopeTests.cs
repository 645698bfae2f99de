using Flagrun.Engine.Audio.Synth;

namespace Flagrun.Engine.Tests.Synth;

public class EnvelopeTests
{
    private static readonly Adsr Shape = new(Attack: 0.1, Decay: 0.2, Sustain: 0.5, Release: 0.4);

    [Theory]
    [InlineData(-0.01, 1.0, 0.0)]   // before the note
    [InlineData(0.05, 1.0, 0.5)]    // half-way up the attack
    [InlineData(0.1, 1.0, 1.0)]     // top of the attack
    [InlineData(0.2, 1.0, 0.75)]    // half-way down the decay
    [InlineData(0.6, 1.0, 0.5)]     // sustaining
    [InlineData(1.2, 1.0, 0.25)]    // half-way through the release
    [InlineData(1.4, 1.0, 0.0)]     // over
    [InlineData(0.4, 0.2, 0.375)]   // released mid-decay at 0.75: it falls from there, no jump
    [InlineData(0.08, 0.0, 0.8)]    // a hold shorter than the attack still reaches the top
    public void Level_follows_attack_decay_sustain_release(double t, double hold, double expected)
    {
        Assert.Equal(expected, Shape.Level(t, hold), 6);
    }

    [Theory]
    [InlineData(1.0, 1.4)]
    [InlineData(0.0, 0.5)]
    public void Length_is_the_gate_plus_release(double hold, double expected)
    {
        Assert.Equal(expected, Shape.Length(hold), 9);
    }

    [Fact]
    public void A_pluck_plays_its_whole_decay_when_only_triggered()
    {
        var pluck = Adsr.Pluck(0.5);

        Assert.Equal(0.5, pluck.Level(0.002 + 0.25, hold: 0), 3);
        Assert.Equal(pluck.Attack + pluck.Decay + pluck.Release, pluck.Length(0), 9);
    }

    [Theory]
    [InlineData(0.0, 200)]
    [InlineData(0.5, 400)]   // half the time, half the interval: two octaves split into one and one
    [InlineData(1.0, 800)]
    [InlineData(5.0, 800)]   // held at the end
    public void Sweep_moves_evenly_in_pitch_and_holds_its_end(double t, double expected)
    {
        Assert.Equal(expected, new PitchSweep(200, 800, 1.0).At(t), 6);
    }

    [Fact]
    public void A_steeper_curve_gets_most_of_the_way_sooner()
    {
        Assert.True(new PitchSweep(200, 800, 1, 3).At(0.3) > new PitchSweep(200, 800, 1, 1).At(0.3));
    }

    [Fact]
    public void Vibrato_fades_in_and_swings_both_ways_by_its_depth()
    {
        var vibrato = new Vibrato(Rate: 5, Depth: 1, Delay: 0.2);

        Assert.Equal(1, vibrato.Ratio(0), 9);
        Assert.Equal(Math.Pow(2, 1 / 12.0), vibrato.Ratio(0.25), 6);   // a crest after the fade
        Assert.Equal(Math.Pow(2, -1 / 12.0), vibrato.Ratio(0.35), 6);  // the next trough
    }
}
