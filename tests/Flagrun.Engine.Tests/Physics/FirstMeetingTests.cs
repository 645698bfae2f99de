using System.Numerics;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Tweening;
using static Flagrun.Engine.Tests.Collisions.PhysicsFixture;

namespace Flagrun.Engine.Tests.Collisions;

/// <summary>
/// A stage run meets more at once than it ever has: a wide body lands on many floor pieces together, through a row
/// of coins, and a sequence starts on a pooled node. The steps that do so must not allocate: what they need is made
/// with the world and the stage.
/// </summary>
public sealed class FirstMeetingTests
{
    // Together under the sixteen pairs Aether's broad phase finds in one pass before it grows its own buffer.
    private const int Pieces = 6;
    private const int Coins = 8;

    [Fact]
    public void Landing_on_many_pieces_through_many_triggers_at_once_allocates_nothing()
    {
        // A first world runs the code once, as earlier stages of a session have; the second is the one measured.
        Land(out _, out _, out _);
        var bytes = Land(out var world, out var entered, out var contacts);

        Assert.Equal(Coins, entered);
        Assert.True(contacts >= Pieces, $"the plank met {contacts} pieces");
        Assert.Equal(0, bytes);
        Assert.True(ContactStock.Stocked > contacts, $"{contacts} contacts at once; the stock is {ContactStock.Stocked}");
        Assert.NotNull(world);
    }

    /// <summary>Drops a wide plank on a row of pieces through a row of coins; returns the bytes of the landing steps.</summary>
    private static long Land(out PhysicsWorld world, out int entered, out int contacts)
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < Pieces; i++)
        {
            StaticBox($"piece {i}", new Vector3(i - 4, -0.5f, 0), new Vector3(1, 1, 1));
        }

        for (var i = 0; i < Coins; i++)
        {
            var coin = new GameObject($"coin {i}");
            coin.Transform.Position = new Vector3((i * 0.7f) - 3.9f, 1.2f, 0);
            coin.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true });
        }

        var plank = DynamicBox("plank", new Vector3(0, 6, 0), new Vector3(9, 0.5f, 1));
        plank.Constraints = RigidbodyConstraints.FreezeRotationZ;
        var counter = plank.GameObject.AddComponent<EnterCounter>();
        host.Step(2);
        world = PhysicsWorld.Of(SceneManager.ActiveScene);
        Assert.Equal(ContactStock.Stocked, ContactStock.Count(world.AetherWorld.ContactManager));

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        entered = counter.TriggerEnters;
        contacts = world.AetherWorld.ContactManager.ContactCount;
        return bytes;
    }

    [Fact]
    public void A_sequence_started_on_a_node_that_was_a_tween_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var target = new GameObject("target").Transform;

        // Tweens made and finished, so the pool holds nodes that have only been tweens.
        for (var i = 0; i < 8; i++)
        {
            target.TweenLocalPositionX(i, 0f);
        }

        host.Step(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Tweens.Sequence()
            .Append(target.TweenLocalPositionX(1f, 0.1f))
            .Append(target.TweenLocalPositionY(1f, 0.1f))
            .Append(target.TweenLocalPositionZ(1f, 0.1f))
            .AppendInterval(0.1f);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
    }

    /// <summary>Counts without writing lines: a log would allocate in the steps measured.</summary>
    private sealed class EnterCounter : Behaviour
    {
        public int TriggerEnters { get; private set; }

        protected internal override void OnTriggerEnter(Collider other) => TriggerEnters++;
    }
}
