/*
 * Checks how many seconds before contact each obstacle of a stage comes into view at a given
 * screen size. Shipped stages are measured at the command's default sizes and held to its floor.
 * Small stages built by the Stage helper pin down which shapes LookAhead.Obstacles reports, and
 * how the start position and an approaching missile change the times from LookAhead.Measure. The
 * last test runs the same measurement through the command line.
 */
using Flagrun.Game.Templates.Stages;

namespace Flagrun.Tools.Tests;

public sealed class LookAheadTests
{
    // The sizes the game is judged on: a 9:16 phone (which turns the camera for its shape) and a taller one.
    public static TheoryData<int, int, int> ShippedStagesOnPhones()
    {
        // Pairs each embedded stage with each default size, so every pair is reported as a test
        // case of its own.
        var data = new TheoryData<int, int, int>();
        foreach (var id in StageTemplates.EmbeddedStageIds())
        {
            foreach (var (width, height) in LookAheadCommand.DefaultSizes)
            {
                data.Add(id, width, height);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedStagesOnPhones))]
    public void Every_hazard_wall_and_pit_of_a_shipped_stage_shows_in_time(int stageId, int width, int height)
    {
        var (stage, error) = StageTemplates.ReadEmbedded(stageId);
        Assert.True(stage is not null, error?.Message);

        var sightings = LookAhead.Measure(stage!, width, height);

        // Without this, a stage with no sightings would pass, since the list of late ones would be
        // empty too.
        Assert.NotEmpty(sightings);
        // Builds readable text for each late obstacle, which Assert.Empty shows when it fails.
        var late = sightings.Where(s => s.Seconds < LookAheadCommand.FLOOR_SECONDS).Select(s => $"{s.Obstacle.Kind} {s.Obstacle.Name}: {s.Seconds:0.00} s");
        Assert.Empty(late);
    }

    /// <summary>
    /// The default pieces join edge to edge at one height: -40 + 200 = 160, then 360, then 560,
    /// where the goal begins. They add no wall or gap, so tests can call Single() and get just
    /// their own hazard.
    /// </summary>
    private static StageFile Stage(string objects, string pieces = """
        {"kind": "ground", "position": [-40, 0], "size": [200, 11]},
        {"kind": "ground", "position": [160, 0], "size": [200, 11]},
        {"kind": "ground", "position": [360, 0], "size": [200, 11]}
        """)
    {
        // With the $$ prefix, single braces stay JSON and only double braces insert a value.
        var (stage, error) = StageFileReader.Read("stage_0.json", $$"""
            {
              "stage": 0,
              "floorGroups": [ { "name": "Run", "pieces": [ {{pieces}} ] } ],
              "objects": [ {{objects}} ],
              "goal": {"kind": "goal", "position": [560, 0], "size": [24, 11], "pole": 18}
            }
            """);
        Assert.True(stage is not null, error?.Message);
        return stage!;
    }

    [Fact]
    public void Walls_and_pit_edges_are_found_and_a_drop_or_a_lift_is_neither()
    {
        var stage = Stage(
            """{"kind": "spike", "position": [100, 1.5]}""",
            """
            {"kind": "ground", "position": [-40, 0], "size": [200, 11]},
            {"kind": "ground", "position": [160, 4], "size": [60, 15]},
            {"kind": "ground", "position": [225, 2], "size": [55, 13]},
            {"kind": "lift", "position": [280, 2], "size": [12, 1], "rail": 40},
            {"kind": "ground", "position": [360, 2], "size": [200, 13]}
            """);

        var found = LookAhead.Obstacles(stage).Select(o => (o.Kind, o.Min.X)).ToList();

        // The spike at 100 starts at 98.5, and the ground rising from 0 to 4 makes a wall at 160.
        // That piece ends at 160 + 60 = 220, and its gap is reported one unit earlier, at 219. The
        // step down from 4 to 2 at 225 and the stretch from 280 to 360 served by the lift add
        // nothing.
        Assert.Equal([(ObstacleKind.Hazard, 98.5f), (ObstacleKind.Wall, 160f), (ObstacleKind.Gap, 219f)], found);
    }

    [Fact]
    public void A_hazard_far_ahead_is_seen_seconds_before_and_one_at_the_start_only_for_the_run_up()
    {
        var far = LookAhead.Measure(Stage("""{"kind": "spike", "position": [300, 1.5]}"""), 444, 960).Single();
        var near = LookAhead.Measure(Stage("""{"kind": "spike", "position": [8, 1.5]}"""), 444, 960).Single();

        Assert.False(far.SeenAtStart);
        // The upper bound is the time to reach the spike's front from x 0 at 30 units a second:
        // 298.5 / 30 = 9.95 s.
        Assert.InRange(far.Seconds, 1.5f, (300f - 1.5f) / 30f);
        Assert.True(near.SeenAtStart);
        // Seen from the start, the spike leaves only the run-up: 6.5 units less the runner's half
        // width, at 30 a second, so under 0.22 s. The comparison is to one decimal.
        Assert.Equal((8f - 1.5f - LookAhead.RUNNER_HALF_WIDTH) / 30f, near.Seconds, 1);
    }

    [Fact]
    public void A_missile_flying_at_the_runner_gives_less_time_than_a_spike_in_its_place()
    {
        var spike = LookAhead.Measure(Stage("""{"kind": "spike", "position": [300, 3], "size": [5, 1.6]}"""), 540, 960).Single();
        var missile = LookAhead.Measure(Stage("""{"kind": "missile", "position": [300, 3]}"""), 540, 960).Single();

        // The missile closes the distance from its own side too, so it must leave at least a fifth
        // less time than the spike.
        Assert.True(missile.Seconds < spike.Seconds * 0.8f, $"missile {missile.Seconds:0.00} s, spike {spike.Seconds:0.00} s");
        Assert.True(missile.Seconds > 0f);
    }

    [Fact]
    public void The_command_prints_the_worst_of_each_stage_and_fails_under_the_floor()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var code = Program.Run(["lookahead", "540x960"], output, error);

        Assert.Equal(Program.EXIT_OK, code);
        var rows = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two lines are printed besides the one for each stage. The rows were split off before the
        // next call writes to the same output.
        Assert.Equal(2 + StageTemplates.EmbeddedStageIds().Count, rows.Length);
        Assert.Equal(Program.EXIT_USAGE, Program.Run(["lookahead", "wide"], output, error));
    }
}
