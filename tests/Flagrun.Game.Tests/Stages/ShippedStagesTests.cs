/*
 * Checks the stage files embedded in the game, both as data and as built stages. Rules about
 * layout, such as gaps, the approach to the goal, tutorials and the kinds of pieces, are read
 * straight from the parsed file, without a scene. Building is tested by instantiating the resource
 * path inside a StageScene, which also captures logged errors. The last test covers refusal: a
 * missing file and a broken one must each throw an error that names the file.
 */
using System.Text;
using Flagrun.Engine;
using Flagrun.Game.Core;
using Flagrun.Game.Progress;
using Flagrun.Game.Stages;
using Flagrun.Game.Templates.Stages;

namespace Flagrun.Game.Tests.Stages;

public class ShippedStagesTests
{
    // A held jet jump clears about 45 at the same height; a gap of 20 leaves a comfortable margin.
    private const float MAX_FLOORLESS_STRETCH = 20f;

    /// <summary>
    /// These are resource ids, not level numbers: level two is stage 13, and LEVEL_TO_STAGE links
    /// the two.
    /// </summary>
    public static TheoryData<int> ShippedStages => [0, 1, 13];

    [Fact]
    public void The_game_ships_the_first_three_stages()
    {
        // The first argument is the required subset, so further embedded stages do not fail this.
        Assert.Superset(new HashSet<int> { 0, 1, 13 }, StageTemplates.EmbeddedStageIds().ToHashSet());
    }

    [Theory]
    [MemberData(nameof(ShippedStages))]
    public void A_shipped_stage_reads_and_builds_through_its_resource_path(int stageId)
    {
        var (file, error) = StageTemplates.ReadEmbedded(stageId);
        Assert.True(error is null, error?.Message);

        // The theme belongs to the level, so the id is first turned back into its index in
        // LEVEL_TO_STAGE.
        using var scene = new StageScene(LevelUtils.ConvertLevelToThemeId(Array.IndexOf([.. Consts.LEVEL_TO_STAGE], stageId)));
        StageScene.UseShippedStage(stageId);
        var root = Resources.Instantiate(StageTemplates.PATH_PREFIX + stageId);
        var stage = root.GetComponent<Flagrun.Game.Stages.Stage>()!;

        Assert.NotNull(stage.goal);
        Assert.Equal(3, root.GetComponentInChildren<TrophiesList>()!.trophies.Count);
        Assert.True(root.GetComponentInChildren<CoinsList>()!.coins.Count >= 20);
        Assert.InRange(stage.goal!.Transform.Position.X, 600f, 1200f);
        // Messages ending in " is nothing." are tolerated; any other captured error fails the
        // stage.
        Assert.DoesNotContain(scene.Capture.Errors, e => !e.EndsWith(" is nothing.", StringComparison.Ordinal));
        scene.Host.Step(5);
        // Checked after a few frames: a tutorials list must be there exactly when the file has
        // tutorials.
        Assert.Equal(file!.Tutorials.Count > 0, root.GetComponentInChildren<TutorialsList>() is not null);
    }

    /// <summary>
    /// Sweeps the floors from left to right and measures each gap from the farthest end so far. The
    /// goal is added as a last floor, so the jump onto it counts too and the list is never empty.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedStages))]
    public void No_stretch_before_the_goal_lacks_a_floor_for_longer_than_a_comfortable_jump(int stageId)
    {
        var file = StageTemplates.ReadEmbedded(stageId).Stage!;
        var spans = file.FloorGroups.SelectMany(g => g.Pieces)
            .Where(p => p.Kind is PieceKind.Ground or PieceKind.Scaffold or PieceKind.Stone or PieceKind.Lift)
            .Select(p => (From: p.Position.X, To: p.Position.X + p.Size.X))
            .Append((From: file.Goal.Position.X, To: file.Goal.Position.X + file.Goal.Size.X))
            .OrderBy(s => s.From)
            .ToList();

        var reach = spans[0].To;
        foreach (var (from, to) in spans.Skip(1))
        {
            Assert.True(from - reach <= MAX_FLOORLESS_STRETCH, $"stage {stageId}: no floor from x {reach} to {from}");
            // A short piece over a long one must not pull the reach back: after 0 to 100 and 20 to
            // 30, a floor at 110 leaves a gap of 10, not 80.
            reach = Math.Max(reach, to);
        }
    }

