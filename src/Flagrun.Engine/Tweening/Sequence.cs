namespace Flagrun.Engine.Tweening;

/// <summary>
/// Handle to a timeline of tweens, waits and callbacks. Build it in the frame it is made; it starts on the
/// coming tick. Tweens placed in it are driven by its clock (their delay shifts them on the timeline) and can no
/// longer be configured; a nested tween with endless loops counts one cycle towards the length.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween _tween;

    internal Sequence(TweenNode node)
    {
        _tween = new Tween(node);
    }

    public bool IsActive => _tween.IsActive;

    /// <summary>Length of one pass in seconds, without the delay.</summary>
    public float Duration => _tween.Duration;

    public static implicit operator Tween(Sequence sequence) => sequence._tween;

    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);

    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);

    /// <summary>Places <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        if (Builder() is { } node)
        {
            Place(node, tween, node.Duration);
        }

        return this;
    }

    /// <summary>Places <paramref name="tween"/> at the start of the element added last, so both play together.</summary>
    public Sequence Join(Tween tween)
    {
        if (Builder() is { } node)
        {
            Place(node, tween, node.LastInsertStart);
        }

        return this;
    }

    /// <summary>Places <paramref name="tween"/> at <paramref name="time"/> seconds on the timeline.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        Tweens.CheckTime(time, nameof(time));
        if (Builder() is { } node)
        {
            Place(node, tween, time);
        }

        return this;
    }

    /// <summary>A wait of <paramref name="seconds"/> at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        Tweens.CheckTime(seconds, nameof(seconds));
        if (Builder() is { } node)
        {
            node.LastInsertStart = node.Duration;
            node.Duration += seconds;
        }

        return this;
    }

    /// <summary>A wait of <paramref name="seconds"/> at the start: everything placed so far moves later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        Tweens.CheckTime(seconds, nameof(seconds));
        if (Builder() is { } node)
        {
            foreach (var child in node.Children)
            {
                child.SequenceStart += seconds;
            }

            node.LastInsertStart += seconds;
            node.Duration += seconds;
        }

        return this;
    }

    /// <summary>Calls <paramref name="action"/> at the end of the timeline as built so far.</summary>
    public Sequence AppendCallback(Action action)
    {
        if (Builder() is { } node)
        {
            PlaceNode(node, Tweens.NewCallback(action), node.Duration, 0f);
        }

        return this;
    }

    /// <summary>Calls <paramref name="action"/> at <paramref name="time"/> seconds on the timeline.</summary>
    public Sequence InsertCallback(float time, Action action)
    {
        Tweens.CheckTime(time, nameof(time));
        if (Builder() is { } node)
        {
            PlaceNode(node, Tweens.NewCallback(action), time, 0f);
        }

        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        _tween.SetDelay(seconds);
        return this;
    }

    /// <summary>Repeats the whole timeline (restart loops only); -1 for endless.</summary>
    public Sequence SetLoops(int count)
    {
        _tween.SetLoops(count, LoopType.Restart);
        return this;
    }

    public Sequence SetTarget(object? target)
    {
        _tween.SetTarget(target);
        return this;
    }

    public Sequence OnUpdate(Action? action)
    {
        _tween.OnUpdate(action);
        return this;
    }

    public Sequence OnComplete(Action? action)
    {
        _tween.OnComplete(action);
        return this;
    }

    public void Kill(bool complete = false) => _tween.Kill(complete);

    public bool Equals(Sequence other) => _tween.Equals(other._tween);

    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);

    public override int GetHashCode() => _tween.GetHashCode();

    /// <summary>The live node while it may still be built on: a sequence that has begun playing is closed.</summary>
    private TweenNode? Builder()
    {
        if (_tween.Live is not { IsActive: true } node)
        {
            return null;
        }

        if (node.Started || node.Elapsed > 0)
        {
            throw new InvalidOperationException("Cannot add to a sequence that has already started playing.");
        }

        Tween.RequireFree(node, "timeline");
        return node;
    }

    private static void Place(TweenNode sequence, Tween tween, float time)
    {
        var child = tween.Live;
        if (child is not { IsActive: true })
        {
            throw new InvalidOperationException("Cannot place a finished or killed tween in a sequence.");
        }

        if (child.Parent is not null)
        {
            throw new InvalidOperationException("The tween is already placed in a sequence.");
        }

        if (child.Started || child.Elapsed > 0)
        {
            throw new InvalidOperationException("Cannot place a tween that has already started playing in a sequence.");
        }

        for (var s = sequence; s is not null; s = s.Parent)
        {
            if (ReferenceEquals(s, child))
            {
                throw new InvalidOperationException("A sequence cannot contain itself.");
            }
        }

        var cycles = child.Loops < 0 ? 1 : child.Loops;
        PlaceNode(sequence, child, time, child.Delay + (child.Duration * cycles));
    }

    /// <summary>Adds a child at <paramref name="time"/>, keeping children ordered by start time (ties in the order
    /// added), so a later step on the same property wins even when one tick passes several steps.</summary>
    private static void PlaceNode(TweenNode sequence, TweenNode child, float time, float length)
    {
        child.Parent = sequence;
        child.SequenceStart = time;
        var children = sequence.Children;
        var index = children.Count;
        while (index > 0 && children[index - 1].SequenceStart > time)
        {
            index--;
        }

        children.Insert(index, child);
        sequence.LastInsertStart = time;
        sequence.Duration = MathF.Max(sequence.Duration, time + length);
    }
}
