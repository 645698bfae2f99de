using Flagrun.Engine;

namespace Flagrun.Game.Flow;

/// <summary>
/// What the run flow reads of a loaded stage: where its goal stands and the marker of its start height.
/// The behaviour on the stage template's root provides it; either marker may be absent.
/// </summary>
public interface IStageMarkers
{
    Transform? GoalTransform { get; }

    Transform? StartTransform { get; }
}
