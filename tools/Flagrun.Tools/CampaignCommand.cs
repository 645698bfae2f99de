using System.Globalization;
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Services;
using Flagrun.Engine.Services.Testing;
using Flagrun.Engine.Storage;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Scenes;
using Flagrun.Game.Screens;
using Flagrun.Game.WorldMap;

namespace Flagrun.Tools;

/// <summary>
/// <c>campaign [--memory]</c>: the whole game headless through its real scenes from a fresh save: the launch,
/// level 0 played from it, and then for every level the success screen's way out, the map's victory and unlock walk,
/// the board's start button, and the next level played with its stored winning schedule, until the last level is
/// won and the map has taken the walker to its board. Without <c>--memory</c> the save is a fresh data folder in the
/// temporary folder, removed afterwards; the player's own is never touched.
/// </summary>
internal static class CampaignCommand
{
    // Frames allowed for each wait: a scene load with its title and mask, the success screen's entry, the map's
    // victory and unlock walk (through a warp), the start sequence.
    private const int SCENE_FRAMES = 1500;
    private const int END_SCREEN_FRAMES = 1500;
    private const int MAP_FRAMES = 1500;

    private static readonly Vector2 TapAt = new(540f, 960f);

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var line = new CommandLine(args, ["--memory"], []);
        using var folder = line.Has("--memory") ? null : new TemporaryDataFolder("flagrun-campaign-");
        var result = Play(output, folder?.Path);
        output.WriteLine(result.Summary);
        if (result.Failure is not null)
        {
            error.WriteLine("campaign failed: " + result.Failure);
        }

