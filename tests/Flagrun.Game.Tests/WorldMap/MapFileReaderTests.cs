/*
 * Reads the shipped map file and edited copies of it, checking that a good map comes back whole
 * and a bad one comes back as a single error. Reading returns a pair in which either the map or
 * the error is null. A separate completeness check then finds levels that are absent from a map
 * which is otherwise well formed.
 */
using Flagrun.Game.Templates.Map;

namespace Flagrun.Game.Tests.WorldMap;

public sealed class MapFileReaderTests
{
    private static readonly string Shipped = MapContent.ShippedJson();

    [Fact]
    public void The_shipped_map_reads_complete_with_three_islands_and_two_warp_pairs()
    {
        var (map, error) = MapContent.Shipped;
        Assert.Null(error);
        Assert.Equal(3, map!.Islands.Count);
        Assert.Equal([5, 6, 5], map.Islands.Select(i => i.Markers.Count));
        Assert.Equal(2, map.Warps.Count);
        Assert.Null(MapFileReader.CheckComplete(map));
    }

    /// <summary>
    /// Each row makes one edit to the shipped text and names the place to be blamed. Turning level
    /// 3 into 2, for example, repeats a level of the same island, and the error points at
    /// markers[3], the one that was changed. The row with "(json)" gets a further cut in the test
    /// itself.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenCases => new()
    {
        // what is changed, replaced by, element named, field named
        { "\"agentRadius\": 1.5", "\"agentRadius\": \"wide\"", "(map)", "agentRadius" },
        { "\"agentRadius\": 1.5", "\"agentRadius\": 1.5, \"colour\": 1", "(map)", "colour" },
        { "\"level\": 3,", "\"level\": 7,", "islands[0].markers[3]", "level" },
        { "\"level\": 3,", "\"level\": 2,", "islands[0].markers[3]", "level" },
        { "\"at\": [-25, -240]", "\"at\": [-300, -240]", "islands[0].markers[0]", "at" },
        { "\"world\": 1,\n        \"at\": [195, -330]", "\"world\": 2,\n        \"at\": [195, -330]", "warps[0].to", "at" },
        { "\"fieldOfView\": 50", "\"fieldOfView\": 5", "camera", "fieldOfView" },
        { "\"outline\": [\n        [-45, 290],", "\"outline\": [\n        [0, 0], [-45, 290],", "islands[0]", "outline" },
        { "\"swoopFieldOfView\": 120\n", "\"swoopFieldOfView\": 120,\n", "(file)", "(json)" },
    };

    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void A_broken_map_is_refused_with_one_error_naming_the_element_and_the_field(string what, string with, string element, string field)
    {
        Assert.Contains(what, Shipped);
        var json = ReplaceOnce(Shipped, what, with);
        // Dropping the last character leaves the document unclosed, so it cannot parse, whatever
        // the reader allows about trailing commas.
        if (field == "(json)")
        {
            json = json.TrimEnd()[..^1];
        }

        var (map, error) = MapFileReader.Read("broken.json", json);
        Assert.Null(map);
        Assert.NotNull(error);
        Assert.Equal("broken.json", error.File);
        Assert.Equal(element, error.Element);
        Assert.Equal(field, error.Field);
        Assert.StartsWith("Map file broken.json: " + element, error.Message);
    }

    [Fact]
    public void A_missing_marker_reads_but_fails_the_shipping_check()
    {
        // The marker is removed together with its trailing comma and line end, so the text stays
        // valid JSON and only the level is missing.
        var json = ReplaceOnce(Shipped, "        {\n          \"level\": 7,\n          \"at\": [245, -45]\n        },\n", string.Empty);
        var (map, error) = MapFileReader.Read("gap.json", json);
        Assert.Null(error);
        var missing = MapFileReader.CheckComplete(map!);
        Assert.Equal("islands[1]", missing!.Element);
        Assert.Contains("level 7", missing.Problem);
    }

    [Fact]
    public void An_unreadable_file_is_an_error_naming_it()
    {
        // The folder does not exist, so opening fails; the error carries the bare file name, not
        // the whole path.
        var (map, error) = MapFileReader.ReadFile(Path.Combine(Path.GetTempPath(), "no such map", "map.json"));
        Assert.Null(map);
        Assert.Equal("map.json", error!.File);
        Assert.Equal("(file)", error.Element);
    }

    /// <summary>
    /// Replaces the first match only, and fails when there is none, since an edit that changed
    /// nothing would leave the test reading the intact map.
    /// </summary>
    private static string ReplaceOnce(string text, string what, string with)
    {
        var at = text.IndexOf(what, StringComparison.Ordinal);
        Assert.True(at >= 0, $"the edit finds '{what}'");
        return string.Concat(text.AsSpan(0, at), with, text.AsSpan(at + what.Length));
    }
}
