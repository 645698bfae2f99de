using System.Text;
using Flagrun.Engine;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Runner;
using Flagrun.Game.Scenes;
using Flagrun.TestSupport;

namespace Flagrun.Game.Tests.Stages;

/// <summary>
/// Each shipped stage played through the real game scene with a fixed schedule of touches, to show that the
/// stage is fair: it can be won with the real runner physics, and level 1's run shows that a well-timed
/// double jump catches the pole at its top rank. A touch starts when the runner passes its x and lasts its
/// hold time.
/// </summary>
public class ReferenceRunTests
{
    public static TheoryData<int, (float X, float Hold)[], int> Runs => new()
    {
        { 0, [(68, 0.2f), (145, 0.6f), (215, 0.5f), (232, 0.6f), (405, 1f)], 0 },
        { 1, [(110, 1f), (215, 0.3f), (318, 1f), (525, 0.3f), (645, 1f), (856, 0.7f), (880, 1f)], Consts.GOAL_BONUS_RANKS },
        { 2, [(92, 0.2f), (128, 1f), (294, 0.3f), (320, 0.3f), (344, 0.3f), (368, 0.3f), (440, 0.25f), (688, 1f), (750, 0.25f), (790, 0.25f)], 0 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_reference_run_wins_the_stage(int level, (float X, float Hold)[] schedule, int goalBonus)
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var (player, game) = StartRun(host, level);

        var trace = Play(host, player, schedule, () => game.state != GameManager.State.Playing);

        Assert.True(player.Status == Player.PlayerStatus.Goal, $"level {level}: {player.Status} at {player.Transform.Position}; {trace} LOG {string.Join(" | ", log.Messages)}");
        host.Step(5);
        var bonus = log.Messages.SingleOrDefault(m => m.StartsWith("Goal bonus: ", StringComparison.Ordinal));
        Assert.Equal("Goal bonus: " + goalBonus, bonus);
    }

    [Fact]
    public void A_fall_into_the_tutorials_gap_restarts_the_runner_before_it()
    {
        using var host = new HeadlessHost();
        var (player, game) = StartRun(host, 0);
        var passedGap = false;
        var restarted = false;

        // The same run as the reference one, without the jump over the gap.
        Play(host, player, [(68, 0.2f), (145, 0.6f), (215, 0.5f), (232, 0.6f)], () =>
        {
            var x = player.Transform.Position.X;
            passedGap |= x > 421f;
            restarted |= passedGap && x < 400f;
            return restarted || game.state != GameManager.State.Playing;
        });

        Assert.True(restarted, $"{player.Status} at {player.Transform.Position}");
        Assert.True(player.IsAlive);
        Assert.Equal(GameManager.State.Playing, game.state);
    }

    private static (Player Player, GameManager Game) StartRun(HeadlessHost host, int level)
    {
        GameSetup.Register();
        StageScene.UseShippedStage(LevelUtils.ConvertLevelToResourceId(level));
        host.LoadScene(GameScene.NAME);
        var player = GameObject.FindFirstObjectOfType<Player>()!;
        var game = GameManager.Instance!;
        game.LoadStageWithLevel(level, true);
        Assert.True(host.StepUntil(() => game.state == GameManager.State.Waiting, 300));
        host.Input.Press(PositionTouches.TOUCH_AT);
        host.Step();
        host.Input.Release();
        Assert.True(host.StepUntil(() => game.state == GameManager.State.Playing, 30));
        return (player, game);
    }

    private static string Play(HeadlessHost host, Player player, (float X, float Hold)[] schedule, Func<bool> done)
    {
        var trace = new StringBuilder();
        var touches = new PositionTouches(schedule);
        for (var frame = 0; frame < 3000 && !done(); frame++)
        {
            var p = player.Transform.Position;
            if (frame % 10 == 0)
            {
                trace.Append($"({p.X:0.0},{p.Y:0.0},{player.Status}) ");
            }

            touches.Apply(host.Input, p.X);
            host.Step();
        }

        return trace.ToString();
    }
}
