namespace Flagrun.Game.WorldMap;

/// <summary>
/// A stop on the route by value: a level marker by its level id, a warp by the world it stands in.
/// The default, (Start, 0), means that no landmark was found.
/// </summary>
public readonly struct LandmarkData : IEquatable<LandmarkData>
{
    public LandmarkData(LandmarkType type, int id)
    {
        Type = type;
        ID = id;
    }

    public LandmarkType Type { get; }

    public int ID { get; }

    public bool IsWarp => Type is LandmarkType.Warp_Forward or LandmarkType.Warp_Backward;

    public static bool operator ==(LandmarkData a, LandmarkData b) => a.Equals(b);

    public static bool operator !=(LandmarkData a, LandmarkData b) => !a.Equals(b);

    public bool Equals(LandmarkData other) => Type == other.Type && ID == other.ID;

    public override bool Equals(object? obj) => obj is LandmarkData other && Equals(other);

    public override int GetHashCode() => (Type, ID).GetHashCode();

    public override string ToString() => $"({Type}, {ID})";
}
