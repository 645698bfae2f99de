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

    public static NavMesh Build(float radius, params NavIslandSource[] islands) => NavMesh.Build(islands, radius);

    public static Vector3 At(float x, float z, float y = 0f) => new(x, y, z);
}
