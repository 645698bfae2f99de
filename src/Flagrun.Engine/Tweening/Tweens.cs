using System.Numerics;

namespace Flagrun.Engine.Tweening;

/// <summary>
/// The running tweens and sequences, ticked once a frame by the host loop with the frame time (after Update,
/// before LateUpdate), independent of physics steps. Nodes are pooled: once warm, creating, ticking and
/// finishing tweens allocates nothing. A tween made during the tick (from a callback) first plays on the next
/// tick; a killed tween never calls back; a tween whose target object is destroyed stops quietly.
/// </summary>
public static partial class Tweens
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
}
