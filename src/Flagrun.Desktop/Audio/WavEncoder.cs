/*
 * Turns float samples into a complete WAV image: a 44-byte header followed by little-endian 16-bit
 * samples. The allocating Encode sizes an array with EncodedLength and passes it to the span
 * overload, which checks the room, writes the header and converts each sample through ToInt16. No
 * state is kept between calls, so one caller-owned buffer can be filled again and again.
 */
using System.Buffers.Binary;

namespace Flagrun.Desktop.Audio;

/// <summary>Float PCM (−1…1, interleaved) to a 16-bit PCM RIFF/WAVE file in memory, the form raylib loads from memory.</summary>
internal static class WavEncoder
{
    public const int HeaderBytes = 44;
    private const int BytesPerSample = 2;

    /// <summary>
    /// Counts single floats, not frames: one second of stereo at 44100 Hz is 88200 samples, so 44 +
    /// 176400 = 176444 bytes.
    /// </summary>
    public static int EncodedLength(int sampleCount) => HeaderBytes + (sampleCount * BytesPerSample);

    public static byte[] Encode(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        var bytes = new byte[EncodedLength(samples.Length)];
        Encode(samples, channels, sampleRate, bytes);
        return bytes;
    }

    /// <summary>Writes into <paramref name="destination"/>, which must hold <see cref="EncodedLength"/> bytes.</summary>
    public static void Encode(ReadOnlySpan<float> samples, int channels, int sampleRate, Span<byte> destination)
    {
        var dataBytes = samples.Length * BytesPerSample;
        // A longer buffer is accepted, and its bytes past the encoded length stay as they were.
        if (destination.Length < HeaderBytes + dataBytes)
        {
            throw new ArgumentException($"WAV buffer of {destination.Length} bytes is too small for {samples.Length} samples.", nameof(destination));
        }

        "RIFF"u8.CopyTo(destination);
        // The RIFF size leaves out the tag and this field, 8 bytes together, hence 44 − 8 = 36
        // plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(destination[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(destination[8..]);
        "fmt "u8.CopyTo(destination[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(destination[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(destination[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(destination[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(destination[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(destination[28..], sampleRate * channels * BytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(destination[32..], (short)(channels * BytesPerSample));
        BinaryPrimitives.WriteInt16LittleEndian(destination[34..], 8 * BytesPerSample);
        "data"u8.CopyTo(destination[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(destination[40..], dataBytes);

        var data = destination[HeaderBytes..];
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * BytesPerSample)..], ToInt16(samples[i]));
        }
    }

    /// <summary>Clamped, so an overdriven recipe clips instead of wrapping round; NaN is silence.</summary>
    public static short ToInt16(float sample)
    {
        if (float.IsNaN(sample))
        {
            return 0;
        }

        // Scaling by 32767 on both sides keeps the range symmetric: −1 becomes −32767, and 0.5
        // gives 16383.5, which rounds to the even 16384.
        return (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);
    }
}
