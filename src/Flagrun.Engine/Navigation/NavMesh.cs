// Over 450 lines: building, path finding, projection and sliding share the island's triangle and adjacency arrays.
using System.Numerics;

namespace Flagrun.Engine.Navigation;

/// <summary>
/// Walkable triangles of the world's islands in the x–z plane, each island at its own height, with path finding
/// (A* over shared edges, then string pulling), projection of nearby points and movement that slides along
/// the edges. Islands are never joined. Queries reuse buffers inside the mesh: use it from the main thread only.
/// </summary>
public sealed class NavMesh
{
    public const float DefaultMaxProjectionDistance = 5f;

    // World units: a point this close outside a triangle still counts as on it (points left on an edge by sliding).
    internal const float OnMeshTolerance = 1e-3f;

    // Exit distances (fractions of the move) this close are one corner.
    private const float ExitTieTolerance = 1e-6f;

    private const float ProbeToleranceFraction = 0.01f;

    private const int StepMargin = 8;

    // Slides along walls per move; a move into a corner uses two, the rest is headroom for slivers.
    private const int MaxSlides = 4;

    private readonly Vector2[] _vertices;
    private readonly int[] _corners;
    private readonly int[] _neighbours;
    private readonly int[] _triangleIsland;
    private readonly Vector4[] _bounds;

    // Per island, the x–z box around its triangles (min x, min z, max x, max z).
    private readonly Vector4[] _islandBounds;
    private readonly float[] _islandHeights;
    private readonly string[] _islandNames;
    private readonly NavTriangle[] _triangles;
    private readonly NavPathFinder _finder;

    private NavMesh(Vector2[] vertices, int[] corners, int[] triangleIsland, float[] islandHeights, string[] islandNames, float agentRadius)
    {
        _vertices = vertices;
        _corners = corners;
        _triangleIsland = triangleIsland;
        _islandHeights = islandHeights;
        _islandNames = islandNames;
        AgentRadius = agentRadius;

        var count = triangleIsland.Length;
        _neighbours = new int[count * 3];
        _bounds = new Vector4[count];
        _triangles = new NavTriangle[count];
        var edges = new Dictionary<(int, int), int>(count * 3);
        Array.Fill(_neighbours, -1);
        for (var t = 0; t < count; t++)
        {
            var a = vertices[corners[t * 3]];
            var b = vertices[corners[(t * 3) + 1]];
            var c = vertices[corners[(t * 3) + 2]];
            _bounds[t] = new Vector4(MathF.Min(a.X, MathF.Min(b.X, c.X)), MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), MathF.Max(a.X, MathF.Max(b.X, c.X)), MathF.Max(a.Y, MathF.Max(b.Y, c.Y)));
            var h = islandHeights[triangleIsland[t]];
            _triangles[t] = new NavTriangle(new Vector3(a.X, h, a.Y), new Vector3(b.X, h, b.Y), new Vector3(c.X, h, c.Y), triangleIsland[t]);

            for (var e = 0; e < 3; e++)
            {
                var v0 = corners[(t * 3) + e];
                var v1 = corners[(t * 3) + ((e + 1) % 3)];
                var key = v0 < v1 ? (v0, v1) : (v1, v0);
                if (edges.Remove(key, out var other))
                {
                    _neighbours[(t * 3) + e] = other / 3;
                    _neighbours[other] = t;
                }
                else
                {
                    edges[key] = (t * 3) + e;
                }
            }
        }

        _islandBounds = new Vector4[islandHeights.Length];
        Array.Fill(_islandBounds, new Vector4(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity));
        for (var t = 0; t < count; t++)
        {
            ref var box = ref _islandBounds[triangleIsland[t]];
            var b = _bounds[t];
            box = new Vector4(MathF.Min(box.X, b.X), MathF.Min(box.Y, b.Y), MathF.Max(box.Z, b.Z), MathF.Max(box.W, b.W));
        }

