/*
 * Moves behaviours through awake, enabled, started and stopped, and keeps the lists that the frame
 * loop walks. Additions, activation changes and enabled changes arrive as notifications; each
 * compares the flags on the behaviour with its present state and makes the transition that is due.
 * A newly running behaviour first waits in the pending-start list, and only after its Start does
 * it enter the frame lists for the callbacks its class overrides. User callbacks may re-enter this
 * class, so flags are set before a callback runs and checked again after it.
 */
using System.Reflection;

namespace Flagrun.Engine;

/// <summary>Drives the callbacks of one scene's behaviours in the order documented on <see cref="Behaviour"/>.</summary>
internal sealed class BehaviourLifecycle
{
    [Flags]
    private enum Callbacks
    {
        None = 0,
        FixedUpdate = 1,
        Update = 2,
        LateUpdate = 4,
    }

    /// <summary>
    /// Shared by every scene in the process, so access goes through the lock in OverridesOf; a
    /// type's overrides cannot change, so entries stay valid.
    /// </summary>
    private static readonly Dictionary<Type, Callbacks> OverridesByType = [];

    // Every behaviour of a scene passes through these as it is built: the last scene's lists are taken up again.
    private List<Behaviour> _pendingAwake = SceneLists<Behaviour>.Take();
    /// <summary>
    /// The PendingStart flag on a behaviour marks that it is queued here, which stops a disable and
    /// re-enable before the first frame from queueing it twice.
    /// </summary>
    private List<Behaviour> _pendingStart = SceneLists<Behaviour>.Take();
    private readonly BehaviourList _fixedUpdaters = new();
    private readonly BehaviourList _updaters = new();
    private readonly BehaviourList _lateUpdaters = new();
    /// <summary>
    /// A count rather than a flag, so batches can nest: with two open, the first EndBatch only
    /// lowers it to 1 and the second runs the awakenings.
    /// </summary>
    private int _batchDepth;

    public int RunningCount { get; private set; }

    /// <summary>The scene is torn down: its waiting lists go to the next scene.</summary>
    public void Release()
    {
        _pendingAwake = SceneLists<Behaviour>.Give(_pendingAwake);
        _pendingStart = SceneLists<Behaviour>.Give(_pendingStart);
    }

    /// <summary>While a batch is open (a scene or template is being built) awakening waits for its end.</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (--_batchDepth > 0)
        {
            return;
        }

        // Objects created by an Awake join the same pass.
        for (var i = 0; i < _pendingAwake.Count; i++)
        {
            var b = _pendingAwake[i];
            // State is checked now because a behaviour may have been destroyed or deactivated
            // since it was queued. An Awake may also open and close a batch of its own, whose pass
            // walks this same list and clears it; the IsAwake test keeps that from waking anything
            // twice.
            if (!b.IsDestroyed && !b.IsAwake && b.GameObject.ActiveInHierarchy)
            {
                AwakeAndEnable(b);
            }
        }

