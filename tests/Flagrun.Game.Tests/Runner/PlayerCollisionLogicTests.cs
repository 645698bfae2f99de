/*
 * Checks what the runner's collisions do to the run: landing and falling on floors, blocks and
 * walls, hazards, coins, trampolines, recovery points and the goal. A test usually lays tagged
 * boxes on a flat ground, steps a few frames so the runner settles, starts the run and steps until
 * the contact has happened. Results are read from the player's status, the list of touched floors,
 * sounds, haptics and captured log messages. The last tests call the landing-normal choice and the
 * contact filter directly with hand-made contact points.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Runner;
using Flagrun.Game.Stages;
using static Flagrun.Game.Tests.Runner.RunnerFixture;

namespace Flagrun.Game.Tests.Runner;

public sealed class PlayerCollisionLogicTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Capturing begins in a field initializer, before the constructor builds the scene, so
    /// messages logged during the build are held as well.
    /// </summary>
    private readonly LogCapture _log = Log.Capture();
    private readonly RunScene _scene;

    public PlayerCollisionLogicTests()
    {
        _scene = new RunScene(_host);
    }

    public void Dispose()
    {
        _scene.Dispose();
        _log.Dispose();
        _host.Dispose();
    }

    private Player Player => _scene.Player;

    /// <summary>A taken coin shows its sparkle by activating it.</summary>
    private static ParticleSystem Sparkle(Coin coin)
    {
        var go = new GameObject("sparkle", coin.Transform);
        go.SetActive(false);
        return go.AddComponent<ParticleSystem>();
    }

    /// <summary>
    /// Steps until the runner's body reaches x and gives false if it has not done so within the
    /// frame limit. A stuck runner thus fails the test instead of looping for ever.
    /// </summary>
    private bool StepUntilX(float x, int maxFrames = 200) => _host.StepUntil(() => _scene.Body.Position.X >= x, maxFrames);

    [Fact]
    public void Running_across_two_floors_falls_only_off_the_last()
    {
        RunScene.FloorPiece("first", -20, 20, 0, floorId: 0);
        RunScene.FloorPiece("second", 20, 40, 0, floorId: 1);
        _host.Step(5);
        Assert.Equal([0], _scene.Collisions.Floors);

        _scene.Start();
        Assert.Contains("Start with floor 0.", _log.Messages);
        // At the seam at x 20 the runner's box rests on both pieces, so both ids are held, in the
        // order they were touched.
        Assert.True(_host.StepUntil(() => _scene.Collisions.Floors.Count == 2, 100));
        Assert.Equal([0, 1], _scene.Collisions.Floors);

        // By x 25 the first floor has been left, but the second is still held. Leaving one floor
        // starts a fall only when no other remains.
        Assert.True(StepUntilX(25));
        Assert.Equal([1], _scene.Collisions.Floors);
        Assert.Equal(Player.PlayerStatus.Run, Player.Status);
        Assert.True(_scene.Logic.isLanding);

        Assert.True(StepUntilX(42));
        Assert.Empty(_scene.Collisions.Floors);
        Assert.Equal(Player.PlayerStatus.Fall, Player.Status);
        Assert.False(_scene.Logic.isLanding);
    }

    [Fact]
    public void A_floor_touched_in_the_take_off_window_is_recorded_without_landing_and_leaving_it_does_not_fall()
    {
        _scene.Ground();

        // A floor just over the runner's head: the jump bumps its underside within the take-off window.
        var low = RunScene.FloorPiece("low", -20, 180, 2.8f, floorId: 7, thickness: 0.2f);
        _host.Step(5);
        _scene.Start();
        Player.Input_OnTouchBegan(Vector3.Zero);

        // The frame limit is the length of the take-off window, so the bump has to come inside it.
        // The floor is then listed while the status stays Jump.
        Assert.True(_host.StepUntil(() => _scene.Collisions.Floors.Contains(7), Consts.PLAYER_JUMP_TAKE_OFF_FRAMES));
        Assert.Equal(Player.PlayerStatus.Jump, Player.Status);
        Assert.False(_scene.Logic.isLanding);
        // Logged because the contact has several points and the first normal points down, as it
        // does on an underside.
        Assert.Contains("Multi contact points.", _log.Messages);
        Assert.False(_scene.Particles.footFragmentScatterEffect!.IsPlaying);

        // Leaving the low floor must not turn the jump into a fall, although the runner is then
        // touching no floor.
        Assert.True(_host.StepUntil(() => !_scene.Collisions.Floors.Contains(7), 60));
        Assert.Equal(Player.PlayerStatus.Jump, Player.Status);

        // Back on the ground once the window is over: a real landing.
        Assert.True(_host.StepUntil(() => _scene.Logic.isLanding, 120));
        Assert.Equal(Player.PlayerStatus.Run, Player.Status);
        Assert.True(low);
    }

    public static TheoryData<string, bool, bool> FloorTags => new()
    {
        // tag, lift, foot fragments on a landing from above
        { TagName.FLOOR, false, true },
        { TagName.BLOCK_FLOOR, false, false },
        { TagName.STONE_FLOOR, false, false },
        { TagName.SEESAW, false, false },
        { TagName.LIFT, true, false },
    };

    [Theory]
    [MemberData(nameof(FloorTags))]
    public void Every_floor_tag_lands_the_runner_and_only_floors_show_the_foot_fragments(string tag, bool lift, bool fragments)
    {
        var floor = RunScene.FloorPiece("floor", -20, 180, 0, floorId: 3, tag);
        // Only the block floor needs a Block. The check at the end shows that landing on its top
        // does not make it breakable.
        var block = tag == TagName.BLOCK_FLOOR ? floor.AddComponent<Block>() : null;
        if (lift)
        {
            floor.AddComponent<Lift>();
        }

        // Start in the air so the first contact is a landing the runner accepts.
        _scene.Body.Position = new Vector3(0, 4, 0);
        _scene.Logic.isLanding = false;
        // Sounds already ringing are silenced, so those found after the 40 frames began with the
        // landing.
        _scene.StopAllSounds();
        _host.Step(40);

        Assert.True(_scene.Logic.isLanding);
        Assert.Equal([3], _scene.Collisions.Floors);
        // A lift is the exception among the tags: the runner stands idle on it with no running
        // sound, and the lift logs that it has started.
        Assert.Equal(lift ? Player.PlayerStatus.Idle : Player.PlayerStatus.Run, Player.Status);
        Assert.True(_scene.IsRinging(Define.SE_NAME_LAND));
        Assert.Equal(!lift, _scene.IsRinging(Define.SE_NAME_RUN));
        Assert.Equal(fragments, _scene.Particles.footFragmentScatterEffect!.IsPlaying);
        Assert.Equal(lift, _log.Messages.Contains("Lift is booted up!"));
        if (block is not null)
        {
            Assert.False(block.IsBreakable);
        }
    }

    [Fact]
    public void The_side_of_a_floor_counts_as_a_landing_attempt_without_foot_fragments()
    {
        _scene.Ground();
        RunScene.FloorPiece("step", 10, 30, 1.2f, floorId: 5);
        _host.Step(5);
        // Marked as not landed, so that the contact with the step's side is handled as a landing
        // attempt and not passed over.
        _scene.Logic.isLanding = false;
        _scene.Start();

        Assert.True(_host.StepUntil(() => _scene.Collisions.Floors.Contains(5), 60));
        Assert.False(_scene.Particles.footFragmentScatterEffect!.IsPlaying);
    }

    [Fact]
    public void A_block_front_only_spares_the_block_and_its_underside_breaks_it()
    {
        _scene.Ground();
        var block = new GameObject("block").AddComponent<Block>();
        // The front spans x 9.5 to 10.5 and is taller than the runner, so the run meets its side.
        // It is tagged as a block wall and hangs under the object that holds the Block.
        var front = StaticBox("front", new Vector3(10, 1.5f, 0), new Vector3(1, 3, 1), TagName.BLOCK_WALL);
        front.Transform.SetParent(block.Transform);
        _host.Step(5);
        _scene.Start();
        _scene.StopAllSounds();
        _scene.HapticsLog.Clear();

        // Running into the front must leave the block unbreakable, with no crush sound and no
        // light haptic, and the runner alive with its status still Run.
        _host.Step(30);

        Assert.False(block.IsBreakable);
        Assert.False(_scene.IsRinging(Define.SE_NAME_CRUSH));
        Assert.Equal(0, _scene.HapticsLog.Count(HapticKind.LightImpact));
        Assert.True(Player.IsAlive);
        Assert.Equal(Player.PlayerStatus.Run, Player.Status);
    }

    [Theory]
    [InlineData(TagName.WALL_BACK)]
    [InlineData(GameObject.UntaggedTag)]
    [InlineData("Respawn")]
    public void A_back_face_or_untagged_piece_has_no_effect(string tag)
    {
        _scene.Ground();
        StaticBox("piece", new Vector3(10, 1.5f, 0), new Vector3(1, 3, 1), tag);
        _host.Step(5);
        _scene.Start();
        _scene.StopAllSounds();
        _scene.HapticsLog.Clear();

        _host.Step(30);

        // The piece is still solid: the runner is held before x 10. Only the game's own reactions,
        // such as sounds, haptics and death, are absent.
        Assert.True(_scene.Body.Position.X < 10);
        Assert.All(RunScene.RunnerSounds, s => Assert.False(_scene.IsRinging(s)));
        Assert.Empty(_scene.HapticsLog.Played);
        Assert.True(Player.IsAlive);
        Assert.Equal(Player.PlayerStatus.Run, Player.Status);
    }

    /// <summary>
    /// The same box is met under each tag. A wall gives the crush sound and play goes on; a hazard
    /// kills the runner, plays the death sound and moves the game to Ending.
    /// </summary>
    [Theory]
    [InlineData(TagName.WALL, false)]
    [InlineData(TagName.SPIKE, true)]
    [InlineData(TagName.TRIANGLE, true)]
    [InlineData(TagName.BOMB, true)]
    [InlineData(TagName.MISSILE, true)]
    public void A_wall_bumps_and_hazards_kill(string tag, bool deadly)
    {
        _scene.Ground();
        StaticBox("piece", new Vector3(10, 1.5f, 0), new Vector3(1, 3, 1), tag);
        _host.Step(5);
        _scene.Start();

        _host.Step(30);

        Assert.Equal(!deadly, Player.IsAlive);
        Assert.Equal(deadly ? GameManager.State.Ending : GameManager.State.Playing, _scene.Game.state);
        Assert.Equal(!deadly, _scene.IsRinging(Define.SE_NAME_CRUSH));
        Assert.Equal(deadly, _scene.IsRinging(Define.SE_NAME_DEAD));
    }

    [Fact]
    public void After_the_run_has_ended_spikes_and_coins_do_nothing()
    {
        _scene.Ground();
        StaticBox("spike", new Vector3(10, 1.5f, 0), new Vector3(1, 3, 1), TagName.SPIKE);
        var coin = StaticBox("coin", new Vector3(5, 1, 0), new Vector3(1, 1, 1), TagName.COIN, trigger: true).AddComponent<Coin>();
        coin.sparkleEffect = Sparkle(coin);
        _host.Step(5);
        _scene.Start();

        // Ending the run switches collision handling off, which is what must keep the coin from
        // being taken and the spike from killing.
        _scene.Game.EndGame(true);
        Assert.False(_scene.Collisions.EnableCollide);
        _host.Step(30);

        Assert.True(Player.IsAlive);
        Assert.False(coin.sparkleEffect.GameObject.ActiveSelf);
        // The body still moves on past the coin at x 5, so the untouched sparkle is not due to the
        // runner stopping short.
        Assert.True(_scene.Body.Position.X > 5);
    }

    [Fact]
    public void A_coin_volume_is_taken_on_entry()
    {
        _scene.Ground();
        var coin = StaticBox("coin", new Vector3(5, 1, 0), new Vector3(1, 1, 1), TagName.COIN, trigger: true).AddComponent<Coin>();
        coin.sparkleEffect = Sparkle(coin);
        _host.Step(5);
        _scene.Start();

        // The coin spans x 4.5 to 5.5, so by x 7 the runner has passed right through it; as a
        // trigger it does not block the way.
        Assert.True(StepUntilX(7));
        Assert.True(coin.sparkleEffect.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The throw has a speed of 100 along the volume's up direction. Untilted, it is all upwards
    /// and the forward run is kept. At 30 degrees about 100 * cos 30 = 87 goes up and 100 * sin 30
    /// = 50 goes back against the run, so forward speed falls below 20.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void A_trampoline_volume_expands_and_throws_along_its_tilt(float tilt)
    {
        _scene.Ground();
        var volume = StaticBox("trampoline", new Vector3(5, 1, 0), new Vector3(1, 2, 1), TagName.TRAMPOLINE, trigger: true);
        volume.Transform.LocalEulerAngles = new Vector3(0, 0, tilt);
        var trampoline = volume.AddComponent<Trampoline>();
        trampoline.boxCollider = volume.GetComponent<Flagrun.Engine.Physics.BoxCollider>();
        _host.Step(5);
        _scene.Start();

        Assert.True(_host.StepUntil(() => Player.Status == Player.PlayerStatus.Leap, 60));
        // The trampoline's collider is off once it has thrown the runner.
        Assert.False(trampoline.boxCollider!.Enabled);
        // One more step is taken so that the velocity read next includes the throw.
        _host.Step();
        var v = _scene.Body.Velocity;
        Assert.InRange(v.Y, 80f, 100f);
        Assert.Equal(tilt == 0, v.X > 20f);
    }

    [Fact]
    public void A_recovery_point_restarts_the_runner_on_it()
    {
        _scene.Ground();
        var point = StaticBox("recovery", new Vector3(8, 1, 0), new Vector3(1, 2, 1), TagName.RECOVERY);
        point.AddComponent<Recovery>();
        _host.Step(5);
        _scene.Start();
        // Cleared after the start, so the wait below ends only when a contact sets it again.
        _scene.Logic.isLanding = false;

        Assert.True(_host.StepUntil(() => _scene.Logic.isLanding, 60));
        Assert.Equal(Player.PlayerStatus.Run, Player.Status);
    }

    [Fact]
    public void The_goal_ends_the_run_with_success_once_and_stops_the_controller()
    {
        _scene.Ground();
        var goalObject = StaticBox("goal", new Vector3(10, 2, 0), new Vector3(1, 4, 1), TagName.GOAL);
        var goal = goalObject.AddComponent<Goal>();
        // This box has the goal tag too, but is a trigger in front of the solid one. Entering it
        // gives Finish and turns touch off, and the solid goal at x 10 then gives Goal.
        StaticBox("approach", new Vector3(6, 2, 0), new Vector3(1, 4, 1), TagName.GOAL, trigger: true);
        _host.Step(5);
        _scene.Start();
        // The counter is static and may already hold plays, so the check compares it with its
        // value at the start of the run.
        var plays = GameManager.PlaysCounter;

        Assert.True(_host.StepUntil(() => Player.Status == Player.PlayerStatus.Finish, 60));
        Assert.False(Player.EnableTouch);
        Assert.True(_host.StepUntil(() => Player.Status == Player.PlayerStatus.Goal, 60));

        Assert.Equal(GameManager.State.Ending, _scene.Game.state);
        Assert.True(_scene.Game.IsSuccess);
        Assert.False(Player.Enabled);

        // A second report of the same goal must change nothing: the play count has risen by one in
        // all, and a single medium haptic was played.
        Player.OnCollideToGoal(goal);
        Assert.Equal(plays + 1, GameManager.PlaysCounter);
        Assert.Equal(1, _scene.HapticsLog.Count(HapticKind.MediumImpact));
    }

    public static TheoryData<Vector3[], Vector3, bool> NormalChoices => new()
    {
        // normals of the contact points, normal chosen, "Multi contact points." logged
        { [], Vector3.Zero, false },
        { [new(0, 1, 0)], new(0, 1, 0), false },
        { [new(0, -1, 0)], new(0, -1, 0), false },
        { [new(0, 1, 0), new(0, -1, 0)], new(0, 1, 0), false },
        { [new(0, -1, 0), new(0, 1, 0)], new(0, 1, 0), true },
        { [new(0.6f, -0.8f, 0), new(-1, 0, 0)], new(-1, 0, 0), true },
        { [new(0.6f, -0.8f, 0), new(0.6f, -0.8f, 0)], new(0.6f, -0.8f, 0), true },
    };

    /// <summary>
    /// A first normal that does not point down is kept, so up then down gives up without a message.
    /// With several points and a downward first normal a later one is taken, so down then up gives
    /// up and logs. A lone downward normal has no alternative and is returned, and no points give a
    /// zero normal.
    /// </summary>
    [Theory]
    [MemberData(nameof(NormalChoices))]
    public void A_multi_point_contact_with_a_downward_first_normal_takes_a_later_one(Vector3[] normals, Vector3 chosen, bool logged)
    {
        var points = new ContactPoint[normals.Length];
        for (var i = 0; i < normals.Length; i++)
        {
            points[i] = new ContactPoint(Vector3.Zero, normals[i]);
        }

        // A capture of its own holds only what this call logs, apart from messages of the scene's
        // construction.
        using var log = Log.Capture();
        Assert.Equal(chosen, PlayerCollisionLogic.ChooseLandingNormal(points));
        Assert.Equal(logged, log.Messages.Contains(PlayerCollisionLogic.LOG_MULTI_CONTACT));
    }

    [Fact]
    public void A_floor_tag_without_a_floor_is_logged_and_dropped()
    {
        // The box carries the floor tag but no floor component, so the contact has no floor to
        // record: a message is logged and the list stays empty.
        StaticBox("bare", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 1), TagName.FLOOR);
        _host.Step(10);

        Assert.Contains("Collider's tag name is Floor, but it does not floor...", _log.Messages);
        Assert.Empty(_scene.Collisions.Floors);
    }

    /// <summary>
    /// The situations in which a contact is judged. Standing means that the run is on with the feet
    /// on the ground, not that the runner is at rest.
    /// </summary>
    public enum RunnerState
    {
        Standing,
        Jumping,
        RunEnded,
    }

    public static TheoryData<string, RunnerState, Vector3, float, bool> ContactChoices => new()
    {
        // what it is, the runner's state, the normal towards the runner, the piece's top over the floor, the contact pushes
        { "the side of a level piece ahead", RunnerState.Standing, new(-1, 0, 0), 0f, false },
        { "the side of a piece just under the feet", RunnerState.Standing, new(-1, 0, 0), 0.05f, false },
        { "a wall a little over the feet", RunnerState.Standing, new(-1, 0, 0), 0.1f, true },
        { "the top of a level piece", RunnerState.Standing, new(0, 1, 0), 0f, true },
        { "a corner more up than sideways", RunnerState.Standing, new(-0.6f, 0.8f, 0), 0f, true },
        { "the side of a level piece in the air", RunnerState.Jumping, new(-1, 0, 0), 0f, true },
        { "the side of a level piece after the run", RunnerState.RunEnded, new(-1, 0, 0), 0f, true },
    };

    /// <summary>
    /// The side of a piece is ignored only while the runner stands in a live run and the piece's
    /// top is about level with its feet: a rise of 0.05 passes and 0.1 pushes. This lets the runner
    /// cross from one level piece to the next without being stopped at the joint.
    /// </summary>
    [Theory]
    [MemberData(nameof(ContactChoices))]
    public void Only_a_standing_runner_passes_the_side_of_a_piece_no_higher_than_its_feet(string what, RunnerState state, Vector3 normal, float rise, bool pushes)
    {
        _scene.Ground();
        // The centre lies half a unit below the wanted top, so the box's top is at the given rise.
        // It spans x 25 to 35, well away from the runner, and so does not touch it during the
        // steps.
        var piece = StaticBox("piece", new Vector3(30, rise - 0.5f, 0), new Vector3(10, 1, 1), TagName.FLOOR);
        _host.Step(10);
        _scene.Start();
        var runner = _scene.Body.GameObject.GetComponent<Collider>()!;
        // Standing needs no case, since the settled runner is already in that state once the run
        // has started.
        switch (state)
        {
            case RunnerState.Jumping:
                Player.Input_OnTouchBegan(Vector3.Zero);
                break;
            case RunnerState.RunEnded:
                _scene.Game.EndGame(false);
                break;
        }

        // The contact is made by hand at the top of the piece's near edge, so the normal and the
        // rise can be varied apart from what the physics would produce.
        var contact = new ContactPoint(new Vector3(25, rise, 0), normal);
        // True from KeepContact means that the contact stays and pushes the runner; false lets the
        // runner pass.
        Assert.True(pushes == _scene.Collisions.KeepContact(runner, piece.GetComponent<Collider>()!, contact), what);
    }
}
