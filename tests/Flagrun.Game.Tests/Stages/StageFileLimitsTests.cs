/*
 * Checks how StageFileReader bounds what it accepts and what it says about a bad file. Helpers
 * write long runs of coins, seesaws and rows as JSON text, which StageJson's File and Group wrap
 * into whole stage files. The table's cases go past a limit or repeat a field and must give a null
 * stage and an error naming piece and field, while a file at the limits must read. The last tests
 * hold the PieceKinds rules to the stage readme and to the PieceKind and PieceList enums.
 */
using Flagrun.Game.Templates.Stages;
using Flagrun.TestSupport;
using static Flagrun.Game.Tests.Stages.StageJson;

namespace Flagrun.Game.Tests.Stages;

/// <summary>Stage files that read as JSON but would not play: too large, too many pieces, repeated keys, huge values.</summary>
public class StageFileLimitsTests
{
    private static readonly string OneGround = Group("G", Ground("g0", 0));

    /// <summary>
    /// x wraps at 1000, so even 20,000 coins stay inside the stage length of 5000 and only their
    /// number can be at fault.
    /// </summary>
    private static string Coins(int n) => string.Join(", ", Enumerable.Range(0, n).Select(i => $$"""{ "kind": "coin", "position": [{{i % 1000}}, 2] }"""));

    private static string Seesaws(int n) => string.Join(", ", Enumerable.Range(0, n).Select(i => $$"""{ "kind": "seesaw", "position": [{{i}}, 3], "size": [12, 0.6] }"""));

    private static string Rows(int n, int count) => string.Join(", ", Enumerable.Range(0, n).Select(i => $$"""{ "kind": "row", "position": [{{i}}, 2], "count": {{count}}, "step": [2, 0] }"""));

