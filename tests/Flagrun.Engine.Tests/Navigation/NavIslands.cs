using System.Numerics;
using Flagrun.Engine.Navigation;

namespace Flagrun.Engine.Tests.Navigation;

/// <summary>Small island shapes for navigation tests; all outlines in (x, z).</summary>
internal static class NavIslands
{
    public static Vector2[] Rect(float minX, float minZ, float maxX, float maxZ) =>
        [new(minX, minZ), new(maxX, minZ), new(maxX, maxZ), new(minX, maxZ)];

    /// <summary>A 10 × 10 square from the origin, with any footprints on it.</summary>
    public static NavIslandSource Square(string name = "square", float height = 0f, float offsetX = 0f, params Vector2[][] obstacles) =>
        new() { Name = name, Height = height, Outline = Rect(offsetX, 0, offsetX + 10, 10), Obstacles = obstacles };

    /// <summary>The square with a 2 × 6 block in its middle, standing across the way from z = 1 to z = 9.</summary>
    public static NavIslandSource SquareWithBlock() => Square(obstacles: [Rect(4, 2, 6, 8)]);

    /// <summary>A U opening upwards: two 3-wide arms joined by a 3-deep bottom.</summary>
    public static NavIslandSource U() => new()
    {
        Name = "u",
        Outline = [new(0, 0), new(10, 0), new(10, 10), new(7, 10), new(7, 3), new(3, 3), new(3, 10), new(0, 10)],
    };

    /// <summary>A 40 × 40 town: a 4 × 4 grid of 4 × 4 houses with a tree at each street crossing.</summary>
    public static NavIslandSource Town()
    {
        var houses = new List<IReadOnlyList<Vector2>>();
        var trees = new List<NavRoundObstacle>();
        for (var i = 0; i < 4; i++)
        {
            for (var j = 0; j < 4; j++)
            {
                houses.Add(Rect(4 + (9 * i), 4 + (9 * j), 8 + (9 * i), 8 + (9 * j)));
                trees.Add(new NavRoundObstacle(new Vector2(10 + (9 * i), 10 + (9 * j)), 0.8f));
            }
        }

        return new NavIslandSource { Name = "town", Outline = Rect(0, 0, 40, 40), Obstacles = houses, RoundObstacles = trees };
    }

    /// <summary>How far a point (x, z) is from the nearest footprint of the island; rectangular footprints only.</summary>
    public static float ClearanceFromFootprints(NavIslandSource island, Vector2 p)
    {
        var clearance = float.PositiveInfinity;
        foreach (var footprint in island.Obstacles)
        {
            var min = Vector2.Min(footprint[0], footprint[2]);
            var max = Vector2.Max(footprint[0], footprint[2]);
            var inside = p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y;
            clearance = MathF.Min(clearance, inside ? 0f : Vector2.Distance(p, Vector2.Clamp(p, min, max)));
        }

        foreach (var round in island.RoundObstacles)
        {
            clearance = MathF.Min(clearance, MathF.Max(0f, Vector2.Distance(p, round.Center) - round.Radius));
        }

        return clearance;
    }

    public static NavMesh Build(float radius, params NavIslandSource[] islands) => NavMesh.Build(islands, radius);

    public static Vector3 At(float x, float z, float y = 0f) => new(x, y, z);
}
