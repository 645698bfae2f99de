using System.Numerics;
using Flagrun.Engine;

namespace Flagrun.Game.WorldMap;

/// <summary>The level markers under this object, by level id.</summary>
public class SelectLevelsList : Behaviour
{
    public readonly Dictionary<int, SelectLevel> selectLevels = [];

    protected override void Awake()
    {
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GetComponent<SelectLevel>() is not { } level)
            {
                continue;
            }

            // A second marker for a level is a layout fault: the rest are left out rather than guessed at.
            if (!selectLevels.TryAdd(level.levelId, level))
            {
                return;
            }
        }
    }

    public Vector3 GetSelectLevelPosition(int level) =>
        selectLevels.TryGetValue(level, out var marker) ? marker.Transform.Position : Vector3.Zero;
}
