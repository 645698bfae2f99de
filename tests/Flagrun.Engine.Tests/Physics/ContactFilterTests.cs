/*
 * Tests the hook through which a body can refuse single contacts. A box with a recording filter is
 * dropped on a static floor, and its height shows whether the floor pushed. The cases cover a
 * filter that keeps everything, one that refuses and later relents, and one that throws.
 */
using System.Numerics;
using Flagrun.Engine.Physics;
using static Flagrun.Engine.Tests.Collisions.PhysicsFixture;

namespace Flagrun.Engine.Tests.Collisions;

/// <summary>A body's contact filter decides, step by step, which of its touching contacts push.</summary>
public sealed class ContactFilterTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the test with the throwing filter swaps in a host that logs errors.
    /// </summary>
    private HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Refuses while <see cref="Refuse"/> holds, and notes what it was asked.</summary>
    private sealed class Filter : IContactFilter
    {
        public Func<Collider, bool> Refuse { get; set; } = _ => false;

        public List<(Collider Self, Collider Other, ContactPoint Contact)> Asked { get; } = [];

        public bool KeepContact(Collider self, Collider other, ContactPoint contact)
        {
            // Noted before the decision, so a question is on record even when Refuse throws.
            Asked.Add((self, other, contact));
            return !Refuse(other);
        }
    }

    /// <summary>
    /// Each floor is 10 wide around x, so pairs at 0 and 40 cannot touch each other. The floor's
    /// top is at 0.5 and the box comes to rest with its centre near 1.
    /// </summary>
    private static (Rigidbody Box, ContactLog Log, GameObject Floor) BoxOnFloor(float x, IContactFilter? filter)
    {
        var floor = StaticBox("floor", new Vector3(x, 0, 0), new Vector3(10, 1, 1));
        var box = DynamicBox("box", new Vector3(x, 3, 0));
        box.ContactFilter = filter;
        return (box, box.GameObject.AddComponent<ContactLog>(), floor);
    }

    [Fact]
    public void A_filter_is_asked_with_the_normal_towards_its_own_collider_and_keeping_changes_nothing()
    {
        var filter = new Filter();
        var (filtered, _, floor) = BoxOnFloor(0, filter);
        var (plain, _, _) = BoxOnFloor(40, null);

        _host.Step(60);

        // Apart, the two fall and settle bit for bit alike.
        Assert.Equal(plain.Position.Y, filtered.Position.Y);
        // Compared exactly: a filter that keeps every contact must not disturb the simulation at
        // all.
        Assert.Equal(plain.Velocity, filtered.Velocity);
        Assert.NotEmpty(filter.Asked);
        var (self, other, contact) = filter.Asked[^1];
        Assert.Same(filtered.GameObject.GetComponent<Collider>(), self);
        Assert.Same(floor.GetComponent<Collider>(), other);
        // The normal points from the floor up to the box, the side that owns the filter.
        Assert.Equal(1f, contact.Normal.Y, 4);
        Assert.InRange(contact.Point.Y, 0.3f, 0.7f);
    }

    [Fact]
    public void A_refused_contact_does_not_push_but_begins_as_usual_and_pushes_again_once_kept()
    {
        var filter = new Filter { Refuse = _ => true };
        var (box, log, _) = BoxOnFloor(0, filter);

        _host.StepUntil(() => log.Lines.Count > 0, 60);
        // Taken at the step in which the landing was reported, so one further step shows whether
        // the box goes on sinking.
        var sunk = box.Position.Y;
        _host.Step();

        Assert.Equal(["enter floor"], log.Lines);
        Assert.True(box.Position.Y < sunk - 0.2f, $"the floor still held the box at {box.Position.Y}");

        // Asked again at every step: kept from now on, the floor pushes the box back out and holds it.
        filter.Refuse = _ => false;
        _host.Step(60);

        Assert.InRange(box.Position.Y, 0.95f, 1.1f);
        // Still a single enter: refusing a contact and then keeping it neither ends it nor starts
        // it anew.
        Assert.Equal(["enter floor"], log.Lines);
    }

    [Fact]
    public void A_filter_that_throws_is_reported_and_the_contact_kept()
    {
        // The first host is disposed before it is replaced; Dispose then takes care of the second.
        _host.Dispose();
        _host = new HeadlessHost(rethrow: false);
        using var capture = Log.Capture();
        var (box, _, _) = BoxOnFloor(0, new Filter { Refuse = _ => throw new InvalidOperationException("broken filter") });

        _host.Step(60);

        // Resting at the usual height shows that a failed filter counts as one that kept the
        // contact.
        Assert.InRange(box.Position.Y, 0.95f, 1.1f);
        Assert.Contains(capture.Messages, m => m.Contains("KeepContact failed", StringComparison.Ordinal) && m.Contains("broken filter", StringComparison.Ordinal));
    }
}
