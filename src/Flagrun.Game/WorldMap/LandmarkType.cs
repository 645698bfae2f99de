namespace Flagrun.Game.WorldMap;

/// <summary>What a stop on the map's route is.</summary>
public enum LandmarkType
{
    /// <summary>No landmark: the default, and what a failed lookup gives.</summary>
    Start = 0,
    Level = 1,

    /// <summary>A warp leading to a world with a higher id.</summary>
    Warp_Forward = 2,

    /// <summary>A warp leading to a world with an equal or lower id.</summary>
    Warp_Backward = 3,
}
