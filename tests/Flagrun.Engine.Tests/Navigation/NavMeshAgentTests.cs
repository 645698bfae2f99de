/*
 * Checks how an agent sits on a navigation mesh, moves over it and walks to destinations. A test
 * gives the active scene's navigation world a mesh, adds an agent at a position, then moves it
 * directly or steps the host to let it walk. Most expected places follow from the 0.5 build
 * radius, which keeps the walkable area that far inside shores and away from blocks. Points are
 * written as x, z and then an optional height.
 */
using System.Numerics;
using Flagrun.Engine.Navigation;
using static Flagrun.Engine.Tests.Navigation.NavIslands;

namespace Flagrun.Engine.Tests.Navigation;

public sealed class NavMeshAgentTests : IDisposable
{
    private const float Tolerance = 2e-3f;

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Replaces the mesh of the active scene's world. Null is allowed and leaves the world with
    /// nothing to walk on.
    /// </summary>
    private static NavigationWorld World(NavMesh? mesh)
    {
        var world = NavigationWorld.Of(SceneManager.ActiveScene);
        world.Mesh = mesh;
        return world;
    }

    /// <summary>
    /// The position is set before the component is added, because adding it enables the agent, and
    /// that is when it looks for its place on the mesh.
    /// </summary>
    private static NavMeshAgent Agent(Vector3 position)
    {
        var go = new GameObject("walker");
        go.Transform.Position = position;
        return go.AddComponent<NavMeshAgent>();
    }

    [Fact]
    public void The_world_is_one_per_scene()
    {
        Assert.Same(NavigationWorld.Of(SceneManager.ActiveScene), NavigationWorld.Of(SceneManager.ActiveScene));
    }

    [Fact]
    public void Enabling_places_the_agent_on_the_mesh_and_switching_it_off_and_on_teleports_it()
    {
        World(Build(0.5f, Square(height: 1), Square("east", height: 3, offsetX: 20)));
        var agent = Agent(At(-1, 5, 1));

        Assert.True(agent.IsOnNavMesh);
        // The start is 1 outside the west shore, so the nearest walkable point is the edge at x =
        // 0.5.
        Assert.Equal(At(0.5f, 5, 1), agent.Transform.Position);

        agent.Enabled = false;
        Assert.False(agent.IsOnNavMesh);
        // Moved by hand while off, the agent must take its place from the transform when enabled
        // again. Had it remembered the first island, the move below would start from there and not
        // reach x = 26.
        agent.Transform.Position = At(25, 5, 3);
        agent.Enabled = true;
        agent.Move(new Vector3(1, 0, 0));

        Assert.Equal(At(26, 5, 3), agent.Transform.Position);
    }

    [Fact]
    public void Move_keeps_the_agent_on_its_island_and_at_its_height()
    {
        World(Build(0.5f, SquareWithBlock()));
        var agent = Agent(At(5, 1));

        // Asks for far more than there is room for. The block starts at z = 2 and is grown by 0.5,
        // so the agent stops at 1.5, and the upward 5 has no effect.
        agent.Move(new Vector3(0, 5, 20));

        var p = agent.Transform.Position;
        Assert.Equal(5f, p.X, Tolerance);
        Assert.Equal(1.5f, p.Z, Tolerance);
        Assert.Equal(0f, p.Y);
    }

    /// <summary>
    /// Grown by the radius, the block covers x from 3.5 to 6.5. From (4.5, 5) the left side is 1
    /// away and the right side 2, so the agent lands at x = 3.5. The refused row expects the
    /// starting place.
    /// </summary>
    public static TheoryData<string, Vector3, bool, Vector3> Warps => new()
    {
        { "onto the mesh", At(2, 3), true, At(2, 3) },
        { "beside it", At(-2, 3), true, At(0.5f, 3) },
        { "into the block", At(4.5f, 5), true, At(3.5f, 5) },
        { "far away", At(-40, 3), false, At(5, 1) },
    };

