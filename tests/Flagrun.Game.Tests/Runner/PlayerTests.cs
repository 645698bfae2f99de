/*
 * Drives the runner through a run and checks the status, sounds, effects, haptics and game state
 * that result. The constructor lays the ground and steps five frames, but the run begins only when
 * a test calls the scene's Start. Most tests then call the Player's touch and contact handlers
 * directly, in the order a real run would raise them, and step the host only where time has to
 * pass. xUnit makes a new instance for each case, so host and scene start fresh.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Runner;

namespace Flagrun.Game.Tests.Runner;

public sealed class PlayerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RunScene _scene;

    public PlayerTests()
    {
        // The runner starts at y = 1.5 with a box 2 high, so its feet are half a unit above the
        // ground's top at 0.
        _scene = new RunScene(_host);
        _scene.Ground();
        _host.Step(5);
    }

    public void Dispose()
    {
        // The scene goes first: it puts back the haptics backend and the templates it replaced,
        // while the host still exists.
        _scene.Dispose();
        _host.Dispose();
    }

    private Player Player => _scene.Player;

    /// <summary>Jumps and waits out the take-off window, so a landing is accepted.</summary>
    private void JumpAndClearTakeOff()
    {
        Player.Input_OnTouchBegan(Vector3.Zero);
        // One frame more than the window, because a floor contact inside it is refused.
        _host.Step(Consts.PLAYER_JUMP_TAKE_OFF_FRAMES + 1);
    }

    [Fact]
    public void The_run_starts_running_with_the_fast_run_sound_and_white_smoke()
    {
        Assert.Equal(Player.PlayerStatus.Idle, Player.Status);
        Assert.False(Player.EnableUpdate);

        _scene.Start();

        Assert.Equal(Player.PlayerStatus.Run, Player.Status);
        Assert.True(Player.EnableUpdate && Player.EnableTouch);
        Assert.True(_scene.IsRinging(Define.SE_NAME_RUN));
        Assert.Equal(Player.RUN_SOUND_PITCH, _scene.PitchOf(Define.SE_NAME_RUN));
        Assert.True(_scene.Particles.whiteSmokeEffect!.IsPlaying);
        Assert.False(_scene.Particles.fireSmokeEffect!.IsPlaying);
        Assert.Equal("Run", _scene.Triggers());
        // The start's 30 and, as the step still read 0, one step of the drive.
        Assert.Equal(Consts.PLAYER_SPEED_FORWARD * (1 + RunnerFixture.Dt), _scene.Body.Velocity.X, 3);

        _host.Step(30);
        // The cast drops the fraction, so x = 14.9 counts as 14. Both sides would also agree at 0,
        // which is why the next check demands real distance.
        Assert.Equal((int)_scene.Body.Position.X, _scene.Progress.ProgressInt);
        Assert.True(_scene.Progress.ProgressInt > 10);
    }

    [Fact]
    public void A_touch_from_before_the_run_is_not_accepted_and_its_release_does_nothing()
    {
        Player.Input_OnTouchBegan(Vector3.Zero);
        Assert.False(Player.IsTouched);
        Assert.Equal(0, _scene.Logic.jumpsCount);

        _scene.Start();
        // This release belongs to a press that was refused, so it must not disturb the run that
        // has started since.
        Player.Input_OnTouchEnded(Vector3.Zero);

        Assert.Equal(Player.PlayerStatus.Run, Player.Status);
        Assert.True(_scene.IsRinging(Define.SE_NAME_RUN));
        Assert.True(_scene.Logic.isLanding);
    }

    [Fact]
    public void Through_the_touch_input_a_press_held_from_before_the_run_does_not_jump_and_the_next_press_does()
    {
        var input = new GameObject("input").AddComponent<InputManager>();
        input.onTouchBegan.AddListener(Player.Input_OnTouchBegan);
        input.onTouchEnded.AddListener(Player.Input_OnTouchEnded);
        // The press gets a frame of its own while the runner still refuses touches. The finger
        // stays down through Start, so a press carried over into the run would show up as a jump
        // in the count below.
        _host.Input.Press(new Vector2(500, 900));
        _host.Step();

        _scene.Start();
        _host.Input.Release();
        _host.Step();
        Assert.Equal(Player.PlayerStatus.Run, Player.Status);
        Assert.Equal(0, _scene.Logic.jumpsCount);

        _host.Input.Press(new Vector2(500, 900));
        _host.Step();
        Assert.Equal(Player.PlayerStatus.Jump, Player.Status);
        _host.Input.Release();
        _host.Step();
        // The release travels through the input manager too, and cuts the jet the second press
        // lit.
        Assert.False(_scene.Logic.isJetting);
    }

    [Fact]
    public void Jumps_show_jump_then_twist_and_a_third_plays_nothing_but_its_release_cuts_the_jet()
    {
        _scene.Start();

        Player.Input_OnTouchBegan(Vector3.Zero);
        Assert.Equal(Player.PlayerStatus.Jump, Player.Status);
        Assert.Equal("Jump", _scene.Triggers());
        Assert.False(_scene.IsRinging(Define.SE_NAME_RUN));
        Assert.True(_scene.IsRinging(Define.SE_NAME_JUMP));
        Assert.True(_scene.Particles.fireSmokeEffect!.IsPlaying);
        Assert.Equal(1, _scene.HapticsLog.Count(HapticKind.LightImpact));
        _host.Step(3);
        Player.Input_OnTouchEnded(Vector3.Zero);
        Assert.False(_scene.Logic.isJetting);
        Assert.False(_scene.Particles.fireSmokeEffect.IsPlaying);

        Player.Input_OnTouchBegan(Vector3.Zero);
        Assert.Equal(Player.PlayerStatus.Twist, Player.Status);
        Assert.True(_scene.IsRinging(Define.SE_NAME_TWIST));
        Assert.True(_scene.Particles.starFlowEffect!.IsPlaying);
        Assert.True(_scene.Particles.distortionRingEffect!.IsPlaying);
        // The ring is placed at the body's position when it plays, and no step lies between, so
        // the two match exactly.
        Assert.Equal(_scene.Body.Position, _scene.Particles.distortionRingEffect.Transform.Position);
        _host.Step(3);
        Player.Input_OnTouchEnded(Vector3.Zero);

        // The clips are ten seconds long, so the jump and twist sounds would still be ringing;
        // silencing them makes any sound after the third press that press's own.
        _scene.StopAllSounds();
        Player.Input_OnTouchBegan(Vector3.Zero);
        Assert.Equal(Player.PlayerStatus.Twist, Player.Status);
        Assert.All(RunScene.RunnerSounds, s => Assert.False(_scene.IsRinging(s)));
        // Still two, one for each of the jumps that counted. The third press is recorded as a
        // touch but gives no haptic.
        Assert.Equal(2, _scene.HapticsLog.Count(HapticKind.LightImpact));
        Assert.True(Player.IsTouched);

        // Set by hand, so that the release has a jet to cut whatever the third press did to the
        // flag.
        _scene.Logic.isJetting = true;
        Player.Input_OnTouchEnded(Vector3.Zero);
        Assert.False(_scene.Logic.isJetting);
        Assert.False(Player.IsTouched);
    }

    [Fact]
    public void A_jet_that_runs_out_shows_the_fall_and_stops_the_smokes()
    {
        _scene.Start();
        Player.Input_OnTouchBegan(Vector3.Zero);

        // The touch is never released here, so it is not the player who cuts the jet. The wait is
        // capped at 120 frames.
        Assert.True(_host.StepUntil(() => Player.Status == Player.PlayerStatus.Fall, 120));
        Assert.False(_scene.Particles.fireSmokeEffect!.IsPlaying);
        Assert.Equal("Fall", _scene.Triggers());
    }

    /// <summary>
    /// The first two rows differ only in the fragment argument, which isolates the foot fragments.
    /// On a lift the runner stands idle, so the run sound and the white smoke stay off together.
    /// </summary>
    public static TheoryData<bool, bool, Player.PlayerStatus, bool, bool> Landings => new()
    {
        // isLifted, needFragmentScatter, status shown, run sound, foot fragments
        { false, true, Player.PlayerStatus.Run, true, true },
        { false, false, Player.PlayerStatus.Run, true, false },
        { true, false, Player.PlayerStatus.Idle, false, false },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void A_landing_rings_land_and_runs_on_but_stands_still_on_a_lift(bool isLifted, bool fragments, Player.PlayerStatus shown, bool runSound, bool footFragments)
    {
        _scene.Start();
        JumpAndClearTakeOff();
        // Silences the jump, so that what rings afterwards was started by the landing.
        _scene.StopAllSounds();

        Player.OnCollideToFloorUpperSurface(isLifted, fragments);

        Assert.Equal(shown, Player.Status);
        Assert.True(_scene.Logic.isLanding);
        Assert.True(_scene.IsRinging(Define.SE_NAME_LAND));
        Assert.Equal(runSound, _scene.IsRinging(Define.SE_NAME_RUN));
        Assert.Equal(runSound, _scene.Particles.whiteSmokeEffect!.IsPlaying);
        Assert.True(_scene.Particles.footSandSmokeEffect!.IsPlaying);
        Assert.Equal(footFragments, _scene.Particles.footFragmentScatterEffect!.IsPlaying);
        // One light impact from the jump and one from the landing.
        Assert.Equal(2, _scene.HapticsLog.Count(HapticKind.LightImpact));
    }

    [Fact]
    public void A_floor_contact_in_the_take_off_window_does_not_land()
    {
        _scene.Start();
        Player.Input_OnTouchBegan(Vector3.Zero);
        // Two frames must stay inside PLAYER_JUMP_TAKE_OFF_FRAMES; if that constant shrinks, this
        // wait has to shrink with it.
        _host.Step(2);
        _scene.StopAllSounds();

        Player.OnCollideToFloorUpperSurface(false, true);

        Assert.Equal(Player.PlayerStatus.Jump, Player.Status);
        Assert.False(_scene.Logic.isLanding);
        Assert.False(_scene.IsRinging(Define.SE_NAME_LAND));
    }

    [Fact]
    public void Leaving_a_floor_falls_only_from_standing()
    {
        _scene.Start();
        Player.OnLeaveFromFloor();
        Assert.Equal(Player.PlayerStatus.Fall, Player.Status);
        Assert.False(_scene.IsRinging(Define.SE_NAME_RUN));

        // Now the runner is airborne before it jumps. Leaving the floor must then keep the Jump
        // status, or a jump's own departure would turn into a fall.
        _scene.Logic.isLanding = false;
        Player.Input_OnTouchBegan(Vector3.Zero);
        Player.OnLeaveFromFloor();
        Assert.Equal(Player.PlayerStatus.Jump, Player.Status);
    }

    [Fact]
    public void A_runner_that_sinks_below_the_stage_while_still_counted_as_standing_dies()
    {
        // A runner placed inside a floor drops through it without a contact ever ending, so it stays "standing".
        _scene.Start();
        // The ground ends at x = 180, so nothing lies below x = 500.
        _scene.Body.Position = new Vector3(500, -10, 0);
        _host.Step();
        // Set after the step, which may have changed the flag, so the drop starts out counted as
        // standing.
        _scene.Logic.isLanding = true;

        Assert.True(_host.StepUntil(() => !Player.IsAlive, 200));

        Assert.Equal(Player.PlayerStatus.Dead, Player.Status);
        Assert.Equal(GameManager.State.Ending, _scene.Game.state);
    }

    [Fact]
    public void Falling_out_while_holding_the_touch_ends_the_run_in_failure_and_the_release_is_ignored()
    {
        // The ground slab spans y = -1 to 0, while the runner's box here spans -11 to -9. It is
        // already beneath the slab and falls freely although x is 0.
        _scene.Body.Position = new Vector3(0, -10, 0);
        _scene.Start();
        _scene.Logic.isLanding = false;
        // Two full presses use up both jumps. The third is left held, so the touch is still down
        // when the runner dies and death itself has to clear it.
        Player.Input_OnTouchBegan(Vector3.Zero);
        Player.Input_OnTouchEnded(Vector3.Zero);
        Player.Input_OnTouchBegan(Vector3.Zero);
        Player.Input_OnTouchEnded(Vector3.Zero);
        Player.Input_OnTouchBegan(Vector3.Zero);

        Assert.True(_host.StepUntil(() => !Player.IsAlive, 200));

        Assert.True(_scene.Body.Position.Y <= Consts.PLAYER_POSITION_Y_MIN + 1f);
        Assert.Equal(Player.PlayerStatus.Dead, Player.Status);
        Assert.Equal(GameManager.State.Ending, _scene.Game.state);
        Assert.False(_scene.Game.IsSuccess);
        Assert.False(Player.IsTouched);
        Assert.False(_scene.Model.GameObject.ActiveSelf);
        Assert.True(_scene.IsRinging(Define.SE_NAME_DEAD));
        Assert.False(_scene.IsRinging(Define.SE_NAME_RUN));
        Assert.True(_scene.Particles.deadSandSmokeEffect!.IsPlaying);
        Assert.True(_scene.Particles.distortionCrossEffect!.IsPlaying);
        var buzz = Assert.Single(_scene.HapticsLog.Played, h => h.Kind == HapticKind.Continuous);
        Assert.Equal(new HapticEvent(HapticKind.Continuous, 1f, 1f, 0.5f), buzz.Haptic);

        // Set by hand again, but with the opposite expectation: once the runner is dead a release
        // no longer reaches the jet, so the flag stays on.
        _scene.Logic.isJetting = true;
        Player.Input_OnTouchEnded(Vector3.Zero);
        Assert.True(_scene.Logic.isJetting);

        // A second deadly contact after death must not run the death again; the single continuous
        // haptic shows that it did not.
        Player.OnCollideToEnemy();
        Assert.Single(_scene.HapticsLog.Played, h => h.Kind == HapticKind.Continuous);
    }

    [Fact]
    public void Walls_and_ceilings_bump_but_never_end_the_run()
    {
        _scene.Start();
        _scene.StopAllSounds();

        Player.OnCollideToWall();
        Assert.True(_scene.IsRinging(Define.SE_NAME_CRUSH));
        Assert.True(_scene.Particles.faceSandSmokeEffect!.IsPlaying);
        Player.OnCollideToCeil();
        Assert.True(_scene.Particles.headSandSmokeEffect!.IsPlaying);

        Assert.Equal(Player.PlayerStatus.Run, Player.Status);
        Assert.True(Player.IsAlive);
        Assert.Equal(GameManager.State.Playing, _scene.Game.state);
        // One light impact for the wall and one for the ceiling.
        Assert.Equal(2, _scene.HapticsLog.Count(HapticKind.LightImpact));
    }

    [Fact]
    public void After_the_goal_approach_touches_stop_the_release_still_cuts_the_jet_and_a_spike_still_kills()
    {
        _scene.Start();
        Player.Input_OnTouchBegan(Vector3.Zero);
        _host.Step(2);

        Player.OnGoalEntered();
        Assert.Equal(Player.PlayerStatus.Finish, Player.Status);
        Assert.False(Player.EnableTouch);
        // Touches are already disabled, but the press was made before the goal, so its release
        // must still get through to cut the jet.
        Player.Input_OnTouchEnded(Vector3.Zero);
        Assert.False(_scene.Logic.isJetting);
        Player.Input_OnTouchBegan(Vector3.Zero);
        // The count stays at the one jump made before the goal, so the new press was refused.
        Assert.Equal(1, _scene.Logic.jumpsCount);

        var x = _scene.Body.Position.X;
        _host.Step(10);
        // The runner keeps moving by itself after the goal, by more than half a unit a frame on
        // average.
        Assert.True(_scene.Body.Position.X > x + 5);

        Player.OnCollideToEnemy();
        Assert.Equal(Player.PlayerStatus.Dead, Player.Status);
        Assert.Equal(GameManager.State.Ending, _scene.Game.state);
        Assert.False(_scene.Game.IsSuccess);
    }

    [Fact]
    public void A_trampoline_leaps_with_a_heavy_haptic_and_a_recovery_point_restarts_the_run()
    {
        _scene.Start();

        Player.OnCollideToTrampoline(0);
        Assert.Equal(Player.PlayerStatus.Leap, Player.Status);
        // A leap has its own status but borrows the Fall trigger for its pose.
        Assert.Equal("Fall", _scene.Triggers());
        Assert.True(_scene.IsRinging(Define.SE_NAME_LEAP));
        Assert.False(_scene.IsRinging(Define.SE_NAME_RUN));
        Assert.Equal(1, _scene.HapticsLog.Count(HapticKind.HeavyImpact));
        _host.Step();
        // Read one step after the launch, so the range leaves room for what that step changes.
        Assert.InRange(_scene.Body.Velocity.Y, 90f, 100f);

        // Called in mid-leap with no floor contact: the recovery itself has to move the body, mark
        // it as standing and set the run going again. No step follows, so the position can be
        // compared exactly.
        Player.OnCollideToRecovery(new Vector3(50, 3, 0));
        Assert.Equal(new Vector3(50, 3, 0), _scene.Body.Position);
        Assert.Equal(Player.PlayerStatus.Run, Player.Status);
        Assert.True(_scene.Logic.isLanding);
        Assert.True(_scene.IsRinging(Define.SE_NAME_RUN));
    }
}
