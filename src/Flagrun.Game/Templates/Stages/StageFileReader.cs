using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Flagrun.Game.Core;

namespace Flagrun.Game.Templates.Stages;

/// <summary>
/// Reads and checks a stage file. Every fault is reported as one <see cref="StageFileError"/> naming the file,
/// the piece and the field; a file that reads is complete and within the layout ranges, so the builder never
/// meets a bad value.
/// </summary>
public static partial class StageFileReader
{
    // Positions beyond these are a typo rather than a design.
    public const float POSITION_MIN = -1000f;
    public const float POSITION_MAX = 20000f;

    public const int ROW_COUNT_MAX = 100;
    public const float TRAMPOLINE_ANGLE_MAX = 75f;
    public const float POLE_HEIGHT_MIN = 5f;
    public const float POLE_HEIGHT_MAX = 80f;

    private const string StagePiece = "(stage)";

    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    private static readonly PieceKind[] FloorKinds = [PieceKind.Ground, PieceKind.Scaffold, PieceKind.Stone, PieceKind.Block, PieceKind.Lift, PieceKind.Seesaw];
    private static readonly PieceKind[] ObjectKinds = [PieceKind.Trampoline, PieceKind.Triangle, PieceKind.Spike, PieceKind.Bomb, PieceKind.Missile, PieceKind.Recovery];
    private static readonly PieceKind[] CoinKinds = [PieceKind.Coin, PieceKind.Group, PieceKind.Row];
    private static readonly PieceKind[] TrophyKinds = [PieceKind.Trophy, PieceKind.Group];
    private static readonly PieceKind[] TutorialKinds = [PieceKind.Tutorial];
    private static readonly PieceKind[] GoalKinds = [PieceKind.Goal];

    private static readonly string[] TopFields = ["stage", "start", "floorGroups", "objects", "coins", "trophies", "tutorials", "goal"];

    /// <summary>Reads a file from disk; a missing or unreadable file is an error like any other.</summary>
    public static (StageFile? Stage, StageFileError? Error) ReadFile(string path)
    {
        var name = System.IO.Path.GetFileName(path);
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return (null, new StageFileError(name, "(file)", "(file)", "cannot be read: " + e.Message));
        }

