/*
 * Computes vertex positions, normals and triangle indices for a box and a sphere, both centred on
 * the origin. The methods share no state and return fresh arrays, which ShowcaseDrawer uploads
 * once as meshes.
 */
using System.Numerics;

namespace Flagrun.Desktop.Dev;

/// <summary>Development harness only: a box and a sphere in the engine's winding (clockwise seen from outside).</summary>
internal static class DevShapes
{
    public static (Vector3[] Positions, Vector3[] Normals, int[] Indices) Box(Vector3 size)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        var half = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // The helper axis must not be parallel to the normal, or the cross product below would
            // be zero and the face would collapse.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            u = Vector3.Cross(v, n);
            var start = positions.Count;
            foreach (var (a, b) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                // Picks a corner of the ±1 cube and scales it: for a unit box, normal +X with a =
                // b = −1 gives (0.5, −0.5, −0.5). Corners are not shared between faces, so each
                // keeps a flat normal: 24 vertices in all.
                positions.Add((n + (u * a) + (v * b)) * half);
                normals.Add(n);
            }

            indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }

        return (positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    public static (Vector3[] Positions, Vector3[] Normals, int[] Indices) Sphere(float radius, int rings = 16, int slices = 24)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        for (var r = 0; r <= rings; r++)
        {
            var polar = MathF.PI * r / rings;
            // Runs one step past the last slice, repeating the first column's positions to close
            // the seam. The defaults give 17 × 25 = 425 vertices.
            for (var s = 0; s <= slices; s++)
            {
                var azimuth = 2f * MathF.PI * s / slices;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                positions.Add(n * radius);
                normals.Add(n);
            }
        }

        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < slices; s++)
            {
                // Each row holds slices + 1 vertices, so b lies one ring below a: with 24 slices,
                // r = 1 and s = 2 give a = 27 and b = 52.
                var a = (r * (slices + 1)) + s;
                var b = a + slices + 1;
                indices.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        }

        return (positions.ToArray(), normals.ToArray(), indices.ToArray());
    }
}
