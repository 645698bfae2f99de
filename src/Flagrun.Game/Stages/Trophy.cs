using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.Tweening;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;

namespace Flagrun.Game.Stages;

/// <summary>A spinning trophy that starts to glow as the runner comes near; taking it records it by id.</summary>
public class Trophy : Behaviour
{
    /// <summary>The spinning body's trigger volume; a sphere, for the same reason as a coin's.</summary>
    public Collider? meshCollider;
    public ParticleSystem? glowEffect;
    public ParticleSystem? sparkleEffect;
    public int trophyID;

    private bool _isGlowStarted;
    private float _glowPositionX;
    private ProgressManager? _progress;

    public bool IsGlowStarted => _isGlowStarted;

    protected override void Awake() => _glowPositionX = Transform.Position.X - Consts.TROPHY_GLOW_START;

    protected override void Start()
    {
        _progress = ProgressManager.Instance;
        if (_progress)
        {
            _progress!.onProgressUpdated += Progress_OnUpdated;
        }

        Rotate();
    }

    /// <summary>The endless spin started by <see cref="Rotate"/>; the trophy list stills it far from the runner.</summary>
    public Tween Spin { get; private set; }

    public void Rotate() => Spin = Collectible.Spin(meshCollider);

    // Stays subscribed once done: taking a handler out of the event would build a new invocation list mid-step.
    public void Progress_OnUpdated(int value)
    {
        if (_isGlowStarted || _glowPositionX > value)
        {
            return;
        }

        _isGlowStarted = true;

        if (glowEffect)
        {
            glowEffect!.GameObject.SetActive(true);
            glowEffect.Play();
        }
    }

    public void Acquired()
    {
        var trophies = TrophiesManager.Instance!;
        if (trophies)
        {
            trophies.AcquireTrophy(trophyID);
        }

        Collectible.Hide(meshCollider);
        if (glowEffect)
        {
            glowEffect!.Stop();
            glowEffect.GameObject.SetActive(false);
        }

        Collectible.Activate(sparkleEffect);
        Haptics.LightImpact();
        SoundManager.Ring(Define.SE_NAME_TROPHY);
    }
}
