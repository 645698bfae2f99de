using System.Numerics;

namespace Flagrun.Engine.Navigation;

/// <summary>
/// A* over the triangles of one mesh (through the midpoints of shared edges), then the funnel algorithm over
/// the corridor's edges. Every buffer is sized at construction, so a query allocates nothing.
/// </summary>
internal sealed class NavPathFinder
{
    private const float SamePointDistanceSquared = 1e-12f;

    private readonly NavMesh _mesh;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _visited;
    private readonly bool[] _closed;
    private readonly Vector2[] _entry;
    private readonly int[] _corridor;
    private readonly Vector2[] _left;
    private readonly Vector2[] _right;
    private readonly MinHeap _open;
    private int _search;

    public NavPathFinder(NavMesh mesh)
    {
        _mesh = mesh;
        var n = mesh.TriangleCount;
        _cost = new float[n];
        _parent = new int[n];
        _visited = new int[n];
        _closed = new bool[n];
        _entry = new Vector2[n];
        _corridor = new int[n];
        _left = new Vector2[n + 1];
        _right = new Vector2[n + 1];

        // A triangle is queued again only when its cost drops, once per neighbour at most.
        _open = new MinHeap((n * 3) + 1);
    }

    /// <summary>Fills <paramref name="path"/> from start to goal (both on the mesh, on one island).</summary>
    public void FindPath(int startTri, Vector2 start, int goalTri, Vector2 goal, NavMeshPath path)
    {
        var endTri = Search(startTri, start, goalTri, goal);
        var end = goal;
        var status = NavMeshPathStatus.PathComplete;
        if (endTri != goalTri)
        {
            status = NavMeshPathStatus.PathPartial;
            end = _mesh.ClosestPointOnTriangle(endTri, goal);
        }

        var length = 0;
        for (var t = endTri; t >= 0; t = _parent[t])
        {
            _corridor[length++] = t;
        }

        Array.Reverse(_corridor, 0, length);
        Funnel(length, start, end, path);
        path.Status = status;
    }

    /// <summary>The goal's triangle if it is reached; otherwise the reached triangle nearest to the goal.</summary>
    private int Search(int startTri, Vector2 start, int goalTri, Vector2 goal)
    {
        _search++;
        if (_search == int.MaxValue)
        {
            Array.Clear(_visited);
            _search = 1;
        }

        _open.Clear();
        Visit(startTri, -1, start, 0f);
        _open.Push(Vector2.Distance(start, goal), startTri);

        var nearest = startTri;
        var nearestDistance = float.PositiveInfinity;
        while (_open.TryPop(out var tri))
        {
            if (_closed[tri])
            {
                continue;
            }

            _closed[tri] = true;
            if (tri == goalTri)
            {
                return tri;
            }

            var here = _entry[tri];
            var toGoal = Vector2.DistanceSquared(_mesh.ClosestPointOnTriangle(tri, goal), goal);
            if (toGoal < nearestDistance)
            {
                nearestDistance = toGoal;
                nearest = tri;
            }

            for (var e = 0; e < 3; e++)
            {
                var next = _mesh.Neighbour(tri, e);
                if (next < 0 || (_visited[next] == _search && _closed[next]))
                {
                    continue;
                }

                var through = CrossingPoint(_mesh.Vertex(tri, e), _mesh.Vertex(tri, (e + 1) % 3), here, goal);
                var cost = _cost[tri] + Vector2.Distance(here, through);
                if (_visited[next] == _search && cost >= _cost[next])
                {
                    continue;
                }

                Visit(next, tri, through, cost);
                _open.Push(cost + Vector2.Distance(through, goal), next);
            }
        }

        return nearest;
    }

    /// <summary>
    /// The point of the edge a-b where a straight line from <paramref name="from"/> to <paramref name="goal"/>
    /// crosses it, or the edge's end nearer that line: the shortest way over the edge towards the goal, which
    /// judges corridors far better than the edge's midpoint does.
    /// </summary>
    private static Vector2 CrossingPoint(Vector2 a, Vector2 b, Vector2 from, Vector2 goal)
    {
        var edge = b - a;
        var line = goal - from;
        var denominator = NavMesh.Cross(edge, line);
        if (MathF.Abs(denominator) > 1e-12f)
        {
            var t = NavMesh.Cross(from - a, line) / denominator;
            if (t is >= 0f and <= 1f)
            {
                return a + (edge * t);
            }
        }

        return Vector2.Distance(from, a) + Vector2.Distance(a, goal) <= Vector2.Distance(from, b) + Vector2.Distance(b, goal) ? a : b;
    }

