using System.Globalization;
using System.Numerics;
using Flagrun.Game.Core;

namespace Flagrun.Game.Templates.Stages;

/// <summary>The lists of a stage file a piece may stand in.</summary>
[Flags]
public enum PieceList
{
    None = 0,
    FloorGroups = 1,
    Objects = 2,
    Coins = 4,
    Trophies = 8,
    Tutorials = 16,
    Goal = 32,
}

/// <summary>A closed range of world units (or degrees, or a count).</summary>
public readonly record struct ValueRange(float Min, float Max)
{
    public bool Contains(float value) => value >= Min && value <= Max;

    public override string ToString() => $"{PieceKinds.F(Min)}–{PieceKinds.F(Max)}";
}

/// <summary>A number field of a piece: its range and, when it may be left out, the value it then takes.</summary>
public sealed record NumberRule(string Name, ValueRange Range, string Meaning, float? Default = null, bool Required = false, bool Whole = false);

/// <summary>What is wrong with one field of a piece: a value the checks return instead of throwing.</summary>
public readonly record struct FieldProblem(string Field, string Problem);

/// <summary>
/// One kind of piece as a stage file writes it: the lists it may stand in, its fields, what its position names,
/// its default size and the ranges of its size and numbers. The reader checks against these, the builder relies
/// on them, and the stage README's table of kinds is printed from them.
/// </summary>
public sealed record PieceRule
{
    public required PieceKind Kind { get; init; }

    public required PieceList Lists { get; init; }

    /// <summary>What point of the piece its position names; null for a piece without a position.</summary>
    public string? PositionIs { get; init; }

    public ValueRange? Width { get; init; }

    public ValueRange? Height { get; init; }

    /// <summary>The size when the file leaves it out, from the piece's position; null when the size is required.</summary>
    public Func<Vector2, Vector2>? DefaultSize { get; init; }

    /// <summary>How the README states the default size.</summary>
    public string? DefaultSizeText { get; init; }

    public IReadOnlyList<NumberRule> Numbers { get; init; } = [];

    /// <summary>Fields the kind reads in its own way (children, texts, a catch volume, a step).</summary>
    public IReadOnlyList<string> OwnFields { get; init; } = [];

    /// <summary>A check of the whole piece beyond its ranges; null when it is fine.</summary>
    public Func<Vector2, Vector2, FieldProblem?>? Check { get; init; }

    /// <summary>The README's "other fields" cell: what the kind's own fields and rules are.</summary>
    public string Notes { get; init; } = string.Empty;

    public bool HasPosition => PositionIs is not null;

    public bool HasSize => Width is not null;

    /// <summary>Every field the kind accepts, in the order the README names them.</summary>
    public IReadOnlyList<string> Fields
    {
        get
        {
            var fields = new List<string> { "kind", "id" };
            if (HasPosition)
            {
                fields.Add("position");
            }

            if (HasSize)
            {
                fields.Add("size");
            }

            fields.AddRange(Numbers.Select(n => n.Name));
            fields.AddRange(OwnFields);
            return fields;
        }
    }
}

/// <summary>The table of piece kinds.</summary>
public static class PieceKinds
{
    // Sizes of the small pieces when the file gives none, and the ranges a designer may choose from.
    public static readonly Vector2 BLOCK_SIZE = new(3f, 3f);
    public static readonly Vector2 TRIANGLE_SIZE = new(4f, 4f);
    public static readonly Vector2 ROUND_HAZARD_SIZE = new(3f, 3f);
    public static readonly Vector2 MISSILE_SIZE = new(5f, 1.6f);
    public static readonly Vector2 TRAMPOLINE_SIZE = new(5f, 2f);

    /// <summary>A goal block is this wide unless the file says otherwise; its default height reaches the ground's bottom.</summary>
    public const float GOAL_DEFAULT_WIDTH = 24f;

    public const float TRAMPOLINE_ANGLE_MAX = 75f;
    public const float POLE_HEIGHT_MIN = 5f;
    public const float POLE_HEIGHT_MAX = 80f;
    public const int ROW_COUNT_MAX = 100;

    /// <summary>A row's step between coins, each way.</summary>
    public const float ROW_STEP_MAX = 50f;

    /// <summary>A recovery point's catch volume.</summary>
    public static readonly ValueRange CATCH_WIDTH = new(1f, 400f);
    public static readonly ValueRange CATCH_HEIGHT = new(0.5f, 40f);

    private static readonly ValueRange SmallPiece = new(1f, 10f);
    private static readonly ValueRange LargeHazard = new(1f, 20f);

