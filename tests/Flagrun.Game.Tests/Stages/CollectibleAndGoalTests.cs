/*
 * Plays through what a runner can collect and reach in a stage: coins, trophies, the goal with its
 * flag and fountain, and tutorial messages. Most tests build a stage from JSON or a small template
 * inside a StageScene, call the piece directly instead of running a player into it, and then step
 * the host so that animations and effects advance. Results are read from the managers, the scene
 * objects and the count of sounds rung. Time moves only when the host steps, so the number of
 * steps before a check matters.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.UI;
using Flagrun.Game.Core;
using Flagrun.Game.Progress;
using Flagrun.Game.Services;
using Flagrun.Game.Stages;

namespace Flagrun.Game.Tests.Stages;

public class CollectibleAndGoalTests
{
    /// <summary>
    /// Inactive pieces are searched too, since several start hidden. Single makes the test fail
    /// when a name is missing or used twice.
    /// </summary>
    private static T Piece<T>(GameObject root, string name) where T : Behaviour =>
        root.GetComponentsInChildren<T>(includeInactive: true).Single(p => p.GameObject.Name == name);

    [Fact]
    public void Taking_a_coin_counts_it_hides_it_and_sparkles()
    {
        using var scene = new StageScene();
        var coin = Piece<Coin>(scene.Build(StageJson.Full), "c1");
        scene.Host.Step(3);

        // Calling Acquired directly leaves collisions out of the test; the step after it lets the
        // effects begin.
        coin.Acquired();
        scene.Host.Step();

        Assert.Equal(1, CoinsManager.Instance!.GetCollectCoins());
        Assert.False(coin.meshCollider!.GameObject.ActiveSelf);
        Assert.True(coin.sparkleEffect!.GameObject.ActiveSelf);
        Assert.Equal(1, scene.Rings(Define.SE_NAME_COIN));
    }

    // Coins x apart along a row of ten; the runner passes about 27 units while a sparkle lasts.
    [Theory]
    [InlineData(40f, 3)] // never two at once: one, and two spare
    [InlineData(10f, 5)] // three within one stretch
    [InlineData(1f, 10)] // all ten at once: never more than the coins
    public void A_stages_coins_share_as_many_sparkles_as_its_densest_stretch_can_show_at_once(float step, int expected)
    {
        using var scene = new StageScene();
        // With two dollar signs only doubled braces are filled in, so the single braces stay plain
        // JSON.
        var root = scene.Build(StageJson.File(StageJson.Group("A", StageJson.Ground("a0", 0)), $$"""
            "coins": [ { "kind": "row", "id": "row", "position": [5, 2], "count": 10, "step": [{{step}}, 0] } ]
            """));
        scene.Host.Step();

        var list = root.GetComponentInChildren<CoinsList>()!;
        // With about 27 units passed per sparkle, a step of 10 fits coins at 0, 10 and 20, so
        // three plus two spare make 5. A step of 1 would ask for 12 and is held to the ten coins.
        Assert.Equal(expected, list.sparkles!.Count);
        // Coins own no sparkle at the start; one is assigned only when the coin is taken.
        Assert.All(list.coins, c => Assert.Null(c.sparkleEffect));
    }

    [Fact]
    public void A_taken_coin_sparkles_where_it_was_on_a_sparkle_started_afresh()
    {
        using var scene = new StageScene();
        var root = scene.Build(StageJson.File(StageJson.Group("A", StageJson.Ground("a0", 0)), """
            "coins": [ { "kind": "row", "id": "row", "position": [5, 2], "count": 4, "step": [50, 0] } ]
            """));
        scene.Host.Step();
        var coins = root.GetComponentInChildren<CoinsList>()!.coins;

        // Three sparkles: the fourth coin takes the first one again once it is spent, never a live one.
        coins[0].Acquired();
        // The wait makes the first sparkle clearly older than the next two, so it is the one due
        // for reuse.
        scene.Host.StepSeconds(0.3f);
        coins[1].Acquired();
        coins[2].Acquired();
        // Three coins taken close together must each get their own sparkle, or one would vanish
        // from its coin halfway through.
        Assert.Equal(3, coins.Take(3).Select(c => c.sparkleEffect).Distinct().Count());

        scene.Host.StepSeconds(1f);
        var reused = coins[0].sparkleEffect!;
        Assert.False(reused.IsAlive);
        coins[3].Acquired();

        Assert.Same(reused, coins[3].sparkleEffect);
        Assert.Equal(coins[3].Transform.Position, reused.Transform.Position);
        Assert.True(reused.GameObject.ActiveSelf);
        Assert.True(reused.IsPlaying);
        // Time back at 0 and a full particle count prove a fresh start; an effect merely switched
        // on again could stay finished and show nothing.
        Assert.Equal(0f, reused.Time);
        Assert.Equal(coins[1].sparkleEffect!.MaxParticles, reused.ParticleCount);
    }

    [Fact]
    public void With_every_sparkle_showing_the_oldest_is_stopped_cleared_and_moved_before_it_plays_again()
    {
        using var scene = new StageScene();
        var root = scene.Build(StageJson.File(StageJson.Group("A", StageJson.Ground("a0", 0)), """
            "coins": [ { "kind": "row", "id": "row", "position": [5, 2], "count": 4, "step": [50, 0] } ]
            """));
        scene.Host.Step();
        var pool = root.GetComponentInChildren<CoinsList>()!.sparkles!;
        var first = pool.Take(new Vector3(1, 2, 0))!;
        // Take places a sparkle but leaves it switched off, so the test has to activate it as a
        // coin would.
        first.GameObject.SetActive(true);
        scene.Host.StepSeconds(0.2f);
        pool.Take(Vector3.Zero)!.GameObject.SetActive(true);
        pool.Take(Vector3.Zero)!.GameObject.SetActive(true);
        Assert.True(first.IsAlive);

        // Three sparkles are live and the pool holds three, so this fourth request has to take the
        // oldest.
        var again = pool.Take(new Vector3(80, 3, 0))!;

        Assert.Same(first, again);
        Assert.False(again.GameObject.ActiveSelf);
        // Old particles must be gone before the move, or the remains of the first burst would show
        // up at the new place.
        Assert.Equal(0, again.ParticleCount);
        Assert.False(again.IsAlive);
        Assert.Equal(new Vector3(80, 3, 0), again.Transform.Position);
    }

    [Fact]
    public void Coins_spin_half_a_turn_every_three_quarters_of_a_second()
    {
        using var scene = new StageScene();
        var coin = Piece<Coin>(scene.Build(StageJson.Full), "c0");
        scene.Host.Step();

        scene.Host.StepSeconds(Coin.SPIN_SECONDS / 2f);
        var turned = EulerAngles.FromQuaternion(coin.meshCollider!.Transform.LocalRotation).Y;
        // The angle may come back negative, so it is brought into 0 to 360 first: -90 becomes 270.
        // The tolerance of 8 degrees allows for the length of a step.
        Assert.Equal(270f, ((turned % 360f) + 360f) % 360f, 8f);
    }

    [Fact]
    public void A_coin_inside_another_coin_is_not_counted()
    {
        using var scene = new StageScene();
        var root = Resources.Instantiate(new Template("Tests/NestedCoins", r =>
        {
            // The outer coin sits below a plain object, which shows that the search passes through
            // ordinary objects and stops only at a coin.
            var outer = new GameObject("Outer", new GameObject("Plain", r.Transform).Transform);
            outer.AddComponent<Coin>();
            new GameObject("Inner", outer.Transform).AddComponent<Coin>();
            new GameObject("Second", r.Transform).AddComponent<Coin>();
            // The list is added last, when the coins it has to find are already in place.
            r.AddComponent<CoinsList>();
        }));

        Assert.Equal(["Outer", "Second"], root.GetComponent<CoinsList>()!.coins.Select(c => c.GameObject.Name));
        Assert.Equal(2, CoinsManager.Instance!.GetTotalCoins());
    }

    [Fact]
    public void A_trophy_glows_from_sixty_before_it_and_taking_it_records_its_id()
    {
        using var scene = new StageScene();
        var trophy = Piece<Trophy>(scene.Build(StageJson.Full), "t1");
        scene.Host.Step();

        // The glow starts exactly 60 before the trophy: 439 is one short and 440 is enough, which
        // puts this trophy at 500.
        scene.ReportProgressTo(439);
        Assert.False(trophy.IsGlowStarted);
        scene.ReportProgressTo(440);
        Assert.True(trophy.IsGlowStarted);
        Assert.True(trophy.glowEffect!.GameObject.ActiveSelf);
        Assert.True(trophy.glowEffect.IsPlaying);

        trophy.Acquired();
        Assert.True(TrophiesManager.Instance!.GetIsTrophyAcquired(1));
        // Checking a neighbour's id as well shows that only the trophy taken is recorded.
        Assert.False(TrophiesManager.Instance.GetIsTrophyAcquired(0));
        Assert.False(trophy.glowEffect.GameObject.ActiveSelf);
        Assert.True(trophy.sparkleEffect!.GameObject.ActiveSelf);
        Assert.False(trophy.meshCollider!.GameObject.ActiveSelf);
        Assert.Equal(1, scene.Rings(Define.SE_NAME_TROPHY));
    }

    [Fact]
    public void Bonus_flags_leave_a_tenth_of_the_time_apart_and_arrive_together()
    {
        using var scene = new StageScene();
        var flag = Piece<Goal>(scene.Build(StageJson.Full), "goal").flag!.GetComponent<Flag>()!;
        scene.Host.Step();
        Assert.All(flag.bonusFlags, f => Assert.False(f!.ActiveSelf));

        // With 2 seconds in all, a tenth is 0.2, so the three flags leave at 0, 0.2 and 0.4. The
        // samples at 0.1, 0.3 and 0.5 each fall just after one departure.
        flag.ShowBonusFlags(3, 2f);
        var active = new List<bool[]>();
        foreach (var seconds in new[] { 0.1f, 0.3f, 0.5f })
        {
            StepTo(scene, seconds);
            active.Add([.. flag.bonusFlags.Take(4).Select(f => f!.ActiveSelf)]);
        }

        Assert.Equal([true, false, false, false], active[0]);
        Assert.Equal([true, true, false, false], active[1]);
        Assert.Equal([true, true, true, false], active[2]);
        StepTo(scene, 1.2f);
        // The third flag travels from 0.4 to 2.0 seconds, so at 1.2 it is midway in time and must
        // also be midway in height.
        var halfway = (flag.BonusFlagMinLocalPosY + flag.BonusFlagLocalPosY(2)) * 0.5f;
        Assert.Equal(halfway, flag.bonusFlags[2]!.Transform.LocalPosition.Y, 0.1f);
        StepTo(scene, 2.02f);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(flag.BonusFlagLocalPosY(i), flag.bonusFlags[i]!.Transform.LocalPosition.Y, 0.01f);
        }
    }

    [Fact]
    public void More_ranks_than_flags_raise_the_ten_there_are()
    {
        using var scene = new StageScene();
        var flag = Piece<Goal>(scene.Build(StageJson.Full), "goal").flag!.GetComponent<Flag>()!;
        scene.Host.Step();

        // The flag has ten slots, so a count of 15 must stop at index 9 rather than run past the
        // array.
        flag.ShowBonusFlags(15, 1f);
        scene.Host.StepSeconds(1.1f);

        Assert.All(flag.bonusFlags, f => Assert.True(f!.ActiveSelf));
        Assert.Equal(flag.BonusFlagLocalPosY(9), flag.bonusFlags[9]!.Transform.LocalPosition.Y, 0.01f);
    }

    [Fact]
    public void An_empty_flag_slot_is_skipped_and_does_not_lower_the_start_height()
    {
        using var scene = new StageScene();
        Flag flag = null!;
        GameObject high = null!;
        Resources.Instantiate(new Template("Tests/Flag", r =>
        {
            flag = r.AddComponent<Flag>();
            var low = new GameObject("Low", r.Transform);
            low.Transform.LocalPosition = new Vector3(0, 5, 0);
            high = new GameObject("High", r.Transform);
            high.Transform.LocalPosition = new Vector3(0, 9, 0);
            // Empty slots come before, after and beyond the two real flags, so both the height
            // search and the raising have to step over them.
            flag.bonusFlags = [null, low, high, null, null, null, null, null, null, null];
        }));
        scene.Host.Step();

        // The lowest real flag sets the start height. Had an empty slot counted as 0, the result
        // would not be 5.
        Assert.Equal(5f, flag.BonusFlagMinLocalPosY);
        flag.ShowBonusFlags(3, 1f);
        scene.Host.StepSeconds(0.5f);
        // The empty first slot keeps its turn: High is third and leaves at 0.2 seconds, so it is
        // showing by 0.5 and reaches its own height of 9 at 1.
        Assert.True(high.ActiveSelf);
        scene.Host.StepSeconds(0.6f);
        Assert.Equal(9f, high.Transform.LocalPosition.Y, 0.01f);
    }

    // The goal's effect copies are made when the stage starts; the ending plays them again instead of building more.
    [Fact]
    public void The_flags_effects_are_made_ahead_and_played_again_once_finished()
    {
        using var scene = new StageScene();
        var flag = Piece<Goal>(scene.Build(StageJson.Full), "goal").flag!.GetComponent<Flag>()!;
        scene.Host.Step();
        // Effect copies are children of the flag, so an unchanged child count shows that the
        // ending built no new ones.
        var children = flag.Transform.ChildCount;

        flag.HideDemonFlag();
        flag.ShowBonusFlags(Consts.GOAL_BONUS_RANKS, 1f);
        scene.Host.StepSeconds(1.5f);
        Assert.Equal(children, flag.Transform.ChildCount);

        // Once they have played out, showing them all again reuses the same copies.
        scene.Host.StepSeconds(10f);
        // The long wait before this call lets the first round finish, so its copies are free to be
        // played again.
        flag.ShowBonusFlags(Consts.GOAL_BONUS_RANKS, 1f);
        scene.Host.StepSeconds(1.5f);
        Assert.Equal(children, flag.Transform.ChildCount);
    }

    [Fact]
    public void Hiding_the_demon_flag_leaves_smoke_and_shine_where_it_flew()
    {
        using var scene = new StageScene();
        var haptics = new RecordingHapticsBackend();
        // The haptics backend is shared by the whole process, so the finally block puts a silent
        // one back even when an assertion fails.
        Haptics.Backend = haptics;
        try
        {
            var flag = Piece<Goal>(scene.Build(StageJson.Full), "goal").flag!.GetComponent<Flag>()!;
            scene.Host.Step();
            flag.HideDemonFlag();

            Assert.False(flag.demonFlag!.ActiveSelf);
            // Idle effect copies are children too, so only active ones that are playing are
            // counted.
            var playing = Enumerable.Range(0, flag.Transform.ChildCount)
                .Select(i => flag.Transform.GetChild(i))
                .Where(t => t.GameObject.ActiveSelf && t.GameObject.GetComponent<ParticleSystem>() is { IsPlaying: true })
                .ToList();
            Assert.Equal(2, playing.Count);
            // Both effects sit 2 to the right of the demon flag's local position, which is still
            // readable after the flag is hidden.
            Assert.All(playing, t => Assert.Equal(flag.demonFlag.Transform.LocalPosition + new Vector3(2, 0, 0), t.LocalPosition));
            Assert.Equal(2, haptics.Count(HapticKind.LightImpact));
        }
        finally
        {
            Haptics.Backend = new NullHapticsBackend();
        }
    }

    /// <summary>
    /// Particles double with each rank, so rank 3 gives 8, and stop at 1024 from rank 10. The speed
    /// range widens by 20 and the sounds grow by 2 per rank, neither of them capped: rank 40 gives
    /// 800 and 80.
    /// </summary>
    public static TheoryData<int, int, float, int> Fountains => new()
    {
        // rank, particles, widening of the speed range, coin sounds
        { 0, 1, 0f, 0 },
        { 3, 8, 60f, 6 },
        { 10, 1024, 200f, 20 },
        { 40, 1024, 800f, 80 },
    };

    [Theory]
    [MemberData(nameof(Fountains))]
    public void The_coin_fountain_grows_with_the_rank_and_beats_a_tenth_of_a_second_apart(int rank, int particles, float widening, int sounds)
    {
        using var scene = new StageScene();
        var goal = Piece<Goal>(scene.Build(StageJson.Full), "goal");
        var fountain = goal.coinFountainEffect!;
        // The speed is read before the fountain is shown, because showing it raises the upper end
        // of the range while the lower end stays.
        var speed = fountain.StartSpeed;

        goal.ShowCoinFountain(rank);
        scene.Host.Step();

        Assert.Equal(particles, fountain.MaxParticles);
        Assert.Equal(speed.Min, fountain.StartSpeed.Min);
        Assert.Equal(speed.Min + widening, fountain.StartSpeed.Max, 0.01f);
        Assert.True(fountain.IsPlaying);
        // The first coin sound rings at once and the rest follow one per beat; rank 0 has none,
        // hence the minimum.
        Assert.Equal(Math.Min(sounds, 1), scene.Rings(Define.SE_NAME_COIN));
        // Half a second beyond the last beat would also reveal a sound too many.
        scene.Host.StepSeconds((sounds * Goal.FOUNTAIN_BEAT_SECONDS) + 0.5f);
        Assert.Equal(sounds, scene.Rings(Define.SE_NAME_COIN));
    }

    [Fact]
    public void The_goal_spins_its_lift_and_carries_the_runner_on_it()
    {
        using var scene = new StageScene();
        var goal = Piece<Goal>(scene.Build(StageJson.Full), "goal");
        var runner = new GameObject("Runner");
        runner.Transform.Position = new Vector3(205, 12, 0);

        // The lift has to be at the runner's height before he is attached. Lowering it from 12 to
        // 4 then takes him down by the same 8.
        goal.SetLiftPositionY(12);
        goal.RidePlayerOnLift(runner.Transform);
        goal.RotateLift(2f, 1);
        goal.SetLiftPositionY(4);
        scene.Host.StepSeconds(1f);

        Assert.Same(goal.lift!.Transform, runner.Transform.Parent);
        Assert.Equal(4f, runner.Transform.Position.Y, 0.01f);
        // Half of a two-second turn is 180 degrees, which may be read back as -180, so only the
        // size is compared.
        Assert.Equal(180f, Math.Abs(EulerAngles.FromQuaternion(goal.lift.Transform.LocalRotation).Y), 8f);
        goal.DisableEventTriggers();
        // The negated "or" requires all three to be off, while the top and front colliders must
        // stay on as something to stand on and run against.
        Assert.False(goal.flagCollider!.Enabled || goal.overCollider!.Enabled || goal.overTrigger!.Enabled);
        Assert.True(goal.topCollider!.Enabled && goal.frontCollider!.Enabled);
    }

    /// <summary>
    /// The lift is at 100 and the top block, 10 wide around 105, ends at 110, so the midpoint is
    /// 105. Without either of them the goal's own x of 90 is used.
    /// </summary>
    public static TheoryData<bool, bool, float> JumpOffs => new()
    {
        // lift, top collider, jump-off x
        { true, true, 105f },
        { false, true, 90f },
        { true, false, 90f },
    };

    [Theory]
    [MemberData(nameof(JumpOffs))]
    public void The_runner_jumps_off_midway_between_the_lift_and_the_goal_blocks_far_edge(bool withLift, bool withTop, float expected)
    {
        using var scene = new StageScene();
        Goal goal = null!;
        Resources.Instantiate(new Template("Tests/Goal", r =>
        {
            r.Transform.Position = new Vector3(90, 0, 0);
            goal = r.AddComponent<Goal>();
            if (withLift)
            {
                goal.lift = new GameObject("Lift", r.Transform);
                goal.lift.Transform.Position = new Vector3(100, 0, 0);
            }

            if (withTop)
            {
                var top = new GameObject("Top", r.Transform);
                top.Transform.Position = new Vector3(105, 0, 0);
                goal.topCollider = top.AddComponent(new BoxCollider { Size = new Vector3(10, 1, 1) });
            }
        }));

        Assert.Equal(expected, goal.GetEndingJumpTargetX(), 0.001f);
        // No flag is attached in this template, so its height stays 0.
        Assert.Equal(0f, goal.flagHeight);
    }

    [Fact]
    public void The_rainbow_holds_its_first_colour_for_one_step_then_cycles()
    {
        using var scene = new StageScene();
        var material = new Material("Rainbow");
        RainbowColorChanger rainbow = null!;
        Resources.Instantiate(new Template("Tests/Rainbow", r =>
        {
            rainbow = r.AddComponent<RainbowColorChanger>();
            rainbow.rainbowMaterial = material;
            rainbow.rainbowImage = r.AddComponent<Image>();
            rainbow.duration = 0.7f;
        }));
        var c = rainbow.colors;

        Assert.Equal(c[0], material.Color);
        // The first step blends colour 0 into itself, so the target index reaches 1 while the
        // source is still 0 and the colour has not moved.
        Assert.True(scene.Host.StepUntil(() => rainbow.ToIndex == 1, 10));
        Assert.Equal(0, rainbow.FromIndex);
        Assert.Equal(c[0].R, material.Color.R, 0.01f);
        scene.Host.Step(3);
        Assert.True(material.Color.G > c[0].G, "the second step blends towards the second colour");
        Assert.True(scene.Host.StepUntil(() => rainbow.FromIndex == 6, 60));
        // Source 6 with target 0 is the blend that closes the circle, so the cycle has seven
        // colours.
        Assert.Equal(0, rainbow.ToIndex);
        // The image itself stays white; the changing colour is carried by the material alone.
        Assert.Equal(Color.White, rainbow.rainbowImage!.Color);
    }

    [Theory]
    [InlineData(false, "Tap!", "Hold!")]
    [InlineData(true, "タップ！", "長押し！")]
    public void Tutorial_zones_show_their_message_once_until_another_zone_is_met(bool japanese, string first, string second)
    {
        using var scene = new StageScene();
        // Marking the language as already checked makes the value set on the next line stand,
        // instead of being worked out again.
        LocalizationUtil._isChecked = true;
        LocalizationUtil._isJapanese = japanese;
        var root = scene.Build(StageJson.Full);
        var list = root.GetComponentInChildren<TutorialsList>()!;
        var label = new GameObject("Label").AddComponent<Text>();
        list.UseLabel(label);
        var (zone0, zone1) = (list.tutorials[0], list.tutorials[1]);

        Assert.Equal(0f, label.Alpha);
        zone0.ShowNavigationMessage();
        scene.Host.StepSeconds(TutorialsList.SHOW_SECONDS);
        Assert.Equal((first, 1f), (label.Value, label.Alpha));

        // Leaving a zone whose message is not on display must not hide the message of another
        // zone.
        zone1.HideNavigationMessage();
        Assert.True(list.IsTextVisible);
        zone0.HideNavigationMessage();
        scene.Host.StepSeconds(TutorialsList.HIDE_SECONDS);
        Assert.Equal(0f, label.Alpha, 0.01f);

        // The zone shown last stays remembered after its message is hidden, so meeting it again
        // shows nothing until a different zone has had its turn.
        zone0.ShowNavigationMessage();
        Assert.False(list.IsTextVisible);
        zone1.ShowNavigationMessage();
        scene.Host.StepSeconds(TutorialsList.SHOW_SECONDS);
        Assert.Equal((second, 1f), (label.Value, label.Alpha));

        list.OnGameEnded(true);
        scene.Host.StepSeconds(TutorialsList.HIDE_SECONDS);
        Assert.Equal(0f, label.Alpha, 0.01f);
        // The end of the game only fades the label out; its object stays active.
        Assert.True(label.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Steps until the clock is one fixed step past the given seconds, which makes up for the step
    /// callers run before they start the flags. The small margin absorbs rounding in the summed
    /// time. Seconds are absolute, so calls must come in rising order; an earlier time does
    /// nothing.
    /// </summary>
    private static void StepTo(StageScene scene, float seconds)
    {
        while (Time.TimeSinceStart < seconds + Time.FixedDeltaTime - 1e-4f)
        {
            scene.Host.Step();
        }
    }
}
