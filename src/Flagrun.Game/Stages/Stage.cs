using Flagrun.Engine;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Stages;

/// <summary>The root of every stage: its goal and the marker of its start height, either of which may be absent.</summary>
public class Stage : Behaviour, IStageMarkers
{
    public Goal? goal;
    public GameObject? start;

    public Transform? GoalTransform => goal ? goal!.Transform : null;

    public Transform? StartTransform => start ? start!.Transform : null;
}
