using System.Collections;
using Flagrun.Engine.Physics;

namespace Flagrun.Engine;

/// <summary>
/// A component with a lifecycle. The engine calls, in this order:
/// <list type="number">
/// <item><c>Awake</c> once, when the object first is active in the hierarchy (for a scene or template being
/// built: after every object of it exists).</item>
/// <item><c>OnEnable</c> each time it becomes enabled in an active hierarchy.</item>
/// <item><c>Start</c> once, at the start of the first frame (or fixed step) in which it is enabled.</item>
/// <item>Each frame: <c>FixedUpdate</c> per physics step of 0.02 s (then forces, the step and contact and
/// trigger callbacks), <c>Update</c>, tweens and coroutines, <c>LateUpdate</c>.</item>
/// <item><c>OnDisable</c> when disabled or deactivated; <c>OnDestroy</c> when destroyed, if it was awoken.</item>
/// </list>
/// Only behaviours whose class overrides <c>FixedUpdate</c>, <c>Update</c> or <c>LateUpdate</c> are visited for them.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (!IsDestroyed)
            {
                GameObject.Scene.Lifecycle.OnEnabledChanged(this);
            }
        }
    }

    /// <summary>Enabled, awoken and in an active hierarchy: the behaviour receives its frame callbacks.</summary>
    public bool IsActiveAndEnabled => IsRunning;

    internal bool IsAwake { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsRunning { get; set; }

    internal bool PendingStart { get; set; }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>Runs a per-frame routine; it stops when the object is deactivated or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => GameObject.Scene.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine) => coroutine?.Stop();

    public void StopAllCoroutines() => GameObject.Scene.Coroutines.StopAll(this);
}
