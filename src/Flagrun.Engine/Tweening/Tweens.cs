using System.Numerics;

namespace Flagrun.Engine.Tweening;

/// <summary>
/// The running tweens and sequences, ticked once a frame by the host loop with the frame time (after Update,
/// before LateUpdate), independent of physics steps. Nodes are pooled: once warm, creating, ticking and
/// finishing tweens allocates nothing. A tween made during the tick (from a callback) first plays on the next
/// tick; a killed tween never calls back; a tween whose target object is destroyed stops quietly.
/// </summary>
public static class Tweens
{
    /// <summary>Slack on every time comparison, so a step due at 1.2 s is reached after 60 frames of 0.02 s
    /// although sixty float 0.02s sum to a hair less.</summary>
    internal const double TimeEpsilon = 1e-5;

    private static readonly List<TweenNode> Running = [];

    // Suspended top-level tweens, moved out of the running list so that neither the tick nor the compaction
    // visits them; a resumed one goes back to its place in the running order.
    private static readonly List<TweenNode> Asleep = [];
    private static readonly Stack<TweenNode> Pool = new();
    private static readonly List<TweenNode> Dead = [];
    // Ticks, kills and completions may nest through callbacks; the list is compacted only by the outermost.
    private static int _busy;

    // Seconds ticked so far; suspended tweens catch up from it when resumed.
    private static double _clock;

    // Set when a suspended tween may have been killed: the next compaction looks through them.
    private static bool _asleepDied;

    // Numbers nodes as they are made: the running list keeps this order.
    private static long _made;

