namespace Flagrun.Engine.Tweening;

/// <summary>
/// Handle to a running tween, sequence or delayed call. Configure it in the frame it is made (the methods chain);
/// once it has finished or been killed its node goes back to the pool and every call on an old handle does nothing.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenNode? _node;
    private readonly int _version;

    internal Tween(TweenNode node)
    {
        _node = node;
        _version = node.Version;
    }

    /// <summary>Playing or waiting to play: not finished, not killed.</summary>
    public bool IsActive => Live is { IsActive: true };

    /// <summary>Length of one cycle in seconds, without the delay.</summary>
    public float Duration => Live?.Duration ?? 0f;

    internal TweenNode? Live => _node is not null && _node.Version == _version ? _node : null;

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    public Tween SetEase(Ease ease)
    {
        if (Live is { } node)
        {
            node.Ease = ease;
        }

        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before playing (once, not on every loop). Inside a sequence the
    /// delay moves the tween later on the sequence's timeline, so set it before appending.</summary>
    public Tween SetDelay(float seconds)
    {
        Tweens.CheckTime(seconds, nameof(seconds));
        if (Live is { } node)
        {
            RequireFree(node, "delay");
            node.Delay = seconds;
        }

        return this;
    }

    /// <summary>Plays <paramref name="count"/> cycles in all (2 with <see cref="LoopType.Yoyo"/> is out and back), or
    /// without end for -1. Counted loops call OnComplete once, after the last cycle.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (count == 0 || count < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "Loops must be -1 (endless) or at least 1.");
        }

        if (Live is { } node)
        {
            RequireFree(node, "loops");
            if (node.Kind == TweenNode.NodeKind.Sequence && type == LoopType.Yoyo)
            {
                throw new NotSupportedException("A sequence loops by restarting only; give the ping-pong to the tweens inside it.");
            }

            node.Loops = count;
            node.LoopType = type;
        }

        return this;
    }

    /// <summary>The object <see cref="Tweens.Kill(object?, bool)"/> finds this tween by. A destroyed engine object as
    /// target stops the tween quietly. Only the key changes: the object tweened stays the one it was built on.</summary>
    public Tween SetTarget(object? target)
    {
        Live?.SetTarget(target);
        return this;
    }

    /// <summary>Called after every update of the value, the last one included.</summary>
    public Tween OnUpdate(Action? action)
    {
        if (Live is { } node)
        {
            node.OnUpdate = action;
        }

        return this;
    }

    /// <summary>Called once when the tween has played to its end (never when killed without completing).</summary>
    public Tween OnComplete(Action? action)
    {
        if (Live is { } node)
        {
            node.OnComplete = action;
        }

        return this;
    }

    /// <summary>
    /// Stops the tween from updating its target while its time runs on: work saved for something nobody sees
    /// (a coin spinning far from the runner). <see cref="Resume"/> puts it where it would have been by then, so a
    /// resumed tween is in step with those that never stopped. Its callbacks for the time it stood still are
    /// not made up; use it for looks, not for anything the game counts on. A nested tween cannot be suspended
    /// on its own.
    /// </summary>
    public void Suspend()
    {
        if (Live is { IsActive: true } node)
        {
            Tweens.Suspend(node);
        }
    }

    /// <summary>Lets a suspended tween run again from where it would have been.</summary>
    public void Resume()
    {
        if (Live is { } node)
        {
            Tweens.Resume(node);
        }
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end value and calls
    /// OnComplete (for endless loops, the end of the cycle in progress). Safe on a finished tween.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { IsActive: true } node)
        {
            Tweens.Kill(node, complete);
        }
    }

    public bool Equals(Tween other) => ReferenceEquals(_node, other._node) && _version == other._version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_node, _version);

    internal static void RequireFree(TweenNode node, string what)
    {
        if (node.Parent is not null)
        {
            throw new InvalidOperationException($"Cannot change the {what} of a tween already placed in a sequence.");
        }
    }
}
