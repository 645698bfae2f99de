using Flagrun.Engine.Physics;

namespace Flagrun.Game.Stages;

/// <summary>A raised platform: a ground piece with an underside the runner can bump from below.</summary>
public class Scaffold : GrassPiece
{
    public BoxCollider? bottomCollider;
}