    private static readonly PieceRule[] Rules =
    [
        new()
        {
            Kind = PieceKind.Ground, Lists = PieceList.FloorGroups, PositionIs = "top-left corner",
            Width = new(Consts.GROUND_DISTANCE_MIN, Consts.GROUND_DISTANCE_MAX), Height = new(0.5f, 40f),
            Check = GroundReachesBottom,
            Notes = $"must reach down to y {Consts.GROUND_BOTTOM_POS_Y}; top y ≥ {Consts.GROUND_POS_Y_MIN}",
        },
        new()
        {
            Kind = PieceKind.Scaffold, Lists = PieceList.FloorGroups, PositionIs = "top-left corner",
            Width = new(Consts.SCAFFOLD_DISTANCE_MIN, Consts.SCAFFOLD_DISTANCE_MAX), Height = new(Consts.SCAFFOLD_HEIGHT_MIN, Consts.SCAFFOLD_HEIGHT_MAX),
        },
        new()
        {
            Kind = PieceKind.Stone, Lists = PieceList.FloorGroups, PositionIs = "top-left corner",
            Width = new(Consts.STONE_LEN_MIN * Consts.STONE_WIDTH, Consts.STONE_LEN_MAX * Consts.STONE_WIDTH), Height = new(0.5f, 2f * Consts.STONE_WIDTH),
        },
        new()
        {
            Kind = PieceKind.Block, Lists = PieceList.FloorGroups, PositionIs = "top-left corner",
            Width = SmallPiece, Height = SmallPiece, DefaultSize = _ => BLOCK_SIZE, DefaultSizeText = Text(BLOCK_SIZE),
            Notes = "breaks when struck from below before it was stood on",
        },
        new()
        {
            Kind = PieceKind.Lift, Lists = PieceList.FloorGroups, PositionIs = "top-left corner at rest",
            Width = new(4f, 40f), Height = new(0.5f, 4f),
            Numbers = [new("rail", new(1f, Consts.LIFT_DISTANCE_MAX), $"travel along x ({Consts.LIFT_DISTANCE_MIN} without)")],
        },
        new()
        {
            Kind = PieceKind.Seesaw, Lists = PieceList.FloorGroups, PositionIs = "the hinge (plank centre)",
            Width = new(4f, 60f), Height = new(0.5f, 3f),
            Numbers = [new("slope", new(Consts.SEESAW_INITIAL_SLOPE_MIN, Consts.SEESAW_INITIAL_SLOPE_MAX), "starting tilt in degrees", Default: 0f)],
        },
        new()
        {
            Kind = PieceKind.Trampoline, Lists = PieceList.Objects, PositionIs = "bottom centre",
            Width = new(2f, 20f), Height = new(0.5f, 5f), DefaultSize = _ => TRAMPOLINE_SIZE, DefaultSizeText = Text(TRAMPOLINE_SIZE),
            Numbers = [new("angle", new(-TRAMPOLINE_ANGLE_MAX, TRAMPOLINE_ANGLE_MAX), "tilt in degrees about the depth axis", Default: 0f)],
        },
        new()
        {
            Kind = PieceKind.Triangle, Lists = PieceList.Objects, PositionIs = "bottom centre",
            Width = LargeHazard, Height = LargeHazard, DefaultSize = _ => TRIANGLE_SIZE, DefaultSizeText = Text(TRIANGLE_SIZE),
        },
        new()
        {
            Kind = PieceKind.Spike, Lists = PieceList.Objects, PositionIs = "centre",
            Width = SmallPiece, Height = SmallPiece, DefaultSize = _ => ROUND_HAZARD_SIZE, DefaultSizeText = Text(ROUND_HAZARD_SIZE),
            Notes = "width is the diameter",
        },
        new()
        {
            Kind = PieceKind.Bomb, Lists = PieceList.Objects, PositionIs = "centre",
            Width = SmallPiece, Height = SmallPiece, DefaultSize = _ => ROUND_HAZARD_SIZE, DefaultSizeText = Text(ROUND_HAZARD_SIZE),
            Notes = "width is the diameter",
        },
        new()
        {
            Kind = PieceKind.Missile, Lists = PieceList.Objects, PositionIs = "centre",
            Width = LargeHazard, Height = new(0.5f, 5f), DefaultSize = _ => MISSILE_SIZE, DefaultSizeText = Text(MISSILE_SIZE),
            Notes = "launched when the runner is 50 before it",
        },
        new()
        {
            Kind = PieceKind.Recovery, Lists = PieceList.Objects, PositionIs = "where the runner restarts",
            OwnFields = ["catch"],
            Notes = $"`catch`: `{{ \"position\": bottom-left, \"size\" }}` the volume in the pit that catches a fall (width {CATCH_WIDTH}, height {CATCH_HEIGHT})",
        },
        new() { Kind = PieceKind.Coin, Lists = PieceList.Coins, PositionIs = "centre" },
        new() { Kind = PieceKind.Trophy, Lists = PieceList.Trophies, PositionIs = "centre" },
        new()
        {
            Kind = PieceKind.Row, Lists = PieceList.Coins, PositionIs = "first coin's centre",
            Numbers = [new("count", new(1f, ROW_COUNT_MAX), "coins", Required: true, Whole: true)],
            OwnFields = ["step"],
            Notes = $"`step` `[dx, dy]`, each within ±{F(ROW_STEP_MAX)}",
        },
        new()
        {
            Kind = PieceKind.Group, Lists = PieceList.Coins | PieceList.Trophies,
            OwnFields = ["name", "children"],
            Notes = "`name` (optional), `children`",
        },
        new()
        {
            Kind = PieceKind.Tutorial, Lists = PieceList.Tutorials, PositionIs = "bottom-left corner",
            Width = new(Consts.TUTORIAL_DISTANCE_MIN, Consts.TUTORIAL_DISTANCE_MAX), Height = new(1f, 200f),
            OwnFields = ["text", "textJa"],
            Notes = "`text`, `textJa` (phrases split by `\\u200b`, see below)",
        },
        new()
        {
            Kind = PieceKind.Goal, Lists = PieceList.Goal, PositionIs = "front-top corner of the goal block",
            Width = new(StageTemplateBuilder.GOAL_BLOCK_MIN_WIDTH, 100f), Height = new(0.5f, 40f),
            DefaultSize = position => new Vector2(GOAL_DEFAULT_WIDTH, position.Y - Consts.GROUND_BOTTOM_POS_Y),
            DefaultSizeText = $"({F(GOAL_DEFAULT_WIDTH)}, down to {Consts.GROUND_BOTTOM_POS_Y})",
            Numbers = [new("pole", new(POLE_HEIGHT_MIN, POLE_HEIGHT_MAX), "flag pole height", Required: true)],
        },
    ];

