using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.Tweening;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Stages;

/// <summary>
/// The end of every stage: a block with the flag pole, the lift that carries the runner down the pole and the
/// coin fountain. The goal ending drives it; its x is the stage's length.
/// </summary>
public class Goal : Behaviour
{
    public const float FOUNTAIN_SPEED_PER_RANK = 20f;
    public const float FOUNTAIN_BEAT_SECONDS = 0.1f;

    // 2^rank particles; ranks above the pole's top show no more than the top rank does.
    private const int MAX_FOUNTAIN_EXPONENT = Consts.GOAL_BONUS_RANKS;

    public GameObject? bodyCube;
    public GameObject? flag;
    public GameObject? lift;
    public ParticleSystem? coinFountainEffect;

    public BoxCollider? topCollider;
    public BoxCollider? frontCollider;
    public BoxCollider? overCollider;
    public BoxCollider? flagCollider;
    public BoxCollider? overTrigger;

    /// <summary>Height of the flag collider's world bounds, measured at creation; 0 without one.</summary>
    public float flagHeight;

    private Flag? _flag;

    protected override void Awake()
    {
        _flag = flag ? flag!.GetComponent<Flag>() : null;
        flagHeight = flagCollider ? flagCollider!.Bounds.Size.Y : 0f;
        if (coinFountainEffect)
        {
            // Room for the biggest fountain now, so the ending's pose does not grow the particle buffer.
            var fountain = coinFountainEffect!;
            var max = fountain.MaxParticles;
            fountain.MaxParticles = 1 << MAX_FOUNTAIN_EXPONENT;
            fountain.MaxParticles = max;
        }
    }

    public void DisableEventTriggers()
    {
        if (overCollider)
        {
            overCollider!.Enabled = false;
        }

        if (flagCollider)
        {
            flagCollider!.Enabled = false;
        }

        if (overTrigger)
        {
            overTrigger!.Enabled = false;
        }
    }

    public void HideDemonFlag()
    {
        if (_flag)
        {
            _flag!.HideDemonFlag();
        }
    }

    public void ShowBonusFlags(int num, float duration)
    {
        if (_flag)
        {
            _flag!.ShowBonusFlags(num, duration);
        }
    }

    public void SetLiftPositionY(float positionY)
    {
        if (lift)
        {
            lift!.Transform.SetPositionY(positionY);
        }
    }

    public void RidePlayerOnLift(Transform playerTransform) => playerTransform.SetParent(lift ? lift!.Transform : null, worldPositionStays: true);

    public void RotateLift(float duration, int rots)
    {
        if (!lift)
        {
            return;
        }

        Tweens.Kill(lift!);
        lift!.Transform.TweenRotateBy(Axis.Y, rots * 360f, duration);
    }

    public float GetEndingJumpTargetX()
    {
        if (!lift || !topCollider)
        {
            return Transform.Position.X;
        }

        return (lift!.Transform.Position.X + topCollider!.Bounds.Max.X) * 0.5f;
    }

    public void ShowCoinFountain(int bonus)
    {
        if (!coinFountainEffect)
        {
            return;
        }

        var fountain = coinFountainEffect!;
        fountain.MaxParticles = 1 << Math.Clamp(bonus, 0, MAX_FOUNTAIN_EXPONENT);
        var speed = fountain.StartSpeed;
        fountain.StartSpeed = new FloatRange(speed.Min, speed.Min + (FOUNTAIN_SPEED_PER_RANK * bonus));
        fountain.Play();
        if (bonus <= 0)
        {
            return;
        }

        var beats = Tweens.Sequence().SetTarget(this);
        for (var i = 0; i < 2 * bonus; i++)
        {
            beats.AppendCallback(RingSoundAndHapticFeedback).AppendInterval(FOUNTAIN_BEAT_SECONDS);
        }
    }

    public void RingSoundAndHapticFeedback()
    {
        Haptics.LightImpact();
        SoundManager.Ring(Define.SE_NAME_COIN);
    }
}
