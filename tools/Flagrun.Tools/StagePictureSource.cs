using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Flagrun.Tools;

/// <summary>
/// What a stage picture was drawn from: a fingerprint of the level's stage file and stored run as checked in, kept
/// in the picture's PNG text, so that a picture a later change to either has left behind is found (by stage-doc and
/// by the tests) instead of showing a stage that no longer is.
/// </summary>
public static class StagePictureSource
{
    /// <summary>The PNG text keyword the fingerprint is kept under.</summary>
    public const string KEYWORD = "Flagrun stage";

    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// The fingerprint of <paramref name="level"/>'s stage file and stored run in the checkout: their names and a
    /// SHA-256 of their text, line ends made alike so a checkout with CR LF gives the same one.
    /// </summary>
    public static string Of(int level)
    {
        var folder = Path.Combine(StoredRuns.FindCheckout(), StoredRuns.STAGES_FOLDER);
        var run = StoredRuns.FileName(level);
        var stage = Path.ChangeExtension(run, ".json");
        var text = new StringBuilder();
        foreach (var name in new[] { stage, run })
        {
            var path = Path.Combine(folder, name);
            text.Append(File.Exists(path) ? File.ReadAllText(path).Replace("\r\n", "\n", StringComparison.Ordinal) : "(none)").Append('\0');
        }

        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
        return string.Create(CultureInfo.InvariantCulture, $"{stage}, {run}: sha256 {hash}");
    }

    /// <summary>Null when the level's picture was drawn from the stage and run as they are now, else why not.</summary>
    public static string? Stale(int level, string picturePath)
    {
        if (!File.Exists(picturePath))
        {
            return $"{picturePath} is missing";
        }

        var kept = Read(File.ReadAllBytes(picturePath));
        return kept == Of(level) ? null
            : kept is null ? $"{picturePath} does not say what it was drawn from"
            : $"{picturePath} was drawn from another {Path.ChangeExtension(StoredRuns.FileName(level), ".json")} or {StoredRuns.FileName(level)}";
    }

    /// <summary>The fingerprint kept in a PNG's text chunks, or null when it has none (or is no PNG).</summary>
    public static string? Read(ReadOnlySpan<byte> png)
    {
        if (png.Length < PngSignature.Length || !png[..PngSignature.Length].SequenceEqual(PngSignature))
        {
            return null;
        }

        // Chunks: length, type, data, CRC; the text ones (tEXt) hold a keyword, a zero byte and Latin-1 text.
        var at = PngSignature.Length;
        while (at + 12 <= png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
            if (length < 0 || at + 12 + length > png.Length)
            {
                return null;
            }

            var type = Encoding.ASCII.GetString(png.Slice(at + 4, 4));
            var data = png.Slice(at + 8, length);
            if (type == "tEXt" && data.IndexOf((byte)0) is var zero and > 0 && Encoding.Latin1.GetString(data[..zero]) == KEYWORD)
            {
                return Encoding.Latin1.GetString(data[(zero + 1)..]);
            }

            at += 12 + length;
        }

        return null;
    }
}
