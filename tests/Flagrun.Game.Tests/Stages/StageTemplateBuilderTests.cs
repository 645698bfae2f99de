/*
 * Builds whole stages from StageJson texts inside a StageScene and inspects the resulting objects:
 * numbering, tags, triggers, goal, piece settings and what a second build shares with the first.
 * Each test makes its own scene first, because the pieces talk to the managers it holds, then
 * calls Build and searches the returned root by component or name. Expected names and numbers come
 * from StageJson.Full, so a change to that text has to be followed here. Contact checks go through
 * ContactObject, which resolves a collider to the object the runner would see.
 */
using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Game.Core;
using Flagrun.Game.Progress;
using Flagrun.Game.Stages;
using Flagrun.Game.Templates.Stages;

namespace Flagrun.Game.Tests.Stages;

public class StageTemplateBuilderTests
{
    /// <summary>
    /// Surfaces the runner can land on. A collider with one of these tags must lead to a Floor that
    /// the FloorsList holds.
    /// </summary>
    private static readonly string[] LandingTags = [TagName.FLOOR, TagName.BLOCK_FLOOR, TagName.STONE_FLOOR, TagName.LIFT, TagName.SEESAW];

    // What the runner's contact handling finds: the body's object if the collider has one, else its own.
    private static GameObject ContactObject(Collider c) => c.AttachedRigidbody is { } body ? body.GameObject : c.GameObject;

    [Fact]
    public void Floor_groups_number_their_direct_children_in_order_and_the_goal_comes_last()
    {
        using var scene = new StageScene();
        var root = scene.Build(StageJson.Full);
        var list = root.GetComponentInChildren<FloorsList>()!;

        // The group without pieces still gets its object, and the goal stands in a group of its
        // own after those from the file.
        Assert.Equal(["A", "Empty", "B", StageTemplateBuilder.GOAL_GROUP_NAME], list.floorsObjects.Select(g => g!.GameObject.Name));
        Assert.Equal(["a0", "a1", "a2", "b0", "b1", "b2", "b3", "goal"], list.floors.Select(f => f.GameObject.Name));
        // Numbers run on across groups: 3 floors in A, none in Empty and 4 in B take 0 to 6, which
        // leaves 7 for the goal.
        Assert.Equal(Enumerable.Range(0, 8), list.floors.Select(f => f.floorID));
        Assert.All(list.floors, f => Assert.Contains(f.Transform.Parent, list.floorsObjects));
    }

    [Fact]
    public void Coins_and_trophies_are_numbered_depth_first_at_any_depth()
    {
        using var scene = new StageScene();
        var root = scene.Build(StageJson.Full);
        var coins = root.GetComponentInChildren<CoinsList>()!.coins;
        var trophies = root.GetComponentInChildren<TrophiesList>()!.trophies;

        // Nested groups are walked where they stand, so c1 and c2 come before the row. The row's
        // count of 3 becomes three coins with ids 3 to 5, and c6 therefore gets 6.
        Assert.Equal(["c0", "c1", "c2", "Coin_0", "Coin_1", "Coin_2", "c6"], coins.Select(c => c.GameObject.Name));
        Assert.Equal(Enumerable.Range(0, 7), coins.Select(c => c.coinID));
        Assert.Equal(["t0", "t1"], trophies.Select(t => t.GameObject.Name));
        Assert.Equal([0, 1], trophies.Select(t => t.trophyID));
        // The managers must agree with the lists, as they hold the stage's totals.
        Assert.Equal(7, CoinsManager.Instance!.GetTotalCoins());
        Assert.Equal(2, TrophiesManager.Instance!.GetTotalTrophies());
    }

