using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.Tweening;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;

namespace Flagrun.Game.Stages;

/// <summary>A spinning coin; taking it counts it and leaves a sparkle.</summary>
public class Coin : Behaviour
{
    public const float SPIN_DEGREES = -180f;
    public const float SPIN_SECONDS = 0.75f;

    /// <summary>
    /// The spinning body's trigger volume. A sphere in the stages: it reads the same at every turn of the
    /// spin, so the physics never has to rebuild it.
    /// </summary>
    public Collider? meshCollider;
    /// <summary>The coin's sparkle; a stage's coins have none until taken, when they borrow one of <see cref="Sparkles"/>.</summary>
    public ParticleSystem? sparkleEffect;
    public int coinID;

    /// <summary>The sparkles this coin's stage shares, handed out by its coin list.</summary>
    internal SparklePool? Sparkles { get; set; }

    protected override void Start() => Rotate();

    /// <summary>The endless spin started by <see cref="Rotate"/>; the coin list stills it far from the runner.</summary>
    public Tween Spin { get; private set; }

    public void Rotate() => Spin = Collectible.Spin(meshCollider);

    public void Acquired()
    {
        var coins = CoinsManager.Instance!;
        if (coins)
        {
            coins.IncrementCoins(true);
        }

        Collectible.Hide(meshCollider);
        sparkleEffect ??= Sparkles?.Take(Transform.Position);
        Collectible.Activate(sparkleEffect);
        SoundManager.Ring(Define.SE_NAME_COIN);
    }
}

/// <summary>What coins and trophies share: the spin, the hiding and the effects.</summary>
internal static class Collectible
{
    public static Tween Spin(Collider? body)
    {
        if (!body)
        {
            return default;
        }

        return body!.Transform.TweenLocalEulerAngle(Axis.Y, Coin.SPIN_DEGREES, Coin.SPIN_SECONDS).SetLoops(-1, LoopType.Restart);
    }

    /// <summary>Deactivating the body also removes its trigger volume.</summary>
    public static void Hide(Collider? body)
    {
        if (!body)
        {
            return;
        }

        Tweens.Kill(body!.GameObject);
        body.GameObject.SetActive(false);
    }

    public static void Activate(ParticleSystem? effect)
    {
        if (effect)
        {
            effect!.GameObject.SetActive(true);
        }
    }
}
