using System.Numerics;

namespace Flagrun.Engine.Physics;

/// <summary>
/// Trigger volumes and ray casts in full 3D for scenes without dynamics (the world map). A scene opts in by
/// calling <see cref="Enable"/> before it creates any collider; from then on its box and sphere colliders
/// are volumes here instead of stage shapes. Once a frame, after <c>LateUpdate</c>, every collider that has a
/// <see cref="Rigidbody"/> on its object or an ancestor (the mover, e.g. the map walker) is tested against
/// every other collider, and pairs in which at least one is a trigger get enter and exit callbacks (on both
/// colliders' objects and their bodies' objects). A collider that is disabled, deactivated or destroyed leaves
/// its volumes with the usual exit callbacks at the next test. A body here has no velocity or gravity.
/// Clicks on its colliders are found by the scene's <see cref="PointerRaycaster3D"/>, created with it.
/// </summary>
public sealed class PhysicsWorld3D : IFrameSystem, IDisposable
{
    private readonly List<Collider> _colliders = [];
    private readonly List<Pair> _overlaps = [];
    private readonly List<TriggerEvent> _events = [];
    private readonly ContactDispatch _dispatch = new();
    private bool _dispatching;

    private PhysicsWorld3D(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Makes <paramref name="scene"/> a 3D volume scene; call it before the scene creates colliders.</summary>
    public static PhysicsWorld3D Enable(Scene scene)
    {
        if (scene.GetSystem<PhysicsWorld>() is not null)
        {
            throw new InvalidOperationException($"Scene '{scene.Name}' already has stage physics; enable 3D volumes before creating any collider or body.");
        }

        var world = scene.GetOrAddSystem(static s => new PhysicsWorld3D(s));

        // Taps on map objects come with the volumes.
        PointerRaycaster3D.Of(scene);
        return world;
    }

    public void FrameStep(float deltaTime) => Step();

    /// <summary>Tests the movers against the volumes and sends enter and exit callbacks.</summary>
    public void Step()
    {
        if (_dispatching)
        {
            return;
        }

        for (var i = _colliders.Count - 1; i >= 0; i--)
        {
            if (_colliders[i].IsDestroyed)
            {
                _colliders[i].World3D = null;
                _colliders.RemoveAt(i);
            }
        }

        // Pairs that no longer touch, or whose colliders are gone, leave first.
        for (var i = 0; i < _overlaps.Count; i++)
        {
            var pair = _overlaps[i];
            if (!pair.A.IsLive || !pair.B.IsLive || !Overlap(pair.A, pair.B))
            {
                _events.Add(new TriggerEvent(pair.A, pair.B, Enter: false));
                _overlaps.RemoveAt(i--);
            }
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            var mover = _colliders[i];
            var moverBody = mover.IsLive ? mover.AttachedRigidbody : null;
            if (moverBody is null)
            {
                continue;
            }

            for (var j = 0; j < _colliders.Count; j++)
            {
                var other = _colliders[j];
                if (i == j || !other.IsLive || !(mover.IsTrigger || other.IsTrigger))
                {
                    continue;
                }

                var otherBody = other.AttachedRigidbody;
                if (ReferenceEquals(otherBody, moverBody) || (otherBody is not null && j < i) || IndexOf(mover, other) >= 0)
                {
                    // Same body, or a pair of movers already seen from the other side, or already inside.
                    continue;
                }

                if (Overlap(mover, other))
                {
                    _overlaps.Add(new Pair(mover, other));
                    _events.Add(new TriggerEvent(mover, other, Enter: true));
                }
            }
        }

        Dispatch();
    }

    /// <summary>The nearest live collider on the layers of <paramref name="layerMask"/> that the ray enters.</summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(maxDistance > 0))
        {
            return false;
        }

        direction = Vector3.Normalize(direction);
        var best = maxDistance;
        Collider? bestCollider = null;
        var bestNormal = Vector3.Zero;
        foreach (var c in _colliders)
        {
            if (!c.IsLive || (layerMask & (1 << c.Layer)) == 0 || (c.IsTrigger && !hitTriggers))
            {
                continue;
            }

            if (Volume.Of(c).Raycast(origin, direction, out var distance, out var normal) && distance <= best)
            {
                best = distance;
                bestCollider = c;
                bestNormal = normal;
            }
        }

        if (bestCollider is null)
        {
            return false;
        }

        hit = new RaycastHit { Collider = bestCollider, Distance = best, Point = origin + (direction * best), Normal = bestNormal };
        return true;
    }

