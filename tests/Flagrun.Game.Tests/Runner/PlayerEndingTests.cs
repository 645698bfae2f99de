/*
 * Checks the run's ending, from the runner's contact with the goal to the appearance of the
 * success screen. xUnit makes a new instance for each test case, so the constructor builds a fresh
 * host, scene, goal and camera every time and Dispose tears them down. A test calls ReachGoalAt,
 * which starts the run and reports the contact itself, then advances the headless host by steps or
 * seconds and reads the ending, the goal's lift and the runner. Results read before the first step
 * are those the contact call produces directly.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Core;
using Flagrun.Game.Progress;
using Flagrun.Game.Runner;
using Flagrun.Game.Stages;
using static Flagrun.Game.Tests.Runner.RunnerFixture;

namespace Flagrun.Game.Tests.Runner;

public sealed class PlayerEndingTests : IDisposable
{
    // The goal's base at (50, 0); its pole 10 high at x = 50; the top of its block reaches x = 56.
    private const float GoalX = 50f;
    private const float FlagHeight = 10f;
    private const float BlockRight = 56f;

    /// <summary>
    /// Field initialisers run from top to bottom before the constructor body, so the host exists
    /// and the log is being captured before the scene is built.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = Log.Capture();
    private readonly RunScene _scene;
    private readonly Goal _goal;
    private readonly PlayerEnding _ending;
    private readonly Circler _orbit;
    private readonly GameObject _successScreen = new("success screen");

    public PlayerEndingTests()
    {
        _scene = new RunScene(_host, withEnding: true);
        _scene.Ground();
        _successScreen.SetActive(false);
        _scene.Game.successEndUiObject = _successScreen;

        // Built as a template, so the goal measures its pole once everything of it exists.
        Resources.Register("Tests/Goal", BuildGoal);
        _goal = Resources.Instantiate("Tests/Goal").GetComponent<Goal>()!;
        Assert.Equal(FlagHeight, _goal.flagHeight, 3);

        var camera = new GameObject("camera") { Tag = TagName.MAIN_CAMERA };
        camera.AddComponent<Camera>();
        _orbit = camera.AddComponent<Circler>();

        _ending = _scene.Ending!;
        // These frames pass without a contact, so the checks below show that the ending stays
        // disabled until the goal is reached, yet already holds the scene's model.
        _host.Step(5);
        Assert.False(_ending.Enabled);
        Assert.Same(_scene.Model, _ending.playerObject);
    }

    private static void BuildGoal(GameObject goalObject)
    {
        goalObject.Transform.Position = new Vector3(GoalX, 0, 0);
        var flag = new GameObject("flag", goalObject.Transform);
        var flagCollider = flag.AddComponent<BoxCollider>();
        // Centred at half its height, the collider spans y = 0 to 10, the height the constructor
        // expects the goal to have measured.
        flagCollider.Size = new Vector3(0.2f, FlagHeight, 1);
        flagCollider.Center = new Vector3(0, FlagHeight / 2, 0);
        flagCollider.IsTrigger = true;
        var lift = new GameObject("lift", goalObject.Transform);
        var top = goalObject.AddComponent<BoxCollider>();
        // A width of 2 * (56 - 50) = 12 around x = 50 spans 44 to 56, and the centre at -0.5 puts
        // the top face at y = 0.
        top.Size = new Vector3(2 * (BlockRight - GoalX), 1, 1);
        top.Center = new Vector3(0, -0.5f, 0);
        var goal = goalObject.AddComponent<Goal>();
        goal.flag = flag;
        goal.lift = lift;
        goal.flagCollider = flagCollider;
        goal.topCollider = top;
    }

    public void Dispose()
    {
        _scene.Dispose();
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>The runner touches the goal with its centre at <paramref name="height"/> above the base.</summary>
    private void ReachGoalAt(float height)
    {
        _scene.Start();
        // The start lies 3 before the pole, so a later x of 49 can only come from the ending
        // moving the runner.
        _scene.Body.Position = new Vector3(GoalX - 3, height, 0);
        _scene.Player.OnCollideToGoal(_goal);
    }

    /// <summary>
    /// With this pole the rank is the height rounded down and capped at 10, and the factor is 2 to
    /// the power of the rank: 9.5 gives 9 and 512, while 14 gives the same 10 and 1024 as the very
    /// top.
    /// </summary>
    public static TheoryData<float, int, int> Heights => new()
    {
        // height above the base, rank, coin factor
        { 0f, 0, 1 },
        { 0.99f, 0, 1 },
        { 1f, 1, 2 },
        { 9.5f, 9, 512 },
        { 10f, 10, 1024 },
        { 14f, 10, 1024 },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void The_catch_height_gives_the_rank_the_coin_factor_and_the_saved_flag(float height, int rank, int factor)
    {
        ReachGoalAt(height);

        Assert.True(_ending.Enabled);
        Assert.False(_scene.Player.Enabled);
        Assert.Equal(rank, _ending.GoalBonus);
        Assert.Equal(factor, CoinsManager.Instance!.bonus);
        Assert.Equal(rank, FlagsManager.Instance!.flags);
        Assert.Contains("PlayerEnding is enabled.", _log.Messages);
        Assert.Contains("Goal bonus: " + rank, _log.Messages);
        // The swing is triggered only for a catch that earned a rank; at 0.99 the rank is 0 and
        // the trigger must stay unset.
        Assert.Equal(rank > 0, _scene.Model.Anim!.GetTrigger(PlayerObject.PLAYER_ANIM_STATE_ENDING_SWING));
    }

    [Fact]
    public void The_runner_hangs_at_the_pole_frozen_and_rides_the_lift_which_the_camera_orbits()
    {
        ReachGoalAt(6f);

        Assert.Equal(GoalX - 1f, _scene.Player.Transform.Position.X, 3);
        Assert.Equal(6f, _goal.lift!.Transform.Position.Y, 3);
        Assert.Same(_goal.lift.Transform, _scene.Player.Transform.Parent);
        Assert.Equal(RigidbodyConstraints.FreezeAll, _scene.Body.Constraints);
        Assert.False(_scene.Player.GetComponent<Collider>()!.Enabled);
        Assert.False(_goal.flagCollider!.Enabled);
        Assert.Same(_goal.lift, _orbit.target);
    }

    /// <summary>
    /// Slide time is height / 10 * 2 seconds, so a catch at 2.5 takes 0.5 s. The two waits bracket
    /// that end, from 0.04 s before it to 0.02 s after it.
    /// </summary>
    [Theory]
    [InlineData(10f, 2f)]
    [InlineData(5f, 1f)]
    [InlineData(2.5f, 0.5f)]
    public void The_slide_takes_its_share_of_two_seconds_then_the_runner_jumps_to_the_pose_position(float height, float seconds)
    {
        ReachGoalAt(height);
        _host.Step();
        Assert.True(_ending.IsLiftDescending);

        _host.StepSeconds(seconds - 0.04f);
        Assert.True(_ending.IsLiftDescending);
        _host.StepSeconds(0.06f);
        Assert.False(_ending.IsLiftDescending);
        Assert.Equal(0f, _goal.lift!.Transform.Position.Y, 3);
        Assert.Null(_scene.Player.Transform.Parent);
        Assert.True(_scene.Model.Anim!.GetTrigger(PlayerObject.PLAYER_ANIM_STATE_JUMP));
    }

    [Fact]
    public void The_jump_off_takes_the_running_time_over_a_fixed_arc_and_the_pose_hands_over_to_the_success_screen()
    {
        ReachGoalAt(0.2f);
        // The parent check matters because the runner hangs on the lift from the contact on; a
        // lift that is merely not descending could also be one that has not started.
        Assert.True(_host.StepUntil(() => !_ending.IsLiftDescending && _scene.Player.Transform.Parent is null, 10));
        // The lift has brought the runner down to the goal's base; the frame that ended the slide began the jump.
        const float startY = 0f;
        // The pose position is midway between pole and block edge, (50 + 56) / 2 = 53, which is 4
        // ahead of the hanging position at 49.
        var target = (GoalX + BlockRight) / 2f;
        var jumpSeconds = (target - (GoalX - 1f)) / Consts.PLAYER_SPEED_FORWARD;
        var peak = _scene.Player.Transform.Position.Y;
        var frames = (int)MathF.Round(jumpSeconds / Dt);
        // Counting starts at 1 because the frame that ended the slide already counts as the jump's
        // first.
        for (var i = 1; i < frames; i++)
        {
            _host.Step();
            peak = MathF.Max(peak, _scene.Player.Transform.Position.Y);
        }

        Assert.Equal(target, _scene.Player.Transform.Position.X, 2);
        Assert.Equal(startY, _scene.Player.Transform.Position.Y, 2);
        // 625 / 300 is about 2.08. The peak is sampled once per step, hence the coarse tolerance.
        Assert.Equal(625f / 300f, peak - startY, 1);

        // Only the difference is compared, so impacts from earlier in the ending don't disturb the
        // check.
        var hapticsBefore = _scene.HapticsLog.Count(HapticKind.MediumImpact);
        _host.StepSeconds(PlayerEnding.POSE_DELAY + 0.02f);
        Assert.True(_scene.Model.Anim!.GetTrigger(PlayerObject.PLAYER_ANIM_STATE_GOAL));
        Assert.Equal(hapticsBefore + 1, _scene.HapticsLog.Count(HapticKind.MediumImpact));
        Assert.False(_successScreen.ActiveSelf);

        _host.StepSeconds(PlayerEnding.HAND_OVER_DELAY + 0.02f);
        Assert.True(_successScreen.ActiveSelf);
    }

    [Fact]
    public void A_base_catch_spins_nothing_and_shows_no_fountain()
    {
        var fountain = new GameObject("fountain").AddComponent<ParticleSystem>();
        _goal.coinFountainEffect = fountain;
        ReachGoalAt(0.5f);

        // A catch at 0.5 slides for just 0.1 s, so this wait runs well past the end of the slide.
        _host.StepSeconds(1.5f);

        Assert.Equal(0, _ending.GoalBonus);
        Assert.Equal(0f, _goal.lift!.Transform.LocalEulerAngles.Y, 3);
        Assert.True(fountain.IsPlaying == false);
    }

    [Fact]
    public void A_model_swap_keeps_the_ending_on_the_new_model()
    {
        _scene.Player.ReplaceSkin(Define.CHARACTER_MODEL_NAMES.Length);
        _host.Step();

        Assert.Same(_scene.Model, _ending.playerObject);
    }
}
