using Flagrun.Engine;

namespace Flagrun.Game.Stages;

/// <summary>A surface the runner can stand on, with its identity within the stage.</summary>
public class Floor : Behaviour
{
    /// <summary>0 to n-1, written by <see cref="FloorsList"/> at creation.</summary>
    public int floorID;
}