    public void Dispose()
    {
        foreach (var c in _colliders)
        {
            c.World3D = null;
        }

        _colliders.Clear();
        _overlaps.Clear();
        _events.Clear();
    }

    internal void Add(Collider collider)
    {
        if (collider is MeshCollider)
        {
            throw new InvalidOperationException($"Object '{collider.Name}': a mesh collider is a stage shape; 3D volumes are boxes and spheres.");
        }

        collider.World3D = this;
        _colliders.Add(collider);
    }

    private static bool Overlap(Collider a, Collider b) => Volume.Of(a).Overlaps(Volume.Of(b));

    private int IndexOf(Collider a, Collider b)
    {
        for (var i = 0; i < _overlaps.Count; i++)
        {
            var p = _overlaps[i];
            if ((ReferenceEquals(p.A, a) && ReferenceEquals(p.B, b)) || (ReferenceEquals(p.A, b) && ReferenceEquals(p.B, a)))
            {
                return i;
            }
        }

        return -1;
    }

    private void Dispatch()
    {
        if (_events.Count == 0)
        {
            return;
        }

        _dispatching = true;
        try
        {
            for (var i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                Send(e.A, e.B, e.Enter);
                Send(e.B, e.A, e.Enter);
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
    }

    private void Send(Collider self, Collider other, bool enter)
    {
        if (self.IsDestroyed)
        {
            return;
        }

        _dispatch.Send(self, self.AttachedRigidbody, other, enter ? ContactKind.TriggerEnter : ContactKind.TriggerExit);
    }

    private readonly record struct Pair(Collider A, Collider B);

    private readonly record struct TriggerEvent(Collider A, Collider B, bool Enter);

    /// <summary>A collider in world space: an oriented box or a ball.</summary>
    private readonly struct Volume
    {
        private readonly bool _isBox;
        private readonly Vector3 _center;
        private readonly Vector3 _axisX;
        private readonly Vector3 _axisY;
        private readonly Vector3 _axisZ;
        private readonly Vector3 _half;
        private readonly float _radius;

        private Volume(bool isBox, Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half, float radius)
        {
            _isBox = isBox;
            _center = center;
            _axisX = axisX;
            _axisY = axisY;
            _axisZ = axisZ;
            _half = half;
            _radius = radius;
        }

        public static Volume Of(Collider c)
        {
            var m = c.Transform.LocalToWorldMatrix;
            var center = Vector3.Transform(c.Center, m);
            if (c is SphereCollider sphere)
            {
                return new Volume(false, center, default, default, default, default, sphere.WorldRadius(m));
            }

            var box = (BoxCollider)c;
            var rx = new Vector3(m.M11, m.M12, m.M13);
            var ry = new Vector3(m.M21, m.M22, m.M23);
            var rz = new Vector3(m.M31, m.M32, m.M33);
            var h = box.HalfSize;
            return new Volume(
                true,
                center,
                Unit(rx, Vector3.UnitX),
                Unit(ry, Vector3.UnitY),
                Unit(rz, Vector3.UnitZ),
                new Vector3(h.X * rx.Length(), h.Y * ry.Length(), h.Z * rz.Length()),
                0);
        }

        public bool Overlaps(in Volume other)
        {
            if (!_isBox && !other._isBox)
            {
                var r = _radius + other._radius;
                return Vector3.DistanceSquared(_center, other._center) <= r * r;
            }

            if (_isBox && other._isBox)
            {
                return BoxesOverlap(this, other);
            }

            var box = _isBox ? this : other;
            var ball = _isBox ? other : this;
            return Vector3.DistanceSquared(box.ClosestPoint(ball._center), ball._center) <= ball._radius * ball._radius;
        }

        public bool Raycast(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
        {
            distance = 0;
            normal = default;
            if (!_isBox)
            {
                var toCenter = origin - _center;
                var b = Vector3.Dot(toCenter, direction);
                var c = toCenter.LengthSquared() - (_radius * _radius);
                var disc = (b * b) - c;
                if (c < 0 || disc < 0 || b > 0)
                {
                    // Starting inside, missing, or pointing away.
                    return false;
                }

                distance = -b - MathF.Sqrt(disc);
                normal = Vector3.Normalize(origin + (direction * distance) - _center);
                return true;
            }

            var local = origin - _center;
            var enter = float.NegativeInfinity;
            var exit = float.PositiveInfinity;
            var enterAxis = Vector3.Zero;
            for (var i = 0; i < 3; i++)
            {
                var axis = i == 0 ? _axisX : i == 1 ? _axisY : _axisZ;
                var half = i == 0 ? _half.X : i == 1 ? _half.Y : _half.Z;
                var o = Vector3.Dot(local, axis);
                var d = Vector3.Dot(direction, axis);
                if (MathF.Abs(d) < 1e-9f)
                {
                    if (MathF.Abs(o) > half)
                    {
                        return false;
                    }

                    continue;
                }

                var t1 = (-half - o) / d;
                var t2 = (half - o) / d;
                var n = -axis;
                if (t1 > t2)
                {
                    (t1, t2) = (t2, t1);
                    n = axis;
                }

                if (t1 > enter)
                {
                    enter = t1;
                    enterAxis = n;
                }

                exit = MathF.Min(exit, t2);
                if (enter > exit)
                {
                    return false;
                }
            }

            if (enter < 0)
            {
                // The ray starts inside (or the box lies behind it): a tap from within hits nothing.
                return false;
            }

            distance = enter;
            normal = enterAxis;
            return true;
        }

        private Vector3 ClosestPoint(Vector3 point)
        {
            var d = point - _center;
            var x = Math.Clamp(Vector3.Dot(d, _axisX), -_half.X, _half.X);
            var y = Math.Clamp(Vector3.Dot(d, _axisY), -_half.Y, _half.Y);
            var z = Math.Clamp(Vector3.Dot(d, _axisZ), -_half.Z, _half.Z);
            return _center + (_axisX * x) + (_axisY * y) + (_axisZ * z);
        }

        private static bool BoxesOverlap(in Volume a, in Volume b)
        {
            // Separating axes: the three face normals of each box and the nine edge cross products.
            Span<Vector3> axesA = [a._axisX, a._axisY, a._axisZ];
            Span<Vector3> axesB = [b._axisX, b._axisY, b._axisZ];
            var t = b._center - a._center;
            for (var i = 0; i < 3; i++)
            {
                if (Separated(axesA[i], a, b, t) || Separated(axesB[i], a, b, t))
                {
                    return false;
                }
            }

            for (var i = 0; i < 3; i++)
            {
                for (var j = 0; j < 3; j++)
                {
                    var axis = Vector3.Cross(axesA[i], axesB[j]);
                    if (axis.LengthSquared() > 1e-10f && Separated(Vector3.Normalize(axis), a, b, t))
                    {
                        return false;
                    }
                }
            }

            return true;
        }

        private static bool Separated(Vector3 axis, in Volume a, in Volume b, Vector3 t) =>
            MathF.Abs(Vector3.Dot(t, axis)) > a.Radius(axis) + b.Radius(axis);

        private float Radius(Vector3 axis) =>
            (_half.X * MathF.Abs(Vector3.Dot(_axisX, axis))) + (_half.Y * MathF.Abs(Vector3.Dot(_axisY, axis))) + (_half.Z * MathF.Abs(Vector3.Dot(_axisZ, axis)));

        private static Vector3 Unit(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;
    }
}
