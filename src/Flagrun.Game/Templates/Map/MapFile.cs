using System.Numerics;

namespace Flagrun.Game.Templates.Map;

/// <summary>
/// The world map as read from its file: islands (one per world) with their route stops and dressing, the
/// warp pairs, the start point, the camera rig and the mini-map field. Positions are (x, z) on the ground;
/// an island's height lifts everything on it.
/// </summary>
public sealed class MapFile
{
    public required string FileName { get; init; }

    public required Vector2 Start { get; init; }

    public required float AgentRadius { get; init; }

    public required MapCamera Camera { get; init; }

    /// <summary>The ground rectangle the mini-map shows: (min x, min z) and (max x, max z).</summary>
    public required Vector2 FieldMin { get; init; }

    public required Vector2 FieldMax { get; init; }

    public required IReadOnlyList<MapIsland> Islands { get; init; }

    public required IReadOnlyList<MapWarpPair> Warps { get; init; }
}

/// <summary>The camera's resting rig and the fresh opening's swoop start.</summary>
public sealed record MapCamera(
    float Distance,
    float VerticalAngle,
    float HorizontalAngle,
    Vector3 AimOffset,
    float FieldOfView,
    Vector3 SwoopPosition,
    Vector3 SwoopRotation,
    float SwoopFieldOfView);

public sealed class MapIsland
{
    public required int World { get; init; }

    public required string Name { get; init; }

    public required int Theme { get; init; }

    public required float Height { get; init; }

    public required IReadOnlyList<Vector2> Outline { get; init; }

    public required IReadOnlyList<MapMarker> Markers { get; init; }

    public required IReadOnlyList<MapRound> Trees { get; init; }

    public required IReadOnlyList<MapRound> Rocks { get; init; }

    public required IReadOnlyList<IReadOnlyList<Vector2>> Water { get; init; }

    public required IReadOnlyList<MapBridge> Bridges { get; init; }

    public required IReadOnlyList<MapHouse> Houses { get; init; }

    public required IReadOnlyList<MapSign> Signs { get; init; }

    public required IReadOnlyList<Vector2> Flags { get; init; }
}

public sealed record MapMarker(int Level, Vector2 At);

/// <summary>A round thing on the ground: a tree or a rock, blocking the walker within its radius.</summary>
public sealed record MapRound(Vector2 At, float Radius);

/// <summary>A plank bridge over water, from one bank to the other; it is drawn, the gap in the water lets the walker over.</summary>
public sealed record MapBridge(Vector2 From, Vector2 To, float Width);

/// <summary>A house: footprint size (x, z) and its turn about the vertical in degrees.</summary>
public sealed record MapHouse(Vector2 At, Vector2 Size, float Angle);

public sealed record MapSign(Vector2 At, string Text, float Angle);

/// <summary>Two warps joining neighbouring worlds: the first stands in world A and leads to the second in world B.</summary>
public sealed record MapWarpPair(int WorldA, Vector2 AtA, int WorldB, Vector2 AtB);

/// <summary>Why a map file was refused: the file, the element and the field, and what is wrong.</summary>
public sealed record MapFileError(string File, string Element, string Field, string Problem)
{
    public string Message => $"Map file {File}: {Element}: field '{Field}': {Problem}";

    public override string ToString() => Message;
}