        return result.Failure is null ? Program.EXIT_OK : Program.EXIT_FAILED;
    }

    internal sealed record CampaignResult(int Won, int Level, int Trophies, double Coins, string? Failure)
    {
        public string Summary => string.Format(CultureInfo.InvariantCulture, "campaign: {0} levels won, LEVEL = {1}, trophies {2}, coins {3}", Won, Level, Trophies, Coins);
    }

    /// <summary>Plays the campaign; <paramref name="dataFolder"/> null keeps the save in memory.</summary>
    internal static CampaignResult Play(TextWriter output, string? dataFolder)
    {
        using var host = new HeadlessHost();
        if (dataFolder is not null)
        {
            DataFolder.Path = dataFolder;
            HeadlessGame.UseDataFolderStores();
        }

        HeadlessGame.ResetSession();

        // The advert pacing reads the clock: the game's own time keeps the campaign the same on a slow machine.
        var launched = TimerUtils.UtcNow();
        TimerUtils.UtcNow = () => launched.AddSeconds(Time.TimeSinceStart);
        using var realClockAfter = new OnDispose(TimerUtils.Reset);
        SelectScene.Register();
        host.LoadScene(LaunchScene.NAME);

        var won = 0;
        for (var level = 0; level < Consts.LEVEL_TO_STAGE.Length; level++)
        {
            if (!host.StepUntil(() => host.Scene.Name == GameScene.NAME && GameManager.Instance!.state == GameManager.State.Waiting && GameManager.Instance.level == level, SCENE_FRAMES))
            {
                return Fail(won, $"level {level} never waited for the tap in the game scene (scene {host.Scene.Name})");
            }

            if (StoredRuns.ForLevel(level) is not { } schedule)
            {
                return Fail(won, $"level {level}'s stage has no stored winning run");
            }

            var runStart = Time.TimeSinceStart;
            if (!PlayLevel(host, schedule))
            {
                return Fail(won, $"level {level} was lost with its stored run");
            }

            won++;
            var coins = CoinsManager.Instance!.GetCollectCoins();
            var seconds = Time.TimeSinceStart - runStart;
            if (!LeaveSuccessScreen(host))
            {
                var buttons = string.Join(", ", host.Scene.FindObjectsOfType<Engine.UI.Button>().Where(b => b.GameObject.ActiveInHierarchy).Select(b => $"{b.GameObject.Name}{(b.IsInteractable() ? "" : " (off)")}"));
                return Fail(won, $"level {level}'s success screen never led to the map (scene {host.Scene.Name}, state {GameManager.Instance!.state}; buttons on screen: {buttons})");
            }

            var next = Math.Min(level + 1, Consts.LEVEL_TO_STAGE.Length - 1);
            var walkStart = Time.TimeSinceStart;
            var board = WaitForBoard(host, next);
            if (board is null)
            {
                return Fail(won, $"after level {level} the map never opened the board of level {next} (at {SelectTransferManager.Instance!.Landmark})");
            }

            output.WriteLine(string.Format(
                CultureInfo.InvariantCulture,
                "level {0} won in {1:0.0} s with {2} coins (owned {6}); LEVEL = {3}; on the map the board of level {4} opened {5:0.0} s after the map loaded",
                level,
                seconds,
                coins,
                UserData.Level,
                next,
                Time.TimeSinceStart - walkStart,
                UserData.Coin));
            if (level == Consts.LEVEL_TO_STAGE.Length - 1)
            {
                break;
            }

            board.startButton!.Click();
        }

        return new CampaignResult(won, UserData.Level, UserData.Trophy, UserData.Coin, won == Consts.LEVEL_TO_STAGE.Length ? null : "not every level was won");
    }

    /// <summary>The tap on the start overlay, then the schedule one physics step a frame until the run ends.</summary>
    private static bool PlayLevel(HeadlessHost host, TouchSchedule schedule)
    {
        var game = GameManager.Instance!;
        host.Input.Press(TapAt);
        host.Step();
        host.Input.Release();
        host.Step();
        var down = false;
        for (var step = 0; step < LevelRun.MAX_RUN_STEPS && game.state == GameManager.State.Playing; step++)
        {
            var wanted = schedule.IsDown(step);
            if (wanted != down)
            {
                if (wanted)
                {
                    host.Input.Press(TapAt);
                }
                else
                {
                    host.Input.Release();
                }

                down = wanted;
            }

            host.Step();
        }

        host.Input.Release();
        return game.state == GameManager.State.Ending && game.IsSuccess;
    }

    /// <summary>Presses the success screen's way to the map once it takes presses, and waits for the map.</summary>
    private static bool LeaveSuccessScreen(HeadlessHost host) =>
        host.StepUntil(
            () =>
            {
                if (host.Scene.Name == SelectScene.NAME)
                {
                    return true;
                }

                // An interstitial shown before the screen is closed as a player would (the fake one never closes itself).
                if (ServicePorts.Ads is FakeAds { IsInterstitialShowing: true } ads)
                {
                    ads.CloseInterstitial();
                    return false;
                }

                // A trophy popup over the screen is closed first, as a player would.
                if (host.Scene.FindFirstObjectOfType<TrophyPopup>() is { okButton: { } ok } && ok.GameObject.ActiveInHierarchy && ok.IsInteractable())
                {
                    ok.Click();
                    return false;
                }

                // Presses before the screen's buttons are enabled are ignored by the screen itself.
                var success = host.Scene.FindFirstObjectOfType<SuccessEndUi>();
                var next = success?.nextButton is { } n && n.GameObject.ActiveInHierarchy ? n : success?.noButton;
                if (next is not null && next.GameObject.ActiveInHierarchy && next.IsInteractable())
                {
                    next.Click();
                }

                return false;
            },
            END_SCREEN_FRAMES);

    /// <summary>Waits for the map's board of <paramref name="level"/> to be open with its start button grown.</summary>
    private static SelectUi? WaitForBoard(HeadlessHost host, int level)
    {
        SelectUi? board = null;
        var open = host.StepUntil(
            () =>
            {
                board = host.Scene.Name == SelectScene.NAME ? SelectManager.Instance!.selectUi : null;
                return board is { IsShown: true, startButton: { } start } && board.Level == level && start.Transform.LocalScale.X > 0.99f;
            },
            MAP_FRAMES);
        return open ? board : null;
    }

    private static CampaignResult Fail(int won, string why) => new(won, UserData.Level, UserData.Trophy, UserData.Coin, why);

    private sealed class OnDispose(Action action) : IDisposable
    {
        public void Dispose() => action();
    }
}
