using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Flagrun.Engine.Physics;

/// <summary>
/// The Aether world of the last torn-down scene, kept for the next one. A world grows with its stage: the broad
/// phase's tree doubles from 16 nodes to about two per fixture (about 130 KB on the biggest stage, half of it the
/// copies left behind by each doubling), and the island's body, contact and solver arrays grow to the stage's
/// counts; a retry built all of it again. A world is kept only empty (no body, joint, controller, contact or
/// proxy left) and is then set back to the state a new one starts from: the tree's free nodes are linked again
/// 0, 1, 2 … in order, with its root, count and buffers as new, so it numbers its proxies exactly as a new tree
/// does (a new tree that grows hands out its added nodes in the same order); the step's memory of the last step
/// is forgotten and nothing of the old stage is referenced. What stays is room: longer arrays, and the contacts
/// and solver constraints Aether made, which it resets itself before each use. Pinned to Aether.Physics2D 2.2.0,
/// whose private state is reached here as <see cref="StaticBodyPool"/> and <see cref="ContactStock"/> reach
/// theirs. Kept per thread: each host runs on the thread that made it.
/// </summary>
internal static class WorldPool
{
    [ThreadStatic]
    private static AWorld? _kept;

    /// <summary>Whether a world is waiting (for tests of reuse).</summary>
    public static bool HasKept => _kept is not null;

    /// <summary>An empty world with <paramref name="gravity"/> (physics units), the kept one if there is one.</summary>
    public static AWorld Take(AVector2 gravity)
    {
        var world = _kept;
        if (world is null)
        {
            return new AWorld(gravity);
        }

        _kept = null;
        world.Gravity = gravity;
        return world;
    }

    /// <summary>
    /// Keeps <paramref name="world"/> for the next <see cref="Take"/> if it is empty and between steps; a world
    /// that still holds anything is let go. The caller no longer uses it.
    /// </summary>
    public static void Give(AWorld world)
    {
        var manager = world.ContactManager;
        if (world.IsLocked || world.BodyList.Count > 0 || world.JointList.Count > 0 || world.ControllerList.Count > 0 ||
            manager.ContactCount > 0 || manager.BroadPhase is not DynamicTreeBroadPhase broadPhase || broadPhase.ProxyCount > 0)
        {
            return;
        }

        ForgetStep(world);
        ForgetCallbacks(world);
        ResetBroadPhase(broadPhase);
        ForgetIsland(world.Island);
        _kept = world;
    }

    /// <summary>Lets the kept world go (tests that need a new one).</summary>
    public static void Clear() => _kept = null;

    private static void ForgetStep(AWorld world)
    {
        InvDt0(world) = 0f;
        StepComplete(world) = true;
        HasNewFixture(world) = false;
        QueryTmp(world) = null;
        RayCastTmp(world) = null;
        TestPointFixtureTmp(world) = null;
        TestPointTmp(world) = default;
        Array.Clear(Stack(world));
        world.Enabled = true;
        world.Tag = null;

        // Timings of the last step, as a new world has none.
        SetUpdateTime(world, default);
        SetContinuousPhysicsTime(world, default);
        SetControllersUpdateTime(world, default);
        SetAddRemoveTime(world, default);
        SetNewContactsTime(world, default);
        SetContactsUpdateTime(world, default);
        SetSolveUpdateTime(world, default);
        world.Island.JointUpdateTime = default;
    }

    private static void ForgetCallbacks(AWorld world)
    {
        world.BodyAdded = null;
        world.BodyRemoved = null;
        world.FixtureAdded = null;
        world.FixtureRemoved = null;
        world.JointAdded = null;
        world.JointRemoved = null;
        world.ControllerAdded = null;
        world.ControllerRemoved = null;
        var manager = world.ContactManager;
        manager.BeginContact = null;
        manager.EndContact = null;
        manager.PreSolve = null;
        manager.PostSolve = null;
        manager.ContactFilter = null;
        manager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        manager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        manager.CollideMultithreadThreshold = int.MaxValue;
    }

