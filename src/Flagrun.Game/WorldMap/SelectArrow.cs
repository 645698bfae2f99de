/*
 * Shows or hides a cone that spins and bobs while idle, and passes on clicks from its touch
 * listener. Awake hooks up the listener, while Start records the cone's rest height and full scale
 * and then leaves it inactive. SetVisible uses those recorded values for the pop-in and the bob,
 * so it relies on Start having run.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.Tweening;
using Flagrun.Game.Core;
using Flagrun.Game.Stages;

namespace Flagrun.Game.WorldMap;

/// <summary>One clickable arrow on the map pointing along a path; it pops in, and leaves in a puff of smoke.</summary>
public class SelectArrow : Behaviour
{
    public const float POP_SECONDS = 0.5f;
    public const float SPIN_SECONDS = 1.5f;
    public const float SPIN_DEGREES = 180f;
    public const float BOB_SECONDS = 1f;
    public const float BOB_DEPTH = 1f;

    public GameObject? cone;
    public ParticleSystem? smokeEffect;
    public ClickableObject? touchListener;

    private bool _isVisible;
    private Vector3 _coneScaleRate = Vector3.One;
    private float _coneRestY;

    public event Action OnClicked = delegate { };

    public bool IsVisible => _isVisible;

    protected override void Awake()
    {
        if (touchListener is not null)
        {
            touchListener.OnClicked += TouchListener_OnClicked;
        }
    }

    protected override void Start()
    {
        if (cone is null)
        {
            return;
        }

        // Read before StartIdle, which aims the bob below this height: a rest of 2 gives a swing
        // between 2 and 1.
        _coneRestY = cone.Transform.LocalPosition.Y;
        StartIdle();
        _coneScaleRate = cone.Transform.LocalScale;
        cone.SetActive(false);
    }

    public void TouchListener_OnClicked() => OnClicked();

    public void SetVisible(bool visible)
    {
        // An unchanged state returns early, so a repeated call neither restarts the pop-in nor
        // plays the smoke again.
        if (cone is null || visible == _isVisible)
        {
            return;
        }

        _isVisible = visible;
        cone.SetActive(visible);
        // Must come before the new tweens, since it would cancel them too.
        Tweens.Kill(cone.Transform);
        cone.Transform.LocalScale = Vector3.Zero;
        cone.Transform.TweenLocalScale(_coneScaleRate, POP_SECONDS).SetEase(Ease.OutBounce);

        // The pop-in cancelled the idle loops with every other tween of the cone; they start again from rest.
        cone.Transform.SetLocalPosY(_coneRestY);
        StartIdle();
        if (!visible)
        {
            smokeEffect?.Play();
        }
    }

    private void StartIdle()
    {
        var body = cone!.Transform;
        body.TweenRotateBy(Axis.Z, SPIN_DEGREES, SPIN_SECONDS).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        body.TweenLocalPositionY(_coneRestY - BOB_DEPTH, BOB_SECONDS).SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Yoyo);
    }
}
