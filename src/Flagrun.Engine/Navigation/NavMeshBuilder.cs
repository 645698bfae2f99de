/*
 * Turns one island description into a flat list of walkable triangles for the navigation mesh.
 * Triangulate drives the work: it gets the free area as the outline minus all obstacles, insets it
 * by the agent radius, triangulates what is left and normalises the winding. Every point list is
 * cleaned and closed as a ring, then checked as a polygon before any overlay uses it. Bad input
 * and failures inside the geometry library both surface as NavMeshBuildException carrying the
 * island's name. The height check stands apart and is not part of triangulation, so a caller has
 * to run it separately.
 */
using System.Globalization;
using System.Numerics;
using NetTopologySuite.Geometries;
using NetTopologySuite.Operation.Buffer;
using NetTopologySuite.Operation.Valid;
using NetTopologySuite.Triangulate.Polygon;

namespace Flagrun.Engine.Navigation;

/// <summary>
/// Turns island sources into triangles with NetTopologySuite: outline minus footprints, shrunk by the agent
/// radius, then a constrained Delaunay triangulation of what is left (which only yields triangles inside it).
/// </summary>
internal static class NavMeshBuilder
{
    // Segments per quarter circle for round footprints; 16 sides in all.
    private const int CircleQuadrantSegments = 4;

    // Square corners stay square when the agent radius is taken off; a sharper spike is cut off at this many radii.
    private const double MitreLimit = 2.0;

    // Twice this area (world units squared) or less is a sliver left by rounding, not a walkable triangle.
    private const double MinDoubleArea = 1e-9;

    private static readonly GeometryFactory Factory = new();

    /// <summary>Triangles of one island as vertex positions (x, z), three per triangle, counter-clockwise.</summary>
    public static List<Vector2> Triangulate(NavIslandSource island, string name, float agentRadius)
    {
        var walkable = WalkableArea(island, name);
        // A negative buffer distance moves the outline inward and widens the holes, so an agent's
        // centre can use the whole result. A radius of zero or less skips this step.
        var shrunk = agentRadius > 0
            ? Step(name, "keeping the agent radius from the edges", () => walkable.Buffer(-agentRadius, new BufferParameters(CircleQuadrantSegments, EndCapStyle.Round, JoinStyle.Mitre, MitreLimit)))
            : walkable;
        // The inset can consume everything: a strip 1 unit wide vanishes at a radius of 0.5.
        if (shrunk.IsEmpty || shrunk.Area <= 0)
        {
            var keep = agentRadius > 0 ? string.Create(CultureInfo.InvariantCulture, $" and keeping {agentRadius} from every edge") : string.Empty;
            throw new NavMeshBuildException(name, $"nothing walkable is left after taking away the obstacles{keep}");
        }

        var triangles = Step(name, "triangulating the walkable area", () => ConstrainedDelaunayTriangulator.Triangulate(shrunk));

        var result = new List<Vector2>(triangles.NumGeometries * 3);
        for (var i = 0; i < triangles.NumGeometries; i++)
        {
            // The ring is closed, so it holds four coordinates and the first three are the
            // corners.
            var ring = ((Polygon)triangles.GetGeometryN(i)).ExteriorRing.Coordinates;
            var a = ring[0];
            var b = ring[1];
            var c = ring[2];
            // The cross product is twice the signed area: (0,0), (1,0), (0,1) gives 1,
            // counter-clockwise, while (0,0), (0,1), (1,0) gives -1.
            var doubleArea = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
            if (Math.Abs(doubleArea) <= MinDoubleArea)
            {
                continue;
            }

            // Swapping two corners reverses the winding without changing the triangle.
            if (doubleArea < 0)
            {
                (b, c) = (c, b);
            }

            result.Add(ToVector(a));
            result.Add(ToVector(b));
            result.Add(ToVector(c));
        }

        // Reached when every triangle was dropped as a sliver, even though the area itself was
        // above zero.
        if (result.Count == 0)
        {
            throw new NavMeshBuildException(name, "the walkable area is too thin to hold a triangle");
        }

        return result;
    }

    /// <summary>
    /// Rejects NaN and both infinities; any finite height passes, negative ones included.
    /// </summary>
    public static void CheckHeight(NavIslandSource island, string name)
    {
        if (!float.IsFinite(island.Height))
        {
            throw new NavMeshBuildException(name, "height is not a finite number");
        }
    }

