using System.Numerics;

namespace Flagrun.Game.Templates.Stages;

/// <summary>What a piece in a stage file is.</summary>
public enum PieceKind
{
    Ground,
    Scaffold,
    Stone,
    Block,
    Lift,
    Seesaw,
    Trampoline,
    Triangle,
    Spike,
    Bomb,
    Missile,
    Recovery,
    Coin,
    Trophy,

    /// <summary>A named group of coins or trophies (or further groups).</summary>
    Group,

    /// <summary>A straight run of coins: <see cref="StagePiece.Count"/> of them, <see cref="StagePiece.Step"/> apart.</summary>
    Row,
    Tutorial,
    Goal,
}

/// <summary>
/// One piece of a stage file, checked. Positions and sizes are world units; which point of the piece
/// <see cref="Position"/> names depends on the kind (see Content/Stages/README.md).
/// </summary>
public sealed record StagePiece
{
    public required PieceKind Kind { get; init; }

    /// <summary>The designer's name for the piece, or null.</summary>
    public string? Id { get; init; }

    /// <summary>Where the piece sits in the file, such as "floorGroups[0].pieces[3]", for messages.</summary>
    public required string Path { get; init; }

    public Vector2 Position { get; init; }

    public Vector2 Size { get; init; }

    /// <summary>Lift: the travel along x; null for a lift without a rail.</summary>
    public float? Rail { get; init; }

    /// <summary>Trampoline: tilt about the depth axis in degrees (positive leans the throw back to −x).</summary>
    public float Angle { get; init; }

    /// <summary>Seesaw: starting tilt in degrees.</summary>
    public float Slope { get; init; }

    /// <summary>Recovery: the volume in the pit that catches a falling runner (bottom-left corner and size).</summary>
    public Vector2 CatchPosition { get; init; }

    public Vector2 CatchSize { get; init; }

    /// <summary>Goal: height of the flag pole above the goal's top.</summary>
    public float PoleHeight { get; init; }

    /// <summary>Row: number of coins and the step between them.</summary>
    public int Count { get; init; }

    public Vector2 Step { get; init; }

    public string Text { get; init; } = string.Empty;

    public string TextJa { get; init; } = string.Empty;

    /// <summary>Group: its name and members.</summary>
    public string? Name { get; init; }

    public IReadOnlyList<StagePiece> Children { get; init; } = [];

    /// <summary>"'id' (path)" or just the path: how messages name the piece.</summary>
    public string Label => Id is null ? Path : $"'{Id}' ({Path})";
}

/// <summary>A named group of floor pieces; its direct children are numbered as floors in file order.</summary>
public sealed class FloorGroup
{
    public required string Name { get; init; }

    public required IReadOnlyList<StagePiece> Pieces { get; init; }
}

/// <summary>A whole stage file, checked and ready to build.</summary>
public sealed class StageFile
{
    public required string FileName { get; init; }

    public required int StageId { get; init; }

    /// <summary>Where the runner starts; its y raises the runner.</summary>
    public Vector2? Start { get; init; }

    public required IReadOnlyList<FloorGroup> FloorGroups { get; init; }

    public required IReadOnlyList<StagePiece> Objects { get; init; }

    public required IReadOnlyList<StagePiece> Coins { get; init; }

    public required IReadOnlyList<StagePiece> Trophies { get; init; }

    public required IReadOnlyList<StagePiece> Tutorials { get; init; }

    public required StagePiece Goal { get; init; }
}

/// <summary>Why a stage file was refused: the file, the piece and the field, and what is wrong.</summary>
public sealed record StageFileError(string File, string Piece, string Field, string Problem)
{
    public string Message => $"Stage file {File}: piece {Piece}: field '{Field}': {Problem}";

    public override string ToString() => Message;
}
