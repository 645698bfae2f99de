/*
 * Checks the synth from a single voice up to a finished song and its WAV bytes. Voice tests render
 * the shared Tone and measure the samples; track tests compare the notes that melody, chord and
 * drum text produce; song tests render a loop and look at its length, peak and seam. Tone is
 * static and varied only through with-copies, so a change to it shifts voice and song results
 * together.
 */
using Flagrun.Engine.Audio.Synth;
using static Flagrun.Engine.Tests.Synth.SignalMeasure;

namespace Flagrun.Engine.Tests.Synth;

public class VoiceAndSongTests
{
    private const int Rate = 8_000;

    private static readonly Voice Tone = new()
    {
        Wave = Waveform.Sine,
        Envelope = new Adsr(0.01, 0.05, 0.6, 0.2),
    };

    [Fact]
    public void A_voice_renders_its_envelope_length_at_its_pitch_and_ends_silent()
    {
        float[] samples = Tone.Render(Rate, hold: 0.5, pitchRatio: 0.5);

        Assert.Equal((int)Math.Ceiling(Tone.Length(0.5) * Rate), samples.Length);
        // Ratio 0.5 gives about 220 Hz. The half second measured is 4000 samples, so the result
        // moves in steps of 2 Hz, which the range has to allow for.
        Assert.InRange(RisingCrossingsPerSecond(samples.AsSpan(0, Rate / 2), Rate), 215, 225);
        Assert.True(Math.Abs(samples[^1]) < 0.01);
    }

    [Fact]
    public void Partial_and_glide_move_the_frequency()
    {
        var voice = Tone with { Partial = 2, Pitch = new PitchSweep(440, 220, 0.01) };

        float[] samples = voice.Render(Rate, hold: 0.5);

        // The window opens at 0.1 s, well after the 0.01 s sweep has come down to 220 Hz; partial
        // 2 doubles that to 440.
        Assert.InRange(RisingCrossingsPerSecond(samples.AsSpan(Rate / 10, Rate / 4), Rate), 435, 445);
    }

    [Fact]
    public void A_wrapped_note_carries_its_tail_round_to_the_start_exactly()
    {
        int length = Rate;
        // The note starts 800 samples before the end but is held for 2400, so it has to wrap. It
        // must also stay shorter than the buffer, or its tail would run into its own start.
        int start = length - Rate / 10;
        var wrapped = new float[length];
        Tone.RenderInto(wrapped, Rate, start, 0.3, 1, 1, wrap: true);
        float[] straight = Tone.Render(Rate, 0.3);

        for (int i = 0; i < straight.Length; i++)
        {
            Assert.Equal(straight[i], wrapped[(start + i) % length]);
        }
    }

    [Fact]
    public void Without_wrap_a_note_is_cut_at_the_end_of_the_buffer()
    {
        var buffer = new float[Rate];
        Tone.RenderInto(buffer, Rate, Rate - 10, 0.3, 1, 1, wrap: false);

        Assert.All(buffer.AsSpan(0, Rate - 10).ToArray(), s => Assert.Equal(0, s));
    }

    [Fact]
    public void Melody_text_becomes_notes_and_a_rest_only_moves_time()
    {
        var track = new Track("lead", 1, Tone);

        // Time runs from beat 2: C4 to 3, the rest to 3.5, E4 to 4. G4 names no length and gets
        // 0.5, like the note before it, which ends the line at 4.5.
        double end = track.Melody(2, "C4:1 r:0.5 E4:0.5 G4");

        Assert.Equal(4.5, end);
        Assert.Equal(
            [new Note(2, 1, 60), new Note(3.5, 0.5, 64), new Note(4, 0.5, 67)],
            track.Notes);
    }

    [Fact]
    public void A_bar_that_does_not_add_up_is_refused_with_its_number()
    {
        var track = new Track("lead", 1, Tone);

        // The second bar holds 1 + 2 = 3 beats instead of 4; the message counts bars from 1.
        var error = Assert.Throws<FormatException>(() =>
            track.MelodyBars(0, 4, "C4:2 D4:2", "E4:1 F4:2"));

        Assert.Contains("Bar 2 of lead", error.Message);
    }

    [Fact]
    public void Chord_patterns_step_through_each_bar_with_holds_rests_and_shift()
    {
        var progression = new Progression("C G");
        var track = new Track("bass", 1, Tone);

        // Four steps share the bar, one beat each: - lengthens the note before it and . is silent.
        // The shift is in semitones, so 48 and 55 of the C chord become 36 and 43.
        track.Chords(progression, "1 - 5 .", 0, 2, shift: -12);

        Assert.Equal(
        [
            new Note(0, 2, 36), new Note(2, 1, 43),
            new Note(4, 2, 43), new Note(6, 1, 50),
        ], track.Notes);
    }

    [Fact]
    public void A_whole_chord_step_and_a_pad_sound_every_chord_tone()
    {
        var progression = new Progression("G7");
        var stabs = new Track("stabs", 1, Tone).Chords(progression, "c", 0, 1);
        var pad = new Track("pad", 1, Tone).Pad(progression, 0, 2);

        Assert.Equal([55, 59, 62, 65], stabs.Notes.Select(n => (int)n.Midi));
        Assert.Equal([0.0, 0, 0, 0, 4, 4, 4, 4], pad.Notes.Select(n => n.Beat));
    }

