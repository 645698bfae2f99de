namespace Flagrun.Engine.Tweening;

/// <summary>How tweens end, stand still and go back to the pool: killing, suspending and resuming, compaction.</summary>
public static partial class Tweens
{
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
    /// Kills, without callbacks, the top-level tweens whose object is gone, suspended ones included, and pools
    /// them. A scene's teardown calls it: a suspended tween never ticks to find that its object died, so it would
    /// be kept for good (and the whole torn-down scene with it), and the next scene's tweens reuse the nodes.
    /// </summary>
    internal static void ReleaseDestroyed()
    {
        foreach (var node in Running)
        {
            if (node.Parent is null && node.IsActive && node.IsGone())
            {
                node.Killed = true;
            }
        }

        foreach (var node in Asleep)
        {
            if (node.IsActive && node.IsGone())
            {
                node.Killed = true;
                _asleepDied = true;
            }
        }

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
