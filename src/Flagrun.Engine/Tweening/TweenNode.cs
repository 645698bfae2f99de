// Over 450 lines: tweeners, sequences and callbacks share one pooled node type, so their evaluation stays together.
using System.Numerics;

namespace Flagrun.Engine.Tweening;

/// <summary>
/// One pooled tween, sequence or callback. Time is evaluated absolutely (node-local seconds, delay included), so
/// a long endless loop does not drift and a nested node is driven by its sequence's clock instead of its own.
/// Start values are read when the node first plays, after its delay, not when it is built.
/// </summary>
internal sealed class TweenNode
{
    public enum NodeKind : byte
    {
        Tweener,
        Sequence,
        Callback,
    }

    // Room for a sequence's steps made with the node: pooled nodes take turns as tweens and sequences, and a
    // node's first sequence would otherwise grow this list in the step that starts it (a missile's flight).
    private const int SequenceRoom = 8;

    public readonly List<TweenNode> Children = new(SequenceRoom);

    public int Version;
    public NodeKind Kind;
    public TweenProperty Property;
    public Axis Axis;

    /// <summary>The kill key (<see cref="Tweens.Kill(object?, bool)"/>); by default the object tweened.</summary>
    public object? Target;
    public EngineObject? TargetObject;

    /// <summary>What the tween acts on; set once when built, never by <see cref="SetTarget"/>.</summary>
    public Transform? Transform;
    public IAlphaTarget? AlphaSubject;
    public IAnchoredPositionTarget? AnchoredSubject;
    public EngineObject? SubjectObject;

    public float Duration;
    public float Delay;
    public int Loops = 1;
    public LoopType LoopType;
    public Ease Ease;

    public Vector3 Start;
    public Vector3 End;
    public bool StartFixed;
    public Quaternion StartRotation;

    public Func<float>? GetFloat;
    public Action<float>? SetFloat;
    public Func<int>? GetInt;
    public Action<int>? SetInt;
    public Func<Vector2>? GetVector2;
    public Action<Vector2>? SetVector2;
    public Func<Vector3>? GetVector3;
    public Action<Vector3>? SetVector3;

    public Action? OnUpdate;
    public Action? OnComplete;
    public Action? Callback;

    public TweenNode? Parent;
    public float SequenceStart;
    public float LastInsertStart;

    public double Elapsed;
    public int CurrentCycle;
    public bool Started;
    public bool Finished;
    public bool Killed;
    public bool Evaluating;

    /// <summary>Standing still while its clock runs on (see <see cref="Tween.Suspend"/>); the tick passes it by.</summary>
    public bool Suspended;

    /// <summary>The tween clock when it was suspended.</summary>
    public double SuspendedAt;

    /// <summary>When it was made, among all nodes: the running list keeps this order.</summary>
    public long Order;

    /// <summary>Alive: neither finished nor killed (the handle's view).</summary>
    public bool IsActive => !Finished && !Killed;

    /// <summary>Whole length in node-local seconds, delay included; infinite for endless loops.</summary>
    public double TotalLength => Loops < 0 ? double.PositiveInfinity : Delay + ((double)Duration * Loops);

    public void SetTarget(object? target)
    {
        Target = target;
        TargetObject = target as EngineObject;
    }

    /// <summary>The kill key or the tweened object has been destroyed.</summary>
    internal bool IsGone() =>
        (TargetObject is not null && TargetObject.IsDestroyed) || (SubjectObject is not null && SubjectObject.IsDestroyed);

    /// <summary>Brings the node to node-local time <paramref name="t"/>; true once it has finished or was killed.</summary>
    public bool Evaluate(double t)
    {
        if (Killed)
        {
            return true;
        }

        if (Finished)
        {
            return true;
        }

        if (IsGone())
        {
            // The object is gone: stop without a word and without calling back.
            Killed = true;
            return true;
        }

        Evaluating = true;
        try
        {
            return Kind switch
            {
                NodeKind.Sequence => EvaluateSequence(t),
                NodeKind.Callback => EvaluateCallback(t),
                _ => EvaluateTweener(t),
            };
        }
        finally
        {
            Evaluating = false;
        }
    }

    /// <summary>Jumps to the end of the last cycle (of the current one, for endless loops) and finishes.</summary>
    public void CompleteNow()
    {
        if (!IsActive || Evaluating)
        {
            return;
        }

        if (Loops < 0)
        {
            Loops = Duration > 0 ? Math.Max(0, (int)((Elapsed - Delay) / Duration)) + 1 : 1;
        }

        Evaluate(TotalLength);
    }

    private bool EvaluateCallback(double t)
    {
        if (t + Tweens.TimeEpsilon < Delay)
        {
            return false;
        }

        Finished = true;
        Tweens.Invoke(Callback, this, "callback");
        return true;
    }

