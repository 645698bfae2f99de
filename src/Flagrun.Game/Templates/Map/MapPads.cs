using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;

namespace Flagrun.Game.Templates.Map;

/// <summary>
/// The stands the landmarks sit on, each one vertex-coloured mesh around its own centre: a level's pad is a
/// white target on a gold rim with studs, on a stone plinth; a warp stands in a ring of stone pillars tipped
/// with crystals, so the two read apart at a glance.
/// </summary>
public static class MapPads
{
    public const float PLINTH_SPREAD = 1.8f;
    public const float PLINTH_HEIGHT = 0.3f;
    public const int STUDS = 10;
    public const int PILLARS = 6;
    public const float PILLAR_HEIGHT = 4.5f;

    private static readonly Mesh Disc = MapProps.Faceted(Primitives.Cylinder(1f, 1f, 16));
    private static readonly Mesh Round = MapProps.Faceted(Primitives.Cylinder(1f, 1f, 28));
    private static readonly Mesh Stud = MapProps.Faceted(Primitives.Sphere(0.5f, 6, 4));
    private static readonly Mesh Pillar = MapProps.Faceted(Primitives.Cylinder(0.5f, 1f, 6));
    private static readonly Mesh Crystal = MapProps.Faceted(Primitives.Sphere(0.5f, 4, 2));

    private static readonly Color Plinth = Color.FromRgb(0xCFC6B2);
    private static readonly Color Rim = Color.FromRgb(0xFFB000);
    private static readonly Color Face = Color.FromRgb(0xF8F5EC);
    private static readonly Color Bullseye = Color.FromRgb(0xFFD86B);
    private static readonly Color PillarStone = Color.FromRgb(0xB7AFC9);
    private static readonly Color CrystalColour = Color.FromRgb(0xB58CFF);

    /// <summary>A level's pad of <paramref name="radius"/>, its face <paramref name="top"/> above the ground.</summary>
    public static Mesh Level(float radius, float top)
    {
        var b = new MeshBuilder();
        var height = top - PLINTH_HEIGHT;
        Put(b, Disc, new Vector3(radius + PLINTH_SPREAD, PLINTH_HEIGHT, radius + PLINTH_SPREAD), PLINTH_HEIGHT * 0.5f, Plinth);
        Put(b, Round, new Vector3(radius + 0.8f, height * 0.7f, radius + 0.8f), PLINTH_HEIGHT + (height * 0.35f), Rim);
        Put(b, Round, new Vector3(radius, height, radius), PLINTH_HEIGHT + (height * 0.5f), Face);
        Put(b, Round, new Vector3(radius * 0.45f, 0.06f, radius * 0.45f), PLINTH_HEIGHT + height + 0.03f, Bullseye);
        for (var i = 0; i < STUDS; i++)
        {
            var angle = i * MathF.Tau / STUDS;
            var at = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (radius + 0.4f);
            b.Add(Stud, Matrix4x4.CreateScale(0.7f) * Matrix4x4.CreateTranslation(at + new Vector3(0f, PLINTH_HEIGHT + (height * 0.7f), 0f)), 0, Rim * 1.05f);
        }

        return b.Build("Level pad");
    }

    /// <summary>The stone ring round a warp pad of <paramref name="radius"/>.</summary>
    public static Mesh WarpFrame(float radius)
    {
        var b = new MeshBuilder();
        Put(b, Disc, new Vector3(radius + PLINTH_SPREAD + 0.6f, PLINTH_HEIGHT, radius + PLINTH_SPREAD + 0.6f), PLINTH_HEIGHT * 0.5f - 0.05f, PillarStone * 0.9f);
        for (var i = 0; i < PILLARS; i++)
        {
            var angle = (i + 0.5f) * MathF.Tau / PILLARS;
            var at = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (radius + 1.2f);
            var height = PILLAR_HEIGHT * (i % 2 == 0 ? 1f : 0.8f);
            b.Add(Pillar, Matrix4x4.CreateScale(1.1f, height, 1.1f) * Matrix4x4.CreateTranslation(at + new Vector3(0f, height * 0.5f, 0f)), 0, PillarStone);
            b.Add(Crystal, Matrix4x4.CreateScale(1.2f, 2f, 1.2f) * Matrix4x4.CreateRotationY(angle) * Matrix4x4.CreateTranslation(at + new Vector3(0f, height + 0.9f, 0f)), 0, CrystalColour);
        }

        return b.Build("Warp frame");
    }

    private static void Put(MeshBuilder b, Mesh mesh, Vector3 size, float y, Color colour) =>
        b.Add(mesh, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(0f, y, 0f), 0, colour);
}