    [Theory]
    [MemberData(nameof(Warps))]
    public void Warp_places_the_agent_at_the_nearest_point_of_the_mesh(string what, Vector3 target, bool placed, Vector3 expected)
    {
        World(Build(0.5f, SquareWithBlock()));
        var agent = Agent(At(5, 1));

        Assert.True(placed == agent.Warp(target), what);

        Assert.True(Vector3.Distance(expected, agent.Transform.Position) < Tolerance, $"{what}: at {agent.Transform.Position}");
        // A refused warp leaves the transform where it was, yet the agent no longer counts as on
        // the mesh.
        Assert.Equal(placed, agent.IsOnNavMesh);
    }

    [Fact]
    public void Without_a_mesh_the_agent_is_off_it_until_one_is_set()
    {
        var world = World(null);
        var agent = Agent(At(5, 5, 2));
        var path = new NavMeshPath();

        Assert.False(agent.IsOnNavMesh);
        agent.Move(new Vector3(1, 0, 0));
        Assert.Equal(At(5, 5, 2), agent.Transform.Position);
        Assert.False(agent.CalculatePath(At(6, 6), path));

        // The mesh arrives after the agent was enabled. The next move first puts the agent on it,
        // from height 2 down to 0, and then goes one unit along x.
        world.Mesh = Build(0.5f, Square());
        agent.Move(new Vector3(1, 0, 0));

        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(At(6, 5), agent.Transform.Position);
        Assert.True(agent.CalculatePath(At(8, 8), path));
        Assert.Equal(At(6, 5), path.Corners[0]);
    }

    [Fact]
    public void A_destination_is_walked_at_the_agent_speed_facing_the_way_it_goes()
    {
        World(Build(0.5f, SquareWithBlock()));
        var agent = Agent(At(5, 1));
        agent.Speed = 4f;
        // At 100 the full speed of 4 is reached in 0.04 seconds, so half a second covers close to
        // 2 units.
        agent.Acceleration = 100f;

        Assert.True(agent.SetDestination(At(5, 9)));
        var length = agent.RemainingDistance;
        Assert.Equal(agent.Path.Length(), length, 3);
        _host.StepSeconds(0.5f);

        // About two units along, heading off round the block.
        Assert.InRange(length - agent.RemainingDistance, 1.6f, 2.1f);
        var v = agent.Velocity;
        var forward = agent.Transform.Forward;
        Assert.True(Vector3.Dot(Vector3.Normalize(v), forward) > 0.99f, $"facing {forward} while moving {v}");

        // The way round is about 10.16 long, or some 2.5 seconds at speed 4. With 3.5 seconds
        // walked in all, the agent has arrived, dropped its path and stopped.
        _host.StepSeconds(3f);

        Assert.False(agent.HasPath);
        Assert.True(Vector3.Distance(At(5, 9), agent.Transform.Position) < Tolerance);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Without_rotation_updates_a_walk_leaves_the_facing_alone()
    {
        World(Build(0.5f, Square()));
        var agent = Agent(At(1, 1));
        agent.UpdateRotation = false;

        Assert.True(agent.SetDestination(At(9, 1)));
        _host.StepSeconds(0.5f);

        Assert.True(agent.Transform.Position.X > 1.5f);
        // The walk runs along +X while an unturned agent faces +Z, so turning with the movement
        // would show here.
        Assert.Equal(Quaternion.Identity, agent.Transform.Rotation);
    }

    [Fact]
    public void A_destination_on_another_island_is_refused()
    {
        World(Build(0.5f, Square(), Square("east", offsetX: 20)));
        var agent = Agent(At(1, 1));

        // No partial way is taken towards the other island: the call is refused, and stepping on
        // must leave the agent exactly where it stood.
        Assert.False(agent.SetDestination(At(25, 5)));

        Assert.False(agent.HasPath);
        _host.StepSeconds(0.5f);
        Assert.Equal(At(1, 1), agent.Transform.Position);
    }
}