    /// <summary>
    /// Outline minus the union of all footprints. Missing obstacle lists count as empty, and the
    /// result may fall into several separate pieces when obstacles cut the island apart.
    /// </summary>
    private static Geometry WalkableArea(NavIslandSource island, string name)
    {
        if (island.Outline is null)
        {
            throw new NavMeshBuildException(name, "has no outline");
        }

        var outline = Ring(island.Outline, name, "outline", "a walkable outline");
        Geometry walkable = Factory.CreatePolygon(outline);
        // Checked before the subtraction, because overlay operations expect valid polygons and may
        // throw or give wrong areas on self-crossing ones.
        CheckSimple(walkable, name, "the outline");

        var holes = new List<Geometry>();
        var obstacles = island.Obstacles ?? [];
        for (var i = 0; i < obstacles.Count; i++)
        {
            var what = string.Create(CultureInfo.InvariantCulture, $"obstacle {i}");
            if (obstacles[i] is null)
            {
                throw new NavMeshBuildException(name, $"{what} has no points");
            }

            var footprint = Factory.CreatePolygon(Ring(obstacles[i], name, what, "a footprint (give round things as round obstacles)"));
            CheckSimple(footprint, name, what);
            holes.Add(footprint);
        }

        var round = island.RoundObstacles ?? [];
        for (var i = 0; i < round.Count; i++)
        {
            var (center, radius) = round[i];
            if (!float.IsFinite(center.X) || !float.IsFinite(center.Y))
            {
                throw new NavMeshBuildException(name, string.Create(CultureInfo.InvariantCulture, $"round obstacle {i} has a centre that is not a finite number"));
            }

            // Written as a negated comparison so that NaN, which fails every comparison, is
            // rejected too.
            if (!(radius > 0) || !float.IsFinite(radius))
            {
                throw new NavMeshBuildException(name, string.Create(CultureInfo.InvariantCulture, $"round obstacle {i} has radius {radius}; it must be a positive number"));
            }

            // The polygon's sides must not cut into the circle: reach its corners out past the radius.
            var outer = radius / Math.Cos(Math.PI / (4 * CircleQuadrantSegments));
            // Each of the 16 sides spans π/8, so its midpoint lies at outer · cos(π/16). For
            // radius 1, outer is about 1.0196 and the midpoints land on the circle.
            holes.Add(Factory.CreatePoint(new Coordinate(center.X, center.Y)).Buffer(outer, CircleQuadrantSegments));
        }

        if (holes.Count > 0)
        {
            // Footprints may overlap or touch, so they are merged into one valid geometry before
            // being subtracted.
            walkable = Step(name, "taking the obstacles away", () => walkable.Difference(Factory.BuildGeometry(holes).Union()));
        }

        return walkable;
    }

    /// <summary>Runs one NetTopologySuite step; a failure inside it (a robustness error on odd input) names the island and the step.</summary>
    private static Geometry Step(string name, string step, Func<Geometry> run)
    {
        try
        {
            return run();
        }
        catch (Exception e)
        {
            throw new NavMeshBuildException(name, $"{step} failed ({e.Message})");
        }
    }

    /// <summary>
    /// Builds a closed ring from points given open or closed: A, A, B, C, A is reduced to A, B, C
    /// and then closed as A, B, C, A. Either winding is accepted.
    /// </summary>
    private static LinearRing Ring(IReadOnlyList<Vector2> points, string name, string what, string needs)
    {
        var coordinates = new List<Coordinate>(points.Count + 1);
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                throw new NavMeshBuildException(name, string.Create(CultureInfo.InvariantCulture, $"{what} point {i} is not a finite number"));
            }

            var c = new Coordinate(p.X, p.Y);
            // Drops only a point equal to the one just before it; a repeat further along stays in
            // the ring.
            if (coordinates.Count == 0 || !coordinates[^1].Equals2D(c))
            {
                coordinates.Add(c);
            }
        }

        // Removing one closing point is enough, since runs of equal points have already collapsed.
        if (coordinates.Count > 1 && coordinates[^1].Equals2D(coordinates[0]))
        {
            coordinates.RemoveAt(coordinates.Count - 1);
        }

        if (coordinates.Count < 3)
        {
            throw new NavMeshBuildException(name, string.Create(CultureInfo.InvariantCulture, $"{what} has {coordinates.Count} distinct points; {needs} needs at least 3"));
        }

        // A LinearRing must end on the coordinate it starts with.
        coordinates.Add(coordinates[0]);
        return Factory.CreateLinearRing([.. coordinates]);
    }

    /// <summary>
    /// Throws unless the polygon is valid and has a positive area; the library's error and its
    /// position, when it has one, go into the message.
    /// </summary>
    private static void CheckSimple(Geometry polygon, string name, string what)
    {
        var check = new IsValidOp(polygon);
        if (check.IsValid)
        {
            if (polygon.Area <= 0)
            {
                throw new NavMeshBuildException(name, $"{what} encloses no area");
            }

            return;
        }

        var error = check.ValidationError;
        var at = error.Coordinate is { } c ? string.Create(CultureInfo.InvariantCulture, $" near ({c.X:0.###}, {c.Y:0.###})") : string.Empty;
        throw new NavMeshBuildException(name, $"{what} is not a simple polygon: {error.Message}{at}");
    }

    /// <summary>
    /// Narrows to float only at the end, so the geometry work runs in double. The coordinate's Y is
    /// world z.
    /// </summary>
    private static Vector2 ToVector(Coordinate c) => new((float)c.X, (float)c.Y);
}
