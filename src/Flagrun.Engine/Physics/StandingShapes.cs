using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Flagrun.Engine.Physics;

/// <summary>
/// One shape for every standing collider of the same outline. Aether gives each fixture a copy of its shape, and a
/// box's copy is about 550 bytes (its corner and normal lists) on top of the 500 its vertex setter costs; a stage has
/// hundreds of standing pieces of a few sizes, and a retry made them all again. A fixture on a collider's own static
/// body takes the shared shape instead of a copy, with the shared outline and distance proxy (the sweep's and the
/// trigger test's view of it): the values are those a copy would hold, so the step runs as it would have. Nothing
/// may change a shared shape: a static body's fixture has no mass to set, and a collider whose outline changes is
/// given its own copy first (<see cref="OwnCopy"/>). Kept per thread: each host runs on the thread that made it.
/// </summary>
internal static class StandingShapes
{
    // Far more outlines than a stage has sizes of piece; beyond it fixtures get their own copies as before.
    private const int MaxShared = 4096;

    [ThreadStatic]
    private static Dictionary<int, Entry>? _byOutline;

    [ThreadStatic]
    private static int _count;

    /// <summary>The shared shape of this outline (world units: a convex hull, or none and a circle), if one is kept.</summary>
    public static Entry? Find(ReadOnlySpan<Vector2> hull, Vector2 circleCenter, float radius)
    {
        if (_byOutline is not { } byOutline || !byOutline.TryGetValue(Hash(hull, circleCenter, radius), out var e))
        {
            return null;
        }

        for (; e is not null; e = e.Next)
        {
            if (e.Matches(hull, circleCenter, radius))
            {
                return e;
            }
        }

        return null;
    }

    /// <summary>
    /// Keeps a copy of <paramref name="shape"/> (made from this outline) as the outline's shared shape; null once
    /// <see cref="MaxShared"/> outlines are kept.
    /// </summary>
    public static Entry? Add(ReadOnlySpan<Vector2> hull, Vector2 circleCenter, float radius, Shape shape)
    {
        if (_count >= MaxShared)
        {
            return null;
        }

        var byOutline = _byOutline ??= [];
        var hash = Hash(hull, circleCenter, radius);
        byOutline.TryGetValue(hash, out var first);
        var copy = shape.Clone();
        var made = new Entry(hull.ToArray(), circleCenter, radius, copy, new DistanceProxy(copy, 0), first);
        byOutline[hash] = made;
        _count++;
        return made;
    }

    /// <summary>A fixture on <paramref name="body"/> with the shared shape, made as Aether makes one but for the copy.</summary>
    public static Fixture Attach(Body body, Entry entry)
    {
        var fixture = NewFixture();
        SetShape(fixture, entry.Shape);
        SetProxies(fixture, new FixtureProxy[entry.Shape.ChildCount]);
        body.Add(fixture);
        return fixture;
    }

    /// <summary>Gives <paramref name="fixture"/> a copy of its shared shape, to change as its own.</summary>
    public static void OwnCopy(Fixture fixture) => SetShape(fixture, fixture.Shape.Clone());

    /// <summary>Lets every shared shape go (tests that need the first use of an outline).</summary>
    public static void Clear()
    {
        _byOutline?.Clear();
        _count = 0;
    }

    private static int Hash(ReadOnlySpan<Vector2> hull, Vector2 circleCenter, float radius)
    {
        var hash = new HashCode();
        hash.Add(hull.Length);
        hash.Add(circleCenter);
        hash.Add(radius);
        foreach (var p in hull)
        {
            hash.Add(p);
        }

        return hash.ToHashCode();
    }

    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    private static extern Fixture NewFixture();

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Shape")]
    private static extern void SetShape(Fixture fixture, Shape shape);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Proxies")]
    private static extern void SetProxies(Fixture fixture, FixtureProxy[] proxies);

    /// <summary>A shared outline: the hull as the collider state keeps it, the shape and its distance proxy.</summary>
    internal sealed class Entry(Vector2[] outline, Vector2 circleCenter, float radius, Shape shape, DistanceProxy proxy, Entry? next)
    {
        /// <summary>World units, as the collider wrote it; read only.</summary>
        public Vector2[] Outline { get; } = outline;

        public Vector2 CircleCenter { get; } = circleCenter;

        public float Radius { get; } = radius;

        public Shape Shape { get; } = shape;

        public DistanceProxy Proxy { get; } = proxy;

        public Entry? Next { get; } = next;

        // The same outline bit for bit (a zero and a negative zero differ): the shape is the one a copy made from it would be.
        public bool Matches(ReadOnlySpan<Vector2> hull, Vector2 center, float r) =>
            MemoryMarshal.AsBytes(hull).SequenceEqual(MemoryMarshal.AsBytes(Outline.AsSpan())) &&
            BitConverter.SingleToInt32Bits(center.X) == BitConverter.SingleToInt32Bits(CircleCenter.X) &&
            BitConverter.SingleToInt32Bits(center.Y) == BitConverter.SingleToInt32Bits(CircleCenter.Y) &&
            BitConverter.SingleToInt32Bits(r) == BitConverter.SingleToInt32Bits(Radius);
    }
}
