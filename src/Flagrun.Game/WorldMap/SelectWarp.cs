using System.Globalization;
using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.Tweening;

namespace Flagrun.Game.WorldMap;

/// <summary>
/// One end of a warp pair. Entered while active, it sends the walker to its partner, which goes quiet until
/// the walker has stepped off it, so arriving does not send the walker straight back.
/// </summary>
public class SelectWarp : Behaviour
{
    public const string SELECT_WARP_TEXT_FORMAT = "WORLD {0}";

    /// <summary>Seconds the departure and arrival burst plays before it is put away.</summary>
    public const float BLAST_SECONDS = 2f;

    public int worldId;
    public SelectWarp? targetWarp;
    public TextMesh? targetText;
    public BoxCollider? trigger;
    public ParticleSystem? auraEffect;
    public ParticleSystem? buffEffect;

    private bool _isActive = true;

    public bool IsActive => _isActive;

    protected override void Start() => DisplayTargetWorld();

    public void Warp()
    {
        if (!_isActive || targetWarp is null)
        {
            return;
        }

        SelectWarpManager.Instance?.WarpTo(this, targetWarp);
        if (targetWarp._isActive)
        {
            targetWarp._isActive = false;
            targetWarp.StopAuraEffect();
        }
    }

    public void SetActivation(bool active)
    {
        if (_isActive == active)
        {
            return;
        }

        _isActive = active;
        if (active)
        {
            ShowAuraEffect();
        }
        else
        {
            StopAuraEffect();
        }
    }

    public void ShowAuraEffect()
    {
        if (auraEffect is null)
        {
            return;
        }

        auraEffect.GameObject.SetActive(true);
        auraEffect.Play();
    }

    public void StopAuraEffect()
    {
        if (auraEffect is null)
        {
            return;
        }

        auraEffect.Stop();
        auraEffect.GameObject.SetActive(false);
    }

    public void ShowBlastEffect()
    {
        if (buffEffect is null)
        {
            return;
        }

        buffEffect.GameObject.SetActive(true);
        buffEffect.Play();
        Tweens.DelayedCall(BLAST_SECONDS, StopBlastEffect).SetTarget(this);
    }

    public void StopBlastEffect()
    {
        if (buffEffect is null)
        {
            return;
        }

        buffEffect.Stop();
        buffEffect.GameObject.SetActive(false);
    }

    public void DisplayTargetWorld()
    {
        if (targetText is not null && targetWarp is not null)
        {
            targetText.Text = string.Format(CultureInfo.InvariantCulture, SELECT_WARP_TEXT_FORMAT, targetWarp.worldId + 1);
        }
    }
}
