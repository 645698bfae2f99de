/*
 * Builds a complete WAV file in one new array: a 44-byte header followed by the samples as
 * little-endian 16-bit integers.
 */
using System.Buffers.Binary;

namespace Flagrun.Engine.Audio.Synth;

/// <summary>16-bit mono RIFF/WAVE bytes, the form audio back ends load from memory.</summary>
public static class WavEncoder
{
    private const int HeaderSize = 44;
    private const short BitsPerSample = 16;

    public static byte[] Encode(Pcm pcm)
    {
        int dataSize = pcm.Samples.Length * sizeof(short);
        var bytes = new byte[HeaderSize + dataSize];
        Span<byte> span = bytes;
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the eight bytes of the tag and of this field: 100 samples give
        // 36 + 200 = 236.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderSize - 8 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], pcm.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], pcm.SampleRate * sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], BitsPerSample);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (int i = 0; i < pcm.Samples.Length; i++)
        {
            // Clamping keeps an overdriven sample from overflowing the short; scaling by 32767
            // keeps both ends symmetric, so -1 becomes -32767 and 0.5 becomes 16384.
            float s = Math.Clamp(pcm.Samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + i * 2)..], (short)Math.Round(s * short.MaxValue));
        }
        return bytes;
    }
}
