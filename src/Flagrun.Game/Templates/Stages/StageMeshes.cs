using System.Numerics;
using Flagrun.Engine.Rendering;

namespace Flagrun.Game.Templates.Stages;

/// <summary>
/// The procedural meshes of stage pieces, built once and shared by every piece that uses them (unit meshes
/// are scaled by their objects), so the renderer uploads each shape a single time.
/// </summary>
internal static class StageMeshes
{
    private static readonly Dictionary<string, Mesh> Cache = [];

    // Seesaw planks are drawn at their own size (their object carries the body, so it is not scaled): one mesh per size.
    private static readonly Dictionary<Vector3, Mesh> Planks = [];

    public static Mesh Cube => Get("Cube", () => Primitives.Cube());

    /// <summary>A box of <paramref name="size"/>, made the first time a plank of that size is built.</summary>
    public static Mesh Plank(Vector3 size)
    {
        if (!Planks.TryGetValue(size, out var mesh))
        {
            mesh = Primitives.Box(size);
            Planks.Add(size, mesh);
        }

        return mesh;
    }

    /// <summary>Unit box: top and bottom in submesh 0, the four sides in submesh 1 (grass body and side).</summary>
    public static Mesh TopAndSides => Get("TopAndSides", () =>
    {
        var b = new MeshBuilder();
        AddBoxFaces(b, Vector3.Zero, Vector3.One, top: 0, sides: 1, front: 1);
        return b.Build("TopAndSides");
    });

    /// <summary>Unit box in three submeshes: front and back (body), ends and bottom (side), top (surface).</summary>
    public static Mesh LiftSegment => Get("LiftSegment", () =>
    {
        var b = new MeshBuilder();
        AddBoxFaces(b, Vector3.Zero, Vector3.One, top: 2, sides: 1, front: 0);
        return b.Build("LiftSegment");
    });

    /// <summary>A disc facing the viewer, 1 across and 0.2 thick.</summary>
    public static Mesh CoinDisc => Get("CoinDisc", () =>
        new MeshBuilder().Add(Primitives.Cylinder(0.5f, 0.2f), Matrix4x4.CreateRotationX(MathF.PI / 2f)).Build("CoinDisc"));

