using Flagrun.Engine;

namespace Flagrun.Game.WorldMap;

/// <summary>Landmark identities of the map's scene objects.</summary>
public static class LandmarkUtils
{
    public static LandmarkData ExtractLandmarkDataFromSceneObject(GameObject? sceneObject)
    {
        if (sceneObject is null)
        {
            return default;
        }

        if (sceneObject.GetComponent<SelectLevel>() is { } level)
        {
            return new LandmarkData(LandmarkType.Level, level.levelId);
        }

        if (sceneObject.GetComponent<SelectWarp>() is { } warp)
        {
            return new LandmarkData(ExtractLandmarkTypeFromWarp(warp), warp.worldId);
        }

        return default;
    }

    /// <summary>A warp is backward when its partner stands in the same or a lower world.</summary>
    public static LandmarkType ExtractLandmarkTypeFromWarp(SelectWarp warp)
    {
        var targetWorld = warp.targetWarp?.worldId ?? int.MinValue;
        return warp.worldId >= targetWorld ? LandmarkType.Warp_Backward : LandmarkType.Warp_Forward;
    }
}