    private bool EvaluateTweener(double t)
    {
        var local = t - Delay;
        if (local + Tweens.TimeEpsilon < 0)
        {
            return false;
        }

        local = Math.Max(local, 0);
        if (!Started)
        {
            Started = true;
            CaptureStart();
        }

        int cycle;
        float progress;
        var done = false;
        if (Duration <= 0f)
        {
            // Nothing to play: jump to the end. Endless zero-length loops hold the end value and never finish.
            cycle = Loops < 0 ? 0 : Loops - 1;
            progress = 1f;
            done = Loops >= 0;
        }
        else if (Loops >= 0 && local + Tweens.TimeEpsilon >= (double)Duration * Loops)
        {
            cycle = Loops - 1;
            progress = 1f;
            done = true;
        }
        else
        {
            var cycles = Math.Floor((local + Tweens.TimeEpsilon) / Duration);
            cycle = cycles > int.MaxValue ? int.MaxValue : (int)cycles;
            progress = (float)Math.Max(0, (local - (cycles * Duration)) / Duration);
        }

        CurrentCycle = cycle;
        if (LoopType == LoopType.Yoyo && (cycle & 1) == 1)
        {
            progress = 1f - progress;
        }

        Apply(Easing.Evaluate(Ease, progress));
        return Finish(done);
    }

    private bool EvaluateSequence(double t)
    {
        var local = t - Delay;
        if (local + Tweens.TimeEpsilon < 0)
        {
            return false;
        }

        local = Math.Max(local, 0);
        Started = true;
        int targetCycle;
        double position;
        var done = false;
        if (Duration <= 0f || (Loops >= 0 && local + Tweens.TimeEpsilon >= (double)Duration * Loops))
        {
            targetCycle = Duration <= 0f ? 0 : Loops - 1;
            position = Duration;
            done = true;
        }
        else
        {
            var cycles = Math.Floor((local + Tweens.TimeEpsilon) / Duration);
            targetCycle = cycles > int.MaxValue ? int.MaxValue : (int)cycles;
            position = Math.Max(0, local - (cycles * Duration));
        }

        while (CurrentCycle < targetCycle)
        {
            // Play out the cycle that ended during this tick, so its callbacks fire, then begin the next one.
            RunChildren(Duration);
            if (Killed)
            {
                return true;
            }

            CurrentCycle++;
            RewindChildren();
        }

        RunChildren(position);
        if (Killed)
        {
            return true;
        }

        return Finish(done);
    }

    private bool Finish(bool done)
    {
        Tweens.Invoke(OnUpdate, this, "OnUpdate");
        if (!done || Killed)
        {
            return Killed;
        }

        Finished = true;
        Tweens.Invoke(OnComplete, this, "OnComplete");
        return true;
    }

    private void RunChildren(double position)
    {
        var children = Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.Finished || child.Killed || child.SequenceStart > position + Tweens.TimeEpsilon)
            {
                continue;
            }

