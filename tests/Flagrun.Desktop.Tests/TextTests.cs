using Flagrun.Desktop.Fonts;
using Flagrun.Engine;

namespace Flagrun.Desktop.Tests;

public sealed class TextTests
{
    public static TheoryData<string, bool, string> MarkupCases => new()
    {
        // source, markup on, runs as "text|colour|bold" joined by " / " (colour "-" for the text's own)
        { "plain", true, "plain|-|0" },
        { "a<color=#ff0000>b</color>c", true, "a|-|0 / b|FF0000FF|0 / c|-|0" },
        { "<b>12</b> coins", true, "12|-|1 /  coins|-|0" },
        { "<color=#00ff0080><b>x</b></color>", true, "x|00FF0080|1" },
        { "1 < 2 <i>ok</i>", true, "1 < 2 <i>ok</i>|-|0" },
        { "a<color=#ff0000>b", false, "a<color=#ff0000>b|-|0" },
        { "<size=40>big</size>", true, "big|-|0" },
        { "<color=red>x</color>", true, "<color=red>x|-|0" },
    };

    [Theory]
    [MemberData(nameof(MarkupCases))]
    public void MarkupSplitsALineIntoStyledRuns(string source, bool markup, string expected)
    {
        var runs = new List<string>();
        var reader = new MarkupReader(source, markup);
        while (reader.Next(out var run))
        {
            if (run.IsEmpty)
            {
                continue;
            }

            var color = reader.Color is { } c ? Hex(c) : "-";
            runs.Add($"{run}|{color}|{(reader.Bold ? 1 : 0)}");
        }

        Assert.Equal(expected, string.Join(" / ", runs));
    }

    [Fact]
    public void CodepointsStartWithAsciiAndKanaAndGrowOnlyForNewCharacters()
    {
        var set = new CodepointSet();
        Assert.True(set.Contains('A') && set.Contains('あ') && set.Contains('ン') && set.Contains('。'));
        Assert.False(set.Contains('旗'));
        var version = set.Version;

        set.Add("Flagrun コイン");
        Assert.Equal(version, set.Version);

        set.Add("旗と鑑");
        Assert.Equal(version + 2, set.Version);
        Assert.True(set.Contains('旗') && set.Contains('鑑'));
        set.Add("旗");
        Assert.Equal(version + 2, set.Version);

        set.Add("😀");
        Assert.True(set.Contains(0x1F600));
    }

    [Fact]
    public void CodepointsAreCollectedFromTheGameContentTextFiles()
    {
        var folder = Directory.CreateTempSubdirectory("flagrun-content-");
        try
        {
            Directory.CreateDirectory(Path.Combine(folder.FullName, "Stages"));
            File.WriteAllText(Path.Combine(folder.FullName, "Stages", "stage_0.json"), "{\"tutorial\":\"長押しで高く\"}");
            File.WriteAllText(Path.Combine(folder.FullName, "notes.bin"), "無視");
            var set = new CodepointSet();
            set.AddTextFiles(folder.FullName);
            Assert.True(set.Contains('長') && set.Contains('押') && set.Contains('高'));
            Assert.False(set.Contains('無'));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void AMissingFontFileIsAClearError()
    {
        var error = Assert.Throws<FileNotFoundException>(() => new FontAtlas("/nowhere/VL-Gothic-Regular.ttf"));
        Assert.Contains("Font file missing: /nowhere/VL-Gothic-Regular.ttf", error.Message);
    }

    private static string Hex(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return $"{r:X2}{g:X2}{b:X2}{a:X2}";
    }
}