        return Read(name, json);
    }

    public static (StageFile? Stage, StageFileError? Error) Read(string fileName, string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" at line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : string.Empty;
            return (null, new StageFileError(fileName, "(file)", "(json)", $"malformed JSON{where}: {FirstSentence(e.Message)}"));
        }

        using (document)
        {
            try
            {
                return (new Reader(fileName).ReadStage(document.RootElement), null);
            }
            catch (StageFileException e)
            {
                return (null, e.Error);
            }
        }
    }

    /// <summary>The stage number in a name such as "stage_13.json", or null.</summary>
    public static int? StageIdFromFileName(string fileName)
    {
        var match = FileNamePattern().Match(fileName);
        return match.Success && int.TryParse(match.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : null;
    }

    [GeneratedRegex(@"^stage_(\d{1,3})\.json$")]
    private static partial Regex FileNamePattern();

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    private sealed class StageFileException(StageFileError error) : Exception(error.Message)
    {
        public StageFileError Error { get; } = error;
    }

    private sealed class Reader(string fileName)
    {
        private readonly Dictionary<string, string> _ids = [];

        public StageFile ReadStage(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Fail(StagePiece, "(root)", "the file must hold one JSON object");
            }

            RejectUnknown(root, TopFields, StagePiece);
            var stageId = (int)Number(root, "stage", StagePiece, 0, 999, whole: true);
            if (StageIdFromFileName(fileName) is { } named && named != stageId)
            {
                throw Fail(StagePiece, "stage", $"is {stageId} but the file is named for stage {named}");
            }

            Vector2? start = root.TryGetProperty("start", out _) ? Point(root, "start", StagePiece) : null;

            var groups = new List<FloorGroup>();
            foreach (var (element, path) in Array(root, "floorGroups", "floorGroups", StagePiece, required: true))
            {
                groups.Add(ReadFloorGroup(element, path));
            }

            var objects = ReadList(root, "objects", ObjectKinds);
            var coins = ReadList(root, "coins", CoinKinds);
            var trophies = ReadList(root, "trophies", TrophyKinds);
            var tutorials = ReadList(root, "tutorials", TutorialKinds);
            if (!root.TryGetProperty("goal", out var goalElement) || goalElement.ValueKind == JsonValueKind.Null)
            {
                throw Fail(StagePiece, "goal", "the stage has no goal");
            }

            var goal = ReadPiece(goalElement, "goal", GoalKinds);
            return new StageFile
            {
                FileName = fileName,
                StageId = stageId,
                Start = start,
                FloorGroups = groups,
                Objects = objects,
                Coins = coins,
                Trophies = trophies,
                Tutorials = tutorials,
                Goal = goal,
            };
        }

        private FloorGroup ReadFloorGroup(JsonElement element, string path)
        {
            RequireObject(element, path);
            RejectUnknown(element, ["name", "pieces"], path);
            var name = String(element, "name", path);
            var pieces = new List<StagePiece>();
            foreach (var (piece, piecePath) in Array(element, "pieces", path + ".pieces", path, required: true))
            {
                pieces.Add(ReadPiece(piece, piecePath, FloorKinds));
            }

            return new FloorGroup { Name = name, Pieces = pieces };
        }

        private List<StagePiece> ReadList(JsonElement root, string field, PieceKind[] kinds)
        {
            var list = new List<StagePiece>();
            foreach (var (element, path) in Array(root, field, field, StagePiece, required: false))
            {
                list.Add(ReadPiece(element, path, kinds));
            }

            return list;
        }

        private StagePiece ReadPiece(JsonElement e, string path, PieceKind[] allowed)
        {
            RequireObject(e, path);
            string? id = null;
            if (e.TryGetProperty("id", out var idElement))
            {
                if (idElement.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(idElement.GetString()))
                {
                    throw Fail(path, "id", "must be a non-empty text");
                }

                id = idElement.GetString()!;
            }

            var label = id is null ? path : $"'{id}' ({path})";
            var kind = Kind(e, label, allowed, path);
            if (id is not null)
            {
                if (_ids.TryGetValue(id, out var first))
                {
                    throw Fail(label, "id", $"'{id}' is already the id of {first}");
                }

                _ids.Add(id, path);
            }

            return kind switch
            {
                PieceKind.Ground => Box(e, kind, id, path, label, ["size"], null, w: (Consts.GROUND_DISTANCE_MIN, Consts.GROUND_DISTANCE_MAX), h: (0.5f, 40f), check: GroundReachesBottom),
                PieceKind.Scaffold => Box(e, kind, id, path, label, ["size"], null, w: (Consts.SCAFFOLD_DISTANCE_MIN, Consts.SCAFFOLD_DISTANCE_MAX), h: (Consts.SCAFFOLD_HEIGHT_MIN, Consts.SCAFFOLD_HEIGHT_MAX)),
                PieceKind.Stone => Box(e, kind, id, path, label, ["size"], null, w: (Consts.STONE_LEN_MIN * Consts.STONE_WIDTH, Consts.STONE_LEN_MAX * Consts.STONE_WIDTH), h: (0.5f, 2f * Consts.STONE_WIDTH)),
                PieceKind.Block => Box(e, kind, id, path, label, ["size"], new Vector2(3f, 3f), w: (1f, 10f), h: (1f, 10f)),
                PieceKind.Lift => Lift(e, id, path, label),
                PieceKind.Seesaw => Seesaw(e, id, path, label),
                PieceKind.Trampoline => Trampoline(e, id, path, label),
                PieceKind.Triangle => Box(e, kind, id, path, label, ["size"], new Vector2(4f, 4f), w: (1f, 20f), h: (1f, 20f)),
                PieceKind.Spike => Box(e, kind, id, path, label, ["size"], new Vector2(3f, 3f), w: (1f, 10f), h: (1f, 10f)),
                PieceKind.Bomb => Box(e, kind, id, path, label, ["size"], new Vector2(3f, 3f), w: (1f, 10f), h: (1f, 10f)),
                PieceKind.Missile => Box(e, kind, id, path, label, ["size"], new Vector2(5f, 1.6f), w: (1f, 20f), h: (0.5f, 5f)),
                PieceKind.Recovery => Recovery(e, id, path, label),
                PieceKind.Coin or PieceKind.Trophy => Point(e, kind, id, path, label),
                PieceKind.Group => Group(e, id, path, label, allowed),
                PieceKind.Row => Row(e, id, path, label),
                PieceKind.Tutorial => Tutorial(e, id, path, label),
                PieceKind.Goal => Goal(e, id, path, label),
                _ => throw Fail(label, "kind", $"'{kind}' cannot be built"),
            };
        }

        private static string? GroundReachesBottom(Vector2 position, Vector2 size)
        {
            if (position.Y < Consts.GROUND_POS_Y_MIN)
            {
                return $"position:top y {F(position.Y)} is below the lowest ground top, {Consts.GROUND_POS_Y_MIN}";
            }

            return position.Y - size.Y > Consts.GROUND_BOTTOM_POS_Y
                ? $"size:ground from y {F(position.Y)} must reach down to y {Consts.GROUND_BOTTOM_POS_Y}, so its height is at least {F(position.Y - Consts.GROUND_BOTTOM_POS_Y)}"
                : null;
        }

        private StagePiece Box(JsonElement e, PieceKind kind, string? id, string path, string label, string[] extra, Vector2? defaultSize, (float Min, float Max) w, (float Min, float Max) h, Func<Vector2, Vector2, string?>? check = null)
        {
            RejectUnknown(e, ["kind", "id", "position", .. extra], label);
            var position = Point(e, "position", label);
            var size = Size(e, label, defaultSize, w, h);
            if (check?.Invoke(position, size) is { } problem)
            {
                var colon = problem.IndexOf(':', StringComparison.Ordinal);
                throw Fail(label, problem[..colon], problem[(colon + 1)..]);
            }

            return new StagePiece { Kind = kind, Id = id, Path = path, Position = position, Size = size };
        }

        private StagePiece Lift(JsonElement e, string? id, string path, string label)
        {
            RejectUnknown(e, ["kind", "id", "position", "size", "rail"], label);
            float? rail = e.TryGetProperty("rail", out _) ? Number(e, "rail", label, 1f, Consts.LIFT_DISTANCE_MAX) : null;
            return new StagePiece
            {
                Kind = PieceKind.Lift, Id = id, Path = path,
                Position = Point(e, "position", label),
                Size = Size(e, label, null, (4f, 40f), (0.5f, 4f)),
                Rail = rail,
            };
        }

        private StagePiece Seesaw(JsonElement e, string? id, string path, string label)
        {
            RejectUnknown(e, ["kind", "id", "position", "size", "slope"], label);
            return new StagePiece
            {
                Kind = PieceKind.Seesaw, Id = id, Path = path,
                Position = Point(e, "position", label),
                Size = Size(e, label, null, (4f, 60f), (0.5f, 3f)),
                Slope = e.TryGetProperty("slope", out _) ? Number(e, "slope", label, Consts.SEESAW_INITIAL_SLOPE_MIN, Consts.SEESAW_INITIAL_SLOPE_MAX) : 0f,
            };
        }

        private StagePiece Trampoline(JsonElement e, string? id, string path, string label)
        {
            RejectUnknown(e, ["kind", "id", "position", "size", "angle"], label);
            return new StagePiece
            {
                Kind = PieceKind.Trampoline, Id = id, Path = path,
                Position = Point(e, "position", label),
                Size = Size(e, label, new Vector2(5f, 2f), (2f, 20f), (0.5f, 5f)),
                Angle = e.TryGetProperty("angle", out _) ? Number(e, "angle", label, -TRAMPOLINE_ANGLE_MAX, TRAMPOLINE_ANGLE_MAX) : 0f,
            };
        }

        private StagePiece Recovery(JsonElement e, string? id, string path, string label)
        {
            RejectUnknown(e, ["kind", "id", "position", "catch"], label);
            var position = Point(e, "position", label);
            if (!e.TryGetProperty("catch", out var c))
            {
                throw Fail(label, "catch", "is missing: a recovery point needs the volume that catches a falling runner");
            }

            if (c.ValueKind != JsonValueKind.Object)
            {
                throw Fail(label, "catch", "must be an object with a position and a size");
            }

            RejectUnknown(c, ["position", "size"], label, "catch.");
            var catchPosition = Point(c, "position", label, "catch.");
            var catchSize = Size(c, label, null, (1f, 400f), (0.5f, 40f), "catch.");
            return new StagePiece { Kind = PieceKind.Recovery, Id = id, Path = path, Position = position, CatchPosition = catchPosition, CatchSize = catchSize };
        }

        private StagePiece Point(JsonElement e, PieceKind kind, string? id, string path, string label)
        {
            RejectUnknown(e, ["kind", "id", "position"], label);
            return new StagePiece { Kind = kind, Id = id, Path = path, Position = Point(e, "position", label) };
        }

        private StagePiece Group(JsonElement e, string? id, string path, string label, PieceKind[] allowed)
        {
            RejectUnknown(e, ["kind", "id", "name", "children"], label);
            var name = e.TryGetProperty("name", out _) ? String(e, "name", label) : null;
            var children = new List<StagePiece>();
            foreach (var (child, childPath) in Array(e, "children", path + ".children", label, required: true))
            {
                children.Add(ReadPiece(child, childPath, allowed));
            }

            return new StagePiece { Kind = PieceKind.Group, Id = id, Path = path, Name = name, Children = children };
        }

        private StagePiece Row(JsonElement e, string? id, string path, string label)
        {
            RejectUnknown(e, ["kind", "id", "position", "count", "step"], label);
            return new StagePiece
            {
                Kind = PieceKind.Row, Id = id, Path = path,
                Position = Point(e, "position", label),
                Count = (int)Number(e, "count", label, 1, ROW_COUNT_MAX, whole: true),
                Step = Point(e, "step", label, limit: 50f),
            };
        }

        private StagePiece Tutorial(JsonElement e, string? id, string path, string label)
        {
            RejectUnknown(e, ["kind", "id", "position", "size", "text", "textJa"], label);
            return new StagePiece
            {
                Kind = PieceKind.Tutorial, Id = id, Path = path,
                Position = Point(e, "position", label),
                Size = Size(e, label, null, (Consts.TUTORIAL_DISTANCE_MIN, Consts.TUTORIAL_DISTANCE_MAX), (1f, 200f)),
                Text = String(e, "text", label),
                TextJa = String(e, "textJa", label),
            };
        }

        private StagePiece Goal(JsonElement e, string? id, string path, string label)
        {
            RejectUnknown(e, ["kind", "id", "position", "size", "pole"], label);
            var position = Point(e, "position", label);
            var size = Size(e, label, new Vector2(24f, position.Y - Consts.GROUND_BOTTOM_POS_Y), (StageTemplateBuilder.GOAL_BLOCK_MIN_WIDTH, 100f), (0.5f, 40f));
            return new StagePiece
            {
                Kind = PieceKind.Goal, Id = id, Path = path,
                Position = position,
                Size = size,
                PoleHeight = Number(e, "pole", label, POLE_HEIGHT_MIN, POLE_HEIGHT_MAX),
            };
        }

        private PieceKind Kind(JsonElement e, string label, PieceKind[] allowed, string path)
        {
            if (!e.TryGetProperty("kind", out var k))
            {
                throw Fail(label, "kind", "is missing");
            }

            var text = k.ValueKind == JsonValueKind.String ? k.GetString() : null;
            if (string.IsNullOrEmpty(text) || !TryParseLowerCase(text, out var kind))
            {
                throw Fail(label, "kind", $"'{k}' is not a kind of piece; expected one of {KindNames(allowed)}");
            }

            if (System.Array.IndexOf(allowed, kind) < 0)
            {
                var list = path.Split('[', '.')[0];
                throw Fail(label, "kind", $"a {Lower(kind)} does not belong in '{list}'; expected one of {KindNames(allowed)}");
            }

            return kind;
        }

        private static bool TryParseLowerCase(string text, out PieceKind kind)
        {
            foreach (var value in Enum.GetValues<PieceKind>())
            {
                if (Lower(value) == text)
                {
                    kind = value;
                    return true;
                }
            }

            kind = default;
            return false;
        }

        private static string Lower(PieceKind kind) => kind.ToString().ToLowerInvariant();

        private static string KindNames(PieceKind[] kinds) => string.Join(", ", kinds.Select(Lower));

        private void RequireObject(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw Fail(path, "(piece)", "must be a JSON object");
            }
        }

        private void RejectUnknown(JsonElement e, string[] known, string label, string prefix = "")
        {
            foreach (var property in e.EnumerateObject())
            {
                if (System.Array.IndexOf(known, property.Name) < 0)
                {
                    throw Fail(label, prefix + property.Name, $"is not a field here; expected {string.Join(", ", known)}");
                }
            }
        }

        private IEnumerable<(JsonElement Element, string Path)> Array(JsonElement e, string field, string path, string label, bool required)
        {
            if (!e.TryGetProperty(field, out var a))
            {
                if (required)
                {
                    throw Fail(label, field, "is missing");
                }

                return [];
            }

            if (a.ValueKind != JsonValueKind.Array)
            {
                throw Fail(label, field, "must be a list");
            }

            var items = new List<(JsonElement, string)>();
            var i = 0;
            foreach (var item in a.EnumerateArray())
            {
                items.Add((item, $"{path}[{i++}]"));
            }

            return items;
        }

        private string String(JsonElement e, string field, string label)
        {
            if (!e.TryGetProperty(field, out var s))
            {
                throw Fail(label, field, "is missing");
            }

            if (s.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(s.GetString()))
            {
                throw Fail(label, field, "must be a non-empty text");
            }

            return s.GetString()!;
        }

        private float Number(JsonElement e, string field, string label, float min, float max, bool whole = false)
        {
            if (!e.TryGetProperty(field, out var n))
            {
                throw Fail(label, field, "is missing");
            }

            if (n.ValueKind != JsonValueKind.Number || !n.TryGetDouble(out var value) || !double.IsFinite(value))
            {
                throw Fail(label, field, $"must be a number, not {Describe(n)}");
            }

            if (whole && value != Math.Floor(value))
            {
                throw Fail(label, field, $"must be a whole number, not {F((float)value)}");
            }

            if (value < min || value > max)
            {
                throw Fail(label, field, $"{F((float)value)} is out of range {F(min)} to {F(max)}");
            }

            return (float)value;
        }

        private Vector2 Point(JsonElement e, string field, string label, string prefix = "", float limit = 0f)
        {
            if (!e.TryGetProperty(field, out var p))
            {
                throw Fail(label, prefix + field, "is missing");
            }

            var v = Pair(p, label, prefix + field);
            var (min, max) = limit > 0f ? (-limit, limit) : (POSITION_MIN, POSITION_MAX);
            if (v.X < min || v.X > max || v.Y < min || v.Y > max)
            {
                throw Fail(label, prefix + field, $"[{F(v.X)}, {F(v.Y)}] is out of range {F(min)} to {F(max)}");
            }

            return v;
        }

        private Vector2 Size(JsonElement e, string label, Vector2? defaultSize, (float Min, float Max) w, (float Min, float Max) h, string prefix = "")
        {
            if (!e.TryGetProperty("size", out var s))
            {
                return defaultSize ?? throw Fail(label, prefix + "size", "is missing");
            }

            var v = Pair(s, label, prefix + "size");
            if (v.X < w.Min || v.X > w.Max)
            {
                throw Fail(label, prefix + "size", $"width {F(v.X)} is out of range {F(w.Min)} to {F(w.Max)}");
            }

            if (v.Y < h.Min || v.Y > h.Max)
            {
                throw Fail(label, prefix + "size", $"height {F(v.Y)} is out of range {F(h.Min)} to {F(h.Max)}");
            }

            return v;
        }

        private Vector2 Pair(JsonElement p, string label, string field)
        {
            if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2)
            {
                throw Fail(label, field, $"must be two numbers [x, y], not {Describe(p)}");
            }

            Span<float> xy = stackalloc float[2];
            for (var i = 0; i < 2; i++)
            {
                var n = p[i];
                if (n.ValueKind != JsonValueKind.Number || !n.TryGetDouble(out var value) || !double.IsFinite(value) || Math.Abs(value) > float.MaxValue)
                {
                    throw Fail(label, field, $"must be two numbers [x, y], not {Describe(p)}");
                }

                xy[i] = (float)value;
            }

            return new Vector2(xy[0], xy[1]);
        }

        private static string Describe(JsonElement e)
        {
            var text = e.GetRawText();
            return text.Length > 40 ? text[..40] + "..." : text;
        }

        private StageFileException Fail(string piece, string field, string problem) => new(new StageFileError(fileName, piece, field, problem));
    }

    internal static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
