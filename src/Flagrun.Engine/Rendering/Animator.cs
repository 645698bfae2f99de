/*
 * Drives bones from whichever controller state is current, through a table of slots, one per bone
 * and property that the controller's clips pose. Evaluate is the frame path: it binds if needed,
 * advances the state's time, takes at most one transition, then blends every slot and writes the
 * bones. Binding is lazy: public calls that need the state or triggers go through EnsureBound,
 * which rebuilds slots, triggers and state when the controller or its clips have changed. The
 * slots also hold the rest placement and the last blended pose, which Enter copies as the start of
 * a fade.
 */
using System.Numerics;

namespace Flagrun.Engine.Rendering;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones below its object, once a frame after LateUpdate.
/// A trigger stays set until a transition consumes it or it is reset. On a transition the pose held at that
/// moment fades into the new state over the transition's crossfade. Reactivating the object starts afresh
/// in the default state with every trigger clear.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    /// <summary>
    /// The controller version the slots were built from; -1 marks them stale, so the next
    /// EnsureBound binds again.
    /// </summary>
    private int _boundVersion = -1;
    private int _boundClipVersions;
    private bool[] _triggers = [];
    private Slot[] _slots = [];
    /// <summary>
    /// For each clip, the slot index of each of its channels, in the order of the clip's Channels.
    /// </summary>
    private Dictionary<AnimationClip, int[]> _clipSlots = [];
    private AnimatorState? _state;
    private float _stateTime;
    private float _fadeTime;
    private float _fadeDuration;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            // Nothing is rebound here: the old state, slots and bone pose stay until the next call
            // that reaches EnsureBound.
            _controller = value;
            _boundVersion = -1;
        }
    }

    public bool Enabled { get; set; } = true;

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;

    public string? CurrentStateName => CurrentState?.Name;

    public AnimatorState? CurrentState
    {
        get
        {
            // Reading this can bind, which puts the bones back at rest and starts the default
            // state.
            EnsureBound();
            return _state;
        }
    }

    /// <summary>Seconds the current state has played (scaled by speed).</summary>
    public float StateTime => _stateTime;

    /// <summary>State time ÷ clip length: passes 1 at the end of a clip's first pass and goes on counting.</summary>
    public float NormalizedTime => _state?.Clip is { } clip ? _stateTime / clip.Length : 0f;

    public bool IsInTransition => _fadeTime < _fadeDuration;

    public bool IsInState(string name) => CurrentStateName == name;

    public void SetTrigger(string name)
    {
        if (TriggerIndex(name) is var i and >= 0)
        {
            _triggers[i] = true;
        }
    }

    public void ResetTrigger(string name)
    {
        if (TriggerIndex(name) is var i and >= 0)
        {
            _triggers[i] = false;
        }
    }

    /// <summary>Whether the trigger is set and not yet consumed (false for an unknown name).</summary>
    public bool GetTrigger(string name)
    {
        // Binding comes first because it sizes the trigger array. The lookup bypasses
        // TriggerIndex, so an unknown name logs no warning.
        EnsureBound();
        return _controller is not null && _controller.TryGetTrigger(name, out var i) && _triggers[i];
    }

    /// <summary>Jumps to a state at once, without a fade.</summary>
    public void Play(string stateName) => CrossFade(stateName, 0f);

    /// <summary>Moves to a state, fading from the current pose over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration)
    {
        // Must precede Enter: a bind left pending would run later and replace the requested state
        // with the default one.
        EnsureBound();
        if (_controller is null || !_controller.TryGetState(stateName, out var state))
        {
            Log.Warning($"Animator on '{Name}' has no state '{stateName}'.");
            return;
        }

        Enter(state, duration);
    }

    /// <summary>Re-reads the bones and their rest placement (after the model's children changed).</summary>
    public void Rebind() => _boundVersion = -1;

    /// <summary>Advances and poses; the frame system calls it for every active, enabled animator.</summary>
    public void Evaluate(float deltaTime)
    {
        EnsureBound();
        if (_state is null)
        {
            return;
        }

        // Time advances before the transitions are checked, so exit times see this frame. The fade
        // advances after them and ignores Speed: a 0.2 s crossfade taken in a 0.05 s frame is
        // posed at once with weight 0.25, while the new state's time is still 0.
        _stateTime += deltaTime * Speed * _state.Speed;
        CheckTransitions();
        _fadeTime += deltaTime;
        Pose();
    }

    internal override void OnAttached() => AnimatorFrameSystem.For(GameObject.Scene).Add(this);

    internal override void OnRemoved() => AnimatorFrameSystem.For(GameObject.Scene).Remove(this);

    internal override void OnHierarchyActiveChanged(bool active)
    {
        // An animator not bound yet needs no restart, as its first bind already starts in the
        // default state with clear triggers.
        if (!active || _controller is null || _boundVersion < 0)
        {
            return;
        }

        Array.Clear(_triggers);
        if (_controller.DefaultState is { } start)
        {
            Enter(start, 0f);
        }
    }

    private int TriggerIndex(string name)
    {
        EnsureBound();
        if (_controller is not null && _controller.TryGetTrigger(name, out var i))
        {
            return i;
        }

        Log.Warning($"Animator on '{Name}' has no trigger '{name}'.");
        return -1;
    }

    /// <summary>
    /// Any-state transitions are tried before the state's own, each list in order, and the first
    /// that passes ends the search. A controller and state are present here because Evaluate
    /// returns early without a state.
    /// </summary>
    private void CheckTransitions()
    {
        var any = _controller!.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            if (TryTake(any[i]))
            {
                return;
            }
        }

        var own = _state!.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            if (TryTake(own[i]))
            {
                return;
            }
        }
    }

    private bool TryTake(AnimatorTransition t)
    {
        // Without this, an any-state transition whose conditions stay met would re-enter its own
        // target every frame and hold its time at 0.
        if (ReferenceEquals(t.Target, _state) && !t.CanTransitionToSelf)
        {
            return false;
        }

        // A negative index means the transition waits for no trigger.
        if (t.TriggerIndex >= 0 && !_triggers[t.TriggerIndex])
        {
            return false;
        }

        // Normalized time isn't wrapped for looping clips, so an exit time of 1.5 on a 0.4 s clip
        // is reached after 0.6 s. A state without a clip stays at 0 and never reaches a positive
        // exit time.
        if (t.ExitTime is { } exit && NormalizedTime < exit)
        {
            return false;
        }

        // The trigger is consumed only once every condition has passed, so one set early stays set
        // until the exit time is reached.
        if (t.TriggerIndex >= 0)
        {
            _triggers[t.TriggerIndex] = false;
        }

        Enter(t.Target, t.Crossfade);
        return true;
    }

    private void Enter(AnimatorState state, float fade)
    {
        // The pose of this moment is what the new state fades from, even in the middle of another fade.
        for (var i = 0; i < _slots.Length; i++)
        {
            _slots[i].FromVector = _slots[i].Vector;
            _slots[i].FromRotation = _slots[i].Rotation;
        }

        _state = state;
        _stateTime = 0;
        _fadeTime = 0;
        _fadeDuration = fade;
        // Without a fade the bones are posed immediately, so Play shows its state without waiting
        // for Evaluate; with one, they keep their pose until the next Evaluate.
        if (fade <= 0)
        {
            Pose();
        }
    }

    private void Pose()
    {
        var clip = _state!.Clip;
        int[]? map = null;
        if (clip is not null)
        {
            _clipSlots.TryGetValue(clip, out map);
        }

        for (var i = 0; i < _slots.Length; i++)
        {
            // Each slot first aims at rest (factor one for scale, zero offset, no turn), so bones
            // the current clip doesn't pose, or a state without a clip, fade back to rest rather
            // than keep the last state's pose.
            _slots[i].TargetVector = _slots[i].Kind == AnimationChannelKind.Scale ? Vector3.One : Vector3.Zero;
            _slots[i].TargetRotation = Quaternion.Identity;
        }

        if (clip is not null && map is not null)
        {
            var phase = clip.PhaseAt(_stateTime);
            var channels = clip.Channels;
            for (var c = 0; c < channels.Count; c++)
            {
                // Taken by reference because Slot is a struct; a plain local would be a copy and
                // lose the targets.
                ref var slot = ref _slots[map[c]];
                var value = channels[c].Evaluate(phase);
                if (slot.Kind == AnimationChannelKind.Rotation)
                {
                    slot.TargetRotation = EulerAngles.ToQuaternion(value);
                }
                else
                {
                    slot.TargetVector = value;
                }
            }
        }

        // Weight of the new state: 0.05 s into a 0.2 s fade gives 0.25, and past the end it stays
        // at 1. A zero duration takes 1 directly, avoiding a division by zero.
        var w = _fadeDuration > 0 ? Math.Clamp(_fadeTime / _fadeDuration, 0f, 1f) : 1f;
        for (var i = 0; i < _slots.Length; i++)
        {
            ref var slot = ref _slots[i];
            slot.Vector = Vector3.Lerp(slot.FromVector, slot.TargetVector, w);
            slot.Rotation = Quaternion.Slerp(slot.FromRotation, slot.TargetRotation, w);
            var bone = slot.Bone;
            if (bone is null || bone.IsDestroyed)
            {
                continue;
            }

            switch (slot.Kind)
            {
                case AnimationChannelKind.Position:
                    bone.LocalPosition = slot.RestPosition + slot.Vector;
                    break;
                case AnimationChannelKind.Rotation:
                    // The clip's rotation is the right-hand factor, so it is applied first, within
                    // the bone's rest orientation.
                    bone.LocalRotation = slot.RestRotation * slot.Rotation;
                    break;
                default:
                    bone.LocalScale = slot.RestScale * slot.Vector;
                    break;
            }
        }
    }

    private void EnsureBound()
    {
        // Without a controller the slots are kept, so the bones hold their last pose and a later
        // bind can still restore them.
        if (_controller is null)
        {
            _state = null;
            return;
        }

        var clipVersions = ClipVersions(_controller);
        if (_boundVersion == _controller.Version && _boundClipVersions == clipVersions)
        {
            return;
        }

        Bind(_controller);
        _boundVersion = _controller.Version;
        _boundClipVersions = clipVersions;
    }

    /// <summary>
    /// Clip versions only rise, so adding a channel to any clip in use changes the sum and forces a
    /// bind.
    /// </summary>
    private static int ClipVersions(AnimatorController controller)
    {
        var sum = 0;
        var states = controller.States;
        for (var i = 0; i < states.Count; i++)
        {
            sum += states[i].Clip?.Version ?? 0;
        }

        return sum;
    }

    /// <summary>Puts bones back at rest, then maps every (bone, property) the clips pose to a slot.</summary>
    private void Bind(AnimatorController controller)
    {
        // Must run before MakeSlot, which reads the bones' current placement as rest; otherwise
        // the animated pose would become the new rest. All three properties are restored, even
        // those no clip poses.
        foreach (var old in _slots)
        {
            if (old.Bone is { IsDestroyed: false } bone)
            {
                bone.LocalPosition = old.RestPosition;
                bone.LocalRotation = old.RestRotation;
                bone.LocalScale = old.RestScale;
            }
        }

        var slots = new List<Slot>();
        var index = new Dictionary<(string, AnimationChannelKind), int>();
        _clipSlots = [];
        foreach (var state in controller.States)
        {
            if (state.Clip is not { } clip || _clipSlots.ContainsKey(clip))
            {
                continue;
            }

            var map = new int[clip.Channels.Count];
            for (var c = 0; c < map.Length; c++)
            {
                var channel = clip.Channels[c];
                // Clips that pose the same property of the same bone share a slot, which lets a
                // fade run from one clip's value to the other's.
                if (!index.TryGetValue((channel.Bone, channel.Kind), out var s))
                {
                    s = slots.Count;
                    index.Add((channel.Bone, channel.Kind), s);
                    slots.Add(MakeSlot(channel));
                }

                map[c] = s;
            }

            _clipSlots.Add(clip, map);
        }

        // Every bind restarts playback, so a channel added to a clip during play also drops set
        // triggers and returns to the default state.
        _slots = [.. slots];
        _triggers = new bool[controller.Triggers.Count];
        _state = controller.DefaultState;
        _stateTime = 0;
        _fadeTime = 0;
        _fadeDuration = 0;
    }

    private Slot MakeSlot(AnimationChannel channel)
    {
        var bone = FindBone(channel.Bone);
        if (bone is null)
        {
            // The slot is still made, with a null bone, so the channel's index in the map stays
            // valid; Pose skips writing it.
            Log.Warning($"Animator on '{Name}' finds no bone '{channel.Bone}'; its animation is skipped.");
        }

        var identity = channel.Kind == AnimationChannelKind.Scale ? Vector3.One : Vector3.Zero;
        return new Slot
        {
            Bone = bone,
            Kind = channel.Kind,
            RestPosition = bone?.LocalPosition ?? Vector3.Zero,
            RestRotation = bone?.LocalRotation ?? Quaternion.Identity,
            RestScale = bone?.LocalScale ?? Vector3.One,
            Vector = identity,
            FromVector = identity,
            TargetVector = identity,
            Rotation = Quaternion.Identity,
            FromRotation = Quaternion.Identity,
            TargetRotation = Quaternion.Identity,
        };
    }

    private Transform? FindBone(string path)
    {
        var t = Transform;
        // Walks one child per part: "Body/ArmL" finds Body below this object, then ArmL below
        // Body.
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t is null)
            {
                return null;
            }
        }

        return t;
    }

    /// <summary>
    /// From and target are the ends of the fade, and Vector and Rotation the blend between them.
    /// These are relative to rest and combined with the rest values only when written to the bone.
    /// </summary>
    private struct Slot
    {
        public Transform? Bone;
        public AnimationChannelKind Kind;
        public Vector3 RestPosition;
        public Quaternion RestRotation;
        public Vector3 RestScale;
        public Vector3 Vector;
        public Vector3 FromVector;
        public Vector3 TargetVector;
        public Quaternion Rotation;
        public Quaternion FromRotation;
        public Quaternion TargetRotation;
    }
}