    private static readonly Dictionary<PieceKind, PieceRule> ByKind = Rules.ToDictionary(r => r.Kind);

    /// <summary>Every kind, in the order the README lists them.</summary>
    public static IReadOnlyList<PieceRule> All => Rules;

    public static PieceRule Of(PieceKind kind) => ByKind[kind];

    /// <summary>The kinds that may stand in a list, in table order.</summary>
    public static PieceKind[] In(PieceList list) => [.. Rules.Where(r => (r.Lists & list) != 0).Select(r => r.Kind)];

    /// <summary>The file's name for a kind: "ground", "seesaw".</summary>
    public static string Name(PieceKind kind) => kind.ToString().ToLowerInvariant();

    /// <summary>The kind a file names, or null.</summary>
    public static PieceKind? Parse(string? text)
    {
        foreach (var rule in Rules)
        {
            if (Name(rule.Kind) == text)
            {
                return rule.Kind;
            }
        }

        return null;
    }

    /// <summary>The stage README's table of kinds, printed from the rules above.</summary>
    public static string ReadmeTable()
    {
        var lines = new List<string>
        {
            "| kind | in | position is | size (default) and ranges | other fields |",
            "|---|---|---|---|---|",
        };
        foreach (var rule in Rules)
        {
            var size = rule.HasSize ? $"width {rule.Width}, height {rule.Height}" : string.Empty;
            if (rule.DefaultSizeText is { } defaultSize)
            {
                size = $"{defaultSize}; {size}";
            }

            var other = rule.Numbers.Select(n => $"`{n.Name}` {n.Range}: {n.Meaning}{(n.Required ? string.Empty : n.Default is { } d ? $" ({F(d)} without)" : string.Empty)}").ToList();
            if (rule.Notes.Length > 0)
            {
                other.Add(rule.Notes);
            }

            var lists = string.Join(" / ", Enum.GetValues<PieceList>().Where(l => l != PieceList.None && (rule.Lists & l) != 0).Select(ListName));
            lines.Add($"| {Name(rule.Kind)} | {lists} | {rule.PositionIs ?? string.Empty} | {size} | {string.Join("; ", other)} |");
        }

        return string.Join("\n", lines);
    }

    public static string ListName(PieceList list) => list switch
    {
        PieceList.FloorGroups => "floorGroups",
        PieceList.Objects => "objects",
        PieceList.Coins => "coins",
        PieceList.Trophies => "trophies",
        PieceList.Tutorials => "tutorials",
        PieceList.Goal => "goal",
        _ => list.ToString(),
    };

    internal static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static string Text(Vector2 size) => $"({F(size.X)}, {F(size.Y)})";

    private static FieldProblem? GroundReachesBottom(Vector2 position, Vector2 size)
    {
        if (position.Y < Consts.GROUND_POS_Y_MIN)
        {
            return new FieldProblem("position", $"top y {F(position.Y)} is below the lowest ground top, {Consts.GROUND_POS_Y_MIN}");
        }

        return position.Y - size.Y > Consts.GROUND_BOTTOM_POS_Y
            ? new FieldProblem("size", $"ground from y {F(position.Y)} must reach down to y {Consts.GROUND_BOTTOM_POS_Y}, so its height is at least {F(position.Y - Consts.GROUND_BOTTOM_POS_Y)}")
            : null;
    }
}
