/*
 * Checks the checked-in stage document against the files beside it, and the reader of the
 * fingerprint stored in each picture. The document test splits the text at its level headings,
 * then follows each section's one picture link to a file that must exist, start as a PNG and not
 * be stale. The theory feeds StagePictureSource.Read small byte arrays, mostly built by Png, so it
 * needs no files on disk. PngSignature serves both halves.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Flagrun.Game.Core;

namespace Flagrun.Tools.Tests;

/// <summary>
/// The stage document as checked in: every level has its section, and each section's picture is there and was drawn
/// from the stage file and stored run as they are now.
/// </summary>
public sealed partial class StageDocLinkTests
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    [Fact]
    public void Every_level_section_links_a_side_view_drawn_from_its_stage_as_it_is_now()
    {
        var checkout = StoredRuns.FindCheckout();
        var doc = File.ReadAllText(Path.Combine(checkout, StageDocCommand.DOC_PATH));
        var sections = SectionPattern().Split(doc);

        // Split keeps the captured level numbers: text before the first section, then level, body, level, body…
        var levels = new List<int>();
        // Two sections split into five parts: the opening text, "0", its body, "1", its body. So i
        // takes 1 and 3, and i + 1 is the body.
        for (var i = 1; i + 1 < sections.Length; i += 2)
        {
            var level = int.Parse(sections[i], CultureInfo.InvariantCulture);
            levels.Add(level);
            var links = PictureLink().Matches(sections[i + 1]).Select(m => m.Groups[1].Value).ToList();
            Assert.True(links.Count == 1, $"level {level}'s section links {links.Count} pictures, not one");
            Assert.Equal("stages/" + StageDocCommand.PictureName(level), links[0]);
            // Links are written relative to the docs folder, so it has to be put back to reach the
            // file from the checkout.
            var picture = Path.Combine(checkout, "docs", links[0]);
            Assert.True(File.Exists(picture), $"level {level}'s picture {picture} is missing: regenerate it with {StageDocCommand.PICTURES_COMMAND}");
            // Take yields fewer bytes for a file shorter than the signature, so the comparison
            // fails with the message below instead of throwing.
            var head = File.ReadAllBytes(picture).Take(PngSignature.Length).ToArray();
            Assert.True(head.SequenceEqual(PngSignature), $"{picture} is not a PNG file");
            var stale = StagePictureSource.Stale(level, picture);
            Assert.True(stale is null, $"{stale}: draw the pictures again with {StageDocCommand.PICTURES_COMMAND}");
        }

        // Comparing the whole sequence catches a missing, repeated or misplaced level, and also a
        // document with no matching headings, for which the loop checks nothing.
        Assert.Equal(Enumerable.Range(0, Consts.LEVEL_TO_STAGE.Length), levels);
        Assert.Contains("stages/windows.svg", doc, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(checkout, StageDocCommand.PICTURE_FOLDER, "windows.svg")), "the chart of tightest windows is missing");
    }

    /// <summary>
    /// In the last case the length bytes 0, 0, 1, 0 claim 256 bytes of data while only four follow;
    /// Read must give null, not run past the end.
    /// </summary>
    public static TheoryData<string, byte[], string?> PictureTexts => new()
    {
        { "the fingerprint after another text", Png(("Title", "level 1"), (StagePictureSource.KEYWORD, "stage_1.json, stage_1.run: sha256 ab")), "stage_1.json, stage_1.run: sha256 ab" },
        { "no fingerprint", Png(("Title", "level 1")), null },
        { "a keyword that only starts alike", Png((StagePictureSource.KEYWORD + "s", "x")), null },
        { "not a PNG", [1, 2, 3, 4, 5, 6, 7, 8, 9], null },
        { "a chunk longer than the file", [.. PngSignature, 0, 0, 1, 0, (byte)'t', (byte)'E', (byte)'X', (byte)'t', 0, 0, 0, 0], null },
    };

    [Theory]
    [MemberData(nameof(PictureTexts))]
    public void The_fingerprint_is_read_from_the_pictures_text(string name, byte[] png, string? expected) =>
        Assert.True(StagePictureSource.Read(png) == expected, $"{name}: read '{StagePictureSource.Read(png)}'");

    /// <summary>A PNG's signature and text chunks alone (the CRCs left zero: the reader does not check them).</summary>
    private static byte[] Png(params (string Keyword, string Text)[] texts)
    {
        var bytes = new List<byte>(PngSignature);
        foreach (var (keyword, text) in texts)
        {
            byte[] data = [.. System.Text.Encoding.Latin1.GetBytes(keyword), 0, .. System.Text.Encoding.Latin1.GetBytes(text)];
            // The length is big-endian and counts the data alone, not the type or CRC. "Title"
            // with "level 1" gives 5 + 1 + 7 = 13. Only the low two bytes are filled, so the data
            // must stay below 65,536 bytes.
            bytes.AddRange([0, 0, (byte)(data.Length >> 8), (byte)data.Length, (byte)'t', (byte)'E', (byte)'X', (byte)'t', .. data, 0, 0, 0, 0]);
        }

        return [.. bytes];
    }

    /// <summary>
    /// The group around the number is what makes Split keep it; the rest of the heading is matched
    /// too, so it stays out of the body.
    /// </summary>
    [GeneratedRegex(@"^## Level (\d+):.*$", RegexOptions.Multiline)]
    private static partial Regex SectionPattern();

    [GeneratedRegex(@"!\[[^\]]*\]\(([^)]+)\)")]
    private static partial Regex PictureLink();
}
