namespace Flagrun.Engine.Rendering;

/// <summary>A state of an animator: a clip (or none: the rest pose) played at a speed.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, float speed)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }

    public AnimationClip? Clip { get; }

    public float Speed { get; }

    internal List<AnimatorTransition> Transitions { get; } = [];
}

/// <summary>
/// A move to <see cref="To"/> when <see cref="Trigger"/> is set and/or the state has played to
/// <see cref="ExitTime"/> (state time ÷ clip length, so 1 is the end of the first pass), blended over
/// <see cref="Crossfade"/> seconds. <see cref="From"/> null: from any state.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, string? Trigger, float Crossfade, float? ExitTime, bool CanTransitionToSelf)
{
    internal int TriggerIndex { get; init; } = -1;

    internal AnimatorState Target { get; init; } = null!;
}

/// <summary>
/// The states, triggers and transitions of a model's animation, made once by template code and shared by
/// every animator that uses it. The first state added is the default one.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> _triggers = [];
    private readonly List<string> _triggerNames = [];
    private readonly Dictionary<string, AnimatorState> _states = [];
    private readonly List<AnimatorState> _stateList = [];
    private readonly List<AnimatorTransition> _anyState = [];

    public AnimatorController(string name = "Animator")
    {
        Name = name;
    }

    public string Name { get; }

    public AnimatorState? DefaultState { get; private set; }

    public IReadOnlyList<AnimatorState> States => _stateList;

    public IReadOnlyList<string> Triggers => _triggerNames;

    /// <summary>Bumped by every addition, so animators rebind.</summary>
    internal int Version { get; private set; }

    internal IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    public AnimatorController AddTriggers(params string[] names)
    {
        foreach (var name in names)
        {
            if (string.IsNullOrEmpty(name))
            {
                throw new ArgumentException($"Animator '{Name}': a trigger needs a name.", nameof(names));
            }

            if (_triggers.TryAdd(name, _triggerNames.Count))
            {
                _triggerNames.Add(name);
                Version++;
            }
        }

        return this;
    }

    public AnimatorController AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        if (string.IsNullOrEmpty(name) || _states.ContainsKey(name))
        {
            throw new ArgumentException($"Animator '{Name}' already has a state named '{name}', or the name is empty.", nameof(name));
        }

        var state = new AnimatorState(name, clip, speed);
        _states.Add(name, state);
        _stateList.Add(state);
        DefaultState ??= state;
        Version++;
        return this;
    }

    public AnimatorController SetDefaultState(string name)
    {
        DefaultState = State(name);
        Version++;
        return this;
    }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> on a trigger, at an exit time, or on both.</summary>
    public AnimatorController AddTransition(string from, string to, string? trigger, float crossfade = 0.1f, float? exitTime = null)
    {
        var source = State(from);
        source.Transitions.Add(Make(from, to, trigger, crossfade, exitTime, canTransitionToSelf: true));
        Version++;
        return this;
    }

    /// <summary>From whatever state is playing to <paramref name="to"/> when <paramref name="trigger"/> is set.</summary>
    public AnimatorController AddAnyStateTransition(string to, string trigger, float crossfade = 0.1f, bool canTransitionToSelf = false)
    {
        _anyState.Add(Make(null, to, trigger, crossfade, null, canTransitionToSelf));
        Version++;
        return this;
    }

    public bool HasTrigger(string name) => _triggers.ContainsKey(name);

    internal bool TryGetTrigger(string name, out int index) => _triggers.TryGetValue(name, out index);

    internal bool TryGetState(string name, out AnimatorState state) => _states.TryGetValue(name, out state!);

    private AnimatorTransition Make(string? from, string to, string? trigger, float crossfade, float? exitTime, bool canTransitionToSelf)
    {
        var target = State(to);
        if (trigger is null && exitTime is null)
        {
            throw new ArgumentException($"Animator '{Name}': the transition {from ?? "any state"} → {to} needs a trigger or an exit time.");
        }

        var index = -1;
        if (trigger is not null && !_triggers.TryGetValue(trigger, out index))
        {
            throw new ArgumentException($"Animator '{Name}': the transition {from ?? "any state"} → {to} uses the undeclared trigger '{trigger}'.");
        }

        return new AnimatorTransition(from, to, trigger, Math.Max(0f, crossfade), exitTime, canTransitionToSelf) { TriggerIndex = index, Target = target };
    }

    private AnimatorState State(string name) =>
        _states.TryGetValue(name, out var state) ? state : throw new ArgumentException($"Animator '{Name}' has no state named '{name}'.", nameof(name));
}
