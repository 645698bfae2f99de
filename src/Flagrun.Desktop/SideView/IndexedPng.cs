using System.Buffers.Binary;
using System.IO.Compression;

namespace Flagrun.Desktop.SideView;

/// <summary>
/// Writes an RGB picture as a PNG with a palette of at most 256 colours. A rendered stage is flat-shaded pieces
/// over a smooth sky, so a palette keeps its look in a fraction of the bytes of a true-colour file; a picture with
/// no more colours than that keeps them exactly.
/// </summary>
internal static class IndexedPng
{
    public const int MAX_COLORS = 256;

    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    // Colour type 3 is "palette indices"; 8 bits an index.
    private const byte BIT_DEPTH = 8;
    private const byte PALETTE_COLOR_TYPE = 3;

    /// <summary>
    /// Encodes <paramref name="rgb"/> (3 bytes a pixel, rows from the top) as PNG bytes, with <paramref name="texts"/>
    /// as text chunks (keywords and texts in Latin-1).
    /// </summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgb, IReadOnlyList<(string Keyword, string Text)>? texts = null)
    {
        if (width <= 0 || height <= 0 || rgb.Length != width * height * 3)
        {
            throw new ArgumentException($"a {width} × {height} picture needs {width * height * 3} bytes of RGB, not {rgb.Length}", nameof(rgb));
        }

        var (palette, indices) = PaletteQuantizer.Quantize(rgb, MAX_COLORS);
        using var file = new MemoryStream();
        file.Write(Signature);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = BIT_DEPTH;
        header[9] = PALETTE_COLOR_TYPE;
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "PLTE", palette);
        foreach (var (keyword, text) in texts ?? [])
        {
            if (keyword.Length is < 1 or > 79)
            {
                throw new ArgumentException($"a PNG text keyword has 1 to 79 characters, not {keyword.Length} ('{keyword}')", nameof(texts));
            }

            WriteChunk(file, "tEXt", [.. System.Text.Encoding.Latin1.GetBytes(keyword), 0, .. System.Text.Encoding.Latin1.GetBytes(text)]);
        }

        using (var packed = new MemoryStream())
        {
            using (var zlib = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                // Each row opens with its filter type: none, which suits palette indices best.
                for (var y = 0; y < height; y++)
                {
                    zlib.WriteByte(0);
                    zlib.Write(indices, y * width, width);
                }
            }

            WriteChunk(file, "IDAT", packed.ToArray());
        }

        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void WriteChunk(Stream file, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        Span<byte> name = [(byte)type[0], (byte)type[1], (byte)type[2], (byte)type[3]];
        file.Write(name);
        file.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Of(name, data));
        file.Write(word);
    }

    /// <summary>The CRC of PNG chunks (ISO 3309, reflected polynomial 0xEDB88320) over a chunk's type and data.</summary>
    private static class Crc32
    {
        private static readonly uint[] Table = Build();

        public static uint Of(ReadOnlySpan<byte> first, ReadOnlySpan<byte> second) => ~Add(Add(0xFFFFFFFFu, first), second);

        private static uint Add(uint crc, ReadOnlySpan<byte> bytes)
        {
            foreach (var b in bytes)
            {
                crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            }

            return crc;
        }

        private static uint[] Build()
        {
            var table = new uint[256];
            for (var n = 0u; n < table.Length; n++)
            {
                var c = n;
                for (var k = 0; k < 8; k++)
                {
                    c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                }

                table[n] = c;
            }

            return table;
        }
    }
}
