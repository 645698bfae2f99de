/*
 * Checks the two ends of the desktop sound path: clip samples encoded as a WAV file in memory, and
 * the choice of backend when audio is opened. The encoder is tested first byte by byte against the
 * header layout, then by letting raylib decode its output. The last test accepts either outcome,
 * since it depends on the machine having an audio device.
 */
using System.Buffers.Binary;
using Flagrun.Desktop.Audio;
using Flagrun.Engine;
using Flagrun.Engine.Audio;
using Raylib_cs;

namespace Flagrun.Desktop.Tests;

public sealed class AudioTests
{
    [Fact]
    public void PcmBecomesA16BitWaveFileWithTheClipsFormat()
    {
        // Eight values over two channels make four stereo frames. The set includes values beyond
        // ±1 and a NaN to pin down what the encoder does with them.
        float[] samples = [0f, 1f, -1f, 0.5f, 2f, -3f, float.NaN, -0.5f];
        var wav = WavEncoder.Encode(samples, channels: 2, sampleRate: 22050);

        Assert.Equal(44 + 16, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out its own eight leading bytes: 60 - 8 = 52.
        Assert.Equal(36 + 16, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // Bytes per second are the rate times two channels times two bytes.
        Assert.Equal(22050 * 4, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(4, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));

        // The scale is 32767 both ways, so -1 gives -32767. 0.5 gives 16383.5, rounded away from
        // zero to 16384; 2 and -3 are clamped, and NaN becomes silence.
        short[] expected = [0, 32767, -32767, 16384, 32767, -32767, 0, -16384];
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + (2 * i))));
        }
    }

    [Fact]
    public void RaylibDecodesTheWaveBackToTheSamePcm()
    {
        var samples = new float[441];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Sin(i * 0.1f) * 0.8f;
        }

        var wave = Raylib.LoadWaveFromMemory(".wav", WavEncoder.Encode(samples, 1, 44100));
        try
        {
            Assert.True(Raylib.IsWaveValid(wave));
            Assert.Equal(44100u, wave.SampleRate);
            Assert.Equal(1u, wave.Channels);
            // This length check comes before the loop below, which reads the decoded buffer
            // through a raw pointer with no bounds check.
            Assert.Equal((uint)samples.Length, wave.SampleCount);
            unsafe
            {
                var decoded = Raylib.LoadWaveSamples(wave);
                for (var i = 0; i < samples.Length; i++)
                {
                    // Allows two 16-bit steps, about 0.00006, for rounding on the way out and
                    // back.
                    Assert.True(MathF.Abs(samples[i] - decoded[i]) <= 2f / short.MaxValue, $"sample {i}: {samples[i]} came back as {decoded[i]}");
                }

                Raylib.UnloadWaveSamples(decoded);
            }
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    [Fact]
    public void WithoutAnAudioDeviceTheGameRunsSilentAndSaysSoOnce()
    {
        using var log = Log.Capture();
        var backend = RaylibAudioBackend.Open();
        try
        {
            if (backend is HeadlessAudioBackend)
            {
                Assert.Equal(["Audio: no audio device could be opened; the game runs silent."], log.Messages);
            }
            else
            {
                Assert.IsType<RaylibAudioBackend>(backend);
                Assert.Empty(log.Messages);
            }
        }
        finally
        {
            (backend as IDisposable)?.Dispose();
        }
    }
}
