using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Flagrun.Engine;
using Flagrun.Game.Flow;
using Flagrun.Game.Templates.Stages;

namespace Flagrun.Tools;

/// <summary>What became of one mutated stage file.</summary>
public readonly record struct FuzzCase(int Index, string Mutation, StageFileError? Error, RunOutcome? Played);

/// <summary>
/// Seeded mutations of the shipped stage files, each read with the game's reader: a mutation must be refused
/// with an error naming file, piece and field, or build and play headless for its length without an exception.
/// The same seed gives the same mutations, so a failure can be replayed.
/// </summary>
public sealed class StageFuzzer(int seed)
{
    public const string PATH_FORMAT = "Fuzz/Stages/stage_{0}";

    /// <summary>Mutations play level 0 as stage 0, so every stage's pieces meet the same run.</summary>
    public const int LEVEL = 0;

    public const string FILE_NAME = "stage_0.json";

    // Runner speed, world units a second, and the physics step: the steps a run takes to reach its goal.
    private const float RUN_SPEED = 30f;
    private const float RUN_MARGIN = 100f;

    private static readonly JsonDocumentOptions ParseOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly double[] OddNumbers = [0, -1, 0.5, 1e6, -1e6, 3.4e38, 1e39, 20_000, -20_000, 1e-9];
    private static readonly string[] OddTexts = ["", " ", "ground", "seesaw", "coin", "goal", "NaN", "日本語", new string('x', 300)];

    private readonly Random _random = new(seed);

    /// <summary>Mutates one of <paramref name="sources"/> and reads it; a file that reads is played.</summary>
    public FuzzCase Next(int index, IReadOnlyList<string> sources)
    {
        var (json, mutation) = Mutate(sources[_random.Next(sources.Count)]);
        var (stage, error) = StageFileReader.Read(FILE_NAME, json);
        if (error is not null)
        {
            return new FuzzCase(index, mutation, error, null);
        }

        return new FuzzCase(index, mutation, null, Play(stage!));
    }

    /// <summary>The shipped stage files, renumbered as stage 0.</summary>
    public static List<string> ShippedSources()
    {
        var sources = new List<string>();
        foreach (var id in StageTemplates.EmbeddedStageIds())
        {
            var root = JsonNode.Parse(StageTemplates.EmbeddedText(id)!, documentOptions: ParseOptions)!;
            root["stage"] = 0;
            sources.Add(root.ToJsonString());
        }

        return sources;
    }

    /// <summary>Builds and plays a stage that read, without a touch, for as long as its goal is away.</summary>
    public static RunOutcome Play(StageFile stage)
    {
        Resources.Register(string.Format(CultureInfo.InvariantCulture, PATH_FORMAT, 0), root => StageTemplateBuilder.Build(root, stage));
        var before = GameManager.StagePathFormat;
        GameManager.StagePathFormat = PATH_FORMAT;
        try
        {
            using var run = LevelRun.Start(LEVEL);
            var steps = (int)((Math.Max(stage.Goal.Position.X, 0f) + RUN_MARGIN) / RUN_SPEED / Time.FixedDeltaTime);
            run.Play(TouchSchedule.Empty, Math.Min(steps, LevelRun.MAX_RUN_STEPS));
            return run.Outcome();
        }
        finally
        {
            GameManager.StagePathFormat = before;
        }
    }

    private (string Json, string Mutation) Mutate(string source)
    {
        if (_random.Next(10) == 0)
        {
            return MutateText(source);
        }

        var root = JsonNode.Parse(source, documentOptions: ParseOptions)!;
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        var node = nodes[_random.Next(nodes.Count)];
        var mutation = node switch
        {
            JsonObject o => MutateObject(o),
            JsonArray a => MutateArray(a),
            _ => MutateValue(node),
        };
        return (root.ToJsonString(), $"{node.GetPath()}: {mutation}");
    }

    private (string Json, string Mutation) MutateText(string source)
    {
        var at = _random.Next(source.Length);
        switch (_random.Next(3))
        {
            case 0:
                return (source[..at], $"cut at {at}");
            case 1:
                var c = (char)_random.Next(32, 127);
                return (source.Insert(at, c.ToString()), $"'{c}' inserted at {at}");
            default:
                // A key repeated: the copy of a field just before the original.
                var key = source.IndexOf("\"position\"", at, StringComparison.Ordinal);
                return key < 0 ? (source[..at], $"cut at {at}") : (source.Insert(key, "\"position\": [1, 1], "), $"position repeated at {key}");
        }
    }

    private string MutateObject(JsonObject o)
    {
        if (o.Count > 0 && _random.Next(2) == 0)
        {
            var name = o.ElementAt(_random.Next(o.Count)).Key;
            o.Remove(name);
            return $"removed {name}";
        }

        o["extra" + _random.Next(100)] = 1;
        return "unknown field added";
    }

    private string MutateArray(JsonArray a)
    {
        if (a.Count == 0)
        {
            a.Add(JsonValue.Create(7));
            return "a number added";
        }

        var i = _random.Next(a.Count);
        switch (_random.Next(3))
        {
            case 0:
                a.RemoveAt(i);
                return $"item {i} removed";
            case 1:
                var copies = _random.Next(2) == 0 ? 1 : 40;
                for (var k = 0; k < copies; k++)
                {
                    a.Insert(i, a[i]!.DeepClone());
                }

                return $"item {i} copied {copies} times";
            default:
                a[i] = Odd();
                return $"item {i} replaced";
        }
    }

    private string MutateValue(JsonNode node)
    {
        var replacement = node.GetValueKind() == JsonValueKind.Number && _random.Next(2) == 0
            ? JsonValue.Create(OddNumbers[_random.Next(OddNumbers.Length)])
            : Odd();
        node.ReplaceWith(replacement);
        return $"replaced by {replacement?.ToJsonString() ?? "null"}";
    }

    private JsonNode? Odd() => _random.Next(5) switch
    {
        0 => null,
        1 => JsonValue.Create(OddTexts[_random.Next(OddTexts.Length)]),
        2 => new JsonArray(),
        3 => new JsonObject(),
        _ => JsonValue.Create(OddNumbers[_random.Next(OddNumbers.Length)]),
    };

    private static void Collect(JsonNode? node, List<JsonNode> into)
    {
        switch (node)
        {
            case null:
                return;
            case JsonObject o:
                into.Add(o);
                foreach (var (_, child) in o)
                {
                    Collect(child, into);
                }

                break;
            case JsonArray a:
                into.Add(a);
                foreach (var child in a)
                {
                    Collect(child, into);
                }

                break;
            default:
                if (node.Parent is not null)
                {
                    into.Add(node);
                }

                break;
        }
    }
}
