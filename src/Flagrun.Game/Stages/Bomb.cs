using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;

namespace Flagrun.Game.Stages;

/// <summary>A deadly bomb that blows up when the runner touches it.</summary>
public class Bomb : Behaviour
{
    public GameObject? model;
    public SphereCollider? sphereCollider;
    public ParticleSystem? explosionEffect;

    public void Explosion() => Blast.Explode(model, sphereCollider, explosionEffect);
}
