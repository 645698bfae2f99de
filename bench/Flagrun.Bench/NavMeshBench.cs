using System.Numerics;
using BenchmarkDotNet.Attributes;
using Flagrun.Engine.Navigation;

namespace Flagrun.Bench;

/// <summary>
/// Queries on one map-sized island: a 28-sided outline about 100 units across with 24 box footprints and 16
/// round ones, agent radius 0.5 (a few hundred triangles; the count is printed at setup).
/// <list type="bullet">
/// <item><c>CalculatePath</c>: a path between two of 64 fixed points spread over the island, a different pair each call;</item>
/// <item><c>MoveAlongSurface</c>: a 1-unit step from one of the points in a fixed direction (some slide along walls);</item>
/// <item><c>SamplePosition</c>: the nearest mesh point to a point up to 2 units off the mesh;</item>
/// <item><c>Walk</c> and <c>WalkFromLastTriangle</c>: one walker's next 0.1-unit step (a frame of the map's walk),
/// its triangle found by the scan, or from the triangle its last step ended on, as the agent does;</item>
/// <item><c>Build</c>: building the mesh from its source.</item>
/// </list>
/// Target: a path query under 0.1 ms; nothing allocated by the queries.
/// </summary>
[MemoryDiagnoser]
public class NavMeshBench
{
    private const int Points = 64;
    private const int OutlineSides = 28;
    private const float IslandRadius = 50f;
    private const float AgentRadius = 0.5f;

    private readonly NavMeshPath _path = new();
    private NavIslandSource _island = null!;
    private NavMesh _mesh = null!;
    private Vector3[] _points = null!;
    private int _call;
    private Vector3 _walker;
    private Vector3 _hintedWalker;
    private int _walkerTriangle = -1;

    [GlobalSetup]
    public void Setup()
    {
        _island = MapIsland();
        _mesh = NavMesh.Build([_island], AgentRadius);
        var random = new Random(11);
        _points = new Vector3[Points];
        for (var i = 0; i < Points; i++)
        {
            Vector3 onMesh;
            do
            {
                var p = new Vector3((random.NextSingle() - 0.5f) * IslandRadius * 1.6f, 0f, (random.NextSingle() - 0.5f) * IslandRadius * 1.6f);
                _mesh.SamplePosition(p, 0.01f, out onMesh);
                if (_mesh.IslandOf(p) == 0)
                {
                    break;
                }
            }
            while (true);

            _points[i] = onMesh;
        }

        _walker = _points[0];
        _hintedWalker = _points[0];
        Console.WriteLine($"// navigation island: {_mesh.Triangles.Count} triangles");
    }

    [Benchmark]
    public int CalculatePath()
    {
        var i = _call++;
        _mesh.CalculatePath(_points[i % Points], _points[(i * 7 + 3) % Points], _path);
        return _path.Corners.Count;
    }

    [Benchmark]
    public Vector3 MoveAlongSurface()
    {
        var from = _points[_call++ % Points];
        return _mesh.MoveAlongSurface(from, from + new Vector3(0.8f, 0f, 0.6f));
    }

    [Benchmark]
    public Vector3 Walk() => _walker = _mesh.MoveAlongSurface(_walker, _walker + WalkStep(_call++));

    [Benchmark]
    public Vector3 WalkFromLastTriangle() => _hintedWalker = _mesh.MoveAlongSurface(_hintedWalker, _hintedWalker + WalkStep(_call++), ref _walkerTriangle);

    [Benchmark]
    public bool SamplePosition()
    {
        var p = _points[_call++ % Points] + new Vector3(2f, 0f, 0f);
        return _mesh.SamplePosition(p, 3f, out _);
    }

    [Benchmark]
    public int Build() => NavMesh.Build([_island], AgentRadius).Triangles.Count;

    /// <summary>A 0.1-unit step whose heading turns slowly, so the walker wanders the island and slides along walls.</summary>
    private static Vector3 WalkStep(int call)
    {
        var heading = call * 0.013f;
        return new Vector3(MathF.Cos(heading), 0f, MathF.Sin(heading)) * 0.1f;
    }

    /// <summary>A wobbly round island with houses on a grid and trees between them.</summary>
    private static NavIslandSource MapIsland()
    {
        var outline = new Vector2[OutlineSides];
        for (var i = 0; i < OutlineSides; i++)
        {
            var angle = i * MathF.Tau / OutlineSides;
            var r = IslandRadius * (0.9f + (0.1f * MathF.Sin(i * 2.3f)));
            outline[i] = new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }

        var boxes = new List<IReadOnlyList<Vector2>>();
        var trees = new List<NavRoundObstacle>();
        for (var gx = -2; gx <= 3; gx++)
        {
            for (var gz = -2; gz <= 1; gz++)
            {
                var c = new Vector2(gx * 14f - 7f, gz * 16f + 6f);
                var w = 3f + (MathF.Abs(gx * gz) % 3);
                boxes.Add([c + new Vector2(-w, -2), c + new Vector2(w, -2), c + new Vector2(w, 2), c + new Vector2(-w, 2)]);
            }
        }

        for (var i = 0; i < 16; i++)
        {
            var angle = i * 2.4f;
            var r = 8f + (i * 2.3f);
            trees.Add(new NavRoundObstacle(new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r), 1f + (i % 3 * 0.5f)));
        }

        return new NavIslandSource { Name = "bench", Outline = outline, Obstacles = boxes, RoundObstacles = trees };
    }
}
