using Flagrun.Engine;

namespace Flagrun.Game.Stages;

/// <summary>Numbers the stage's floor pieces: the direct children of each group, in group and sibling order.</summary>
public class FloorsList : Behaviour
{
    public Transform?[] floorsObjects = [];

    public readonly List<Floor> floors = [];

    protected override void Awake() => InitFloorsList();

    public void InitFloorsList()
    {
        foreach (var group in floorsObjects)
        {
            if (!group || group!.ChildCount == 0)
            {
                continue;
            }

            // Grandchildren are never searched: a piece's own parts may carry floors of their own.
            foreach (var child in group.Children)
            {
                var floor = child.GameObject.GetComponent<Floor>();
                if (floor is null)
                {
                    continue;
                }

                floor.floorID = floors.Count;
                floors.Add(floor);
            }
        }
    }
}
