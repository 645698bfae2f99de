using System.Numerics;

namespace Flagrun.Engine.Navigation;

/// <summary>
/// Keeps its object on the scene's navigation mesh. <see cref="Move"/> displaces it along the surface (sliding
/// along edges, y at the island's height); <see cref="SetDestination"/> lets it walk a path by itself at up to
/// <see cref="Speed"/>, turning to face where it goes while <see cref="UpdateRotation"/> is set. Enabling the
/// agent places it on the mesh at its object's position, so switching it off, moving the object and switching
/// it on again teleports it.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    // World units per second below which a walking agent keeps its facing.
    private const float TurnSpeedThreshold = 1e-3f;

    // World units: closer than this to the end, a walk is over even with no stopping distance.
    private const float ArrivedDistance = 1e-4f;

    /// <summary>Agent size in world units; the mesh is shrunk by its own agent radius when it is built.</summary>
    public float Radius = 0.5f;

    public float Height = 2f;

    /// <summary>Top speed of a walk started with <see cref="SetDestination"/>, world units per second.</summary>
    public float Speed = 3.5f;

    /// <summary>World units per second squared, speeding up and slowing down.</summary>
    public float Acceleration = 8f;

    /// <summary>Distance from the destination at which a walk ends, world units.</summary>
    public float StoppingDistance;

    /// <summary>Whether a walk turns the object's forward axis (+z) along its velocity.</summary>
    public bool UpdateRotation = true;

    private readonly NavMeshPath _path = new();
    private NavMesh? _placedOn;
    private int _placedVersion = -1;

    // The mesh triangle the agent stood on after its last move, where the next move's search starts; -1 unknown.
    private int _triangle = -1;
    private int _nextCorner;
    private Vector3 _velocity;

    /// <summary>Switched on and standing on the current mesh of the scene.</summary>
    public bool IsOnNavMesh
    {
        get
        {
            Refresh();
            return IsActiveAndEnabled && _placedOn is not null;
        }
    }

    /// <summary>A walk is set (<see cref="SetDestination"/>) and not finished.</summary>
    public bool HasPath => _path.Status != NavMeshPathStatus.PathInvalid && _nextCorner < _path.Corners.Count;

    /// <summary>The walk's corners (empty without one).</summary>
    public NavMeshPath Path => _path;

    /// <summary>Pauses a walk in place; clearing it carries on.</summary>
    public bool IsStopped { get; set; }

    public Vector3 Velocity => _velocity;

    /// <summary>Distance left along the walk's corners, world units; 0 without a walk.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
            {
                return 0f;
            }

            var corners = _path.Corners;
            var distance = Distance2D(Transform.Position, corners[_nextCorner]);
            for (var i = _nextCorner + 1; i < corners.Count; i++)
            {
                distance += Distance2D(corners[i - 1], corners[i]);
            }

            return distance;
        }
    }

    private NavMesh? Mesh => IsDestroyed ? null : NavigationWorld.Of(GameObject.Scene).Mesh;

    /// <summary>A path from the agent's position to <paramref name="target"/>; false as the mesh's query says.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var mesh = Mesh;
        if (mesh is null)
        {
            path.ClearCorners();
            return false;
        }

        return mesh.CalculatePath(Transform.Position, target, path);
    }

    /// <summary>Moves the object by <paramref name="offset"/> (x and z), kept on the mesh; does nothing off the mesh.</summary>
    public void Move(Vector3 offset)
    {
        Refresh();
        if (_placedOn is null)
        {
            return;
        }

        var from = Transform.Position;
        Transform.Position = _placedOn.MoveAlongSurface(from, from + offset, ref _triangle);
    }

    /// <summary>Places the agent at the point of the mesh nearest to <paramref name="position"/>; false (and not moved) when there is none near.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        var mesh = Mesh;
        if (mesh is not null && mesh.SamplePosition(position, mesh.MaxProjectionDistance, out var onMesh))
        {
            Transform.Position = onMesh;
            Place(mesh);
            return true;
        }

        Place(null);
        return false;
    }

    /// <summary>Starts walking to <paramref name="target"/> along a path; false when there is none (a walk in progress is dropped).</summary>
    public bool SetDestination(Vector3 target)
    {
        Refresh();
        _velocity = Vector3.Zero;
        if (_placedOn is null || !_placedOn.CalculatePath(Transform.Position, target, _path))
        {
            ResetPath();
            return false;
        }

        _nextCorner = 1;
        return true;
    }

    public void ResetPath()
    {
        _path.ClearCorners();
        _nextCorner = 0;
        _velocity = Vector3.Zero;
    }

    protected internal override void OnEnable() => Warp(Transform.Position);

    protected internal override void OnDisable()
    {
        ResetPath();
        Place(null);
    }

    protected internal override void Update()
    {
        if (!HasPath || IsStopped)
        {
            return;
        }

        Refresh();
        if (_placedOn is null)
        {
            ResetPath();
            return;
        }

        var dt = Time.DeltaTime;
        var corners = _path.Corners;
        var position = Transform.Position;
        var remaining = RemainingDistance;
        if (remaining <= MathF.Max(StoppingDistance, ArrivedDistance))
        {
            ResetPath();
            return;
        }

        // Fastest speed from which the agent can still stop at the end.
        var brakeSpeed = MathF.Sqrt(2f * Acceleration * MathF.Max(0f, remaining - StoppingDistance));
        var wanted = MathF.Min(Speed, brakeSpeed);
        var speed = _velocity.Length();
        speed = speed < wanted ? MathF.Min(wanted, speed + (Acceleration * dt)) : MathF.Max(wanted, speed - (Acceleration * dt));

        // Walk the distance of this frame corner by corner.
        var step = speed * dt;
        var start = position;
        while (step > 0f && _nextCorner < corners.Count)
        {
            var corner = corners[_nextCorner];
            var toCorner = Distance2D(position, corner);
            if (toCorner <= step)
            {
                position = corner;
                step -= toCorner;
                _nextCorner++;
                continue;
            }

            var direction = new Vector3(corner.X - position.X, 0f, corner.Z - position.Z) / toCorner;
            position += direction * step;
            step = 0f;
        }

        var moved = _placedOn.MoveAlongSurface(start, position, ref _triangle);
        Transform.Position = moved;
        _velocity = dt > 0 ? (moved - start) / dt : Vector3.Zero;
        if (UpdateRotation && _velocity.LengthSquared() > TurnSpeedThreshold * TurnSpeedThreshold)
        {
            Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(_velocity.X, _velocity.Z), 0f, 0f);
        }

        if (_nextCorner >= corners.Count || Distance2D(moved, corners[^1]) <= StoppingDistance)
        {
            ResetPath();
        }
    }

    /// <summary>Finds the agent's place again when the scene's mesh was replaced.</summary>
    private void Refresh()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var world = NavigationWorld.Of(GameObject.Scene);
        if (_placedVersion != world.Version)
        {
            Warp(Transform.Position);
        }
    }

    private void Place(NavMesh? mesh)
    {
        _placedOn = mesh;
        _triangle = -1;
        _placedVersion = IsDestroyed ? -1 : NavigationWorld.Of(GameObject.Scene).Version;
    }

    private static float Distance2D(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