            child.Evaluate(position - child.SequenceStart);
            if (Killed)
            {
                return;
            }
        }
    }

    /// <summary>Puts the children back at their start for another cycle; start values stay as first read.</summary>
    private void RewindChildren()
    {
        var children = Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            children[i].Rewind();
        }
    }

    private void Rewind()
    {
        if (Killed)
        {
            return;
        }

        Finished = false;
        CurrentCycle = 0;
        if (Kind == NodeKind.Sequence)
        {
            RewindChildren();
        }
        else if (Kind == NodeKind.Tweener && Started && !IsGone())
        {
            Apply(Easing.Evaluate(Ease, 0f));
        }
    }

    private void CaptureStart()
    {
        switch (Property)
        {
            case TweenProperty.Position:
                Start = Transform!.Position;
                break;
            case TweenProperty.PositionAxis:
                Start.X = Component(Transform!.Position, Axis);
                break;
            case TweenProperty.LocalPosition:
                Start = Transform!.LocalPosition;
                break;
            case TweenProperty.LocalPositionAxis:
                Start.X = Component(Transform!.LocalPosition, Axis);
                break;
            case TweenProperty.LocalScale:
                Start = Transform!.LocalScale;
                break;
            case TweenProperty.LocalScaleAxis:
                Start.X = Component(Transform!.LocalScale, Axis);
                break;
            case TweenProperty.LocalEulerAxis:
                Start.X = ShortestStart(Component(Transform!.LocalEulerAngles, Axis), End.X);
                break;
            case TweenProperty.RotateBy:
                StartRotation = Transform!.LocalRotation;
                break;
            case TweenProperty.Alpha:
                Start.X = AlphaSubject!.Alpha;
                break;
            case TweenProperty.AnchoredPosition:
                {
                    var p = AnchoredSubject!.AnchoredPosition;
                    Start = new Vector3(p.X, p.Y, 0f);
                    break;
                }

            case TweenProperty.AnchoredPositionAxis:
                {
                    var p = AnchoredSubject!.AnchoredPosition;
                    Start.X = Axis == Axis.X ? p.X : p.Y;
                    break;
                }

            case TweenProperty.Float:
                if (!StartFixed)
                {
                    Start.X = GetFloat!();
                }

                break;
            case TweenProperty.Int:
                Start.X = GetInt!();
                break;
            case TweenProperty.Vector2:
                {
                    var v = GetVector2!();
                    Start = new Vector3(v.X, v.Y, 0f);
                    break;
                }

            case TweenProperty.Vector3:
                Start = GetVector3!();
                break;
        }
    }

    private void Apply(float e)
    {
        var value = Start + ((End - Start) * e);
        var t = Transform;
        switch (Property)
        {
            case TweenProperty.Position:
                t!.Position = value;
                break;
            case TweenProperty.PositionAxis:
                t!.Position = WithComponent(t.Position, Axis, value.X);
                break;
            case TweenProperty.LocalPosition:
                t!.LocalPosition = value;
                break;
            case TweenProperty.LocalPositionAxis:
                t!.LocalPosition = WithComponent(t.LocalPosition, Axis, value.X);
                break;
            case TweenProperty.LocalScale:
                t!.LocalScale = value;
                break;
            case TweenProperty.LocalScaleAxis:
                t!.LocalScale = WithComponent(t.LocalScale, Axis, value.X);
                break;
            case TweenProperty.LocalEulerAxis:
                t!.LocalRotation = EulerTurn.Turned(t.LocalRotation, Axis, value.X);
                break;
            case TweenProperty.RotateBy:
                t!.LocalRotation = StartRotation * Quaternion.CreateFromAxisAngle(UnitVector(Axis), value.X * (MathF.PI / 180f));
                break;
            case TweenProperty.Alpha:
                AlphaSubject!.Alpha = value.X;
                break;
            case TweenProperty.AnchoredPosition:
                AnchoredSubject!.AnchoredPosition = new Vector2(value.X, value.Y);
                break;
            case TweenProperty.AnchoredPositionAxis:
                {
                    var target = AnchoredSubject!;
                    var p = target.AnchoredPosition;
                    target.AnchoredPosition = Axis == Axis.X ? p with { X = value.X } : p with { Y = value.X };
                    break;
                }

            case TweenProperty.Float:
                SetFloat!(value.X);
                break;
            case TweenProperty.Int:
                SetInt!((int)MathF.Round(value.X, MidpointRounding.AwayFromZero));
                break;
            case TweenProperty.Vector2:
                SetVector2!(new Vector2(value.X, value.Y));
                break;
            case TweenProperty.Vector3:
                SetVector3!(value);
                break;
        }
    }

    /// <summary>The reading of the current angle closest to the end, so a turn "to" an angle takes the short way.
    /// At exactly half a turn it goes the way the end's sign asks for (to -180 turns negative, to 180 positive).</summary>
    private static float ShortestStart(float current, float end)
    {
        var delta = (current - end) % 360f;
        if (delta > 180f)
        {
            delta -= 360f;
        }
        else if (delta < -180f)
        {
            delta += 360f;
        }

        if (MathF.Abs(MathF.Abs(delta) - 180f) < 1e-3f)
        {
            delta = end < 0f ? 180f : -180f;
        }

        return end + delta;
    }

    private static float Component(Vector3 v, Axis axis) => axis switch
    {
        Axis.X => v.X,
        Axis.Y => v.Y,
        _ => v.Z,
    };

    private static Vector3 WithComponent(Vector3 v, Axis axis, float value) => axis switch
    {
        Axis.X => v with { X = value },
        Axis.Y => v with { Y = value },
        _ => v with { Z = value },
    };

    private static Vector3 UnitVector(Axis axis) => axis switch
    {
        Axis.X => Vector3.UnitX,
        Axis.Y => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };

    /// <summary>Clears every field for the pool; a bumped version makes old handles inert.</summary>
    public void Reset()
    {
        Version++;
        Kind = NodeKind.Tweener;
        Property = TweenProperty.None;
        Axis = Axis.X;
        Target = null;
        TargetObject = null;
        Transform = null;
        AlphaSubject = null;
        AnchoredSubject = null;
        SubjectObject = null;
        Duration = 0;
        Delay = 0;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.Linear;
        Start = default;
        End = default;
        StartFixed = false;
        StartRotation = Quaternion.Identity;
        GetFloat = null;
        SetFloat = null;
        GetInt = null;
        SetInt = null;
        GetVector2 = null;
        SetVector2 = null;
        GetVector3 = null;
        SetVector3 = null;
        OnUpdate = null;
        OnComplete = null;
        Callback = null;
        Parent = null;
        SequenceStart = 0;
        LastInsertStart = 0;
        Elapsed = 0;
        CurrentCycle = 0;
        Started = false;
        Finished = false;
        Killed = false;
        Evaluating = false;
        Suspended = false;
        SuspendedAt = 0;
        Children.Clear();
    }
}