    /// <summary>Top-level tweens and sequences alive now (finished and killed ones excluded).</summary>
    public static int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var node in Running)
            {
                if (node.Parent is null && node.IsActive)
                {
                    count++;
                }
            }

            foreach (var node in Asleep)
            {
                if (node.IsActive)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Nodes waiting in the pool (for tests of reuse).</summary>
    internal static int PooledCount => Pool.Count;

    public static void Tick(float deltaTime)
    {
        if (deltaTime < 0f || float.IsNaN(deltaTime))
        {
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "Tween time cannot run backwards.");
        }

        _busy++;
        _clock += deltaTime;
        try
        {
            // Nodes added by callbacks during this loop sit past the count and wait for the next tick.
            var count = Running.Count;
            for (var i = 0; i < count; i++)
            {
                var node = Running[i];
                if (node.Parent is not null || !node.IsActive || node.Suspended)
                {
                    continue;
                }

                node.Elapsed += deltaTime;
                node.Evaluate(node.Elapsed);
            }
        }
        finally
        {
            _busy--;
            CompactIfIdle();
        }
    }

    /// <summary>Kills every tween at once, without callbacks (scene resets and tests).</summary>
    public static void KillAll()
    {
        foreach (var node in Running)
        {
            if (node.Parent is null)
            {
                node.Killed = true;
            }
        }

        foreach (var node in Asleep)
        {
            node.Killed = true;
        }

        _asleepDied = Asleep.Count > 0;
        CompactIfIdle();
    }

    /// <summary>
    /// Kills the tweens of <paramref name="target"/>, nested ones inside sequences included (the sequence itself
    /// goes on). A <see cref="GameObject"/> also stands for its components, so killing an object kills the tweens
    /// of its transform. Returns how many were killed.
    /// </summary>
    public static int Kill(object? target, bool complete = false)
    {
        if (target is null)
        {
            return 0;
        }

        var killed = 0;
        _busy++;
        try
        {
            var count = Running.Count;
            for (var i = 0; i < count; i++)
            {
                var node = Running[i];
                if (node.Parent is null && node.IsActive)
                {
                    killed += KillMatching(node, target, complete);
                }
            }

            for (var i = 0; i < Asleep.Count; i++)
            {
                if (Asleep[i].IsActive)
                {
                    var before = killed;
                    killed += KillMatching(Asleep[i], target, complete);
                    _asleepDied |= killed != before;
                }
            }
        }
        finally
        {
            _busy--;
            CompactIfIdle();
        }

        return killed;
    }

    /// <summary>Whether <paramref name="target"/> (or, for a game object, one of its components) has a live tween.</summary>
    public static bool IsTweening(object? target)
    {
        if (target is null)
        {
            return false;
        }

        foreach (var node in Running)
        {
            if (node.Parent is null && node.IsActive && HasMatching(node, target))
            {
                return true;
            }
        }

        foreach (var node in Asleep)
        {
            if (node.IsActive && HasMatching(node, target))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Tweens a float read by <paramref name="getter"/> from its value when the tween starts to <paramref name="end"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var node = NewTweener(TweenProperty.Float, duration);
        node.GetFloat = getter;
        node.SetFloat = setter;
        node.End.X = end;
        return new Tween(node);
    }

    /// <summary>Counts an int (rounded to the nearest whole number on every update).</summary>
    public static Tween To(Func<int> getter, Action<int> setter, int end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var node = NewTweener(TweenProperty.Int, duration);
        node.GetInt = getter;
        node.SetInt = setter;
        node.End.X = end;
        return new Tween(node);
    }

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var node = NewTweener(TweenProperty.Vector2, duration);
        node.GetVector2 = getter;
        node.SetVector2 = setter;
        node.End = new Vector3(end.X, end.Y, 0f);
        return new Tween(node);
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var node = NewTweener(TweenProperty.Vector3, duration);
        node.GetVector3 = getter;
        node.SetVector3 = setter;
        node.End = end;
        return new Tween(node);
    }

    /// <summary>Runs a float from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onValue"/>.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var node = NewTweener(TweenProperty.Float, duration);
        node.SetFloat = onValue;
        node.Start.X = from;
        node.StartFixed = true;
        node.End.X = to;
        return new Tween(node);
    }

    /// <summary>Calls <paramref name="action"/> once, <paramref name="seconds"/> of frame time from now.</summary>
    public static Tween DelayedCall(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        CheckTime(seconds, nameof(seconds));
        var node = Rent(TweenNode.NodeKind.Callback);
        node.Delay = seconds;
        node.Callback = action;
        return new Tween(node);
    }

    /// <summary>An empty sequence; fill it in the same frame, it starts on the coming tick.</summary>
    public static Sequence Sequence() => new(Rent(TweenNode.NodeKind.Sequence));

    internal static void Suspend(TweenNode node)
    {
        if (!node.Suspended && node.Parent is null)
        {
            node.Suspended = true;
            node.SuspendedAt = _clock;
        }
    }

    internal static void Resume(TweenNode node)
    {
        if (!node.Suspended)
        {
            return;
        }

        node.Suspended = false;
        node.Elapsed += _clock - node.SuspendedAt;
        var index = Asleep.IndexOf(node);
        if (index < 0)
        {
            // Suspended since the last compaction: still in the running list.
            return;
        }

        Asleep.RemoveAt(index);
        Running.Insert(RunningIndexFor(node.Order), node);
    }

    /// <summary>Where a node made as <paramref name="order"/>-th goes in the running list, which is in making order.</summary>
    private static int RunningIndexFor(long order)
    {
        var (low, high) = (0, Running.Count);
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (Running[middle].Order < order)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }

        return low;
    }

    internal static TweenNode NewTweener(TweenProperty property, float duration)
    {
        CheckTime(duration, nameof(duration));
        var node = Rent(TweenNode.NodeKind.Tweener);
        node.Property = property;
        node.Duration = duration;
        return node;
    }

    internal static TweenNode NewTransformTweener(Transform transform, TweenProperty property, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var node = NewTweener(property, duration);
        node.Transform = transform;
        node.SubjectObject = transform;
        node.SetTarget(transform);
        return node;
    }

    /// <summary>A detached callback node, for sequences.</summary>
    internal static TweenNode NewCallback(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var node = Rent(TweenNode.NodeKind.Callback);
        node.Callback = action;
        return node;
    }

    internal static void CheckTime(float seconds, string name)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(name, seconds, "A tween time must be a finite number of seconds, 0 or more.");
        }
    }

    internal static void Invoke(Action? action, TweenNode node, string what)
    {
        if (action is null)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception e)
        {
            EngineErrors.Report(e, node.Target, "tween " + what);
        }
    }

    private static TweenNode Rent(TweenNode.NodeKind kind)
    {
        var node = Pool.Count > 0 ? Pool.Pop() : new TweenNode();
        node.Kind = kind;
        node.Order = ++_made;
        Running.Add(node);
        return node;
    }

    private static int KillMatching(TweenNode node, object target, bool complete)
    {
        if (Matches(node, target))
        {
            if (complete)
            {
                node.CompleteNow();
            }

            node.Killed = true;
            return 1;
        }

        var killed = 0;
        if (node.Kind == TweenNode.NodeKind.Sequence)
        {
            foreach (var child in node.Children)
            {
                if (child.IsActive)
                {
                    killed += KillMatching(child, target, complete);
                }
            }
        }

        return killed;
    }

    private static bool HasMatching(TweenNode node, object target)
    {
        if (Matches(node, target))
        {
            return true;
        }

        if (node.Kind == TweenNode.NodeKind.Sequence)
        {
            foreach (var child in node.Children)
            {
                if (child.IsActive && HasMatching(child, target))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static bool Matches(TweenNode node, object target)
    {
        var own = node.Target;
        if (own is null)
        {
            return false;
        }

        if (ReferenceEquals(own, target))
        {
            return true;
        }

        return target is GameObject go && own is Component c && ReferenceEquals(c.GameObject, go);
    }

    /// <summary>Kills one node (a handle's Kill), completing it first when asked.</summary>
    internal static void Kill(TweenNode node, bool complete)
    {
        _busy++;
        try
        {
            if (complete)
            {
                node.CompleteNow();
            }

            node.Killed = true;
            _asleepDied |= node.Suspended;
        }
        finally
        {
            _busy--;
            CompactIfIdle();
        }
    }

    private static void CompactIfIdle()
    {
        if (_busy == 0)
        {
            Compact();
        }
    }

    /// <summary>Drops finished, killed and nested nodes from the running list, keeping the order of the rest
    /// (a later tween of the same property wins), and returns top-level ones to the pool.</summary>
    private static void Compact()
    {
        var write = 0;
        for (var read = 0; read < Running.Count; read++)
        {
            var node = Running[read];
            if (node.Parent is not null)
            {
                continue;
            }

            if (!node.IsActive)
            {
                Dead.Add(node);
                continue;
            }

            if (node.Suspended)
            {
                Asleep.Add(node);
                continue;
            }

            Running[write++] = node;
        }

        Running.RemoveRange(write, Running.Count - write);
        if (_asleepDied)
        {
            _asleepDied = false;
            var kept = 0;
            for (var read = 0; read < Asleep.Count; read++)
            {
                if (Asleep[read].IsActive)
                {
                    Asleep[kept++] = Asleep[read];
                }
                else
                {
                    Dead.Add(Asleep[read]);
                }
            }

            Asleep.RemoveRange(kept, Asleep.Count - kept);
        }

        // Recycled only after the pass: resetting a sequence frees its children, which may still lie ahead in
        // the list and would otherwise read as live top-level nodes.
        foreach (var node in Dead)
        {
            Recycle(node);
        }

        Dead.Clear();
    }

    private static void Recycle(TweenNode node)
    {
        foreach (var child in node.Children)
        {
            Recycle(child);
        }

        node.Reset();
        Pool.Push(node);
    }
}
