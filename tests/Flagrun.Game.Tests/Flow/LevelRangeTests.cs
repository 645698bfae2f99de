using Flagrun.Game.Progress;

namespace Flagrun.Game.Tests.Flow;

public sealed class LevelRangeTests : IDisposable
{
    private readonly RunSceneFixture _run = new();

    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData(-3)]
    [InlineData(16)] // the stored level after the last one is cleared
    [InlineData(17)]
    [InlineData(99)]
    public void A_level_outside_the_table_loads_a_stage_and_runs_to_an_end_screen(int level)
    {
        _run.Launch();
        var game = _run.StartRun(level);

        Assert.True(game.IsStageLoaded);
        Assert.Equal(level, game.level);
        Assert.NotNull(game.StageObject);

        _run.LoseRun();
        if (_run.Host.Ads.IsInterstitialShowing)
        {
            _run.Host.Ads.CloseInterstitial();
        }

        Assert.True(_run.FailEndUi.ActiveSelf);
        Assert.Equal(1, UserData.GetLevelTrials(level));
    }
}
