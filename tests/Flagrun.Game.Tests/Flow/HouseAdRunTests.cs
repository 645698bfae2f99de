using Flagrun.Engine.Services;
using Flagrun.Game.Progress;
using Flagrun.Game.Screens.HouseAds;

namespace Flagrun.Game.Tests.Flow;

/// <summary>The run manager with the desktop's house adverts drawn on screen.</summary>
public sealed class HouseAdRunTests : IDisposable
{
    private readonly RunSceneFixture _run = new();
    private readonly HouseAdPresenter _presenter = new();
    private readonly List<string> _outcomes = [];

    public HouseAdRunTests()
    {
        ServicePorts.Ads = new LocalAds(_presenter);
        _run.Launch();
        _run.Host.StepSeconds(LocalAds.INITIALIZE_SECONDS + LocalAds.LOAD_SECONDS + 0.1f);
    }

    public void Dispose()
    {
        _presenter.Dispose();
        _run.Dispose();
    }

    [Fact]
    public void A_rewarded_advert_closed_before_the_end_gives_the_screen_back()
    {
        var game = _run.StartRun();
        game.EndGame(false);
        game.TryShowRewardAdWithCallbacks(() => _outcomes.Add("skip"), () => _outcomes.Add("fail"));
        Assert.True(game.IsRewardAdPending);

        _run.Host.StepSeconds(2f);
        _presenter.Canvas!.Rewarded.CloseButton.Click();

        Assert.Equal(["fail"], _outcomes);
        Assert.False(game.IsRewardAdPending);
        Assert.Equal(0, UserData.AdRewardImpressions);
    }

    [Fact]
    public void A_rewarded_advert_watched_to_the_end_grants_once_and_its_close_changes_nothing()
    {
        var game = _run.StartRun();
        game.EndGame(false);
        game.TryShowRewardAdWithCallbacks(() => _outcomes.Add("skip"), () => _outcomes.Add("fail"));
        _run.Host.StepSeconds(LocalAds.REWARDED_WATCH_SECONDS + 0.1f);
        _presenter.Canvas!.Rewarded.CloseButton.Click();

        Assert.Equal(["skip"], _outcomes);
        Assert.Equal(1, UserData.AdRewardImpressions);
    }

    [Fact]
    public void The_interstitial_before_the_fail_screen_is_closed_with_its_button()
    {
        _run.StartRun();
        _run.LoseRun();
        Assert.True(_presenter.Canvas!.Interstitial.IsShowing);
        Assert.False(_run.FailEndUi.ActiveSelf);

        _presenter.Canvas.Interstitial.CloseButton.Click();
        Assert.True(_run.FailEndUi.ActiveSelf);
    }
}
