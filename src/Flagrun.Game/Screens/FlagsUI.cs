using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Tweening;
using Flagrun.Engine.UI;
using Flagrun.Game.Core;

namespace Flagrun.Game.Screens;

/// <summary>
/// The row of flags won at the goal: copies of one template flag, overlapping, centred on the row, and flown
/// in from the right one after another.
/// </summary>
public class FlagsUI : Behaviour
{
    /// <summary>Neighbouring flags stand this fraction of a flag's width apart.</summary>
    public const float FLAG_SPACING = 0.3f;

    public FlagImage? flag;

    private readonly List<FlagImage> _flags = [];

    public IReadOnlyList<FlagImage> Flags => _flags;

    public void SetFlags(int num)
    {
        if (flag is null)
        {
            return;
        }

        // No flag (or a count the ranks cannot give) keeps one hidden flag, so the row still has its size.
        if (num == 0 || num > Consts.GOAL_BONUS_RANKS)
        {
            flag.GameObject.SetActive(false);
        }

        flag.SetFabric(0);
        _flags.Add(flag);
        if (num == 1)
        {
            return;
        }

        for (var flagId = 1; flagId < num; flagId++)
        {
            var copy = Resources.Copy(flag.GameObject, flag.Transform.Parent);
            copy.Transform.CopyLocallyFrom(flag.Transform);
            var image = copy.GetComponent<FlagImage>()!;
            image.SetFabric(flagId);
            _flags.Add(image);
        }

        AlignFlags();
    }

    public void AlignFlags()
    {
        var n = _flags.Count;
        if (n < 2 || flag is null)
        {
            return;
        }

        var s = FLAG_SPACING * UiSizes.Width(flag);
        for (var i = 0; i < n; i++)
        {
            _flags[i].Transform.SetLocalPosX((s * i) - (s * (n - 1) / 2f));
        }

        ResizeToFitFlags();
    }

    /// <summary>
    /// Grows the row's rectangle to the box around its own rectangle and every rectangle below it, measured in
    /// the row's own space (so where the row stands in its parent does not widen it).
    /// </summary>
    public void ResizeToFitFlags()
    {
        var own = GameObject.GetComponent<RectTransform>();
        if (own is null || Transform.ChildCount == 0)
        {
            return;
        }

        var origin = Transform.Position;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var rects = GameObject.GetComponentsInChildren<RectTransform>(includeInactive: true);
        foreach (var rect in rects)
        {
            var size = rect.Size;
            var center = new Vector2(rect.Transform.Position.X - origin.X, rect.Transform.Position.Y - origin.Y)
                + ((new Vector2(0.5f) - rect.Pivot) * size);
            min = Vector2.Min(min, center - (size / 2f));
            max = Vector2.Max(max, center + (size / 2f));
        }

        own.SetSize(max - min);
    }

    /// <summary>Flies the flags in from beyond the right edge; returns how long the start offsets add up to.</summary>
    public float ShowAnimation(float delayTime, float animDuration, float intervalTime)
    {
        var n = _flags.Count;
        if (n == 0)
        {
            return 0f;
        }

        var rowX = Transform.LocalPosition.X;
        var screenWidth = Screen.Width;
        for (var i = 0; i < n; i++)
        {
            var t = _flags[i].Transform;
            var homeX = t.LocalPosition.X;
            t.SetLocalPosX(screenWidth - rowX + ((i + 0.5f) * UiSizes.Width(_flags[i])));
            t.TweenLocalPosition(new Vector3(homeX, t.LocalPosition.Y, 0f), animDuration)
                .SetDelay((i * intervalTime) + delayTime)
                .SetEase(Ease.Linear)
                .SetTarget(t);
        }

        return n * intervalTime;
    }

    public int GetFlagsCount() => _flags.Count;
}
