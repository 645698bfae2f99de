using System.Numerics;
using Flagrun.Engine.Rendering;

namespace Flagrun.Game.Templates.Map;

/// <summary>
/// Meshes of the map, built from its data: slabs from outlines, and the island's built dressing (rocks, houses,
/// bridges, flags, signposts) merged into one mesh with one part per material, so an island draws in a handful
/// of calls however much stands on it. Trees and everything else that grows are in <see cref="MapProps"/>.
/// </summary>
public static class MapMeshes
{
    // Dressing parts, one material each.
    public const int ROCK = 0;
    public const int WALL = 1;
    public const int ROOF = 2;
    public const int WOOD = 3;
    public const int POLE = 4;
    public const int CLOTH = 5;
    public const int PART_COUNT = 6;

    // Sizes in world units, scaled to the walker (about six units tall on the map).
    public const float ROCK_HEIGHT_SHARE = 0.6f;
    public const float HOUSE_WALL_HEIGHT = 7f;
    public const float HOUSE_ROOF_HEIGHT = 5f;
    public const float BRIDGE_DECK_HEIGHT = 0.6f;
    public const float BRIDGE_RAIL_HEIGHT = 1.6f;
    public const float FLAG_POLE_HEIGHT = 12f;
    public const float FLAG_SIZE = 4f;
    public const float SIGN_POST_HEIGHT = 5f;
    public const float SIGN_BOARD_WIDTH = 9f;
    public const float SIGN_BOARD_HEIGHT = 3.2f;

    /// <summary>A slab whose top face is the (convex) outline at <paramref name="top"/>, <paramref name="thickness"/> deep.</summary>
    public static Mesh Slab(string name, IReadOnlyList<Vector2> outline, float top, float thickness)
    {
        var b = new MeshBuilder();
        var bottom = top - thickness;
        var first = b.AddVertex(Ground(outline[0], top), Vector3.UnitY, outline[0]);
        var previous = -1;
        for (var i = 1; i < outline.Count; i++)
        {
            var v = b.AddVertex(Ground(outline[i], top), Vector3.UnitY, outline[i]);
            if (previous >= 0)
            {
                b.AddFacingTriangle(first, previous, v);
            }

            previous = v;
        }

        var centre = Centre(outline);
        for (var i = 0; i < outline.Count; i++)
        {
            var p0 = outline[i];
            var p1 = outline[(i + 1) % outline.Count];
            var mid = (p0 + p1) * 0.5f;
            var edge = p1 - p0;
            var outward = new Vector3(edge.Y, 0f, -edge.X);
            if (Vector2.Dot(new Vector2(outward.X, outward.Z), mid - centre) < 0f)
            {
                outward = -outward;
            }

            b.AddQuad(Ground(p0, top), Ground(p1, top), Ground(p1, bottom), Ground(p0, bottom), Vector3.Normalize(outward));
        }

        return b.Build(name);
    }

