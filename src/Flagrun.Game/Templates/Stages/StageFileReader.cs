/*
 * Turns stage JSON into a StageFile, or into one error describing the first fault met. ReadFile
 * loads the text and hands it to Read, which runs a new Reader over the root element. ReadStage
 * takes the lists in a fixed order and the goal last, and sends each piece through ReadPiece,
 * which looks up the kind's rule and lets it decide the fields, ranges and defaults. Faults inside
 * the Reader are thrown and come back from Read as values. The piece, coin and mover counts and
 * the ids seen are shared by the whole stage, so a Reader serves one read.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Flagrun.Game.Templates.Stages;

/// <summary>
/// Reads and checks a stage file against the table of piece kinds (<see cref="PieceKinds"/>) and the stage's
/// limits. Every fault is reported as one <see cref="StageFileError"/> naming the file, the piece and the field;
/// a file that reads is complete, within the layout ranges and small enough to play in real time, so the
/// builder never meets a bad value.
/// </summary>
public static partial class StageFileReader
{
    // Positions beyond these are a typo rather than a design.
    public const float POSITION_MIN = -1000f;
    public const float POSITION_MAX = 6000f;
    public static readonly ValueRange PositionRange = new(POSITION_MIN, POSITION_MAX);

    // Limits of one stage, each several times what the shipped stages use (at most about 250 pieces, 270 coins,
    // 6 movers, 15 KB, a goal at x 2000): past them a stage plays slower than real time or takes gigabytes.
    public const int MAX_FILE_BYTES = 256 * 1024;
    /// <summary>
    /// Groups and their members count alike, while a row is one piece however many coins it makes.
    /// Floor groups are not counted, but their pieces are.
    /// </summary>
    public const int MAX_PIECES = 1_000;
    /// <summary>
    /// Single coins and the counts of rows add up to this, in groups too.
    /// </summary>
    public const int MAX_COINS = 600;

    /// <summary>Lifts, seesaws and missiles: each is a moving body with its own joint or tween.</summary>
    public const int MAX_MOVERS = 60;

    /// <summary>The goal's x: the stage's length.</summary>
    public const float MAX_STAGE_LENGTH = 5_000f;

    /// <summary>
    /// These repeat the table's constants by reference, so a limit changed in PieceKinds changes
    /// here as well.
    /// </summary>
    public const int ROW_COUNT_MAX = PieceKinds.ROW_COUNT_MAX;
    public const float TRAMPOLINE_ANGLE_MAX = PieceKinds.TRAMPOLINE_ANGLE_MAX;
    public const float POLE_HEIGHT_MIN = PieceKinds.POLE_HEIGHT_MIN;
    public const float POLE_HEIGHT_MAX = PieceKinds.POLE_HEIGHT_MAX;

    /// <summary>
    /// Stands in the piece part of an error when the fault belongs to the stage as a whole. It
    /// shares its name with the record, but where C# expects a type, as in List&lt;StagePiece&gt;,
    /// the lookup passes over constants and finds the record.
    /// </summary>
    private const string StagePiece = "(stage)";
    private const string FilePiece = "(file)";

    /// <summary>
    /// ReadStage refuses a top-level field not listed here, so a new one must be added to this
    /// array as well as read there.
    /// </summary>
    private static readonly string[] TopFields = ["stage", "start", "floorGroups", "objects", "coins", "trophies", "tutorials", "goal"];

    /// <summary>Reads a file from disk; a missing, unreadable or oversized file is an error like any other.</summary>
    public static (StageFile? Stage, StageFileError? Error) ReadFile(string path)
    {
        var name = System.IO.Path.GetFileName(path);
        string json;
        try
        {
            // The length is asked for before the text is read, so an oversized file is refused
            // without being loaded. For a missing file this line throws a FileNotFoundException,
            // an IOException that the catch below turns into an error.
            var length = new FileInfo(path).Length;
            if (length > MAX_FILE_BYTES)
            {
                return (null, TooLarge(name, length));
            }

            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return (null, new StageFileError(name, FilePiece, FilePiece, "cannot be read: " + e.Message));
        }

        return Read(name, json);
    }

    /// <summary>
    /// Needs no file on disk, but the name still matters: it goes into the errors, and a name like
    /// "stage_13.json" must agree with the stage field.
    /// </summary>
    public static (StageFile? Stage, StageFileError? Error) Read(string fileName, string json)
    {
        // UTF-8 takes at least one byte a character, so a text this long is too large however it is encoded.
        if (json.Length > MAX_FILE_BYTES)
        {
            return (null, TooLarge(fileName, json.Length));
        }

        // The two lambdas turn the two expected failures into errors: text that is not JSON goes
        // through JsonError, and a fault thrown by the Reader already carries its own.
        return JsonFile.Read<StageFile, StageFileError, StageFileException>(
            json, new Reader(fileName).ReadStage, e => JsonError(fileName, e), static e => e.Error);
    }

    /// <summary>The stage number in a name such as "stage_13.json", or null.</summary>
    public static int? StageIdFromFileName(string fileName)
    {
        var match = FileNamePattern().Match(fileName);
        // "stage_007.json" gives 7, while "stage_1234.json" does not match and gives null. \d also
        // accepts digits of other scripts; TryParse refuses those, so they give null too.
        return match.Success && int.TryParse(match.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : null;
    }

    [GeneratedRegex(@"^stage_(\d{1,3})\.json$")]
    private static partial Regex FileNamePattern();

    private static StageFileError TooLarge(string fileName, long length) =>
        new(fileName, FilePiece, FilePiece, $"is {length} bytes; a stage file holds at most {MAX_FILE_BYTES}");

    /// <summary>One position (1-based line and column) and the parser's first sentence, without its own 0-based one.</summary>
    private static StageFileError JsonError(string fileName, JsonException e)
    {
        var where = JsonFile.Position(e);
        var message = e.Message;
        // The order of the markers does not matter. "Bad value. Path: $ | LineNumber: 3" is first
        // cut to "Bad value. Path: $ |" and then to "Bad value."
        foreach (var marker in (ReadOnlySpan<string>)[" LineNumber:", " Path:"])
        {
            var cut = message.IndexOf(marker, StringComparison.Ordinal);
            // Above zero rather than at least zero, so a message that begins with a marker is not
            // cut down to nothing.
            if (cut > 0)
            {
                message = message[..cut];
            }
        }

        return new StageFileError(fileName, FilePiece, "(json)", $"malformed JSON{where}: {StageJsonFields.Quote(message.TrimEnd())}");
    }

    private sealed class Reader(string fileName)
    {
        private readonly StageJsonFields _json = new(fileName);
        /// <summary>
        /// Maps each id to the path of the piece that first used it, so that a duplicate's message
        /// can point there. Lookup is by exact text, so "A1" and "a1" are two ids.
        /// </summary>
        private readonly Dictionary<string, string> _ids = [];
        private int _pieces;
        private int _coins;
        private int _movers;

        public StageFile ReadStage(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw _json.Fail(StagePiece, "(root)", "the file must hold one JSON object");
            }

            _json.RejectUnknown(root, TopFields, StagePiece);
            var stageId = (int)_json.Number(root, "stage", StagePiece, new ValueRange(0, 999), whole: true);
            // A name that does not follow the pattern gives null and skips this comparison, so
            // such a file may hold any stage number from 0 to 999.
            if (StageIdFromFileName(fileName) is { } named && named != stageId)
            {
                throw _json.Fail(StagePiece, "stage", $"is {stageId} but the file is named for stage {named}");
            }

            // Leaving start out gives null, but a start that is present goes through the point
            // check whatever it holds.
            Vector2? start = root.TryGetProperty("start", out _) ? _json.Point(root, "start", StagePiece, PositionRange) : null;

            var groups = new List<FloorGroup>();
            foreach (var (element, path) in _json.Array(root, "floorGroups", "floorGroups", StagePiece, required: true))
            {
                groups.Add(ReadFloorGroup(element, path));
            }

            // The order of these reads decides which piece is blamed: when a limit is passed or an
            // id repeated, the error names the later piece in this order, not the first.
            var objects = ReadList(root, PieceList.Objects);
            var coins = ReadList(root, PieceList.Coins);
            var trophies = ReadList(root, PieceList.Trophies);
            var tutorials = ReadList(root, PieceList.Tutorials);
            if (!root.TryGetProperty("goal", out var goalElement) || goalElement.ValueKind == JsonValueKind.Null)
            {
                throw _json.Fail(StagePiece, "goal", "the stage has no goal");
            }

            var goal = ReadPiece(goalElement, "goal", PieceList.Goal);
            // Tighter than the range for positions, which ends at 6000: a goal at x 5000 passes,
            // one at x 5500 is in range yet refused here.
            if (goal.Position.X > MAX_STAGE_LENGTH)
            {
                throw _json.Fail(goal.Label, "position", $"x {PieceKinds.F(goal.Position.X)} makes the stage longer than {PieceKinds.F(MAX_STAGE_LENGTH)}");
            }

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
            _json.RequireObject(element, path);
            _json.RejectUnknown(element, ["name", "pieces"], path);
            var name = _json.String(element, "name", path);
            var pieces = new List<StagePiece>();
            foreach (var (piece, piecePath) in _json.Array(element, "pieces", path + ".pieces", path, required: true))
            {
                pieces.Add(ReadPiece(piece, piecePath, PieceList.FloorGroups));
            }

            return new FloorGroup { Name = name, Pieces = pieces };
        }

        /// <summary>
        /// The list's name serves both as the JSON field and as the start of each piece's path, as
        /// in "coins[2]", which Kind later cuts back to the list name.
        /// </summary>
        private List<StagePiece> ReadList(JsonElement root, PieceList list)
        {
            var field = PieceKinds.ListName(list);
            var pieces = new List<StagePiece>();
            foreach (var (element, path) in _json.Array(root, field, field, StagePiece, required: false))
            {
                pieces.Add(ReadPiece(element, path, list));
            }

            return pieces;
        }

        /// <summary>
        /// The steps depend on each other: the id comes first so later messages can name the piece,
        /// the kind next because it picks the rule, and the position before the size because a
        /// default size may be worked out from it. Groups come back here for each child.
        /// </summary>
        private StagePiece ReadPiece(JsonElement e, string path, PieceList list)
        {
            _json.RequireObject(e, path);
            var id = ReadId(e, path);
            var label = id is null ? path : $"'{StageJsonFields.Quote(id)}' ({path})";
            var rule = PieceKinds.Of(Kind(e, label, list, path));
            // Counted before the rest of the piece is read, so a stage over a limit stops here,
            // and a group takes its number before its children do.
            Count(rule.Kind, label);
            if (id is not null)
            {
                if (_ids.TryGetValue(id, out var first))
                {
                    throw _json.Fail(label, "id", $"'{StageJsonFields.Quote(id)}' is already the id of {first}");
                }

                _ids.Add(id, path);
            }

            _json.RejectUnknown(e, rule.Fields, label);
            var position = rule.HasPosition ? _json.Point(e, "position", label, PositionRange) : Vector2.Zero;
            // HasSize looks at the width alone, so a rule that sets Width must set Height too, or
            // the Value call here throws. A goal without a size gets a height reaching from its
            // own y down to the ground's bottom.
            var size = rule.HasSize ? _json.Size(e, label, rule.DefaultSize?.Invoke(position), rule.Width!.Value, rule.Height!.Value) : Vector2.Zero;
            if (rule.Check?.Invoke(position, size) is { } problem)
            {
                throw _json.Fail(label, problem);
            }

            // Keyed by the names in the rule table. A number the kind does not have is absent and
            // reads as null below, which leaves Rail null and turns the others into 0.
            var numbers = new Dictionary<string, float?>(rule.Numbers.Count);
            foreach (var number in rule.Numbers)
            {
                numbers[number.Name] = _json.Number(e, number, label);
            }

            // The names looked up here must match those in PieceKinds. A number added to a rule
            // there is checked, but reaches the piece only if it is also picked up here.
            var piece = new StagePiece
            {
                Kind = rule.Kind,
                Id = id,
                Path = path,
                Position = position,
                Size = size,
                Rail = numbers.GetValueOrDefault("rail"),
                Slope = numbers.GetValueOrDefault("slope") ?? 0f,
                Angle = numbers.GetValueOrDefault("angle") ?? 0f,
                PoleHeight = numbers.GetValueOrDefault("pole") ?? 0f,
                Count = (int)(numbers.GetValueOrDefault("count") ?? 0f),
            };
            // These four kinds are the ones with OwnFields in the table. A kind given such fields
            // needs an arm here, or they are accepted and then dropped.
            return rule.Kind switch
            {
                PieceKind.Recovery => WithCatch(e, piece, label),
                PieceKind.Group => WithChildren(e, piece, label, list),
                PieceKind.Row => WithStep(e, piece, label),
                PieceKind.Tutorial => WithTexts(e, piece, label),
                _ => piece,
            };
        }

        private string? ReadId(JsonElement e, string path)
        {
            if (!e.TryGetProperty("id", out var idElement))
            {
                return null;
            }

            // An id that is present must be usable: null, a number, "" and "  " are all refused.
            // To have no id, the field is left out.
            if (idElement.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(idElement.GetString()))
            {
                throw _json.Fail(path, "id", "must be a non-empty text");
            }

            return idElement.GetString()!;
        }

        // The limits that keep a stage playable in real time and in bounded memory.
        private void Count(PieceKind kind, string label)
        {
            if (++_pieces > MAX_PIECES)
            {
                throw _json.Fail(label, "kind", $"is piece {_pieces} of the stage; a stage holds at most {MAX_PIECES}");
            }

            // The pattern is tested first, so the mover count rises only for these three kinds.
            // The 60th mover passes and the 61st is refused.
            if (kind is PieceKind.Lift or PieceKind.Seesaw or PieceKind.Missile && ++_movers > MAX_MOVERS)
            {
                throw _json.Fail(label, "kind", $"is mover {_movers} (lifts, seesaws and missiles) of the stage; a stage holds at most {MAX_MOVERS}");
            }

            // A row is not counted here because its count has not been read yet; WithStep adds it.
            if (kind == PieceKind.Coin)
            {
                CountCoins(1, label, "kind");
            }
        }

        private void CountCoins(int count, string label, string field)
        {
            // With 550 coins so far, a row of 60 makes 610 and is refused. A row adds at most 100,
            // so the sum stays far from overflowing.
            _coins += count;
            if (_coins > MAX_COINS)
            {
                throw _json.Fail(label, field, $"brings the stage to {_coins} coins; a stage holds at most {MAX_COINS}");
            }
        }

        private StagePiece WithCatch(JsonElement e, StagePiece piece, string label)
        {
            if (!e.TryGetProperty("catch", out var c))
            {
                throw _json.Fail(label, "catch", "is missing: a recovery point needs the volume that catches a falling runner");
            }

            if (c.ValueKind != JsonValueKind.Object)
            {
                throw _json.Fail(label, "catch", "must be an object with a position and a size");
            }

            // The "catch." prefix is handed to each check so that a fault can be told from one in
            // the piece's own position.
            _json.RejectUnknown(c, ["position", "size"], label, "catch.");
            return piece with
            {
                CatchPosition = _json.Point(c, "position", label, PositionRange, "catch."),
                CatchSize = _json.Size(c, label, null, PieceKinds.CATCH_WIDTH, PieceKinds.CATCH_HEIGHT, "catch."),
            };
        }

        private StagePiece WithChildren(JsonElement e, StagePiece piece, string label, PieceList list)
        {
            var name = e.TryGetProperty("name", out _) ? _json.String(e, "name", label) : null;
            var children = new List<StagePiece>();
            foreach (var (child, childPath) in _json.Array(e, "children", piece.Path + ".children", label, required: true))
            {
                // Children are held to the list the group stands in: a group under coins takes
                // coins, rows and further groups, one under trophies takes trophies and groups.
                // Ids and counts carry on through the nesting.
                children.Add(ReadPiece(child, childPath, list));
            }

            return piece with { Name = name, Children = children };
        }

        private StagePiece WithStep(JsonElement e, StagePiece piece, string label)
        {
            CountCoins(piece.Count, label, "count");
            return piece with { Step = _json.Point(e, "step", label, new ValueRange(-PieceKinds.ROW_STEP_MAX, PieceKinds.ROW_STEP_MAX)) };
        }

        private StagePiece WithTexts(JsonElement e, StagePiece piece, string label) =>
            piece with { Text = _json.String(e, "text", label), TextJa = _json.String(e, "textJa", label) };

        private PieceKind Kind(JsonElement e, string label, PieceList list, string path)
        {
            var allowed = PieceKinds.In(list);
            if (!e.TryGetProperty("kind", out var k))
            {
                throw _json.Fail(label, "kind", "is missing");
            }

            // A kind that is not a string is passed on as null, which matches no name. Names
            // compare exactly in lower case, so "Ground" is refused.
            if (PieceKinds.Parse(k.ValueKind == JsonValueKind.String ? k.GetString() : null) is not { } kind)
            {
                throw _json.Fail(label, "kind", $"'{StageJsonFields.Describe(k)}' is not a kind of piece; expected one of {KindNames(allowed)}");
            }

            if (System.Array.IndexOf(allowed, kind) < 0)
            {
                // Keeps the part before the first bracket or dot: "coins[2].children[0]" gives
                // "coins", and "goal" stays whole.
                var listName = path.Split('[', '.')[0];
                throw _json.Fail(label, "kind", $"a {PieceKinds.Name(kind)} does not belong in '{listName}'; expected one of {KindNames(allowed)}");
            }

            return kind;
        }

        private static string KindNames(PieceKind[] kinds) => string.Join(", ", kinds.Select(PieceKinds.Name));
    }
}
