/*
 * Checks where transforms end up in the world, how parents and children are linked, and in which
 * order children, components and listeners are kept. xUnit makes a new instance of the class for
 * each test, so the host field is built before the test body and disposed after it, and no scene
 * objects carry over. Tests build game objects, change them through their transforms and read the
 * result back. Positions are compared through a shared distance check, because rotations by
 * quarter turns leave small float errors.
 */
using System.Numerics;

namespace Flagrun.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Measures the straight-line distance, so an error on one axis can't hide behind exact values
    /// on the others. The limit itself fails, since the comparison is strict.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Unrotated forward is +Z, so the z turn in the fourth row leaves it alone. A positive x angle
    /// tips it down: 90 gives (0, -1, 0).
    /// </summary>
    [Theory]
    // Z first, then X, then Y: a forward vector turned 90° about y points right.
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 0, 90, 0, 0, 1)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Forward_follows_euler_angles(float x, float y, float z, float fx, float fy, float fz)
    {
        var go = new GameObject("a");
        go.Transform.LocalEulerAngles = new Vector3(x, y, z);
        AssertNear(new Vector3(fx, fy, fz), go.Transform.Forward);
    }

    /// <summary>
    /// Pins the sense of a z turn, which the forward vector can't show: +X goes to +Y, and +Y goes
    /// to -X.
    /// </summary>
    [Fact]
    public void Right_and_up_of_a_quarter_turn_about_z()
    {
        var go = new GameObject("a");
        go.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        AssertNear(Vector3.UnitY, go.Transform.Right);
        AssertNear(-Vector3.UnitX, go.Transform.Up);
    }

    /// <summary>
    /// Angles come back in degrees from 0 up to 360, so 350 must not return as -10. That would be
    /// the same rotation but 360 away by distance. The wider tolerance allows for the trip through
    /// a quaternion and back, in degrees.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 0, 300)]
    [InlineData(350, 10, 5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var go = new GameObject("a");
        go.Transform.LocalEulerAngles = new Vector3(x, y, z);
        AssertNear(new Vector3(x, y, z), go.Transform.LocalEulerAngles, 1e-2f);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        var go = new GameObject("a");
        go.Transform.LocalEulerAngles = new Vector3(30, 40, 50);
        // With System.Numerics quaternions the right-hand factor acts first, so this product turns
        // about z, then x, then y. Swapping factors gives another rotation.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40 * MathF.PI / 180)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathF.PI / 180)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50 * MathF.PI / 180);
        var actual = go.Transform.LocalRotation;
        // A quaternion and its negative stand for the same rotation, so the sign of the dot
        // product is dropped. An absolute value near 1 means the two agree.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f);
    }

    [Fact]
    public void Child_world_position_combines_parent_placement()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Scale comes first, then rotation, then position: (1, 0, 0) doubles to (2, 0, 0), turns
        // to (0, 2, 0) and shifts to (10, 2, 0).
        AssertNear(new Vector3(10, 2, 0), child.Transform.Position);

        // Setting a world position runs the same steps backwards: less the parent's position it is
        // (0, 4, 0), turned back (4, 0, 0), halved (2, 0, 0).
        child.Transform.Position = new Vector3(10, 4, 0);
        AssertNear(new Vector3(2, 0, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Moving_the_parent_moves_children_it_already_placed()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        // Reads the world position before the parent moves, and drops the value. A position
        // remembered from this read would be stale afterwards, which is what the last assertion
        // would catch.
        _ = child.Transform.Position;

        parent.Transform.Position = new Vector3(5, 5, 5);

        AssertNear(new Vector3(5, 6, 5), child.Transform.Position);
    }

    /// <summary>
    /// The child starts at world (1, 0, 0) and the parent at (-2, -2, 0). Keeping the world place
    /// needs local (1, 0, 0) - (-2, -2, 0) = (3, 2, 0); otherwise the local (1, 0, 0) is kept and
    /// the child moves in the world.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 2, 0)]
    [InlineData(false, 1, 0, 0)]
    public void Reparenting_keeps_world_or_local_placement(bool worldPositionStays, float localX, float localY, float localZ)
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(-2, -2, 0);
        var child = new GameObject("child");
        child.Transform.Position = new Vector3(1, 0, 0);

        child.Transform.SetParent(parent.Transform, worldPositionStays);

        AssertNear(new Vector3(localX, localY, localZ), child.Transform.LocalPosition);
        Assert.Same(parent.Transform, child.Transform.Parent);
        // An object with a parent must leave the scene's list of roots, or it would be reachable
        // both there and through its parent.
        Assert.DoesNotContain(child, _host.Scene.RootObjects);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        // The move would close a loop, with a under b and b under a, and a walk up the parents
        // would never end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void A_leaf_has_no_children_until_one_is_parented_under_it_and_again_after_it_leaves()
    {
        var leaf = new GameObject("leaf").Transform;
        Assert.Equal(0, leaf.ChildCount);
        Assert.Empty(leaf.Children);
        Assert.Null(leaf.Find("child"));
        // A leaf has no valid index, not even 0, and the message has to name the transform that
        // was asked.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => leaf.GetChild(0));
        Assert.Contains("'leaf'", e.Message);

        var child = new GameObject("child", leaf).Transform;
        leaf.LocalPosition = new Vector3(2, 0, 0);
        Assert.Same(child, leaf.GetChild(0));
        Assert.Same(child, leaf.Find("child"));
        AssertNear(new Vector3(2, 0, 0), child.Position);

        // A null parent detaches the child, after which the leaf must answer as it did before it
        // had one.
        child.SetParent(null);
        Assert.Equal(0, leaf.ChildCount);
        Assert.Empty(leaf.Children);
    }

    // Children and components live in arrays that start small and grow: order and places must hold past the
    // first slots, and a removal anywhere must close the gap.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    [InlineData(5, 2)]
    [InlineData(9, 8)]
    public void Children_and_components_keep_their_order_as_they_come_and_go(int count, int removed)
    {
        var parent = new GameObject("parent");
        // ToList runs the lazy query once, here. Left lazy, each later enumeration would create
        // further children.
        var children = Enumerable.Range(0, count).Select(i => new GameObject("c" + i, parent.Transform).Transform).ToList();
        var parts = Enumerable.Range(0, count).Select(_ => parent.AddComponent<Part>()).ToList();

        // The local lists get the same removal as the engine, so they serve as the expected order.
        // With count 5 and removed 2, c3 and c4 move down to places 2 and 3.
        children[removed].SetParent(null);
        children.RemoveAt(removed);
        EngineObject.DestroyImmediate(parts[removed]);
        parts.RemoveAt(removed);

        Assert.Equal(children, parent.Transform.Children);
        Assert.Equal(children.Count, parent.Transform.ChildCount);
        Assert.All(children, (c, i) => Assert.Equal(i, c.SiblingIndex));
        Assert.All(children, (c, i) => Assert.Same(c, parent.Transform.GetChild(i)));
        // The first index past the end must fail even though the removed child once made it valid:
        // after removing one of five, GetChild(4) throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => parent.Transform.GetChild(children.Count));
        // The transform is itself a component and stays first, ahead of the added parts.
        Assert.Equal([parent.Transform, .. parts], parent.Components);
        var found = new List<Part>();
        parent.GetComponents(found);
        Assert.Equal(parts, found);
    }

    private sealed class Part : Component;

    /// <summary>
    /// Writes its name into a list shared by the listeners of a test, so that list shows both who
    /// was told and in which order.
    /// </summary>
    private sealed class Listener(string name, List<string> heard) : ITransformListener
    {
        public void TransformChanged(bool ownRotationOnly) => heard.Add(name);
    }

    [Fact]
    public void Listeners_are_told_in_the_order_they_came_whichever_of_them_leaves()
    {
        var t = new GameObject("watched").Transform;
        var heard = new List<string>();
        var (a, b, c, d) = (new Listener("a", heard), new Listener("b", heard), new Listener("c", heard), new Listener("d", heard));
        // Clears the shared list, makes one real move and returns the names heard. The position
        // grows with each call, so there is a change to report each time.
        string Told()
        {
            heard.Clear();
            t.LocalPosition += Vector3.UnitX;
            return string.Join(" ", heard);
        }

        Assert.Equal(string.Empty, Told());
        t.AddListener(a);
        t.AddListener(b);
        t.AddListener(c);
        Assert.Equal("a b c", Told());
        // Takes out the first listener; further down c goes from between b and d. In both cases
        // the ones left keep their order.
        t.RemoveListener(a);
        Assert.Equal("b c", Told());
        t.AddListener(d);
        t.RemoveListener(c);
        Assert.Equal("b d", Told());
        t.RemoveListener(b);
        t.RemoveListener(d);
        // Removing a listener that has already left must do nothing, neither throwing nor
        // disturbing the list.
        t.RemoveListener(d);
        Assert.Equal(string.Empty, Told());
        // A listener that was removed earlier can come back and is told again.
        t.AddListener(c);
        Assert.Equal("c", Told());
    }
}
