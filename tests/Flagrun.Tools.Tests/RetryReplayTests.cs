using Flagrun.Engine;
using Flagrun.Game;
using Flagrun.Game.Flow;
using Flagrun.Game.Scenes;
using Flagrun.Game.Templates.Stages;

namespace Flagrun.Tools.Tests;

/// <summary>
/// A retry builds the stage again from what the last scene left behind: pooled tweens, particle buffers and
/// standing bodies. Played after a few retries, a level must step exactly as it does on its first run.
/// </summary>
public sealed class RetryReplayTests
{
    private const int Retries = 3;

    private static List<RunSample> Samples(int level)
    {
        var samples = new List<RunSample>();
        using var run = LevelRun.Start(level);
        run.Play(StoredRuns.Require(level), LevelRun.MAX_RUN_STEPS, samples.Add);
        return samples;
    }

    /// <summary>Loses the level and retries it from the fail screen, as a player does, <see cref="Retries"/> times.</summary>
    private static void LoseAndRetry(int level)
    {
        using var host = new HeadlessHost();
        HeadlessGame.ResetProcessState();
        GameSetup.Register();
        StageTemplates.Register();
        host.LoadScene(GameScene.NAME);
        GameManager.Instance!.LoadStageWithLevel(level, false);
        for (var i = 0; i < Retries; i++)
        {
            var game = GameManager.Instance!;
            game.StartGame();
            host.StepSeconds(2f);
            game.EndGame(false);
            host.StepSeconds(GameManager.FAIL_END_UI_DELAY + 0.1f);
            var before = host.Scene;
            game.RetryGame();
            Assert.True(host.StepUntil(() => !ReferenceEquals(host.Scene, before), 10), "the retry did not load a new scene");
            host.Step(2);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(15)]
    public void A_level_played_after_retries_steps_as_on_its_first_run_bit_for_bit(int level)
    {
        var first = Samples(level);
        LoseAndRetry(level);

        var again = Samples(level);

        Assert.Equal(first.Count, again.Count);
        for (var i = 0; i < first.Count; i++)
        {
            Assert.True(first[i] == again[i], $"step {i}: {again[i]} after the retries, {first[i]} on the first run");
        }
    }
}
