using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Tweening;

namespace Flagrun.Game.Stages;

/// <summary>A deadly spiked ball that pulses for as long as the stage lives.</summary>
public class Spike : Behaviour
{
    public const float BEAT_SCALE = 1.1f;
    public const float BEAT_SECONDS = 0.25f;

    public GameObject? model;
    public SphereCollider? sphereCollider;

    protected override void Start() => Beat();

    public void Beat()
    {
        if (!model)
        {
            return;
        }

        model!.Transform.TweenLocalScale(BEAT_SCALE, BEAT_SECONDS).SetLoops(-1, LoopType.Yoyo);
    }
}
