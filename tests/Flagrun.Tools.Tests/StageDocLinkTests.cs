using System.Globalization;
using System.Text.RegularExpressions;
using Flagrun.Game.Core;

namespace Flagrun.Tools.Tests;

/// <summary>The stage document as checked in: every level has its section, and each section's picture is there.</summary>
public sealed partial class StageDocLinkTests
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    [Fact]
    public void Every_level_section_links_its_side_view_and_the_picture_exists()
    {
        var checkout = StoredRuns.FindCheckout();
        var doc = File.ReadAllText(Path.Combine(checkout, StageDocCommand.DOC_PATH));
        var sections = SectionPattern().Split(doc);

        // Split keeps the captured level numbers: text before the first section, then level, body, level, body…
        var levels = new List<int>();
        for (var i = 1; i + 1 < sections.Length; i += 2)
        {
            var level = int.Parse(sections[i], CultureInfo.InvariantCulture);
            levels.Add(level);
            var links = PictureLink().Matches(sections[i + 1]).Select(m => m.Groups[1].Value).ToList();
            Assert.True(links.Count == 1, $"level {level}'s section links {links.Count} pictures, not one");
            Assert.Equal("stages/" + StageDocCommand.PictureName(level), links[0]);
            var picture = Path.Combine(checkout, "docs", links[0]);
            Assert.True(File.Exists(picture), $"level {level}'s picture {picture} is missing: regenerate it with {StageDocCommand.PICTURES_COMMAND}");
            var head = File.ReadAllBytes(picture).Take(PngSignature.Length).ToArray();
            Assert.True(head.SequenceEqual(PngSignature), $"{picture} is not a PNG file");
        }

        Assert.Equal(Enumerable.Range(0, Consts.LEVEL_TO_STAGE.Length), levels);
        Assert.Contains("stages/windows.svg", doc, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(checkout, StageDocCommand.PICTURE_FOLDER, "windows.svg")), "the chart of tightest windows is missing");
    }

    [GeneratedRegex(@"^## Level (\d+):.*$", RegexOptions.Multiline)]
    private static partial Regex SectionPattern();

    [GeneratedRegex(@"!\[[^\]]*\]\(([^)]+)\)")]
    private static partial Regex PictureLink();
}
