using Flagrun.Engine;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Services;
using Flagrun.Game.Templates.Stages;

namespace Flagrun.Game.Tests.Stages;

/// <summary>
/// A headless scene holding the managers stage pieces talk to (theme, sounds without clips, coins, trophies,
/// progress) and nothing else, so a stage built in it can be stepped and inspected. A sound rung here is
/// not found, which logs one line per ring: the tests count those lines.
/// </summary>
public sealed class StageScene : IDisposable
{
    public const string NAME = "StageTestScene";

    public StageScene(int themeId = 0)
    {
        Host = new HeadlessHost();
        LocalizationUtil.Reset();
        Capture = Log.Capture();
        SceneManager.Register(NAME, _ =>
        {
            var managers = new GameObject("Managers");
            managers.AddComponent<ThemeManager>().themeId = themeId;
            managers.AddComponent<SoundManager>();
            managers.AddComponent<CoinsManager>();
            managers.AddComponent<TrophiesManager>();
            managers.AddComponent<ProgressManager>();
        });
        Host.LoadScene(NAME);
    }

    public HeadlessHost Host { get; }

    public LogCapture Capture { get; }

    public ProgressManager Progress => ProgressManager.Instance!;

    public static StageFile Read(string json, string fileName = "stage_7.json")
    {
        var (stage, error) = StageFileReader.Read(fileName, json);
        Assert.True(error is null, error?.Message);
        return stage!;
    }

    /// <summary>Builds a stage from file text, as the game's provider would.</summary>
    public GameObject Build(string json) => Build(Read(json));

    public GameObject Build(StageFile file) => Resources.Instantiate(new Template("Tests/Stages/" + file.FileName, root => StageTemplateBuilder.Build(root, file)));

    /// <summary>
    /// Puts the shipped stage back under its resource path: other fixtures register stand-ins there, and the
    /// engine keeps templates for the whole process.
    /// </summary>
    public static void UseShippedStage(int stageId)
    {
        StageTemplates.Register();
        var file = StageTemplates.ReadEmbedded(stageId).Stage!;
        Resources.Register(StageTemplates.PATH_PREFIX + stageId, root => StageTemplateBuilder.Build(root, file));
    }

    public int CountLines(string message) => Capture.Messages.Count(m => m == message);

    public int Rings(string sound) => CountLines($"Sound {sound} is not found!");

    /// <summary>Reports runner progress up to and including <paramref name="x"/>, a whole unit at a time.</summary>
    public void ReportProgressTo(float x)
    {
        for (var p = (float)Progress.ProgressInt + 1; p <= x; p++)
        {
            Progress.ReportProgress(p);
        }
    }

    public void Dispose()
    {
        Capture.Dispose();
        LocalizationUtil.Reset();
        Host.Dispose();
    }
}

/// <summary>Small stage files for tests: a base that reads, and ways to vary it.</summary>
public static class StageJson
{
    public const string Goal = """{ "kind": "goal", "id": "goal", "position": [200, 0], "size": [24, 11], "pole": 20 }""";

    public static string File(string floorGroups, string extra = "", string goal = Goal, int stage = 7) => $$"""
        {
          "stage": {{stage}},
          "start": [0, 3],
          "floorGroups": [ {{floorGroups}} ],
          {{(extra.Length > 0 ? extra + "," : string.Empty)}}
          "goal": {{goal}}
        }
        """;

    public static string Group(string name, params string[] pieces) => $$"""{ "name": "{{name}}", "pieces": [ {{string.Join(", ", pieces)}} ] }""";

    public static string Ground(string id, float x, float width = 40) => $$"""{ "kind": "ground", "id": "{{id}}", "position": [{{x}}, 0], "size": [{{width}}, 11] }""";

    /// <summary>A stage that reads: two groups of floors, objects, nested coins, trophies and two tutorial zones.</summary>
    public static string Full => File(
        Group("A", Ground("a0", -40), Ground("a1", 0), """{ "kind": "scaffold", "id": "a2", "position": [20, 8], "size": [20, 3] }""") + ", " +
        Group("Empty") + ", " +
        Group("B", """{ "kind": "stone", "id": "b0", "position": [60, 4], "size": [9, 1.5] }""", """{ "kind": "block", "id": "b1", "position": [80, 6] }""",
            """{ "kind": "lift", "id": "b2", "position": [100, 2], "size": [8, 1], "rail": 30 }""", """{ "kind": "seesaw", "id": "b3", "position": [150, 3], "size": [12, 0.6], "slope": 10 }"""),
        """
        "objects": [
          { "kind": "trampoline", "id": "tramp", "position": [30, 0], "angle": 20 },
          { "kind": "triangle", "id": "tri", "position": [50, 0], "size": [4, 3] },
          { "kind": "spike", "id": "spike", "position": [70, 5] },
          { "kind": "bomb", "id": "bomb", "position": [90, 5] },
          { "kind": "missile", "id": "missile", "position": [120, 4] },
          { "kind": "recovery", "id": "rec", "position": [10, 1.5], "catch": { "position": [40, -8], "size": [20, 2] } }
        ],
        "coins": [
          { "kind": "coin", "id": "c0", "position": [5, 2] },
          { "kind": "group", "name": "Arc", "children": [ { "kind": "coin", "id": "c1", "position": [10, 4] }, { "kind": "group", "children": [ { "kind": "coin", "id": "c2", "position": [12, 5] } ] } ] },
          { "kind": "row", "id": "row", "position": [20, 2], "count": 3, "step": [2, 0] },
          { "kind": "coin", "id": "c6", "position": [40, 2] }
        ],
        "trophies": [ { "kind": "group", "children": [ { "kind": "trophy", "id": "t0", "position": [30, 6] } ] }, { "kind": "trophy", "id": "t1", "position": [500, 6] } ],
        "tutorials": [
          { "kind": "tutorial", "id": "z0", "position": [0, -5], "size": [20, 40], "text": "Tap!", "textJa": "タップ！" },
          { "kind": "tutorial", "id": "z1", "position": [30, -5], "size": [20, 40], "text": "Hold!", "textJa": "長押し！" }
        ]
        """);
}