    [Fact]
    public void Every_collider_carries_a_tag_whose_behaviour_the_runner_can_find()
    {
        using var scene = new StageScene();
        var root = scene.Build(StageJson.Full);
        // Inactive objects are included so that parts switched off at the start are checked as
        // well.
        var colliders = root.GetComponentsInChildren<Collider>(includeInactive: true);
        var floors = root.GetComponentInChildren<FloorsList>()!.floors;

        Assert.NotEmpty(colliders);
        foreach (var c in colliders)
        {
            var tag = ContactObject(c).Tag;
            Assert.True(tag != TagName.UNTAGGED, $"{c.GameObject.Name} under {c.Transform.Parent?.GameObject.Name} has no tag");
            if (LandingTags.Contains(tag))
            {
                // The search starts at the contact object and goes up through its parents. The
                // floor found must also be in the list, as one outside it would have no number
                // from the list.
                var floor = ContactObject(c).GetComponentInParent<Floor>();
                Assert.True(floor is not null && floors.Contains(floor), $"{tag} on {c.GameObject.Name} finds no registered floor");
            }

            // Tags left at null, such as plain floors and walls, need no behaviour of their own
            // here.
            Type? expected = tag switch
            {
                TagName.BLOCK_FLOOR or TagName.BLOCK_WALL or TagName.BLOCK_CEIL => typeof(Block),
                TagName.LIFT => typeof(Lift),
                TagName.BOMB => typeof(Bomb),
                TagName.MISSILE => typeof(Missile),
                TagName.GOAL => typeof(Goal),
                TagName.RECOVERY => typeof(Recovery),
                TagName.TRAMPOLINE => typeof(Trampoline),
                TagName.COIN => typeof(Coin),
                TagName.TROPHY => typeof(Trophy),
                TagName.TUTORIAL => typeof(Tutorial),
                _ => null,
            };
            if (expected is not null)
            {
                // A behaviour may sit on the collider's own object or on any object above it, so
                // both are searched.
                Assert.True(c.GameObject.Components.Concat(Ancestors(c.GameObject)).Any(expected.IsInstanceOfType), $"{tag} on {c.GameObject.Name} finds no {expected.Name}");
            }

            // The flag is compared both ways: these pieces must be triggers, and every other
            // collider must be solid. OverTrigger is picked out by name because its tag alone does
            // not tell.
            var trigger = tag is TagName.COIN or TagName.TROPHY or TagName.TRAMPOLINE or TagName.TUTORIAL || c.GameObject.Name == "OverTrigger";
            Assert.True(trigger == c.IsTrigger, $"{c.GameObject.Name} ({tag}) trigger flag");
        }
    }

    /// <summary>
    /// Null means that the piece has no such face at all: a ground has no Bottom, and stones and
    /// blocks have no Back.
    /// </summary>
    [Theory]
    [InlineData("a1", TagName.FLOOR, TagName.WALL, TagName.WALL_BACK, null)]
    [InlineData("a2", TagName.FLOOR, TagName.WALL, TagName.WALL_BACK, TagName.CEIL)]
    [InlineData("b0", TagName.STONE_FLOOR, TagName.WALL, null, TagName.CEIL)]
    [InlineData("b1", TagName.BLOCK_FLOOR, TagName.BLOCK_WALL, null, TagName.BLOCK_CEIL)]
    public void Solid_pieces_tag_their_faces(string piece, string top, string front, string? back, string? bottom)
    {
        using var scene = new StageScene();
        var go = scene.Build(StageJson.Full).Transform.Find("Floors")!.GameObject.GetComponentsInChildren<Floor>().Single(f => f.GameObject.Name == piece).GameObject;

        // Find gives null for a missing child, which the ?. passes on, so an absent face compares
        // equal to a null expectation.
        string? TagOf(string face) => go.Transform.Find(face)?.GameObject.Tag;
        Assert.Equal(top, TagOf("Top"));
        Assert.Equal(front, TagOf("Front"));
        Assert.Equal(back, TagOf("Back"));
        Assert.Equal(bottom, TagOf("Bottom"));
    }