    /// <summary>
    /// For 20,000 coins the text runs past 800,000 characters, so the file size is reported and not
    /// the coin count. Rows count by the coins they make: seven of 100 pass 600 at the seventh,
    /// coins[6]. The ground is piece 0, so the 61st seesaw is pieces[61]; the ground also counts
    /// towards the 1,000 pieces, which makes trophies[999] the 1,001st. A repeated field is an
    /// error even when both values agree, as in the catch case.
    /// </summary>
    public static TheoryData<string, string, string, string, string> OverLimit => new()
    {
        // case, file text, piece named, field named, words of the problem
        { "20,000 coins", File(OneGround, $"\"coins\": [ {Coins(20_000)} ]"), "(file)", "(file)", "at most 262144" },
        { "601 coins", File(OneGround, $"\"coins\": [ {Coins(601)} ]"), "coins[600]", "kind", "at most 600" },
        { "rows past the coin limit", File(OneGround, $"\"coins\": [ {Rows(7, 100)} ]"), "coins[6]", "count", "700 coins" },
        { "61 seesaws", File(Group("G", Ground("g0", 0), Seesaws(61))), "floorGroups[0].pieces[61]", "kind", "at most 60" },
        { "1,001 pieces", File(Group("G", Ground("g0", 0)), $"\"trophies\": [ {string.Join(", ", Enumerable.Range(0, 1000).Select(i => $$"""{ "kind": "trophy", "position": [{{i}}, 6] }"""))} ]"), "trophies[999]", "kind", "at most 1000" },
        { "a goal past the stage length", File(OneGround, goal: """{ "kind": "goal", "position": [5200, 0], "pole": 20 }"""), "goal", "position", "longer than 5000" },
        { "a field twice", File(Group("G", """{ "kind": "ground", "id": "g", "position": [0, 0], "position": [40, 0], "size": [40, 11] }""")), "'g' (floorGroups[0].pieces[0])", "position", "twice" },
        { "a top field twice", File(OneGround, "\"stage\": 7"), "(stage)", "stage", "twice" },
        { "a catch field twice", File(OneGround, """ "objects": [ { "kind": "recovery", "position": [0, 2], "catch": { "position": [0, -8], "position": [0, -8], "size": [20, 2] } } ] """), "objects[0]", "catch.position", "twice" },
    };

    [Theory]
    [MemberData(nameof(OverLimit))]
    public void A_file_past_a_limit_gives_one_clear_error(string name, string json, string piece, string field, string words)
    {
        var (stage, error) = StageFileReader.Read("stage_7.json", json);

        Assert.Null(stage);
        Assert.NotNull(error);
        // The three checks form one condition so that a failure prints the case name with the
        // whole message.
        Assert.True(error.Piece == piece && error.Field == field && error.Problem.Contains(words), $"{name}: {error.Message}");
    }

    [Fact]
    public void A_file_at_the_limits_still_reads()
    {
        var floors = Group("G", Ground("g0", 0), Seesaws(StageFileReader.MAX_MOVERS - 1));
        // The single coins and the row's 100 add up to exactly MAX_COINS, and the goal stands at
        // 5000, the full stage length.
        var json = File(floors, $"\"coins\": [ {Coins(StageFileReader.MAX_COINS - 100)}, {Rows(1, 100)} ]", goal: """{ "kind": "goal", "position": [5000, 0], "pole": 20 }""");

        var (stage, error) = StageFileReader.Read("stage_7.json", json);

        Assert.True(error is null, error?.Message);
        Assert.Equal(StageFileReader.MAX_MOVERS - 1, stage!.FloorGroups[0].Pieces.Count(p => p.Kind == PieceKind.Seesaw));
    }

    [Theory]
    [InlineData("a huge id", "id")]
    [InlineData("a huge kind", "kind")]
    [InlineData("a huge field name", "field")]
    [InlineData("a huge number", "size")]
    public void An_error_quotes_at_most_80_characters_of_a_bad_value(string name, string where)
    {
        // Even the 200,000 digits used for the number keep the file under 262144 characters, so
        // the reader gets as far as the bad value and does not stop at the file size.
        var huge = new string('x', 100_000);
        var piece = where switch
        {
            "id" => $$"""{ "kind": "ground", "id": "{{huge}}", "position": [0, 0] }""",
            "kind" => $$"""{ "kind": "{{huge}}", "position": [0, 0] }""",
            "field" => $$"""{ "kind": "ground", "{{huge}}": 1, "position": [0, 0], "size": [40, 11] }""",
            _ => $$"""{ "kind": "ground", "position": [0, 0], "size": [{{new string('9', 200_000)}}, 11] }""",
        };

        var (_, error) = StageFileReader.Read("stage_7.json", File(Group("G", piece)));

        Assert.NotNull(error);
        Assert.True(error.Message.Length < 600, $"{name}: {error.Message.Length} characters");
        // This catches the three cases built from x; for the number, which is made of nines, the
        // length check above does the work.
        Assert.DoesNotContain(new string('x', 81), error.Message);
    }

    [Theory]
    [InlineData("{ \"stage\": 7, \"floorGroups\": [ ")]
    [InlineData("{ \"stage\": 7,\n  \"floorGroups\": x }")]
    public void Malformed_json_names_one_position(string json)
    {
        var (_, error) = StageFileReader.Read("stage_7.json", json);

        // The position must be given once and in this wording: LineNumber and BytePosition are
        // terms System.Text.Json puts into its own exception text.
        Assert.Matches(@"at line \d+, column \d+", error!.Problem);
        Assert.DoesNotContain("LineNumber", error.Problem);
        Assert.DoesNotContain("BytePosition", error.Problem);
    }

    [Fact]
    public void The_stage_readme_shows_the_table_of_kinds_the_reader_checks()
    {
        var readme = System.IO.File.ReadAllText(RepositoryFolder.PathOf("src/Flagrun.Game/Content/Stages/README.md"));

        // Line endings are evened out before the search, so a checkout with CRLF passes too. The
        // failure message carries the whole table, ready to paste into the readme.
        var table = PieceKinds.ReadmeTable();
        Assert.True(readme.Replace("\r\n", "\n").Contains(table), "Content/Stages/README.md's table of kinds differs from the game's; it should read:\n" + table);
    }

    [Fact]
    public void Every_kind_stands_in_a_list_and_every_list_has_kinds()
    {
        // Sorting both sides lets the rules stand in any order while a missing or doubled kind
        // still fails.
        Assert.Equal(Enum.GetValues<PieceKind>().Order(), PieceKinds.All.Select(r => r.Kind).Order());
        foreach (var list in Enum.GetValues<PieceList>().Where(l => l != PieceList.None))
        {
            Assert.NotEmpty(PieceKinds.In(list));
        }

        // A kind has a height rule exactly when it has a size.
        Assert.All(PieceKinds.All, rule => Assert.Equal(rule.HasSize, rule.Height is not null));
    }
}
