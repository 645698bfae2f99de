using System.Numerics;

namespace Flagrun.Engine.Rendering;

/// <summary>What a clip channel changes on its bone.</summary>
public enum AnimationChannelKind
{
    /// <summary>An offset added to the bone's rest position.</summary>
    Position,

    /// <summary>Euler angles in degrees turned on top of the bone's rest rotation.</summary>
    Rotation,

    /// <summary>Factors multiplying the bone's rest scale.</summary>
    Scale,
}

/// <summary>One posed property of one bone: a function of the clip's phase.</summary>
public sealed record AnimationChannel(string Bone, AnimationChannelKind Kind, Func<float, Vector3> Evaluate);

/// <summary>
/// A procedural animation: each channel poses a child bone (a path of child names below the animator's
/// object, such as "Body/ArmL") as a function of the phase, 0 at the start to 1 at the end of the clip's
/// <see cref="Length"/> seconds. A looping clip repeats its phase; a one-shot holds phase 1. Poses are
/// relative to the bones' rest placement, so a clip can be shared by models of different proportions:
/// <code>
/// var run = new AnimationClip("Run", 0.4f, loop: true)
///     .Rotate("LegL", p => new Vector3(MathF.Sin(p * MathF.Tau) * 40f, 0, 0))
///     .RotateKeys("ArmL", (0f, new(-30, 0, 0)), (0.5f, new(30, 0, 0)), (1f, new(-30, 0, 0)));
/// </code>
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationChannel> _channels = [];

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!(length > 0))
        {
            throw new ArgumentException($"Animation clip '{name}' needs a length above zero seconds, not {length}.", nameof(length));
        }

        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds from phase 0 to phase 1 at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<AnimationChannel> Channels => _channels;

    /// <summary>Version of the channel list, so animators bound to the clip notice additions.</summary>
    internal int Version { get; private set; }

    public AnimationClip Move(string bone, Func<float, Vector3> offset) => Add(bone, AnimationChannelKind.Position, offset);

    public AnimationClip Rotate(string bone, Func<float, Vector3> eulerDegrees) => Add(bone, AnimationChannelKind.Rotation, eulerDegrees);

    public AnimationClip Scale(string bone, Func<float, Vector3> factors) => Add(bone, AnimationChannelKind.Scale, factors);

    /// <summary>Offsets at phases, eased smoothly from key to key.</summary>
    public AnimationClip MoveKeys(string bone, params (float Phase, Vector3 Value)[] keys) => Move(bone, Keyed(keys));

    public AnimationClip RotateKeys(string bone, params (float Phase, Vector3 Value)[] keys) => Rotate(bone, Keyed(keys));

    public AnimationClip ScaleKeys(string bone, params (float Phase, Vector3 Value)[] keys) => Scale(bone, Keyed(keys));

    /// <summary>The phase at <paramref name="seconds"/> into the clip.</summary>
    public float PhaseAt(float seconds)
    {
        var t = seconds / Length;
        if (Loop)
        {
            return t - MathF.Floor(t);
        }

        return Math.Clamp(t, 0f, 1f);
    }

    private AnimationClip Add(string bone, AnimationChannelKind kind, Func<float, Vector3> evaluate)
    {
        ArgumentNullException.ThrowIfNull(evaluate);
        if (string.IsNullOrWhiteSpace(bone) || bone.StartsWith('/') || bone.EndsWith('/'))
        {
            throw new ArgumentException($"Animation clip '{Name}': '{bone}' is not a path of child names (the animator's own object is not posed by clips).", nameof(bone));
        }

        foreach (var c in _channels)
        {
            if (c.Bone == bone && c.Kind == kind)
            {
                throw new ArgumentException($"Animation clip '{Name}' already poses the {kind} of '{bone}'.", nameof(bone));
            }
        }

        _channels.Add(new AnimationChannel(bone, kind, evaluate));
        Version++;
        return this;
    }

    private Func<float, Vector3> Keyed((float Phase, Vector3 Value)[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException($"Animation clip '{Name}': a keyed channel needs at least one key.", nameof(keys));
        }

        var sorted = KeyOrder.ByTime(keys, static k => k.Phase);
        return phase =>
        {
            if (phase <= sorted[0].Phase)
            {
                return sorted[0].Value;
            }

            for (var i = 1; i < sorted.Length; i++)
            {
                if (phase <= sorted[i].Phase)
                {
                    var span = sorted[i].Phase - sorted[i - 1].Phase;
                    var t = span > 0 ? (phase - sorted[i - 1].Phase) / span : 1f;
                    t = t * t * (3f - (2f * t));
                    return Vector3.Lerp(sorted[i - 1].Value, sorted[i].Value, t);
                }
            }

            return sorted[^1].Value;
        };
    }
}
