/*
 * Runs a popup's open and close cycle by scaling its panel between a full and a shrunken size.
 * Activation starts the bounce and the shine, while Start measures the panel and connects the
 * buttons. A tap starts the shrink, and the end of that tween raises OnPopupClosed and deactivates
 * the object. SuccessEndUi activates the popup and unlocks its own buttons on that event.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Tweening;
using Flagrun.Engine.UI;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Screens;

/// <summary>
/// The popup for a completed trophy set: the panel bounces open over a spinning shine and shrinks away when
/// either button is tapped, then tells its owner and hides itself. Open it by activating its object.
/// </summary>
public class TrophyPopup : Behaviour
{
    public const float OPEN_SECONDS = 0.3f;
    public const float CLOSE_SECONDS = 0.2f;

    /// <summary>One half turn of the shine, clockwise, per <see cref="SHINE_TURN_SECONDS"/>.</summary>
    public const float SHINE_TURN_DEGREES = -180f;
    public const float SHINE_TURN_SECONDS = 1f;

    public Image? popup;
    public Image? radialShine;
    public Button? closeButton;
    public Button? okButton;

    /// <summary>
    /// Opening aims at a scale of one until HidePopup has measured the panel.
    /// </summary>
    private Vector3 _popupDefaultScale = Vector3.One;
    private Vector3 _popupShrinkScale = Vector3.Zero;

    /// <summary>
    /// The empty first handler keeps the event from being null, so it can be raised without a
    /// check.
    /// </summary>
    public event Action OnPopupClosed = delegate { };

    protected override void OnEnable()
    {
        OpenPopup();
        RotateRadialShine();
    }

    protected override void Start()
    {
        HidePopup();
        SetButtonsCallback();
    }

    /// <summary>
    /// Takes the panel's current scale as its full size, so it must run before the panel has been
    /// shrunk; a later call would record the shrunken scale as the one to open to.
    /// </summary>
    public void HidePopup()
    {
        if (popup is null)
        {
            return;
        }

        var t = popup.Transform;
        _popupDefaultScale = t.LocalScale;
        _popupShrinkScale = new Vector3(0f, 0f, _popupDefaultScale.Z);
        t.LocalScale = _popupShrinkScale;
    }

    /// <summary>
    /// Belongs in one-time setup: repeating it on each opening would add the listeners again, and
    /// one tap would close several times.
    /// </summary>
    public void SetButtonsCallback()
    {
        closeButton?.OnClick.AddListener(CloseButton_OnClicked);
        okButton?.OnClick.AddListener(OkButton_OnClicked);
    }

    public void OpenPopup()
    {
        if (popup is null)
        {
            return;
        }

        popup.Transform.TweenLocalScale(_popupDefaultScale, OPEN_SECONDS)
            .SetEase(Ease.OutBounce)
            .OnComplete(FinishOpenPopup)
            .SetTarget(this);
        SoundManager.Ring(Define.SE_NAME_OPEN_POPUP);
    }

    public void RotateRadialShine()
    {
        if (radialShine is null)
        {
            return;
        }

        var t = radialShine.Transform;
        // The turn loops without end, so the one from an earlier opening is stopped first. It has
        // the shine's transform as target, which leaves the panel's tween, targeted at this,
        // alone.
        Tweens.Kill(t);
        t.TweenRotateBy(Axis.Z, SHINE_TURN_DEGREES, SHINE_TURN_SECONDS)
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(t);
    }

    public void FinishOpenPopup()
    {
        SoundManager.Ring(Define.SE_NAME_TROPHY);
        Haptics.LightImpact();
    }

    public void CloseButton_OnClicked()
    {
        ClosePopup();
        Haptics.Selection();
    }

    public void OkButton_OnClicked()
    {
        ClosePopup();
        Haptics.Selection();
    }

    public void ClosePopup()
    {
        if (popup is null)
        {
            return;
        }

        popup.Transform.TweenLocalScale(_popupShrinkScale, CLOSE_SECONDS)
            .SetEase(Ease.InBounce)
            .OnComplete(FinishClosePopup)
            .SetTarget(this);
        SoundManager.Ring(Define.SE_NAME_CLOSE_POPUP);
    }

    public void FinishClosePopup()
    {
        // The owner is told while the object is still active; the event does not say which button
        // was tapped.
        OnPopupClosed();
        Deactivate();
    }

    public void Deactivate() => GameObject.SetActive(false);
}
