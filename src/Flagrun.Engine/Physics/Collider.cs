using System.Numerics;

namespace Flagrun.Engine.Physics;

/// <summary>
/// A collision shape on a game object. Without a <see cref="Rigidbody"/> on its object or an ancestor it is
/// static; with one it moves with that body. The object's scale and rotation apply to the shape. In the
/// stage (x–y plane) the shape is its outline as seen along z; in a scene served by
/// <see cref="PhysicsWorld3D"/> it is a volume.
/// Changes (enable, disable, size, destruction) take effect at the next physics step, or right after the
/// current round of contact callbacks when made inside one; a collider that stops existing ends its contacts
/// with the usual exit callbacks. Moving a collider costs nothing extra, but one whose outline keeps changing
/// (scaled, or turned about x or y, every frame) is reshaped at every step, which allocates for boxes and
/// polygons: spin such pieces about z, or give them a sphere.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = DefaultFriction;
    private float _bounciness;

    /// <summary>Sliding friction against other colliders (the pair uses the square root of the product).</summary>
    public const float DefaultFriction = 0.6f;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled != value)
            {
                _enabled = value;
                State2D?.MarkChanged();
            }
        }
    }

    /// <summary>A trigger reports enter and exit but does not push.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => Change(ref _isTrigger, value);
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => Change(ref _center, value);
    }

    public float Friction
    {
        get => _friction;
        set => Change(ref _friction, RequireNonNegative(value, nameof(Friction)));
    }

    /// <summary>0: no bounce, 1: keeps all its speed.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => Change(ref _bounciness, RequireNonNegative(value, nameof(Bounciness)));
    }

    /// <summary>The layer of the collider's object (ray-cast masks use it).</summary>
    public int Layer
    {
        get => GameObject.Layer;
        set => GameObject.Layer = value;
    }

    /// <summary>The body this collider moves with: the nearest on its object or an ancestor.</summary>
    public Rigidbody? AttachedRigidbody => IsDestroyed ? null : GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>World-space box around the shape; empty (all zero) while the collider is disabled or inactive.</summary>
    public Bounds Bounds => IsLive ? ComputeWorldBounds(Transform.LocalToWorldMatrix) : default;

    /// <summary>Enabled, on an active object and not destroyed: the collider takes part in contacts and queries.</summary>
    internal bool IsLive => _enabled && IsActive && !IsDestroyed;

    internal bool IsActive { get; private set; }

    /// <summary>Grows with every change of shape, trigger flag or material.</summary>
    internal int ShapeVersion { get; private set; }

    internal ColliderState? State2D { get; set; }

    internal PhysicsWorld3D? World3D { get; set; }

    internal abstract Bounds ComputeWorldBounds(Matrix4x4 localToWorld);

    /// <summary>Grows whenever the object moves in a way that can move this shape.</summary>
    internal virtual int PlacementVersion => Transform.Version;

    /// <summary>Whether turning the object about its own origin leaves the shape where it is.</summary>
    internal virtual bool IgnoresOwnRotation => false;

    /// <summary>
    /// Writes the outline seen along z, mapped by <paramref name="toFrame"/> (local space to a body's frame), into
    /// <paramref name="points"/> and returns how many; or returns 0 for a round shape and gives centre and radius.
    /// </summary>
    internal abstract int WriteOutline(Matrix4x4 toFrame, Span<Vector2> points, out Vector2 circleCenter, out float circleRadius);

    protected void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        MarkShapeChanged();
    }

    protected void MarkShapeChanged()
    {
        ShapeVersion++;
        State2D?.MarkChanged();
    }

    protected static float RequireNonNegative(float value, string name) =>
        float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite value of 0 or more.");

    /// <summary>The largest absolute scale factor along the object's axes; round shapes grow by it.</summary>
    protected static float MaxScale(Matrix4x4 m)
    {
        var sx = new Vector3(m.M11, m.M12, m.M13).Length();
        var sy = new Vector3(m.M21, m.M22, m.M23).Length();
        var sz = new Vector3(m.M31, m.M32, m.M33).Length();
        return MathF.Max(sx, MathF.Max(sy, sz));
    }

    internal override void OnAttached()
    {
        IsActive = GameObject.ActiveInHierarchy;
        PhysicsRegistry.Register(this);
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        IsActive = active;
        State2D?.MarkChanged();
    }

    internal override void OnRemoved()
    {
        IsActive = false;
        State2D?.MarkChanged();
    }
}
