/*
 * Checks the goal ending on a small scene of its own, where a catch at a chosen height starts the
 * whole sequence. The height fixes rank, coin factor and saved flag. Host frames then carry the
 * runner down on the lift, off it in a jump to the target, and on to the success screen. Timing is
 * measured by counting frames, so each test has to account for the frames it stepped before its
 * loop.
 */
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.Tweening;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Runner;

namespace Flagrun.Game.Tests.Ending;

public sealed class PlayerEndingTests : IDisposable
{
    private readonly EndingScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The factor doubles with each flag: rank 0 gives 1, rank 5 gives 32, rank 10 gives 1024.
    /// Height 12 on the 10-unit pole would be rank 12 and 4096, so the rank must be capped before
    /// the factor is taken from it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 1)] // at the base
    [InlineData(5f, 5, 32)]
    [InlineData(9.5f, 9, 512)] // 95 % of the pole: floor of 9.5
    [InlineData(10f, 10, 1024)] // the top
    [InlineData(12f, 10, 1024)] // over the top: no rank beyond the ten flags
    public void The_catch_height_gives_the_rank_the_coin_factor_and_the_saved_flag(float height, int rank, int factor)
    {
        using var log = Log.Capture();
        _scene.CatchAt(height);

        Assert.Equal(rank, _scene.Ending.GoalBonus);
        Assert.Equal(factor, CoinsManager.Instance!.bonus);
        Assert.Equal(rank, UserData.GetBestFlags(GameManager.Instance!.level));
        Assert.Contains(log.Lines, l => l.Message == "PlayerEnding is enabled.");
        Assert.Contains(log.Lines, l => l.Message == "Goal bonus: " + rank);
    }

    /// <summary>
    /// The rank is the floor of ten times height over flag height, held between 0 and 10: 9.999 of
    /// 10 stays at 9, and 1000 of 10 is cut to 10. A flag height of 0 has to give 0, not the result
    /// of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0.2f, 0)] // below the base
    [InlineData(3f, 0f, 0)] // a goal without a flag collider
    [InlineData(9.999f, 10f, 9)]
    [InlineData(1000f, 10f, 10)]
    public void RankForHeight_stays_within_the_ten_ranks(float height, float flagHeight, int expected) =>
        Assert.Equal(expected, PlayerEnding.RankForHeight(height, flagHeight));

    [Fact]
    public void The_runner_hangs_in_front_of_the_pole_on_the_lift_and_the_camera_watches_the_lift()
    {
        _scene.CatchAt(6f);

        var position = _scene.Runner.Transform.Position;
        Assert.Equal(EndingScene.GOAL_X - EndingScene.RUNNER_HALF_HEIGHT, position.X, 3);
        Assert.Equal(6f, _scene.Lift.Transform.Position.Y, 3);
        Assert.Same(_scene.Lift.Transform, _scene.Runner.Transform.Parent);
        Assert.False(_scene.Runner.GetComponent<Engine.Physics.BoxCollider>()!.Enabled);
        Assert.False(_scene.Goal.flagCollider!.Enabled);
        Assert.Same(_scene.Lift, Camera.Main!.GetComponent<Circler>()!.target);
    }

    [Theory]
    [InlineData(10f, 2f)] // the whole pole in 2 s
    [InlineData(5f, 1f)]
    [InlineData(2.5f, 0.5f)]
    public void The_slide_takes_its_share_of_two_seconds_and_carries_the_runner_down(float height, float seconds)
    {
        _scene.CatchAt(height);
        _scene.Host.Step(2);
        Assert.True(_scene.Ending.IsLiftDescending);

        // Starts at 2 for the two frames already stepped above, so that the total covers the slide
        // from the catch on.
        var frames = 2;
        var midwayY = float.NaN;
        while (_scene.Ending.IsLiftDescending && frames < 1000)
        {
            _scene.Host.Step();
            frames++;
            // Samples the runner once, in the frame at half the expected time. From height 5 that
            // is 0.5 s in, where an even slide has it near 2.5. If the slide ended earlier, the
            // value stays NaN and the range check fails.
            if (frames == (int)(seconds / _scene.Host.FrameTime / 2f))
            {
                midwayY = _scene.Runner.Transform.Position.Y;
            }
        }

        Assert.Equal(seconds, frames * _scene.Host.FrameTime, 1);
        Assert.InRange(midwayY, (height / 2f) - 0.5f, (height / 2f) + 0.5f);
        Assert.Equal(0f, _scene.Lift.Transform.Position.Y, 3);
    }

