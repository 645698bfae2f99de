using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Flagrun.Engine.Physics;

/// <summary>
/// The static bodies of standing colliders, kept in their world (its broad phase, contacts and ray casts see them)
/// but out of the body list its step walks. Aether walks that list three times a step (clearing island flags,
/// seeding islands from awake movers, moving the movers' proxies) and a static body needs none of it: an island
/// reaches a static body through a contact or joint and clears the static's flag itself once solved. A stage has
/// hundreds of standing colliders, each on a body of its own, so the walk cost a few nanoseconds per piece per
/// step, wherever the runner was. The arrays Aether sizes from that list (its islands and its search stack) are
/// kept as large as every body of the world, listed or not.
/// </summary>
internal sealed class UnlistedStatics(AWorld world)
{
    private readonly AWorld _world = world;
    private int _count;

    /// <summary>Static bodies taken out of the list (for tests).</summary>
    public int Count => _count;

    /// <summary>Takes <paramref name="body"/>, a static body just added to the world, out of the list.</summary>
    public void Unlist(Body body)
    {
        var list = BodyList(_world.BodyList);
        var last = list.Count - 1;
        if (last >= 0 && ReferenceEquals(list[last], body))
        {
            list.RemoveAt(last);
        }
        else if (!list.Remove(body))
        {
            return;
        }

        _count++;
        var bodies = list.Count + _count;
        _world.Island.Reset(bodies, _world.ContactManager.ContactCount, _world.JointList.Count, _world.ContactManager);
        ref var stack = ref SearchStack(_world);
        if (stack.Length < bodies)
        {
            stack = new Body[Math.Max(stack.Length * 2, bodies)];
        }
    }

    /// <summary>The body left the world: removing it found nothing in the list to take out.</summary>
    public void Removed() => _count--;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_list")]
    private static extern ref List<Body> BodyList(BodyCollection bodies);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_stack")]
    private static extern ref Body[] SearchStack(AWorld world);
}