    [Fact]
    public void Stage_knows_its_goal_and_start_and_the_goal_its_pole()
    {
        using var scene = new StageScene();
        var stage = scene.Build(StageJson.Full).GetComponent<Flagrun.Game.Stages.Stage>()!;

        Assert.Equal(3f, stage.start!.Transform.Position.Y);
        // The file's x of 200 is where the goal piece stands; the goal object itself is set off
        // from it by the pole offset.
        Assert.Equal(200f + StageTemplateBuilder.GOAL_POLE_OFFSET, stage.goal!.Transform.Position.X);
        Assert.Equal(20f, stage.goal.flagHeight, 3);
        Assert.Same(stage.goal.Transform, stage.GoalTransform);
        // Entries may be null, so only filled ones are counted, and there must be one for each
        // bonus rank.
        Assert.Equal(Consts.GOAL_BONUS_RANKS, stage.goal.flag!.GetComponent<Flag>()!.bonusFlags.Count(f => f is not null));
    }

    [Fact]
    public void Kind_fields_reach_their_pieces()
    {
        using var scene = new StageScene();
        var root = scene.Build(StageJson.Full);

        Assert.Equal(20f, root.GetComponentInChildren<Trampoline>()!.Transform.EulerAnglesWorld.Z, 3);
        // The rail of 30 puts the rail object at half its length, 30 / 2 = 15, from the lift's
        // origin.
        Assert.Equal(15f, root.GetComponentInChildren<Lift>()!.rail!.Transform.LocalPosition.X, 3);
        Assert.Equal(10f, root.GetComponentInChildren<Seesaw>()!.body!.Transform.LocalEulerAngles.Z, 3);
        var tutorials = root.GetComponentInChildren<TutorialsList>()!.tutorials;
        // Comparing tuples ties each text to its translation and its number, which follows file
        // order.
        Assert.Equal([("Tap!", "タップ！", 0), ("Hold!", "長押し！", 1)], tutorials.Select(t => (t.text, t.textJa, t.tutorialId)));
        Assert.All(tutorials, t => Assert.NotNull(t.List));
    }

    [Fact]
    public void A_stage_without_tutorials_has_no_tutorial_list()
    {
        using var scene = new StageScene();
        // With no extra fields the file has neither tutorials nor coins, which also gives the coin
        // total of 0 below.
        var root = scene.Build(StageJson.File(StageJson.Group("G", StageJson.Ground("g", 0))));

        Assert.Null(root.GetComponentInChildren<TutorialsList>());
        Assert.Equal(0, CoinsManager.Instance!.GetTotalCoins());
    }

    /// <summary>
    /// Yields the components of each object above the given one, nearest first, and ends at the
    /// root, whose parent is null. The object's own components are left out, so the caller adds
    /// them.
    /// </summary>
    private static IEnumerable<Component> Ancestors(GameObject go)
    {
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                yield return c;
            }
        }
    }

    [Fact]
    public void A_stage_built_again_reuses_its_plank_meshes_and_names_and_builds_every_object_anew()
    {
        // A retry builds the stage once more: the same sizes and places give the same shared mesh and names.
        static (GameObject Plank, Engine.Rendering.Mesh Mesh, Coin Coin) Build()
        {
            // The scene is disposed when Build returns, so the second call starts from a fresh
            // scene, and whatever is the same afterwards was kept outside it.
            using var scene = new StageScene();
            var root = scene.Build(StageJson.Full);
            var coin = root.GetComponentInChildren<CoinsList>()!.coins.First(c => c.GameObject.Name == "Coin_1");
            var plank = root.GetComponentInChildren<Seesaw>()!.body!;
            return (plank, plank.GetComponent<Engine.Rendering.MeshRenderer>()!.Mesh!, coin);
        }

        var (plank, mesh, coin) = Build();
        var (again, meshAgain, coinAgain) = Build();

        Assert.NotSame(plank, again);
        Assert.NotSame(coin, coinAgain);
        Assert.Same(mesh, meshAgain);
        // The mesh has the seesaw's own size from the file, 12 by 0.6, and is not a unit shape
        // that gets scaled.
        Assert.Equal(12f, mesh.Bounds.Size.X, 4);
        Assert.Equal(0.6f, mesh.Bounds.Size.Y, 4);
        // Same compares references, so equal text is not enough: both builds must hand out the
        // very same string object.
        Assert.Same(coin.GameObject.Name, coinAgain.GameObject.Name);
    }
}
