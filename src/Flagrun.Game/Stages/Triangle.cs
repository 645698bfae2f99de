using Flagrun.Engine;
using Flagrun.Engine.Physics;

namespace Flagrun.Game.Stages;

/// <summary>A deadly wedge; the contact itself kills, so it needs no calls.</summary>
public class Triangle : Behaviour
{
    public MeshCollider? meshCollider;
}