    [Fact]
    public void Drum_steps_carry_accents_and_ghosts()
    {
        // Eight steps make half a beat each, and the start counts in bars, so bar 1 begins at beat
        // 4. X, x and o give velocities 1, 0.7 and 0.35.
        var track = new Track("kick", 1, Tone) { FixedPitch = true }.Beat("X.x.o...", 1, 1);

        Assert.Equal([(4.0, 1.0), (5.0, 0.7), (6.0, 0.35)], track.Notes.Select(n => (n.Beat, n.Velocity)));
    }

    /// <summary>
    /// Both lines fill 8 beats, 4 s at tempo 120. The closing B5 lasts up to the seam, so its
    /// release and echo have to ring into the next round.
    /// </summary>
    private static Song LoopingSong()
    {
        var song = new Song(tempo: 120, bars: 2);
        song.Add(new Track("lead", 1, Tone) { EchoBeats = 0.75 }).Melody(0, "C5:1 E5:1 G5:2 C6:3 B5:1");
        song.Add(new Track("bass", 1, Tone)).Chords(new Progression("C G"), "1 5 8 5", 0, 2, shift: -12);
        return song;
    }

    [Fact]
    public void A_song_renders_exactly_its_bars_as_a_loop_with_the_last_note_ringing_into_the_first()
    {
        Pcm pcm = LoopingSong().Render("test", Rate);

        Assert.True(pcm.Loop);
        Assert.Equal(4.0, pcm.Duration, 9);
        Assert.True(Dsp.IsWithinFullScale(pcm.Samples));
        Assert.Equal(Song.MusicPeak, Dsp.Peak(pcm.Samples), 4);
        // The first note starts from silence; what is already sounding is the previous round's tail.
        Assert.True(Math.Abs(pcm.Samples[0]) > 0 || Math.Abs(pcm.Samples[1]) > 0);
        Assert.True(Math.Abs(pcm.Samples[0] - pcm.Samples[^1]) < 0.1);
    }

    [Fact]
    public void A_song_loop_equals_the_steady_state_of_playing_it_round_and_round()
    {
        // Played three times in a row with plain processing, the last round is what a listener
        // hears once the loop has settled; the circular render must match it sample for sample.
        var song = new Song(tempo: 120, bars: 1);
        var voice = Tone with { Envelope = new Adsr(0.01, 0.1, 0.6, 0.6) };
        song.Add(new Track("lead", 1, voice) { Legato = 1, EchoBeats = 0.75, EchoFeedback = 0.5, EchoMix = 0.5 })
            .Melody(0, "C5:1 G5:1 E5:1.5 C6:0.5");
        Pcm loop = song.Render("loop", Rate);

        int n = loop.Samples.Length;
        var rounds = new float[3 * n];
        for (int round = 0; round < 3; round++)
        {
            foreach (Note note in song.Tracks[0].Notes)
            {
                // The hold is the full note length, which goes with Legato = 1 on the track;
                // another legato there would need the same factor here.
                voice.RenderInto(rounds, Rate, round * n + (int)Math.Round(note.Beat * song.SecondsPerBeat * Rate),
                    note.Length * song.SecondsPerBeat, Pitch.Hz(note.Midi) / voice.Pitch.From, 1, wrap: false);
            }
        }

        // Two earlier rounds give the echo 4 s, over ten repeats of 0.375 s. At feedback 0.5 what
        // is left has halved ten times, to about 0.001, which fits the 2e-3 tolerance.
        Dsp.Echo(rounds, Rate, 0.75 * song.SecondsPerBeat, 0.5, 0.5, circular: false);
        Dsp.HighPass(rounds, Rate, 25, circular: false);
        // Cut out before normalizing, so that the gain comes from the peak of the settled round
        // alone.
        float[] settled = rounds[(2 * n)..];
        Dsp.Normalize(settled, Song.MusicPeak);

        for (int i = 0; i < n; i++)
        {
            Assert.True(Math.Abs(settled[i] - loop.Samples[i]) < 2e-3, $"sample {i}");
        }
    }

    [Fact]
    public void Rendering_is_deterministic()
    {
        Assert.Equal(LoopingSong().Render("a", Rate).Samples, LoopingSong().Render("b", Rate).Samples);
    }

    [Fact]
    public void Wav_bytes_carry_a_mono_16_bit_header_and_clamped_samples()
    {
        var pcm = new Pcm("w", [0, 0.5f, -1, 2], 22_050, loop: false);

        byte[] wav = WavEncoder.Encode(pcm);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(44 + 8, wav.Length);
        // Offsets 22, 24, 34 and 40 hold the channel count, sample rate, bits per sample and data
        // size in bytes.
        Assert.Equal(1, BitConverter.ToInt16(wav, 22));
        Assert.Equal(22_050, BitConverter.ToInt32(wav, 24));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        Assert.Equal(8, BitConverter.ToInt32(wav, 40));
        // Full scale is 32767 both ways: 0.5 gives 16383.5, rounded to 16384, and 2 is clamped.
        Assert.Equal([0, 16384, -32767, 32767],
            Enumerable.Range(0, 4).Select(i => (int)BitConverter.ToInt16(wav, 44 + i * 2)));
    }
}
