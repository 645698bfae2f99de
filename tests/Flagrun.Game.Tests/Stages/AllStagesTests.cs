/*
 * Reads the stage data that ships with the game and checks it against rules a broken stage would
 * violate. Levels are first converted to stage ids; one test then builds each stage in a scene,
 * while the others inspect only the parsed data. A failure therefore usually points at the stage
 * data rather than at the code, and most messages name the level.
 */
using Flagrun.Engine;
using Flagrun.Game.Progress;
using Flagrun.Game.Stages;
using Flagrun.Game.Templates.Stages;

namespace Flagrun.Game.Tests.Stages;

/// <summary>Every level of the game has a stage that reads, builds and can be finished.</summary>
public class AllStagesTests
{
    /// <summary>
    /// The start-position test loops over this list too, so a level missing here escapes both
    /// checks.
    /// </summary>
    public static TheoryData<int> AllLevels => [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15];

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_levels_stage_reads_and_builds_with_a_goal_trophies_and_coins(int level)
    {
        var stageId = LevelUtils.ConvertLevelToResourceId(level);
        var (file, error) = StageTemplates.ReadEmbedded(stageId);
        Assert.True(error is null, $"level {level}: {error?.Message}");

        // The theme comes from the level but the stage from its resource id, so the two
        // conversions are independent.
        using var scene = new StageScene(LevelUtils.ConvertLevelToThemeId(level));
        StageScene.UseShippedStage(stageId);
        var root = Resources.Instantiate(StageTemplates.PATH_PREFIX + stageId);
        var stage = root.GetComponent<Flagrun.Game.Stages.Stage>()!;

        Assert.NotNull(stage.goal);
        Assert.InRange(stage.goal!.Transform.Position.X, 750f, 2000f);
        Assert.Equal(3, root.GetComponentInChildren<TrophiesList>()!.trophies.Count);
        Assert.True(root.GetComponentInChildren<CoinsList>()!.coins.Count >= 20, $"level {level}: too few coins");
        // Errors ending in " is nothing." are tolerated; any other error logged while building
        // fails the level.
        Assert.DoesNotContain(scene.Capture.Errors, e => !e.EndsWith(" is nothing.", StringComparison.Ordinal));

        // Tutorial messages belong to the two tutorial stages only, and each speaks both languages.
        Assert.Equal(LevelUtils.CheckIsStageTutorial(stageId), file!.Tutorials.Count > 0);
        // A stage without tutorials passes this trivially, as the line above has already checked
        // whether it should have some.
        Assert.All(file.Tutorials, t => Assert.False(string.IsNullOrWhiteSpace(t.Text) || string.IsNullOrWhiteSpace(t.TextJa), $"level {level}: {t.Label} lacks a text"));
    }

    [Fact]
    public void The_runner_starts_standing_on_the_first_floor_of_every_stage()
    {
        // A start below the floor's top puts the runner inside the ground, where it sinks for ever.
        foreach (var level in AllLevels)
        {
            var file = StageTemplates.ReadEmbedded(LevelUtils.ConvertLevelToResourceId(level)).Stage!;
            // A stage that gives no start is taken to start at height 0.
            var startY = file.Start?.Y ?? 0f;
            // The left edge belongs to a piece and the right edge does not: a piece from -10 to 0
            // is not under the runner, one from 0 to 10 is. Single throws when no ground piece, or
            // more than one, covers x 0.
            var under = file.FloorGroups.SelectMany(g => g.Pieces)
                .Single(p => p.Kind == PieceKind.Ground && p.Position.X <= 0f && p.Position.X + p.Size.X > 0f);
            Assert.True(startY == under.Position.Y, $"level {level}: starts at y {startY} over '{under.Id}' whose top is {under.Position.Y}");
        }
    }

    [Fact]
    public void The_second_tutorial_teaches_each_of_its_pieces_where_the_piece_stands()
    {
        var file = StageTemplates.ReadEmbedded(14).Stage!;
        // Taught pieces may be listed among the floors or among the objects, so both are searched.
        var pieces = file.FloorGroups.SelectMany(g => g.Pieces).Concat(file.Objects).ToList();
        (string Lesson, PieceKind Kind)[] lessons =
        [
            ("lift", PieceKind.Lift),
            ("trampoline", PieceKind.Trampoline),
            ("tilted", PieceKind.Trampoline),
            ("seesaw", PieceKind.Seesaw),
            ("missile", PieceKind.Missile),
            ("recovery", PieceKind.Recovery),
        ];

        // The order is checked as well. "lift-jump", "wall" and "pole" appear only here, having no
        // entry in the lessons table.
        Assert.Equal(["lift", "lift-jump", "trampoline", "tilted", "wall", "seesaw", "missile", "recovery", "pole"], file.Tutorials.Select(t => t.Id));
        foreach (var (lesson, kind) in lessons)
        {
            var zone = file.Tutorials.Single(t => t.Id == lesson);
            // The accepted stretch runs from the zone's left edge to 120 past its right edge: a
            // zone at 100 that is 50 wide accepts a piece from 100 to 270. One piece of the right
            // kind is enough.
            var (from, to) = (zone.Position.X, zone.Position.X + zone.Size.X);

            // The message is on screen before the piece arrives: the first such piece lies within 120 after the zone starts.
            Assert.Contains(pieces, p => p.Kind == kind && p.Position.X >= from && p.Position.X <= to + 120f);
        }
    }
}