    /// <summary>The island's dressing in one mesh, in world coordinates, with <see cref="PART_COUNT"/> parts.</summary>
    public static Mesh Dressing(MapIsland island)
    {
        var b = new MeshBuilder();
        var y = island.Height;
        foreach (var rock in island.Rocks)
        {
            var scale = Matrix4x4.CreateScale(rock.Radius * 2f, rock.Radius * 2f * ROCK_HEIGHT_SHARE, rock.Radius * 1.7f);
            var turn = Matrix4x4.CreateRotationY(rock.At.X * 0.37f);
            b.Add(Primitives.Sphere(0.5f, 9, 6), scale * turn * Matrix4x4.CreateTranslation(Ground(rock.At, y)), ROCK);
        }

        foreach (var house in island.Houses)
        {
            var turn = Matrix4x4.CreateRotationY(house.Angle * MathF.PI / 180f);
            var at = Ground(house.At, y);
            b.Add(Primitives.Box(new Vector3(house.Size.X, HOUSE_WALL_HEIGHT, house.Size.Y)), Matrix4x4.CreateTranslation(0f, HOUSE_WALL_HEIGHT * 0.5f, 0f) * turn * Matrix4x4.CreateTranslation(at), WALL);
            b.Add(Primitives.Wedge(house.Size.X + 1.5f, HOUSE_ROOF_HEIGHT, house.Size.Y + 1.5f), Matrix4x4.CreateTranslation(0f, HOUSE_WALL_HEIGHT + (HOUSE_ROOF_HEIGHT * 0.5f), 0f) * turn * Matrix4x4.CreateTranslation(at), ROOF);
        }

        foreach (var bridge in island.Bridges)
        {
            var along = bridge.To - bridge.From;
            var length = along.Length();
            var yaw = MathF.Atan2(along.X, along.Y);
            var place = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(Ground((bridge.From + bridge.To) * 0.5f, y));
            b.Add(Primitives.Box(new Vector3(bridge.Width, BRIDGE_DECK_HEIGHT, length)), Matrix4x4.CreateTranslation(0f, BRIDGE_DECK_HEIGHT * 0.5f, 0f) * place, WOOD);
            foreach (var side in (ReadOnlySpan<float>)[-0.5f, 0.5f])
            {
                b.Add(Primitives.Box(new Vector3(0.5f, 0.4f, length)), Matrix4x4.CreateTranslation(side * bridge.Width, BRIDGE_RAIL_HEIGHT, 0f) * place, WOOD);
                for (var post = 0; post <= 4; post++)
                {
                    var z = (post / 4f - 0.5f) * length;
                    b.Add(Primitives.Box(new Vector3(0.5f, BRIDGE_RAIL_HEIGHT, 0.5f)), Matrix4x4.CreateTranslation(side * bridge.Width, BRIDGE_RAIL_HEIGHT * 0.5f, z) * place, WOOD);
                }
            }
        }

        foreach (var flag in island.Flags)
        {
            AddFlag(b, Ground(flag, y));
        }

        foreach (var sign in island.Signs)
        {
            var place = Matrix4x4.CreateRotationY(sign.Angle * MathF.PI / 180f) * Matrix4x4.CreateTranslation(Ground(sign.At, y));
            b.Add(Primitives.Box(new Vector3(0.6f, SIGN_POST_HEIGHT, 0.6f)), Matrix4x4.CreateTranslation(0f, SIGN_POST_HEIGHT * 0.5f, 0f) * place, WOOD);
            b.Add(Primitives.Box(new Vector3(SIGN_BOARD_WIDTH, SIGN_BOARD_HEIGHT, 0.5f)), Matrix4x4.CreateTranslation(0f, SIGN_POST_HEIGHT, 0f) * place, WOOD);
        }

        return b.Build("Dressing " + island.Name);
    }

    /// <summary>The goal-flag motif of the levels: a white pole with a gold ball and a red pennant.</summary>
    public static void AddFlag(MeshBuilder b, Vector3 at)
    {
        b.Add(Primitives.Cylinder(0.3f, FLAG_POLE_HEIGHT, 8), Matrix4x4.CreateTranslation(at + new Vector3(0f, FLAG_POLE_HEIGHT * 0.5f, 0f)), POLE);
        b.Add(Primitives.Sphere(0.6f, 8, 6), Matrix4x4.CreateTranslation(at + new Vector3(0f, FLAG_POLE_HEIGHT + 0.4f, 0f)), POLE);
        b.Add(Primitives.Box(new Vector3(FLAG_SIZE, FLAG_SIZE * 0.6f, 0.2f)), Matrix4x4.CreateTranslation(at + new Vector3(FLAG_SIZE * 0.5f + 0.3f, FLAG_POLE_HEIGHT - (FLAG_SIZE * 0.4f), 0f)), CLOTH);
    }

    public static Vector3 Ground(Vector2 p, float y) => new(p.X, y, p.Y);

    public static Vector2 Centre(IReadOnlyList<Vector2> polygon)
    {
        var sum = Vector2.Zero;
        foreach (var p in polygon)
        {
            sum += p;
        }

        return sum / polygon.Count;
    }
}