        _finder = new NavPathFinder(this);
    }

    public int IslandCount => _islandHeights.Length;

    /// <summary>The radius the walkable area was shrunk by, in world units.</summary>
    public float AgentRadius { get; }

    /// <summary>How far a point off the mesh may be (in world units, 3D) for a path query to move it onto the mesh.</summary>
    public float MaxProjectionDistance { get; set; } = DefaultMaxProjectionDistance;

    /// <summary>Every walkable triangle, island after island (for a debug overlay or a mini-map).</summary>
    public IReadOnlyList<NavTriangle> Triangles => _triangles;

    internal int TriangleCount => _triangleIsland.Length;

    public string IslandName(int island) => _islandNames[island];

    public float IslandHeight(int island) => _islandHeights[island];

    /// <summary>
    /// Builds the mesh of <paramref name="islands"/> for agents of <paramref name="agentRadius"/> world units.
    /// A bad island (too few points, a self-intersecting outline or footprint, nothing walkable left) is a
    /// <see cref="NavMeshBuildException"/> that names it.
    /// </summary>
    public static NavMesh Build(IReadOnlyList<NavIslandSource> islands, float agentRadius)
    {
        ArgumentNullException.ThrowIfNull(islands);
        if (!(agentRadius >= 0) || !float.IsFinite(agentRadius))
        {
            throw new NavMeshBuildException($"agent radius {agentRadius} must be a number of zero or more");
        }

        if (islands.Count == 0)
        {
            throw new NavMeshBuildException("no islands were given");
        }

        var vertices = new List<Vector2>();
        var corners = new List<int>();
        var triangleIsland = new List<int>();
        var heights = new float[islands.Count];
        var names = new string[islands.Count];
        for (var i = 0; i < islands.Count; i++)
        {
            var island = islands[i] ?? throw new NavMeshBuildException($"island {i} is missing");
            var name = string.IsNullOrEmpty(island.Name) ? $"#{i}" : island.Name;
            NavMeshBuilder.CheckHeight(island, name);
            heights[i] = island.Height;
            names[i] = name;

            // Vertices are shared within an island only, so no edge can join two islands.
            var index = new Dictionary<Vector2, int>();
            var points = NavMeshBuilder.Triangulate(island, name, agentRadius);
            for (var p = 0; p < points.Count; p += 3)
            {
                var a = IndexOf(points[p], index, vertices);
                var b = IndexOf(points[p + 1], index, vertices);
                var c = IndexOf(points[p + 2], index, vertices);
                if (a == b || b == c || a == c)
                {
                    continue;
                }

                corners.Add(a);
                corners.Add(b);
                corners.Add(c);
                triangleIsland.Add(i);
            }
        }

        return new NavMesh([.. vertices], [.. corners], [.. triangleIsland], heights, names, agentRadius);
    }

    /// <summary>
    /// A path from <paramref name="from"/> to <paramref name="to"/>, each first moved onto the mesh if it lies
    /// within <see cref="MaxProjectionDistance"/> of it. False, with no corners and an invalid status, when a
    /// point is too far from the mesh or the two lie on different islands. A target cut off from the start on
    /// the same island gives a partial path to the reachable point nearest to it (and true).
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (!Project(from, MaxProjectionDistance, out var startTri, out var start)
            || !Project(to, MaxProjectionDistance, out var goalTri, out var goal)
            || _triangleIsland[startTri] != _triangleIsland[goalTri])
        {
            return false;
        }

        _finder.FindPath(startTri, start, goalTri, goal, path);
        return true;
    }

    /// <summary>The point of the mesh nearest to <paramref name="point"/> (3D distance), if within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 onMesh)
    {
        if (Project(point, maxDistance, out var tri, out var xz))
        {
            onMesh = ToWorld(xz, tri);
            return true;
        }

        onMesh = point;
        return false;
    }

    /// <summary>
    /// Moves from <paramref name="from"/> (moved onto the mesh first) towards <paramref name="to"/> in the x–z
    /// plane; a boundary met on the way is slid along, so the result stays on the island, at its height.
    /// A start too far from the mesh is returned unchanged.
    /// </summary>
    public Vector3 MoveAlongSurface(Vector3 from, Vector3 to)
    {
        var triangle = -1;
        return MoveAlongSurface(from, to, ref triangle);
    }

    /// <summary>
    /// As <see cref="MoveAlongSurface(Vector3, Vector3)"/>, looking for the start's triangle first at
    /// <paramref name="triangle"/> (where the mover stood after its last move, or -1) and its neighbours; it is set
    /// to the triangle the move ends on, or -1 when the start is off the mesh.
    /// </summary>
    internal Vector3 MoveAlongSurface(Vector3 from, Vector3 to, ref int triangle)
    {
        if (!Project(from, MaxProjectionDistance, triangle, out var tri, out var start))
        {
            triangle = -1;
            return from;
        }

        var end = Slide(tri, start, new Vector2(to.X, to.Z), out tri);
        triangle = tri;
        return ToWorld(end, tri);
    }

    /// <summary>The island whose walkable area holds the point's x and z (the nearest in height where several do), or -1.</summary>
    public int IslandOf(Vector3 point)
    {
        var tri = FindTriangle(point);
        return tri < 0 ? -1 : _triangleIsland[tri];
    }

    internal Vector3 ToWorld(Vector2 xz, int tri) => new(xz.X, _islandHeights[_triangleIsland[tri]], xz.Y);

    internal Vector2 Vertex(int tri, int corner) => _vertices[_corners[(tri * 3) + corner]];

    internal int Neighbour(int tri, int edge) => _neighbours[(tri * 3) + edge];

    internal int IslandOfTriangle(int tri) => _triangleIsland[tri];

    /// <summary>Moves onto the mesh: the triangle under the point, else the nearest point within <paramref name="maxDistance"/>.</summary>
    internal bool Project(Vector3 point, float maxDistance, out int tri, out Vector2 xz) => Project(point, maxDistance, -1, out tri, out xz);

    /// <summary>As <see cref="Project(Vector3, float, out int, out Vector2)"/>, trying <paramref name="hint"/> and its neighbours first.</summary>
    internal bool Project(Vector3 point, float maxDistance, int hint, out int tri, out Vector2 xz)
    {
        xz = new Vector2(point.X, point.Z);
        tri = FindTriangle(point, hint);
        if (tri >= 0 && MathF.Abs(point.Y - _islandHeights[_triangleIsland[tri]]) <= maxDistance)
        {
            return true;
        }

        tri = -1;
        var best = maxDistance * maxDistance;
        var bestPoint = xz;
        for (var t = 0; t < _triangleIsland.Length; t++)
        {
            var dy = point.Y - _islandHeights[_triangleIsland[t]];
            var b = _bounds[t];
            var gapX = MathF.Max(0f, MathF.Max(b.X - xz.X, xz.X - b.Z));
            var gapZ = MathF.Max(0f, MathF.Max(b.Y - xz.Y, xz.Y - b.W));
            if ((gapX * gapX) + (gapZ * gapZ) + (dy * dy) > best)
            {
                continue;
            }

            var closest = ClosestPointOnTriangle(t, xz);
            var d = Vector2.DistanceSquared(closest, xz) + (dy * dy);
            if (d <= best)
            {
                best = d;
                tri = t;
                bestPoint = closest;
            }
        }

        xz = bestPoint;
        return tri >= 0;
    }

    /// <summary>The triangle whose x–z area holds the point (within a hair), preferring the island nearest in height; or -1.</summary>
    internal int FindTriangle(Vector3 point)
    {
        var p = new Vector2(point.X, point.Z);
        var found = -1;
        var bestHeight = float.PositiveInfinity;
        var foundStrictly = false;
        for (var t = 0; t < _triangleIsland.Length; t++)
        {
            var b = _bounds[t];
            if (p.X < b.X - OnMeshTolerance || p.X > b.Z + OnMeshTolerance || p.Y < b.Y - OnMeshTolerance || p.Y > b.W + OnMeshTolerance)
            {
                continue;
            }

            // A triangle that really holds the point beats one that holds it within the hair, on the same island.
            var dy = MathF.Abs(point.Y - _islandHeights[_triangleIsland[t]]);
            if (dy > bestHeight || (dy == bestHeight && foundStrictly) || !Contains(t, p, OnMeshTolerance))
            {
                continue;
            }

            var strictly = Contains(t, p, 0f);
            if (dy < bestHeight || strictly)
            {
                found = t;
                bestHeight = dy;
                foundStrictly = strictly;
            }
        }

        return found;
    }

    /// <summary>
    /// <see cref="FindTriangle(Vector3)"/>, answered without the scan when <paramref name="hint"/> or one of its
    /// neighbours holds the point alone: a mover crosses a few triangles a frame at most.
    /// </summary>
    internal int FindTriangle(Vector3 point, int hint)
    {
        if (hint >= 0 && hint < TriangleCount)
        {
            var p = new Vector2(point.X, point.Z);
            if (HoldsAlone(hint, p))
            {
                return hint;
            }

            for (var e = 0; e < 3; e++)
            {
                var next = Neighbour(hint, e);
                if (next >= 0 && HoldsAlone(next, p))
                {
                    return next;
                }
            }
        }

        return FindTriangle(point);
    }

    /// <summary>
    /// Whether the scan would give <paramref name="tri"/> for <paramref name="p"/> whatever the height: the point
    /// lies inside it by more than the on-mesh hair from every edge, so no other triangle of its island holds it
    /// even within the hair (they do not overlap), and no other island's box comes near it.
    /// </summary>
    private bool HoldsAlone(int tri, Vector2 p)
    {
        if (!Contains(tri, p, -OnMeshTolerance))
        {
            return false;
        }

        var island = _triangleIsland[tri];
        for (var i = 0; i < _islandBounds.Length; i++)
        {
            var b = _islandBounds[i];
            if (i != island && p.X >= b.X - OnMeshTolerance && p.X <= b.Z + OnMeshTolerance && p.Y >= b.Y - OnMeshTolerance && p.Y <= b.W + OnMeshTolerance)
            {
                return false;
            }
        }

        return true;
    }

    internal bool Contains(int tri, Vector2 p, float tolerance)
    {
        for (var e = 0; e < 3; e++)
        {
            var a = Vertex(tri, e);
            var edge = Vertex(tri, (e + 1) % 3) - a;
            var length = edge.Length();

            // Signed distance to the edge's line, positive inside.
            if (Cross(edge, p - a) < -tolerance * length)
            {
                return false;
            }
        }

        return true;
    }

    internal Vector2 ClosestPointOnTriangle(int tri, Vector2 p)
    {
        if (Contains(tri, p, 0f))
        {
            return p;
        }

        var best = p;
        var bestDistance = float.PositiveInfinity;
        for (var e = 0; e < 3; e++)
        {
            var c = ClosestPointOnSegment(Vertex(tri, e), Vertex(tri, (e + 1) % 3), p);
            var d = Vector2.DistanceSquared(c, p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }

        return best;
    }

    /// <summary>Walks from <paramref name="pos"/> in <paramref name="tri"/> towards <paramref name="target"/>, sliding along boundary edges.</summary>
    internal Vector2 Slide(int tri, Vector2 pos, Vector2 target, out int endTri)
    {
        // A straight walk visits each triangle once at most; the margin covers corners crossed twice by rounding.
        var stepLimit = _triangleIsland.Length + StepMargin;
        for (var slide = 0; slide <= MaxSlides; slide++)
        {
            for (var step = 0; step < stepLimit; step++)
            {
                var d = target - pos;
                var exitT = float.PositiveInfinity;
                var exitEdge = -1;
                for (var e = 0; e < 3; e++)
                {
                    var a = Vertex(tri, e);
                    var edge = Vertex(tri, (e + 1) % 3) - a;
                    var outward = Cross(edge, d);
                    if (outward >= 0f)
                    {
                        continue;
                    }

                    // Leaving through a corner ties two edges: take the one that leads on, not the wall.
                    var t = Cross(edge, pos - a) / -outward;
                    var tie = MathF.Abs(t - exitT) <= ExitTieTolerance;
                    if ((t < exitT && !tie) || (tie && exitEdge >= 0 && Neighbour(tri, exitEdge) < 0 && Neighbour(tri, e) >= 0))
                    {
                        exitT = tie ? MathF.Min(t, exitT) : t;
                        exitEdge = e;
                    }
                }

                if (exitEdge < 0 || exitT >= 1f)
                {
                    endTri = tri;
                    return KeepInside(tri, target);
                }

                // On the edge itself, not on its line beyond a corner (the start may sit a hair outside the triangle).
                var hit = ClosestPointOnSegment(Vertex(tri, exitEdge), Vertex(tri, (exitEdge + 1) % 3), pos + (d * MathF.Max(exitT, 0f)));
                var next = Neighbour(tri, exitEdge);
                if (next < 0)
                {
                    // Leaving through a corner the way runs on past: the move goes on in the triangle on the far side of it.
                    next = TriangleAhead(hit, Vector2.Normalize(d), _triangleIsland[tri], tri);
                }

                if (next >= 0)
                {
                    pos = hit;
                    tri = next;
                    continue;
                }

                // A wall: keep the part of the move along it, a hair inside so the next test starts on the mesh.
                var wallStart = Vertex(tri, exitEdge);
                var along = Vector2.Normalize(Vertex(tri, (exitEdge + 1) % 3) - wallStart);
                var inward = new Vector2(-along.Y, along.X) * OnMeshTolerance * 0.5f;
                pos = hit + inward;
                target = hit + (along * Vector2.Dot(target - hit, along)) + inward;
                break;
            }
        }

        endTri = tri;
        return KeepInside(tri, pos);
    }

    /// <summary>The point, or the nearest point of the triangle when rounding has left it further out than a hair.</summary>
    private Vector2 KeepInside(int tri, Vector2 p) => Contains(tri, p, OnMeshTolerance) ? p : ClosestPointOnTriangle(tri, p);

    /// <summary>
    /// Another triangle of the island that touches <paramref name="point"/> and holds the point a hair further
    /// along <paramref name="direction"/>; or -1. A path leg that runs exactly through a vertex can leave one
    /// triangle through a boundary corner and carry on in a triangle that is not its edge neighbour.
    /// </summary>
    private int TriangleAhead(Vector2 point, Vector2 direction, int island, int exclude)
    {
        var probe = point + (direction * OnMeshTolerance);

        // The probe may lie on a wall when the move runs along it: allow it a far smaller hair than points on the mesh.
        var hair = OnMeshTolerance * ProbeToleranceFraction;
        for (var t = 0; t < _triangleIsland.Length; t++)
        {
            if (t == exclude || _triangleIsland[t] != island)
            {
                continue;
            }

            var b = _bounds[t];
            if (probe.X < b.X - hair || probe.X > b.Z + hair || probe.Y < b.Y - hair || probe.Y > b.W + hair)
            {
                continue;
            }

            if (Contains(t, probe, hair) && Contains(t, point, OnMeshTolerance))
            {
                return t;
            }
        }

        return -1;
    }

    internal static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static Vector2 ClosestPointOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared <= 0f)
        {
            return a;
        }

        var t = Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + (ab * t);
    }

    private static int IndexOf(Vector2 v, Dictionary<Vector2, int> index, List<Vector2> vertices)
    {
        if (!index.TryGetValue(v, out var i))
        {
            i = vertices.Count;
            vertices.Add(v);
            index[v] = i;
        }

        return i;
    }
}
