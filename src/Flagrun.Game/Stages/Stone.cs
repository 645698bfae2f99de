using Flagrun.Engine;
using Flagrun.Engine.Physics;

namespace Flagrun.Game.Stages;

/// <summary>A thin stone ledge; only its placement and colliders matter.</summary>
public class Stone : Behaviour
{
    public GameObject? cube;
    public BoxCollider? topCollider;
    public BoxCollider? frontCollider;
    public BoxCollider? bottomCollider;
}
