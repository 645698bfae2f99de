using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Flagrun.Engine.Physics;

/// <summary>
/// The static bodies of standing colliders, kept between worlds. A stage has hundreds (each standing collider
/// sits on a body of its own, placed at its object) and a retry builds them all again, at about 600 bytes each.
/// A body handed back has neither fixture nor world; one taken out is added and placed as a new one is made, and
/// Aether's state of the two is the same, field for field (only its island slot, rewritten before any use, and
/// its fixture list's change count differ). Kept per thread: each host runs on the thread that made it.
/// </summary>
internal static class StaticBodyPool
{
    // More than the largest stage has standing colliders; beyond it bodies are let go.
    private const int MaxKept = 2048;

    [ThreadStatic]
    private static Stack<Body>? _free;

    /// <summary>Bodies waiting (for tests of reuse).</summary>
    public static int Count => _free?.Count ?? 0;

    /// <summary>A static body in <paramref name="world"/> at <paramref name="position"/> (physics units), turned by <paramref name="angle"/> radians.</summary>
    public static Body Take(AWorld world, AVector2 position, float angle)
    {
        if (_free is { Count: > 0 } free)
        {
            var body = free.Pop();
            world.Add(body);
            body.SetTransform(position, angle);
            return body;
        }

        var made = world.CreateBody(position, angle, BodyType.Static);

        // The impact sweep does the time-of-impact work; Aether's own pass would only visit it.
        made.IgnoreCCD = true;
        return made;
    }

    /// <summary>
    /// Takes <paramref name="body"/> and its one <paramref name="fixture"/> out of <paramref name="world"/> (ending
    /// the fixture's contacts, as removing the body would) and keeps the body for the next <see cref="Take"/>.
    /// </summary>
    public static void Give(AWorld world, Body body, Fixture fixture)
    {
        body.Remove(fixture);
        world.Remove(body);
        var free = _free ??= new Stack<Body>();
        if (free.Count < MaxKept && body.BodyType == BodyType.Static && body.FixtureList.Count == 0 && body.Enabled && body.IgnoreCCD)
        {
            free.Push(body);
        }
    }

    /// <summary>Lets every kept body go (tests that need the first use of a body).</summary>
    public static void Clear() => _free?.Clear();
}
