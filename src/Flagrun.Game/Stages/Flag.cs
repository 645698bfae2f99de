using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.Tweening;
using Flagrun.Game.Core;

namespace Flagrun.Game.Stages;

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

    /// <summary>Effect templates; the copies that play them are made when the stage starts and reused.</summary>
    public ParticleSystem? smokeEffect;
    public ParticleSystem? shinyEffect;
    public ParticleSystem? confettiEffect;

    private static readonly Vector3 FlagAnchorOffset = new(2f, 0f, 0f);

    // Copies made ahead of the ending, so the bonus flags' smoke and confetti build nothing mid-run.
    private readonly Dictionary<ParticleSystem, List<ParticleSystem>> _effectCopies = new(ReferenceEqualityComparer.Instance);

    private float[] _bonusFlagLocalPosYs = new float[Consts.GOAL_BONUS_RANKS];

    // Each bonus flag's appearance (shown, with its smoke and confetti), made with the flag rather than in the
    // step that raises it.
    private Action[] _bonusFlagAppearances = [];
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

        _bonusFlagAppearances = new Action[bonusFlags.Length];
        for (var i = 0; i < bonusFlags.Length; i++)
        {
            var index = i;
            _bonusFlagAppearances[i] = () => AppearBonusFlag(index);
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

        // Every rank's flag plus the demon flag's, all playing at once at the end.
        PrepareCopies(smokeEffect, bonusFlags.Length + 1);
        PrepareCopies(confettiEffect, bonusFlags.Length);
        PrepareCopies(shinyEffect, 1);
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
        var n = Math.Min(num, bonusFlags.Length);
        for (var i = 0; i < n; i++)
        {
            var flag = bonusFlags[i];
            if (!flag)
            {
                continue;
            }

            flag!.Transform.SetLocalPosY(_bonusFlagMinLocalPosY);
            Tweens.Kill(flag);

            // Later ranks leave later but rise faster, so all arrive at the same moment.
            var delay = (float)i / Consts.GOAL_BONUS_RANKS * duration;
            Tweens.Sequence()
                .AppendInterval(delay)
                .AppendCallback(_bonusFlagAppearances[i])
                .Append(flag.Transform.TweenLocalPositionY(_bonusFlagLocalPosYs[i], duration - delay))
                .SetTarget(flag);
        }
    }

    private void AppearBonusFlag(int index)
    {
        var flag = bonusFlags[index]!;
        flag.SetActive(true);
        var p = flag.Transform.LocalPosition;
        ShowSmokeEffect(p);
        ShowConfettiEffect(new Vector3(p.X, _bonusFlagLocalPosYs[index], p.Z));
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

        var copy = FreeCopy(ps!);
        copy.Transform.LocalPosition = localPos + FlagAnchorOffset;
        copy.Transform.LocalScale = ps!.Transform.LocalScale;
        copy.GameObject.SetActive(true);
        copy.Play();
    }

    private void PrepareCopies(ParticleSystem? ps, int count)
    {
        if (!ps)
        {
            return;
        }

        var copies = CopiesOf(ps!);
        while (copies.Count < count)
        {
            // Woken once now, so its first showing at the goal has nothing left to set up.
            var copy = NewCopy(ps!);
            copy.GameObject.SetActive(true);
            copy.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
            copy.GameObject.SetActive(false);
            copies.Add(copy);
        }
    }

    /// <summary>A copy that has finished playing, or a new one when all are still showing.</summary>
    private ParticleSystem FreeCopy(ParticleSystem ps)
    {
        var copies = CopiesOf(ps);
        for (var i = 0; i < copies.Count; i++)
        {
            var copy = copies[i];
            if (copy && (!copy.GameObject.ActiveSelf || !copy.IsAlive))
            {
                return copy;
            }
        }

        var made = NewCopy(ps);
        copies.Add(made);
        return made;
    }

    private List<ParticleSystem> CopiesOf(ParticleSystem ps)
    {
        if (!_effectCopies.TryGetValue(ps, out var copies))
        {
            copies = [];
            _effectCopies[ps] = copies;
        }

        return copies;
    }

    private static ParticleSystem NewCopy(ParticleSystem ps)
    {
        var original = ps.GameObject;
        var copy = original.SourceTemplate is not null
            ? Resources.Copy(original, original.Transform.Parent)
            : CopyBySettings(ps);
        return copy.GetComponent<ParticleSystem>()!;
    }

    private void ShowNamedEffect(ParticleSystem? ps, Vector3 localPos)
    {
        ShowParticleEffect(ps, localPos);
        Haptics.LightImpact();
    }

    // An effect placed by hand rather than from a template: a new object with the same settings.
    private static GameObject CopyBySettings(ParticleSystem ps)
    {
        var copy = new GameObject(ps.GameObject.Name, ps.Transform.Parent);
        copy.AddComponent<ParticleSystem>().CopySettingsFrom(ps);
        return copy;
    }
}
