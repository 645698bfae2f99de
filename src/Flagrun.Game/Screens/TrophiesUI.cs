using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Tweening;
using Flagrun.Engine.UI;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;

namespace Flagrun.Game.Screens;

/// <summary>
/// A row of the stage's trophies, grown to the right of a template image; acquired ones show the lit sprite.
/// The success screen hides the row and reveals it trophy by trophy, an acquired one dropping in from five
/// times its size.
/// </summary>
public class TrophiesUI : Behaviour, TrophiesManager.ITrophyRow
{
    /// <summary>Pixels between neighbouring trophies.</summary>
    public const float TROPHY_GAP = 10f;

    /// <summary>An acquired trophy starts its reveal at this multiple of its scale.</summary>
    public const float ACQUIRE_SCALE = 5f;

    public Image? trophyImage;
    public Sprite? activeSprite;

    private Image?[] _trophies = [];

    public IReadOnlyList<Image?> Trophies => _trophies;

    public void ConstructTrophiesDisplay(int total)
    {
        if (trophyImage is null)
        {
            return;
        }

        // A second construction replaces the row instead of stacking copies over it.
        for (var i = 1; i < _trophies.Length; i++)
        {
            if (_trophies[i] is { } old)
            {
                EngineObject.Destroy(old.GameObject);
            }
        }

        if (total <= 0)
        {
            _trophies = [];
            trophyImage.GameObject.SetActive(false);
            return;
        }

        _trophies = new Image?[total];
        _trophies[0] = trophyImage;
        var step = UiSizes.Width(trophyImage) + TROPHY_GAP;
        var parent = trophyImage.Transform.Parent;
        for (var i = 1; i < total; i++)
        {
            var copy = Resources.Copy(trophyImage.GameObject, parent);
            copy.Transform.CopyLocallyFrom(trophyImage.Transform);
            copy.Transform.SetLocalPosX(trophyImage.Transform.LocalPosition.X + (step * i));
            _trophies[i] = copy.GetComponent<Image>();
        }
    }

    public void DisplayAcquire(int trophyId)
    {
        if (activeSprite is not null && TryGetImage(trophyId, out var image))
        {
            image.Sprite = activeSprite;
        }
    }

    /// <summary>Every trophy is switched off but keeps its place.</summary>
    public void HideTrophiesForAnimation()
    {
        foreach (var image in _trophies)
        {
            if (image is not null)
            {
                image.Enabled = false;
            }
        }
    }

    public void ShowTrophyAnimationWithDelay(int trophyId, bool acquired, float duration, float delay) =>
        Tweens.Sequence()
            .AppendInterval(delay)
            .AppendCallback(() => ShowTrophyAnimation(trophyId, acquired, duration))
            .SetTarget(this);

    public void ShowTrophyAnimation(int trophyId, bool acquired, float duration)
    {
        if (!TryGetImage(trophyId, out var image))
        {
            return;
        }

        image.Enabled = true;
        var alpha = image.Alpha;
        image.Alpha = 0f;
        image.TweenFade(alpha, duration);
        if (acquired && activeSprite is not null)
        {
            image.Sprite = activeSprite;
            var t = image.Transform;
            var scale = t.LocalScale;
            t.LocalScale = scale * ACQUIRE_SCALE;
            t.TweenLocalScale(scale, duration).OnComplete(EndShowTrophy);
        }
    }

    public void EndShowTrophy()
    {
        Haptics.LightImpact();
        SoundManager.Instance?.RingSoundEffect(Define.SE_NAME_TROPHY, true, 1f);
    }

    private bool TryGetImage(int trophyId, out Image image)
    {
        image = null!;
        if (trophyId < 0 || trophyId >= _trophies.Length || _trophies[trophyId] is not { } found || !found)
        {
            return false;
        }

        image = found;
        return true;
    }
}
