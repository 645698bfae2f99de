using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.Tweening;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;

namespace Flagrun.Game.Stages;

/// <summary>
/// Waits until the runner comes within <c>Consts.MISSILE_START_DISTANCE</c>, then flies in from ahead so
/// that a runner keeping its speed meets it at its placed position, and flies on past.
/// </summary>
public class Missile : Behaviour
{
    public GameObject? model;
    public BoxCollider? boxCollider;
    public ParticleSystem? explosionEffect;

    private bool _isLaunched;
    private Action? _reachEndPoint;
    private float _launchPositionX;
    private ProgressManager? _progress;

    public bool IsLaunched => _isLaunched;

    public float LaunchPositionX => _launchPositionX;

    protected override void Awake()
    {
        _launchPositionX = Transform.Position.X - Consts.MISSILE_START_DISTANCE;

        // Made with the stage, not in the step that launches the missile.
        _reachEndPoint = ReachEndPoint;
    }

    protected override void Start()
    {
        _progress = ProgressManager.Instance;
        if (_progress)
        {
            _progress!.onProgressUpdated += Progress_OnUpdated;
        }
    }

    // Stays subscribed once done: taking a handler out of the event would build a new invocation list mid-step.
    public void Progress_OnUpdated(int value)
    {
        if (_isLaunched || _launchPositionX > value)
        {
            return;
        }

        _isLaunched = true;

        Launch(value);
    }

    public void Launch(int playerPositionX)
    {
        var placed = Transform.Position;
        var a = placed.X;
        if (a <= playerPositionX)
        {
            // Level with or behind the runner: launched, but it stays where it was placed.
            return;
        }

        var t = (a - playerPositionX) / Consts.PLAYER_SPEED_FORWARD;
        Transform.SetPositionX(a - (Consts.MISSILE_SPEED * t));
        Tweens.Sequence()
            .Append(Transform.TweenPosition(placed, t))
            .Append(Transform.TweenPosition(new Vector3(a + (Consts.MISSILE_SPEED * t), placed.Y, placed.Z), t))
            .AppendCallback(_reachEndPoint ??= ReachEndPoint)
            .SetTarget(GameObject);
        Haptics.LightImpact();
        SoundManager.Ring(Define.SE_NAME_MISSILE);
    }

    public void ReachEndPoint()
    {
        if (this && GameObject)
        {
            Tweens.Kill(GameObject);
        }
    }

    public void Explosion() => Blast.Explode(model, boxCollider, explosionEffect);
}