        _pendingAwake.Clear();
    }

    public void OnBehaviourAdded(Behaviour b)
    {
        if (_batchDepth > 0)
        {
            _pendingAwake.Add(b);
            return;
        }

        // A behaviour added to an inactive object is left alone here; OnActivationChanged wakes it
        // when the object first becomes active.
        if (b.GameObject.ActiveInHierarchy)
        {
            AwakeAndEnable(b);
        }
    }

    public void OnActivationChanged(Behaviour b, bool active)
    {
        if (active)
        {
            if (_batchDepth > 0 && !b.IsAwake)
            {
                // OnBehaviourAdded may already have queued it during this batch.
                if (!_pendingAwake.Contains(b))
                {
                    _pendingAwake.Add(b);
                }

                return;
            }

            if (!b.IsAwake)
            {
                AwakeAndEnable(b);
            }
            else if (b.Enabled)
            {
                BeginRunning(b);
            }
        }
        else if (b.IsRunning)
        {
            StopRunning(b);
        }
    }

    public void OnEnabledChanged(Behaviour b)
    {
        // Nothing is lost by returning: Enabled is read again when the behaviour awakens or its
        // object is activated.
        if (!b.IsAwake || !b.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (b.Enabled && !b.IsRunning)
        {
            BeginRunning(b);
        }
        else if (!b.Enabled && b.IsRunning)
        {
            StopRunning(b);
        }
    }

    public void OnBehaviourRemoved(Behaviour b)
    {
        // Teardown order matters: OnDisable runs first, then the coroutines stop, and OnDestroy
        // comes last, only for a behaviour that had its Awake.
        if (b.IsRunning)
        {
            StopRunning(b);
        }

        b.GameObject.Scene.Coroutines.StopAll(b);
        if (b.IsAwake)
        {
            Invoke(b, static x => x.OnDestroy(), nameof(Behaviour.OnDestroy));
        }
    }

    /// <summary>Starts every behaviour that became enabled since the last call (including ones created by a Start).</summary>
    public void RunPendingStarts()
    {
        // Count is read afresh on each turn, so behaviours queued by a Start are started in this
        // same pass.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            // Cleared before the checks, so a behaviour skipped because it was disabled in the
            // meantime can be queued again when it is next enabled.
            b.PendingStart = false;
            if (b.IsDestroyed || !b.IsRunning || b.IsStarted)
            {
                continue;
            }

            b.IsStarted = true;
            Invoke(b, static x => x.Start(), nameof(Behaviour.Start));
            // Start may have disabled or destroyed its own behaviour; if it is enabled later,
            // BeginRunning adds it to the frame lists because IsStarted is already set.
            if (b.IsRunning)
            {
                AddToFrameLists(b);
            }
        }

        _pendingStart.Clear();
    }

    public void RunFixedUpdate() => Run(_fixedUpdaters, static b => b.FixedUpdate(), nameof(Behaviour.FixedUpdate));

    public void RunUpdate() => Run(_updaters, static b => b.Update(), nameof(Behaviour.Update));

    public void RunLateUpdate() => Run(_lateUpdaters, static b => b.LateUpdate(), nameof(Behaviour.LateUpdate));

    private static void Run(BehaviourList list, Action<Behaviour> callback, string name)
    {
        list.BeginIteration();
        try
        {
            // The count is fixed up front, so behaviours added during the walk wait for the next
            // one. Removal only blanks slots meanwhile, so these indexes stay valid.
            var count = list.Count;
            for (var i = 0; i < count; i++)
            {
                var b = list[i];
                if (b is not null && b.IsRunning)
                {
                    Invoke(b, callback, name);
                }
            }
        }
        finally
        {
            list.EndIteration();
        }
    }

    private void AwakeAndEnable(Behaviour b)
    {
        b.IsAwake = true;
        Invoke(b, static x => x.Awake(), nameof(Behaviour.Awake));
        // Awake can destroy, disable or deactivate its behaviour, or toggle Enabled so that it is
        // already running; the last test prevents a second OnEnable.
        if (!b.IsDestroyed && b.Enabled && b.GameObject.ActiveInHierarchy && !b.IsRunning)
        {
            BeginRunning(b);
        }
    }

    private void BeginRunning(Behaviour b)
    {
        b.IsRunning = true;
        RunningCount++;
        Invoke(b, static x => x.OnEnable(), nameof(Behaviour.OnEnable));
        // If OnEnable switched the behaviour off again, StopRunning has already undone the count,
        // and queueing it now would be wrong.
        if (!b.IsRunning)
        {
            return;
        }

        if (b.IsStarted)
        {
            AddToFrameLists(b);
        }
        else if (!b.PendingStart)
        {
            b.PendingStart = true;
            _pendingStart.Add(b);
        }
    }

    private void StopRunning(Behaviour b)
    {
        // Cleared before OnDisable, so the callback sees a stopped behaviour and a repeated stop
        // request does not run OnDisable again.
        b.IsRunning = false;
        RunningCount--;
        RemoveFromFrameLists(b);
        Invoke(b, static x => x.OnDisable(), nameof(Behaviour.OnDisable));
    }

    private void AddToFrameLists(Behaviour b)
    {
        var callbacks = OverridesOf(b.GetType());
        if ((callbacks & Callbacks.FixedUpdate) != 0)
        {
            _fixedUpdaters.Add(b);
        }

        if ((callbacks & Callbacks.Update) != 0)
        {
            _updaters.Add(b);
        }

        if ((callbacks & Callbacks.LateUpdate) != 0)
        {
            _lateUpdaters.Add(b);
        }
    }

    private void RemoveFromFrameLists(Behaviour b)
    {
        _fixedUpdaters.Remove(b);
        _updaters.Remove(b);
        _lateUpdaters.Remove(b);
    }

    private static void Invoke(Behaviour b, Action<Behaviour> callback, string name)
    {
        try
        {
            callback(b);
        }
        catch (Exception e)
        {
            // The exception ends only this callback; the caller carries on with the next behaviour
            // and the state change already made stands.
            EngineErrors.Report(e, b, name);
        }
    }

    private static Callbacks OverridesOf(Type type)
    {
        lock (OverridesByType)
        {
            if (OverridesByType.TryGetValue(type, out var known))
            {
                return known;
            }

            var callbacks = Callbacks.None;
            if (Overrides(type, nameof(Behaviour.FixedUpdate)))
            {
                callbacks |= Callbacks.FixedUpdate;
            }

            if (Overrides(type, nameof(Behaviour.Update)))
            {
                callbacks |= Callbacks.Update;
            }

            if (Overrides(type, nameof(Behaviour.LateUpdate)))
            {
                callbacks |= Callbacks.LateUpdate;
            }

            OverridesByType[type] = callbacks;
            return callbacks;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        // Asking for no parameters skips overloads. The base definition must lie on Behaviour, so
        // a method that merely hides Update with "new" does not count, while an override inherited
        // from an intermediate class does.
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Behaviour) && info.DeclaringType != typeof(Behaviour);
    }

    /// <summary>An ordered list that tolerates removal while it is being walked (slots go null, then compact).</summary>
    private sealed class BehaviourList
    {
        private readonly List<Behaviour?> _items = [];
        /// <summary>
        /// Counts open walks, so a nested walk of the same list cannot compact it under the outer
        /// one.
        /// </summary>
        private int _iterating;
        private bool _hasHoles;

        public int Count => _items.Count;

        public Behaviour? this[int index] => _items[index];

        public void Add(Behaviour b) => _items.Add(b);

        public void Remove(Behaviour b)
        {
            var index = _items.IndexOf(b);
            if (index < 0)
            {
                return;
            }

            if (_iterating > 0)
            {
                // Removing the slot would shift later items down and make the walk skip one.
                _items[index] = null;
                _hasHoles = true;
            }
            else
            {
                _items.RemoveAt(index);
            }
        }

        public void BeginIteration() => _iterating++;

        public void EndIteration()
        {
            if (--_iterating == 0 && _hasHoles)
            {
                _items.RemoveAll(static b => b is null);
                _hasHoles = false;
            }
        }
    }
}
