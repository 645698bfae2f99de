/*
 * Runs the goal's ending in steps that its caller triggers. Awake records the height at which each
 * bonus flag was placed, and Start then leaves the demon flag showing and the bonus flags hidden.
 * HideDemonFlag and ShowBonusFlags play the ending; the latter needs Awake's record, because it
 * moves the flags away from those heights before raising them. Both show their effects through
 * ShowNamedEffect, which plays a copy of a template and adds a haptic tap.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.Tweening;

namespace Flagrun.Game;

/// <summary>
/// The goal's pole and flags: the demon flag flies until the ending, then the bonus flags of the ranks reached
/// rise from the lowest slot, each arriving at its own height together.
/// </summary>
public class Flag : Behaviour
{
    public GameObject? baseBox;
    public GameObject? poleCylinder;
    public GameObject? topSphere;
    public GameObject? demonFlag;

    /// <summary>Lowest rank first, each placed at the height where it ends up.</summary>
    public GameObject?[] bonusFlags = new GameObject?[Consts.GOAL_BONUS_RANKS];

    /// <summary>Effect templates, copied for each use.</summary>
    public ParticleSystem? smokeEffect;
    public ParticleSystem? shinyEffect;
    public ParticleSystem? confettiEffect;

    private static readonly Vector3 FlagAnchorOffset = new(2f, 0f, 0f);

    /// <summary>
    /// Runs parallel to bonusFlags; an unset slot keeps height 0.
    /// </summary>
    private float[] _bonusFlagLocalPosYs = new float[Consts.GOAL_BONUS_RANKS];
    /// <summary>
    /// Starts at the largest float so that the first flag found replaces it. With no flags set it
    /// stays there, but ShowBonusFlags then skips every slot and never uses it.
    /// </summary>
    private float _bonusFlagMinLocalPosY = float.MaxValue;

    public float BonusFlagMinLocalPosY => _bonusFlagMinLocalPosY;

    public float BonusFlagLocalPosY(int index) => _bonusFlagLocalPosYs[index];

    protected override void Awake()
    {
        _bonusFlagLocalPosYs = new float[bonusFlags.Length];
        for (var i = 0; i < bonusFlags.Length; i++)
        {
            var flag = bonusFlags[i];
            if (!flag)
            {
                continue;
            }

            var y = flag!.Transform.LocalPosition.Y;
            _bonusFlagLocalPosYs[i] = y;
            _bonusFlagMinLocalPosY = MathF.Min(_bonusFlagMinLocalPosY, y);
        }
    }

    protected override void Start()
    {
        if (demonFlag)
        {
            demonFlag!.SetActive(true);
        }

        foreach (var flag in bonusFlags)
        {
            if (flag)
            {
                flag!.SetActive(false);
            }
        }
    }

    public void HideDemonFlag()
    {
        if (!demonFlag)
        {
            return;
        }

        demonFlag!.SetActive(false);
        var at = demonFlag.Transform.LocalPosition;
        ShowSmokeEffect(at);
        ShowShinyEffect(at);
    }

    public void ShowBonusFlags(int num, float duration)
    {
        // Caps the count at the slots there are; zero or less raises nothing.
        var n = Math.Min(num, bonusFlags.Length);
        for (var i = 0; i < n; i++)
        {
            var flag = bonusFlags[i];
            if (!flag)
            {
                continue;
            }

            var target = _bonusFlagLocalPosYs[i];
            flag!.Transform.SetLocalPosY(_bonusFlagMinLocalPosY);
            // Ends a rise still running from an earlier call, found through the SetTarget below,
            // so two tweens don't move the same flag.
            Tweens.Kill(flag);

            // Later ranks leave later but rise faster, so all arrive at the same moment.
            var delay = (float)i / Consts.GOAL_BONUS_RANKS * duration;
            // Wait and rise add up to duration. With 4 ranks and a duration of 2, slot 1 waits 0.5
            // and rises for 1.5, while slot 3 waits 1.5 and rises for 0.5.
            Tweens.Sequence()
                .AppendInterval(delay)
                .AppendCallback(() =>
                {
                    flag.SetActive(true);
                    // The rise has not begun yet, so the smoke appears at the lowest height and
                    // the confetti at the flag's final one.
                    var p = flag.Transform.LocalPosition;
                    ShowSmokeEffect(p);
                    ShowConfettiEffect(new Vector3(p.X, target, p.Z));
                })
                .Append(flag.Transform.TweenLocalPositionY(target, duration - delay))
                .SetTarget(flag);
        }
    }

    public void ShowSmokeEffect(Vector3 localPos) => ShowNamedEffect(smokeEffect, localPos);

    public void ShowShinyEffect(Vector3 localPos) => ShowNamedEffect(shinyEffect, localPos);

    public void ShowConfettiEffect(Vector3 localPos) => ShowNamedEffect(confettiEffect, localPos);

    public void ShowParticleEffect(ParticleSystem? ps, Vector3 localPos)
    {
        if (!ps)
        {
            return;
        }

        var original = ps!.GameObject;
        var copy = original.SourceTemplate is not null
            ? Resources.Copy(original, original.Transform.Parent)
            : CopyBySettings(ps);
        // The position is local to the template's parent, which the copy shares.
        copy.Transform.LocalPosition = localPos + FlagAnchorOffset;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        copy.SetActive(true);
        copy.GetComponent<ParticleSystem>()?.Play();
    }

    /// <summary>
    /// The tap comes even when the template is unset, so HideDemonFlag gives two, one for each
    /// effect.
    /// </summary>
    private void ShowNamedEffect(ParticleSystem? ps, Vector3 localPos)
    {
        ShowParticleEffect(ps, localPos);
        StageSound.LightImpact();
    }

    // An effect placed by hand rather than from a template: a new object with the same settings.
    private static GameObject CopyBySettings(ParticleSystem ps)
    {
        var copy = new GameObject(ps.GameObject.Name, ps.Transform.Parent);
        copy.AddComponent<ParticleSystem>().CopySettingsFrom(ps);
        return copy;
    }
}