    [Theory]
    [MemberData(nameof(ShippedStages))]
    public void Nothing_near_the_goal_lifts_the_runner_past_the_poles_top_rank(int stageId)
    {
        // The best catch from level ground is about 18.9 above the goal's top: a pole of 18 gives rank 10 at best.
        var file = StageTemplates.ReadEmbedded(stageId).Stage!;
        var goal = file.Goal;
        // Takes pieces that overlap the last 100 units before the goal. With a goal at 900, a
        // piece from 780 to 810 counts, as it ends past 800, but one ending at 800 does not.
        var near = file.FloorGroups.SelectMany(g => g.Pieces).Concat(file.Objects)
            .Where(p => p.Position.X + p.Size.X > goal.Position.X - 100f && p.Position.X < goal.Position.X);

        Assert.Equal(18f, goal.PoleHeight);
        Assert.All(near, p => Assert.True(p.Kind != PieceKind.Trampoline && p.Position.Y <= goal.Position.Y, $"stage {stageId}: {p.Label} stands above the goal"));
    }

    /// <summary>
    /// The lesson ids are compared in order, so moving a lesson in the file fails here as well as
    /// removing one.
    /// </summary>
    [Fact]
    public void The_first_tutorial_teaches_seven_lessons_in_both_languages()
    {
        var tutorials = StageTemplates.ReadEmbedded(0).Stage!.Tutorials;

        Assert.Equal(["tap", "hold", "double", "gap", "collect", "block", "pole"], tutorials.Select(t => t.Id));
        Assert.All(tutorials, t => Assert.False(string.IsNullOrWhiteSpace(t.Text)));
        // Kana and kanji lie above U+3000, so one such character shows that the text is not just
        // the English one copied.
        Assert.All(tutorials, t => Assert.Contains(t.TextJa, c => c > 0x3000));
        // Zones follow each other without overlapping, so leaving one never hides the next one's message.
        Assert.All(tutorials.Zip(tutorials.Skip(1)), pair => Assert.True(pair.First.Position.X + pair.First.Size.X <= pair.Second.Position.X));
    }

    [Fact]
    public void Level_two_adds_blocks_stones_triangles_and_a_trampoline()
    {
        var file = StageTemplates.ReadEmbedded(13).Stage!;
        var kinds = file.FloorGroups.SelectMany(g => g.Pieces).Concat(file.Objects).Select(p => p.Kind).ToHashSet();

        Assert.Superset(new HashSet<PieceKind> { PieceKind.Block, PieceKind.Stone, PieceKind.Triangle, PieceKind.Trampoline }, kinds);
        var levelOne = StageTemplates.ReadEmbedded(1).Stage!;
        Assert.DoesNotContain(levelOne.Objects, p => p.Kind is PieceKind.Triangle or PieceKind.Trampoline);
    }

    /// <summary>
    /// Both failures are provoked around a successful build of stage 13, which shows that a missing
    /// stage does not spoil later ones.
    /// </summary>
    [Fact]
    public void A_stage_without_a_file_or_with_a_broken_one_refuses_with_its_error_and_leaves_nothing_active()
    {
        using var scene = new StageScene();
        StageTemplates.Register();

        var missing = Assert.Throws<FileNotFoundException>(() => Resources.Instantiate(StageTemplates.PATH_PREFIX + "99"));
        var served = Resources.Instantiate(StageTemplates.PATH_PREFIX + "13");
        // A folder of this run's own: the file must be called stage_4.json, and another run may be writing one too.
        var folder = Directory.CreateTempSubdirectory("flagrun-stage-");
        var path = Path.Combine(folder.FullName, "stage_4.json");
        // Valid JSON without a goal, so the refusal has to come from the stage rules and name
        // 'goal'.
        File.WriteAllText(path, "{ \"stage\": 4, \"floorGroups\": [] }", Encoding.UTF8);
        Template broken;
        try
        {
            broken = StageTemplates.FromFile(path);
        }
        finally
        {
            // The file is gone before the template is first used, so FromFile must have read it
            // already and keep its error for later.
            folder.Delete(recursive: true);
        }

        var refused = Assert.Throws<InvalidDataException>(() => Resources.Instantiate(broken));
        // A second try must be refused too, yet the error is logged only once, as the count below
        // checks.
        Assert.Throws<InvalidDataException>(() => Resources.Instantiate(broken));

        Assert.Contains("stage_99.json", missing.Message);
        Assert.NotNull(served.GetComponent<Flagrun.Game.Stages.Stage>()!.goal);
        Assert.Contains("stage_4.json", refused.Message);
        Assert.Contains("'goal'", refused.Message);
        Assert.Equal(1, scene.Capture.Errors.Count(e => e.Contains("stage_4.json", StringComparison.Ordinal)));
        // A refused build must not leave behind an active root that carries a stage name and a
        // single component.
        Assert.DoesNotContain(scene.Host.Scene.RootObjects, r => r.Name.StartsWith("stage_", StringComparison.Ordinal) && r.ActiveSelf && r.Components.Count == 1);
    }
}