    private void Visit(int tri, int parent, Vector2 entry, float cost)
    {
        if (_visited[tri] != _search)
        {
            _visited[tri] = _search;
            _closed[tri] = false;
        }

        _parent[tri] = parent;
        _entry[tri] = entry;
        _cost[tri] = cost;
    }

    /// <summary>String pulling through the shared edges of the corridor (the "simple stupid funnel").</summary>
    private void Funnel(int length, Vector2 start, Vector2 end, NavMeshPath path)
    {
        // Portal i is the edge from corridor[i] into corridor[i+1], seen facing along the corridor; the last is the end point.
        var portals = 0;
        for (var i = 0; i + 1 < length; i++)
        {
            var tri = _corridor[i];
            var next = _corridor[i + 1];
            for (var e = 0; e < 3; e++)
            {
                if (_mesh.Neighbour(tri, e) == next)
                {
                    // Triangles run counter-clockwise, so the edge's far corner lies on the left of one leaving through it.
                    _right[portals] = _mesh.Vertex(tri, e);
                    _left[portals] = _mesh.Vertex(tri, (e + 1) % 3);
                    portals++;
                    break;
                }
            }
        }

        _left[portals] = end;
        _right[portals] = end;
        portals++;

        var island = _corridor[0];
        path.AddCorner(_mesh.ToWorld(start, island));
        var apex = start;
        var funnelLeft = start;
        var funnelRight = start;
        var apexIndex = -1;
        var leftIndex = -1;
        var rightIndex = -1;
        for (var i = 0; i < portals; i++)
        {
            var left = _left[i];
            var right = _right[i];

            if (NavMesh.Cross(funnelRight - apex, right - apex) >= 0f)
            {
                if (Same(apex, funnelRight) || NavMesh.Cross(funnelLeft - apex, right - apex) < 0f)
                {
                    funnelRight = right;
                    rightIndex = i;
                }
                else
                {
                    // The right side crossed over the left: the left corner is a turn of the path.
                    apex = funnelLeft;
                    apexIndex = leftIndex;
                    AddCorner(path, apex, island);
                    funnelLeft = funnelRight = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (NavMesh.Cross(funnelLeft - apex, left - apex) <= 0f)
            {
                if (Same(apex, funnelLeft) || NavMesh.Cross(funnelRight - apex, left - apex) > 0f)
                {
                    funnelLeft = left;
                    leftIndex = i;
                }
                else
                {
                    apex = funnelRight;
                    apexIndex = rightIndex;
                    AddCorner(path, apex, island);
                    funnelLeft = funnelRight = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }

        // The end itself, unless the last turn already is the end; a path always has its two ends.
        var corners = path.Corners;
        if (corners.Count < 2 || !Same(new Vector2(corners[^1].X, corners[^1].Z), end))
        {
            path.AddCorner(_mesh.ToWorld(end, island));
        }
    }

    private void AddCorner(NavMeshPath path, Vector2 corner, int tri)
    {
        var last = path.Corners[^1];
        if (!Same(new Vector2(last.X, last.Z), corner))
        {
            path.AddCorner(_mesh.ToWorld(corner, tri));
        }
    }

    private static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < SamePointDistanceSquared;

    /// <summary>A binary heap of (key, triangle) in fixed arrays.</summary>
    private sealed class MinHeap(int capacity)
    {
        private readonly float[] _keys = new float[capacity];
        private readonly int[] _items = new int[capacity];
        private int _count;

        public void Clear() => _count = 0;

        public void Push(float key, int item)
        {
            if (_count == _keys.Length)
            {
                // Cannot happen with the bound above; dropping the entry keeps the query allocation-free regardless.
                return;
            }

            var i = _count++;
            while (i > 0)
            {
                var parent = (i - 1) / 2;
                if (_keys[parent] <= key)
                {
                    break;
                }

                _keys[i] = _keys[parent];
                _items[i] = _items[parent];
                i = parent;
            }

            _keys[i] = key;
            _items[i] = item;
        }

        public bool TryPop(out int item)
        {
            if (_count == 0)
            {
                item = -1;
                return false;
            }

            item = _items[0];
            var key = _keys[--_count];
            var moved = _items[_count];
            var i = 0;
            while (true)
            {
                var child = (2 * i) + 1;
                if (child >= _count)
                {
                    break;
                }

                if (child + 1 < _count && _keys[child + 1] < _keys[child])
                {
                    child++;
                }

                if (_keys[child] >= key)
                {
                    break;
                }

                _keys[i] = _keys[child];
                _items[i] = _items[child];
                i = child;
            }

            _keys[i] = key;
            _items[i] = moved;
            return true;
        }
    }
}
