/*
 * Checks that StageFileReader turns a broken stage file into a single error that tells an editor
 * where to look, and that a good file comes through with its values and defaults. The broken texts
 * are built with StageJson's helpers, each around a fault that the table pairs with the piece and
 * field to be named. Read takes the file name beside the text, because the stage number is checked
 * against it, while ReadFile goes to the disk. Both return a stage and an error, and on failure
 * the stage is null.
 */
using Flagrun.Game.Templates.Stages;
using static Flagrun.Game.Tests.Stages.StageJson;

namespace Flagrun.Game.Tests.Stages;

public class StageFileValidationTests
{
    private static readonly string OneGround = Group("G", Ground("g0", 0));

    /// <summary>
    /// A piece with an id is named by id and path, as in 'g' (floorGroups[0].pieces[0]), and one
    /// without by path alone; nested pieces extend the path, as in coins[0].children[0]. Where one
    /// slip breaks two rules, the table fixes which is reported: "postion" leaves the position
    /// missing as well, but the unknown field is named. Of two floors with the same id, the second
    /// gets the error, even in another group.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenFiles => new()
    {
        // case, file text, piece named, field named
        { "malformed JSON", """{ "stage": 7, "floorGroups": [ """, "(file)", "(json)" },
        { "not an object", "[1, 2]", "(stage)", "(root)" },
        { "unknown kind", File(Group("G", """{ "kind": "spring", "id": "s", "position": [0, 0] }""")), "'s' (floorGroups[0].pieces[0])", "kind" },
        { "kind in the wrong list", File(Group("G", """{ "kind": "coin", "position": [0, 0] }""")), "floorGroups[0].pieces[0]", "kind" },
        { "missing size", File(Group("G", """{ "kind": "ground", "id": "g", "position": [0, 0] }""")), "'g' (floorGroups[0].pieces[0])", "size" },
        { "missing position", File(Group("G", """{ "kind": "ground", "id": "g", "size": [40, 11] }""")), "'g' (floorGroups[0].pieces[0])", "position" },
        { "position not a pair", File(Group("G", """{ "kind": "ground", "id": "g", "position": [0], "size": [40, 11] }""")), "'g' (floorGroups[0].pieces[0])", "position" },
        { "scaffold too thin", File(Group("G", """{ "kind": "scaffold", "id": "s", "position": [0, 8], "size": [20, 2] }""")), "'s' (floorGroups[0].pieces[0])", "size" },
        { "ground short of the bottom", File(Group("G", """{ "kind": "ground", "id": "g", "position": [0, 0], "size": [40, 5] }""")), "'g' (floorGroups[0].pieces[0])", "size" },
        { "rail too long", File(Group("G", """{ "kind": "lift", "id": "l", "position": [0, 0], "size": [8, 1], "rail": 300 }""")), "'l' (floorGroups[0].pieces[0])", "rail" },
        { "misspelt field", File(Group("G", """{ "kind": "ground", "id": "g", "postion": [0, 0], "size": [40, 11] }""")), "'g' (floorGroups[0].pieces[0])", "postion" },
        { "no goal", """{ "stage": 7, "floorGroups": [] }""", "(stage)", "goal" },
        { "duplicate floor ids", File(Group("A", Ground("g0", 0)) + ", " + Group("B", Ground("g0", 40))), "'g0' (floorGroups[1].pieces[0])", "id" },
        { "stage number against file name", File(OneGround, stage: 8), "(stage)", "stage" },
        { "tutorial without Japanese", File(OneGround, """ "tutorials": [ { "kind": "tutorial", "position": [0, 0], "size": [20, 20], "text": "Tap!" } ] """), "tutorials[0]", "textJa" },
        { "recovery without catch", File(OneGround, """ "objects": [ { "kind": "recovery", "id": "r", "position": [0, 2] } ] """), "'r' (objects[0])", "catch" },
        { "nested trophy among coins", File(OneGround, """ "coins": [ { "kind": "group", "children": [ { "kind": "trophy", "position": [0, 2] } ] } ] """), "coins[0].children[0]", "kind" },
        { "pole out of range", File(OneGround, goal: """{ "kind": "goal", "position": [200, 0], "pole": 200 }"""), "goal", "pole" },
        { "row count not whole", File(OneGround, """ "coins": [ { "kind": "row", "position": [0, 2], "count": 2.5, "step": [2, 0] } ] """), "coins[0]", "count" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_gives_one_error_naming_file_piece_and_field(string name, string json, string piece, string field)
    {
        // The name stays stage_7.json for every case, which is what makes the file with "stage": 8
        // a mismatch.
        var (stage, error) = StageFileReader.Read("stage_7.json", json);

        Assert.Null(stage);
        Assert.NotNull(error);
        Assert.True(error.File == "stage_7.json" && error.Piece == piece && error.Field == field, $"{name}: {error.Message}");
        Assert.Contains("stage_7.json", error.Message);
        Assert.Contains(field, error.Message);
    }

    [Fact]
    public void Malformed_json_says_where()
    {
        // The stray brace that closes the open array stands on the third line of this text.
        var (_, error) = StageFileReader.Read("stage_7.json", "{\n  \"stage\": 7,\n  \"floorGroups\": [ }\n}");

        Assert.Contains("line 3", error!.Problem);
    }

    [Fact]
    public void A_full_file_reads_with_comments_trailing_commas_and_defaults()
    {
        // The search text must match the start line that StageJson.File writes, since Replace
        // returns the text unchanged when it finds nothing.
        var json = Full.Replace("\"start\": [0, 3],", "\"start\": [0, 3], // where the runner stands\n");
        var stage = StageScene.Read(json);

        Assert.Equal(7, stage.StageId);
        // The group without pieces is kept with a count of 0, so later groups keep their index.
        Assert.Equal([3, 0, 4], stage.FloorGroups.Select(g => g.Pieces.Count));
        // This is block b1, which gives no size in the file, so 3 by 3 is the default for its
        // kind.
        Assert.Equal(new System.Numerics.Vector2(3, 3), stage.FloorGroups[2].Pieces[1].Size);
        Assert.Equal(30f, stage.FloorGroups[2].Pieces[2].Rail);
        Assert.Equal(20f, stage.Objects[0].Angle);
        Assert.Equal(20f, stage.Goal.PoleHeight);
        Assert.Equal("長押し！", stage.Tutorials[1].TextJa);
    }

    [Fact]
    public void A_missing_file_is_an_error_not_a_crash()
    {
        // The random directory name ensures the path does not exist, so opening the file must fail
        // and the failure must come back as an error and not as an exception.
        var (stage, error) = StageFileReader.ReadFile(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid().ToString("N"), "stage_3.json"));

        Assert.Null(stage);
        // The error carries the bare file name without its directory.
        Assert.Equal("stage_3.json", error!.File);
        Assert.Contains("cannot be read", error.Problem);
    }
}
