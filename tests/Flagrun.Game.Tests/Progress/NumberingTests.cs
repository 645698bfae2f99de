/*
 * Checks the static tables that turn a level number into a resource id, a theme id, a tutorial
 * flag and a world-stage position. LevelUtils answers the first three; StageUtils counts the
 * non-tutorial levels per world, lists them, and locates a level by its place in that list.
 * StageUtils keeps its world data between calls, so the test that counts log lines resets it
 * first.
 */
using System.Collections.Immutable;
using Flagrun.Engine;
using Flagrun.Game.Progress;

namespace Flagrun.Game.Tests.Progress;

public class NumberingTests
{
    // level, resource id, theme id, tutorial, label
    public static TheoryData<int, int, int, bool, string> Levels => new()
    {
        { 0, 0, 0, true, "1-1" },
        { 1, 1, 0, false, "1-1" },
        { 2, 13, 1, false, "1-2" },
        { 3, 11, 0, false, "1-3" },
        { 4, 12, 3, false, "1-4" },
        { 5, 14, 0, true, "1-1" },
        { 6, 5, 2, false, "2-1" },
        { 7, 6, 0, false, "2-2" },
        { 8, 3, 1, false, "2-3" },
        { 9, 2, 2, false, "2-4" },
        { 10, 7, 3, false, "2-5" },
        { 11, 8, 0, false, "3-1" },
        { 12, 9, 2, false, "3-2" },
        { 13, 4, 1, false, "3-3" },
        { 14, 15, 3, false, "3-4" },
        { 15, 10, 0, false, "3-5" },
        // Past the last level the tables wrap to slot 1, never to slot 0; labels exist only up to 15.
        { 16, 1, 0, false, "1-1" },
        { 17, 13, 1, false, "1-1" },
        { 20, 14, 0, true, "1-1" },
        { 30, 10, 0, false, "1-1" },
        { 31, 1, 0, false, "1-1" },
        { int.MaxValue, 6, 0, false, "1-1" },
        { -1, 0, 0, true, "1-1" },
        { int.MinValue, 0, 0, true, "1-1" },
    };

    /// <summary>
    /// Levels above 15 reuse slots 1 to 15: level 20 lands on slot 5, a tutorial with resource 14,
    /// and int.MaxValue lands on slot 7 with resource 6. Negative levels read as level 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_conversions(int level, int resourceId, int themeId, bool tutorial, string label)
    {
        Assert.Equal(resourceId, LevelUtils.ConvertLevelToResourceId(level));
        Assert.Equal(themeId, LevelUtils.ConvertLevelToThemeId(level));
        Assert.Equal(tutorial, LevelUtils.CheckIsLevelTutorial(level));
        Assert.Equal(label, StageUtils.ConvertLevelToWorldStageString(level));
    }

    /// <summary>
    /// Tutorial levels 0 and 5 take no place in a world, so level 6 opens the second world as (1,
    /// 0). A tutorial or a level past 15 gives (0, 0), the same pair as level 1, so the pair alone
    /// does not prove a level was found.
    /// </summary>
    [Theory]
    [InlineData(6, 1, 0)]
    [InlineData(10, 1, 4)]
    [InlineData(15, 2, 4)]
    [InlineData(5, 0, 0)]
    [InlineData(16, 0, 0)]
    public void World_stage_pairs_are_zero_based(int level, int world, int stage)
    {
        Assert.Equal((world, stage), StageUtils.ConvertLevelToWorldStageTuple(level));
    }

    /// <summary>
    /// These are resource ids, not levels: level 5 is a tutorial because its resource id is 14,
    /// while stage id 5 belongs to level 6 and is not one.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(14, true)]
    [InlineData(1, false)]
    [InlineData(5, false)]
    [InlineData(15, false)]
    [InlineData(-1, false)]
    public void Stage_ids_that_are_tutorials(int stageId, bool tutorial)
    {
        Assert.Equal(tutorial, LevelUtils.CheckIsStageTutorial(stageId));
    }

    [Fact]
    public void World_data_are_built_once_and_logged_once()
    {
        // The data is static, so an earlier test may have built it already and the log line would
        // then be missing from the capture.
        StageUtils.ResetWorldData();
        using var cap = Log.Capture();

        StageUtils.ConvertLevelToWorldStageString(3);
        StageUtils.ConvertLevelToWorldStageTuple(12);
        StageUtils.InitWorldStageData();

        // The counts cover levels 1 to 4, 6 to 10 and 11 to 15; three calls still give one line.
        Assert.Equal(["Stages without tutorial: 4, 5, 5, "], cap.Messages);
    }

    [Fact]
    public void No_worlds_build_nothing()
    {
        Assert.Null(StageUtils.CountNormalLevelsPerWorld([], _ => false));
        // A default ImmutableArray throws when its length is read, so it needs its own check
        // beside the empty one.
        Assert.Null(StageUtils.CountNormalLevelsPerWorld(default, _ => false));
    }

    [Fact]
    public void Worlds_that_hold_fewer_levels_than_the_tables_are_logged_and_do_not_overflow()
    {
        using var cap = Log.Capture();
        // Two worlds of 2 levels, no tutorials, but levels 0 to 5 exist: levels 4 and 5 fall outside.
        var counts = StageUtils.CountNormalLevelsPerWorld(ImmutableArray.Create(2, 2), _ => false)!;
        var normal = StageUtils.ListNormalLevels(5, counts, _ => false);

        Assert.Equal([0, 1, 2, 3, 4, 5], normal);
        Assert.Equal((1, 1), StageUtils.Locate(3, normal, counts));
        // Level 5 has index 5 in the list, but the two worlds hold only indices 0 to 3, so it
        // falls back to (0, 0). Level 3 still fits, as the second stage of the second world.
        Assert.Equal((0, 0), StageUtils.Locate(5, normal, counts));
        Assert.Equal(["World tables disagree: levels 0 to 5 hold 6 non-tutorial levels, the worlds 4."], cap.Errors);
    }
}