    private static void ResetBroadPhase(DynamicTreeBroadPhase broadPhase)
    {
        MoveCount(broadPhase) = 0;
        PairCount(broadPhase) = 0;
        QueryProxyId(broadPhase) = 0;
        var tree = OfBroadPhase<FixtureProxy>.Tree(broadPhase);
        QueryStack(tree).Clear();
        RayCastStack(tree).Clear();

        // Every node is free (no proxy is left). Taking them all and giving them back from the last to the first
        // links the free list 0, 1, 2 … as a new tree's is, and taking clears what each held (the old fixtures).
        var capacity = NodeCapacity(tree);
        for (var i = 0; i < capacity; i++)
        {
            OfTree<FixtureProxy>.AllocateNode(tree);
        }

        for (var i = capacity - 1; i >= 0; i--)
        {
            OfTree<FixtureProxy>.FreeNode(tree, i);
        }
    }

    private static void ForgetIsland(Island island)
    {
        island.Clear();
        if (island.Bodies is { } bodies)
        {
            Array.Clear(bodies);
        }

        if (IslandContacts(island) is { } contacts)
        {
            Array.Clear(contacts);
        }

        if (IslandJoints(island) is { } joints)
        {
            Array.Clear(joints);
        }

        if (IslandLocks(island) is { } locks)
        {
            Array.Clear(locks);
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_invDt0")]
    private static extern ref float InvDt0(AWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_stepComplete")]
    private static extern ref bool StepComplete(AWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_worldHasNewFixture")]
    private static extern ref bool HasNewFixture(AWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_queryDelegateTmp")]
    private static extern ref QueryReportFixtureDelegate? QueryTmp(AWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_rayCastDelegateTmp")]
    private static extern ref RayCastReportFixtureDelegate? RayCastTmp(AWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_testPointFixtureTmp")]
    private static extern ref Fixture? TestPointFixtureTmp(AWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_testPointPointTmp")]
    private static extern ref AVector2 TestPointTmp(AWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_UpdateTime")]
    private static extern void SetUpdateTime(AWorld world, TimeSpan value);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_ContinuousPhysicsTime")]
    private static extern void SetContinuousPhysicsTime(AWorld world, TimeSpan value);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_ControllersUpdateTime")]
    private static extern void SetControllersUpdateTime(AWorld world, TimeSpan value);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_AddRemoveTime")]
    private static extern void SetAddRemoveTime(AWorld world, TimeSpan value);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_NewContactsTime")]
    private static extern void SetNewContactsTime(AWorld world, TimeSpan value);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_ContactsUpdateTime")]
    private static extern void SetContactsUpdateTime(AWorld world, TimeSpan value);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_SolveUpdateTime")]
    private static extern void SetSolveUpdateTime(AWorld world, TimeSpan value);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_stack")]
    private static extern ref Body[] Stack(AWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_moveCount")]
    private static extern ref int MoveCount(DynamicTreeBroadPhase<FixtureProxy> broadPhase);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_pairCount")]
    private static extern ref int PairCount(DynamicTreeBroadPhase<FixtureProxy> broadPhase);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_queryProxyId")]
    private static extern ref int QueryProxyId(DynamicTreeBroadPhase<FixtureProxy> broadPhase);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_nodeCapacity")]
    private static extern ref int NodeCapacity(DynamicTree<FixtureProxy> tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_queryStack")]
    private static extern ref Stack<int> QueryStack(DynamicTree<FixtureProxy> tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_raycastStack")]
    private static extern ref Stack<int> RayCastStack(DynamicTree<FixtureProxy> tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_contacts")]
    private static extern ref Contact[]? IslandContacts(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_joints")]
    private static extern ref Joint[]? IslandJoints(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_locks")]
    private static extern ref int[]? IslandLocks(Island island);

    // A field typed by the class's own parameter is reached through an accessor of the same shape.
    private static class OfBroadPhase<TNode>
        where TNode : struct
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_tree")]
        public static extern ref DynamicTree<TNode> Tree(DynamicTreeBroadPhase<TNode> broadPhase);
    }

    // Methods of a generic class are reached through an accessor of the same shape.
    private static class OfTree<TNode>
    {
        [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "AllocateNode")]
        public static extern int AllocateNode(DynamicTree<TNode> tree);

        [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "FreeNode")]
        public static extern void FreeNode(DynamicTree<TNode> tree, int nodeId);
    }
}