    /// <summary>
    /// A catch at the base has rank 0 and leaves the lift without a tween; height 3 has rank 3 and
    /// starts one.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(3f, true)]
    public void Only_a_ranked_catch_spins_the_lift(float height, bool spins)
    {
        _scene.CatchAt(height);
        _scene.Host.Step(3);

        Assert.Equal(spins, Tweens.IsTweening(_scene.Lift.Transform));
    }

    [Fact]
    public void The_jump_off_lands_at_the_jump_target_at_cruising_speed_over_a_jump_high_arc()
    {
        _scene.CatchAt(4f);
        _scene.Host.Step(2);
        // The two frames before this let the slide begin; the wait then ends in the frame the lift
        // reaches the base and lets go of the runner.
        Assert.True(_scene.Host.StepUntil(() => !_scene.Ending.IsLiftDescending));
        var runner = _scene.Runner.Transform;
        Assert.Null(runner.Parent);
        // The jump began in the frame the slide ended: from in front of the pole, at the goal's base.
        const float startX = EndingScene.GOAL_X - EndingScene.RUNNER_HALF_HEIGHT;
        const float startY = 0f;
        var jumpSeconds = (EndingScene.JUMP_TARGET_X - startX) / Consts.PLAYER_SPEED_FORWARD;

        var peak = runner.Position.Y;
        // The frame that ended the slide already belongs to the jump, so it counts as the first.
        var frames = 1;
        while (runner.Position.X < EndingScene.JUMP_TARGET_X - 1e-3f && frames < 100)
        {
            _scene.Host.Step();
            frames++;
            peak = MathF.Max(peak, runner.Position.Y);
        }

        // The landing shows only at a frame's end, so the count may run up to one frame over the
        // exact time, but not under it.
        Assert.InRange(frames * _scene.Host.FrameTime, jumpSeconds - 0.001f, jumpSeconds + _scene.Host.FrameTime);
        Assert.Equal(625f / 300f, PlayerEnding.JUMP_ARC_HEIGHT, 4);
        Assert.InRange(peak - startY, PlayerEnding.JUMP_ARC_HEIGHT - 0.2f, PlayerEnding.JUMP_ARC_HEIGHT + 1e-3f);
        _scene.Host.Step();
        Assert.Equal(EndingScene.JUMP_TARGET_X, runner.Position.X, 3);
        Assert.Equal(startY, runner.Position.Y, 2);
    }

    [Fact]
    public void The_success_screen_opens_half_a_second_after_the_pose()
    {
        _scene.CatchAt(0f);
        _scene.Host.Step(2);
        Assert.True(_scene.Host.StepUntil(() => !_scene.Ending.IsLiftDescending));
        var success = _scene.Run.SuccessEndUi;

        // The jump (3 / 30 s), the pose 0.3 s later, the hand-over 0.5 s after that.
        _scene.Host.StepSeconds(0.1f + PlayerEnding.POSE_DELAY + PlayerEnding.HAND_OVER_DELAY - 0.1f);
        Assert.False(success.ActiveSelf);
        // The screen is due 0.9 s after the slide. The check above stands at 0.8 s and this step
        // moves to 0.95 s, so the opening is caught between the two.
        _scene.Host.StepSeconds(0.15f);
        Assert.True(success.ActiveSelf);
    }
}
