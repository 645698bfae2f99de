using Flagrun.Engine;

namespace Flagrun.Game.WorldMap;

/// <summary>
/// The warp pairs under this object: each child holds the two warps of a pair, and the registry finds a warp
/// by (its own world, the world it leads to).
/// </summary>
public class SelectWarpsList : Behaviour
{
    public readonly Dictionary<(int Own, int Other), SelectWarp> selectWarps = [];

    protected override void Awake()
    {
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var pair = children[i];
            if (pair.ChildCount != 2
                || pair.GetChild(0).GetComponent<SelectWarp>() is not { } a
                || pair.GetChild(1).GetComponent<SelectWarp>() is not { } b)
            {
                continue;
            }

            if (selectWarps.ContainsKey((a.worldId, b.worldId)) || selectWarps.ContainsKey((b.worldId, a.worldId)))
            {
                return;
            }

            selectWarps.Add((a.worldId, b.worldId), a);
            selectWarps.Add((b.worldId, a.worldId), b);
        }
    }
}
