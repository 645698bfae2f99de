using System.Numerics;
using Flagrun.Engine.Physics;
using static Flagrun.Engine.Tests.Collisions.PhysicsFixture;
using PhysicsQueries = Flagrun.Engine.Physics.Physics;

namespace Flagrun.Engine.Tests.Collisions;

/// <summary>
/// Standing colliders' static bodies stay in the world but out of the body list Aether walks each step: they are
/// still landed on, ray cast and left, and an island holding more of them than the list has bodies still solves.
/// </summary>
public sealed class UnlistedStaticsTests
{
    // More pieces under one plank than Aether's island and search arrays hold before they grow (32 and 64).
    private const int Pieces = 70;

    [Fact]
    public void A_plank_resting_on_more_standing_pieces_than_listed_bodies_is_held_up_by_them()
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < Pieces; i++)
        {
            StaticBox($"piece {i}", new Vector3(i, -0.5f, 0), new Vector3(1, 1, 1));
        }

        var plank = DynamicBox("plank", new Vector3((Pieces - 1) / 2f, 2f, 0), new Vector3(Pieces, 0.5f, 1));
        plank.Constraints = RigidbodyConstraints.FreezeRotationZ;
        var log = plank.GameObject.AddComponent<ContactLog>();
        host.Step(90);

        var world = PhysicsWorld.Of(SceneManager.ActiveScene);
        Assert.Equal(Pieces, world.Colliders.UnlistedStatics);
        Assert.Single(world.AetherWorld.BodyList);
        Assert.Equal(Pieces, log.Lines.Count(l => l.StartsWith("enter piece", StringComparison.Ordinal)));
        // On the pieces' tops (y 0) with its half height and the physics skin, not fallen through them.
        Assert.InRange(plank.Transform.Position.Y, 0.25f, 0.4f);
        Assert.True(PhysicsQueries.Raycast(new Vector3(10.3f, -5, 0), Vector3.UnitY, out var hit));
        Assert.Equal("piece 10", hit.Collider.GameObject.Name);
    }

    [Fact]
    public void A_standing_piece_switched_off_and_on_again_is_left_and_met_again()
    {
        using var host = new HeadlessHost();
        var floor = StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 1));
        var box = DynamicBox("box", new Vector3(0, 0.5f, 0));
        box.SleepingAllowed = false;
        var log = box.GameObject.AddComponent<ContactLog>();
        host.Step(20);
        var world = PhysicsWorld.Of(SceneManager.ActiveScene);
        Assert.Equal(1, world.Colliders.UnlistedStatics);

        floor.GetComponent<BoxCollider>()!.Enabled = false;
        host.Step(5);
        Assert.Equal(0, world.Colliders.UnlistedStatics);
        Assert.Contains("exit floor", log.Lines);
        Assert.True(box.Transform.Position.Y < 0.4f, $"the box stayed at {box.Transform.Position.Y} with the floor off");

        box.Transform.Position = new Vector3(0, 0.5f, 0);
        box.Velocity = Vector3.Zero;
        floor.GetComponent<BoxCollider>()!.Enabled = true;
        host.Step(20);

        Assert.Equal(1, world.Colliders.UnlistedStatics);
        Assert.Equal(2, log.Lines.Count(l => l == "enter floor"));
        Assert.InRange(box.Transform.Position.Y, 0.5f, 0.65f);
    }
}
