using Flagrun.Engine;
using Flagrun.Game.Flow;
using Flagrun.Game.Templates.Stages;

namespace Flagrun.Tools.Tests;

/// <summary>
/// Small stage files played through the real game scene in place of the shipped stage of level 0. The runner
/// starts at x = 0 on the ground (top at y = 0) and runs 30 units a second.
/// </summary>
internal static class ToolStages
{
    public const string PATH_FORMAT = "Tests/ToolStages/stage_{0}";

    /// <summary>Level 0 plays stage 0.</summary>
    public const int LEVEL = 0;

    /// <summary>Ground all the way to a goal at x = 240.</summary>
    public const string FLAT = """
        {
          "stage": 0,
          "floorGroups": [ { "name": "Run", "pieces": [
            {"kind": "ground", "position": [-40, 0], "size": [200, 11]},
            {"kind": "ground", "position": [160, 0], "size": [80, 11]}
          ] } ],
          "coins": [ {"kind": "row", "position": [20, 1], "count": 5, "step": [4, 0]} ],
          "goal": {"kind": "goal", "position": [240, 0], "size": [24, 11], "pole": 18}
        }
        """;

    /// <summary>A pit from x = 120 to 135 that the runner must jump, then the goal at x = 235.</summary>
    public const string PIT = """
        {
          "stage": 0,
          "floorGroups": [ { "name": "Run", "pieces": [
            {"kind": "ground", "position": [-40, 0], "size": [160, 11]},
            {"kind": "ground", "position": [135, 0], "size": [100, 11]}
          ] } ],
          "goal": {"kind": "goal", "position": [235, 0], "size": [24, 11], "pole": 18}
        }
        """;

    /// <summary>A triangle at x = 100 on flat ground, then the goal at x = 240.</summary>
    public const string TRIANGLE = """
        {
          "stage": 0,
          "floorGroups": [ { "name": "Run", "pieces": [
            {"kind": "ground", "position": [-40, 0], "size": [200, 11]},
            {"kind": "ground", "position": [160, 0], "size": [80, 11]}
          ] } ],
          "objects": [ {"kind": "triangle", "id": "rock", "position": [100, 0], "size": [4, 3]} ],
          "goal": {"kind": "goal", "position": [240, 0], "size": [24, 11], "pole": 18}
        }
        """;

    /// <summary>
    /// A trampoline at x = 100 tilted forward, which throws the runner faster the harder it lands on it (about 75
    /// units a second after a hop pressed at step 138), then ground to a pit from x = 560 to 570 and the goal at 680.
    /// </summary>
    public const string THROW = """
        {
          "stage": 0,
          "floorGroups": [ { "name": "Run", "pieces": [
            {"kind": "ground", "position": [-40, 0], "size": [200, 11]},
            {"kind": "ground", "position": [160, 0], "size": [200, 11]},
            {"kind": "ground", "position": [360, 0], "size": [200, 11]},
            {"kind": "ground", "position": [570, 0], "size": [110, 11]}
          ] } ],
          "objects": [ {"kind": "trampoline", "id": "throw", "position": [100, 0], "angle": -20} ],
          "goal": {"kind": "goal", "position": [680, 0], "size": [24, 11], "pole": 18}
        }
        """;

    /// <summary>A wall 10 high at x = 150 that a double jump gets the runner up, then the goal at x = 330 on its top.</summary>
    public const string WALL = """
        {
          "stage": 0,
          "floorGroups": [ { "name": "Run", "pieces": [
            {"kind": "ground", "position": [-40, 0], "size": [190, 11]},
            {"kind": "ground", "position": [150, 10], "size": [120, 21]},
            {"kind": "ground", "position": [270, 10], "size": [60, 21]}
          ] } ],
          "goal": {"kind": "goal", "position": [330, 10], "size": [24, 21], "pole": 18}
        }
        """;

    /// <summary>Makes level 0 play <paramref name="json"/> until <see cref="Restore"/>.</summary>
    public static void Use(string json)
    {
        var (stage, error) = StageFileReader.Read("stage_0.json", json);
        Assert.Null(error);
        Resources.Register(string.Format(PATH_FORMAT, 0), root => StageTemplateBuilder.Build(root, stage!));
        GameManager.StagePathFormat = PATH_FORMAT;
    }

    /// <summary>Makes level 0 play a stage file that fails to read, served as the game's provider serves it.</summary>
    public static void UseBroken(string json)
    {
        var path = Path.Combine(Path.GetTempPath(), $"flagrun-broken-{Guid.NewGuid():N}", "stage_0.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        var template = StageTemplates.FromFile(path);
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);

        // A path of its own, answered by a provider as the game's stage files are.
        var format = $"Tests/BrokenStages/{Guid.NewGuid():N}/stage_{{0}}";
        var served = string.Format(format, 0);
        Resources.AddProvider(p => p == served ? template : null);
        GameManager.StagePathFormat = format;
    }

    public static void Restore() => GameManager.StagePathFormat = GameManager.STAGE_PATH_FORMAT;
}