    /// <summary>A cup on a stem and a foot with two handles, about 1 wide and 1.3 high, centred.</summary>
    public static Mesh TrophyCup => Get("TrophyCup", () =>
    {
        var b = new MeshBuilder();
        b.Add(Primitives.Cylinder(0.45f, 0.55f), Matrix4x4.CreateTranslation(0, 0.3f, 0));
        b.Add(Primitives.Cone(0.45f, 0.35f), Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, -0.15f, 0));
        b.Add(Primitives.Cylinder(0.08f, 0.3f), Matrix4x4.CreateTranslation(0, -0.35f, 0));
        b.Add(Primitives.Box(new Vector3(0.6f, 0.12f, 0.4f)), Matrix4x4.CreateTranslation(0, -0.55f, 0));
        b.Add(Primitives.Box(new Vector3(0.15f, 0.35f, 0.12f)), Matrix4x4.CreateTranslation(-0.55f, 0.3f, 0));
        b.Add(Primitives.Box(new Vector3(0.15f, 0.35f, 0.12f)), Matrix4x4.CreateTranslation(0.55f, 0.3f, 0));
        return b.Build("TrophyCup");
    });

    /// <summary>
    /// A ball of diameter 1 with eight cones around it, in the x–y plane and along z: the ball in submesh 0,
    /// the cones in submesh 1.
    /// </summary>
    public static Mesh SpikeBall => Get("SpikeBall", () =>
    {
        var b = new MeshBuilder();
        b.Add(Primitives.Sphere(0.32f), Matrix4x4.Identity, 0);
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.Tau / 8f;
            b.Add(Primitives.Cone(0.12f, 0.25f), Matrix4x4.CreateTranslation(0, 0.37f, 0) * Matrix4x4.CreateRotationZ(angle), 1);
        }

        b.Add(Primitives.Cone(0.12f, 0.25f), Matrix4x4.CreateTranslation(0, 0.37f, 0) * Matrix4x4.CreateRotationX(MathF.PI / 2f), 1);
        b.Add(Primitives.Cone(0.12f, 0.25f), Matrix4x4.CreateTranslation(0, 0.37f, 0) * Matrix4x4.CreateRotationX(-MathF.PI / 2f), 1);
        return b.Build("SpikeBall");
    });

    /// <summary>Diameter 1: the ball in submesh 0, the cap and fuse in submesh 1.</summary>
    public static Mesh BombBall => Get("BombBall", () =>
    {
        var b = new MeshBuilder();
        b.Add(Primitives.Sphere(0.5f), Matrix4x4.Identity, 0);
        b.Add(Primitives.Cylinder(0.16f, 0.14f), Matrix4x4.CreateTranslation(0, 0.5f, 0), 1);
        b.Add(Primitives.Cylinder(0.04f, 0.22f), Matrix4x4.CreateRotationZ(-0.4f) * Matrix4x4.CreateTranslation(0.05f, 0.65f, 0), 1);
        return b.Build("BombBall");
    });

    /// <summary>Length 1 along x, nose towards −x: the body in submesh 0, nose and fins in submesh 1.</summary>
    public static Mesh MissileBody => Get("MissileBody", () =>
    {
        var b = new MeshBuilder();
        b.Add(Primitives.Cylinder(0.5f, 0.7f), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0.05f, 0, 0), 0);
        b.Add(Primitives.Cone(0.5f, 0.3f), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(-0.45f, 0, 0), 1);
        b.Add(Primitives.Box(new Vector3(0.2f, 1.4f, 0.1f)), Matrix4x4.CreateTranslation(0.38f, 0, 0), 1);
        b.Add(Primitives.Box(new Vector3(0.2f, 0.1f, 1.4f)), Matrix4x4.CreateTranslation(0.38f, 0, 0), 1);
        return b.Build("MissileBody");
    });

    public static Mesh Cylinder => Get("Cylinder", () => Primitives.Cylinder());

    public static Mesh Sphere => Get("Sphere", () => Primitives.Sphere());

    /// <summary>A unit wedge seen from the front as a triangle with its apex at the top centre.</summary>
    public static Mesh Wedge => Get("Wedge", () => Primitives.ExtrudedPolygon([new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f)]));

    /// <summary>
    /// The triangle hazard: the unit <see cref="Wedge"/> in submesh 0,
    /// a band along both sloping edges of the front and back faces in submesh 1.
    /// </summary>
    public static Mesh Triangle => Get("Triangle", () =>
    {
        var b = new MeshBuilder();
        b.Add(Wedge, Matrix4x4.Identity, 0);

        // The band's inner edge runs parallel to the slope, TRIANGLE_BAND inside it; it meets the base at
        // x = ±innerBase and the centre line at y = innerApex.
        var innerBase = 0.5f - (TRIANGLE_BAND * MathF.Sqrt(1.25f));
        var innerApex = 0.5f - (2f * (0.5f - innerBase));
        var left = Primitives.ExtrudedPolygon([new(0f, 0.5f), new(-0.5f, -0.5f), new(-innerBase, -0.5f), new(0f, innerApex)], BAND_DEPTH);
        var right = Primitives.ExtrudedPolygon([new(0f, 0.5f), new(0f, innerApex), new(innerBase, -0.5f), new(0.5f, -0.5f)], BAND_DEPTH);

        // Slightly larger than the wedge so the band's own sloping sides cover the wedge's instead of fighting it.
        foreach (var z in (ReadOnlySpan<float>)[-0.5f, 0.5f])
        {
            var place = Matrix4x4.CreateScale(1.01f, 1.01f, 1f) * Matrix4x4.CreateTranslation(0, 0, z);
            b.Add(left, place, 1);
            b.Add(right, place, 1);
        }

        return b.Build("Triangle");
    });

    // The triangle's warning band: its width across the slope and how far it stands proud of the faces.
    private const float TRIANGLE_BAND = 0.11f;
    private const float BAND_DEPTH = 0.04f;

    /// <summary>A swallow-tailed pennant 1 × 1 flying towards +x from its pole edge at x 0.</summary>
    public static Mesh Pennant => Get("Pennant", () =>
    {
        var b = new MeshBuilder();
        b.Add(Primitives.ExtrudedPolygon([new(0f, -0.5f), new(1f, -0.5f), new(0.7f, 0f), new(0f, 0.5f)], 0.08f), Matrix4x4.Identity);
        b.Add(Primitives.ExtrudedPolygon([new(0f, 0.5f), new(0.7f, 0f), new(1f, 0.5f)], 0.08f), Matrix4x4.Identity);
        return b.Build("Pennant");
    });

    private static Mesh Get(string key, Func<Mesh> build)
    {
        if (!Cache.TryGetValue(key, out var mesh))
        {
            mesh = build();
            Cache.Add(key, mesh);
        }

        return mesh;
    }

    private static void AddBoxFaces(MeshBuilder b, Vector3 center, Vector3 size, int top, int sides, int front)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);

        b.AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitY, top);
        b.AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), -Vector3.UnitY, sides);
        b.AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), -Vector3.UnitZ, front);
        b.AddQuad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), Vector3.UnitZ, front);
        b.AddQuad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), -Vector3.UnitX, sides);
        b.AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Vector3.UnitX, sides);
    }
}
