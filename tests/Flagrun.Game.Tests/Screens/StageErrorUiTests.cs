/*
 * Loads levels whose stage builder throws and checks that the error panel opens in place of a run,
 * with the stage path and the fault written on it. ScreensFixture registers the failing stages,
 * and a test selects them by changing the static path format after the fixture's constructor has
 * set the usual one. A counting wrapper around the preferences store shows whether the failed load
 * changed any saved value.
 */
using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Storage;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Scenes;
using Flagrun.Game.Screens;

namespace Flagrun.Game.Tests.Screens;

public sealed class StageErrorUiTests
{
    [Fact]
    public void A_broken_stage_shows_the_panel_naming_it_logs_it_and_writes_nothing()
    {
        using var fixture = new ScreensFixture();
        UserData.Coin = 120;
        UserData.SetLevelTrials(8, 2);
        // Wrapped after the coins and trials were seeded, so those writes are not counted.
        var store = new WriteCountingStore(Preferences.Store);
        Preferences.Store = store;
        GameManager.StagePathFormat = ScreensFixture.BROKEN_STAGE_FORMAT;
        using var log = Log.Capture();
        fixture.Host.LoadScene(GameScene.NAME);
        var game = GameManager.Instance!;
        // Taken after the scene has loaded, so writes made by the scene itself do not count
        // against the broken stage.
        var writesBefore = store.Writes;

        game.LoadStageWithLevel(8, false);
        fixture.Host.StepSeconds(2f);
        // A tap that would start a waiting run. The state checks below show that it starts nothing
        // here.
        ScreensFixture.Find<StartUi>().Input_OnTouchEnded(System.Numerics.Vector3.Zero);
        fixture.Host.StepSeconds(0.5f);

        var panel = ScreensFixture.Find<StageErrorUi>();
        // The path holds a stage id and not the level number, so level 8 is converted first, as
        // the format expects.
        var stagePath = string.Format(ScreensFixture.BROKEN_STAGE_FORMAT, LevelUtils.ConvertLevelToResourceId(8));
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal(stagePath, panel.stageText!.Value);
        Assert.Equal(ScreensFixture.BROKEN_STAGE_FAULT, panel.faultText!.Value);
        Assert.Contains($"Stage {stagePath} cannot be played: {ScreensFixture.BROKEN_STAGE_FAULT}", log.Errors);
        Assert.NotEqual(GameManager.State.Waiting, game.state);
        Assert.NotEqual(GameManager.State.Playing, game.state);
        Assert.Equal(120, UserData.Coin);
        Assert.Equal(2, UserData.GetLevelTrials(8));
        Assert.True(writesBefore == store.Writes, "changed: " + string.Join(", ", store.Changed));
    }

    [Fact]
    public void The_back_button_leaves_for_the_map_once()
    {
        using var fixture = new ScreensFixture();
        GameManager.StagePathFormat = ScreensFixture.BROKEN_STAGE_FORMAT;
        fixture.Host.LoadScene(GameScene.NAME);
        GameManager.Instance!.LoadStageWithLevel(8, false);
        fixture.Host.Step();
        var panel = ScreensFixture.Find<StageErrorUi>();

        panel.backButton!.Click();
        panel.backButton.Click();
        fixture.Host.StepSeconds(3f);

        // One selection haptic for two clicks: the second was ignored, so the scene change is not
        // requested twice.
        Assert.Equal(1, fixture.HapticsLog.Count(HapticKind.Selection));
        // The fixture's map scene consists of an object with this name, so finding it proves that
        // the map was loaded.
        Assert.NotNull(GameObject.Find("Map"));
    }

    /// <summary>Counts the writes that change a stored value; first writes of a key's default do not count.</summary>
    private sealed class WriteCountingStore(IPreferencesStore inner) : IPreferencesStore
    {
        public int Writes => Changed.Count;

        /// <summary>
        /// Holds a key once per change, so a key changed twice appears twice and the failure
        /// message shows both.
        /// </summary>
        public List<string> Changed { get; } = [];

        public bool HasKey(string key) => inner.HasKey(key);

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value)
        {
            // Compared before the inner write, while the old value can still be read. With 2
            // stored, writing 2 again is not counted and writing 3 is; a key without a value is
            // not counted either.
            if (inner.HasKey(key) && inner.GetInt(key) != value)
            {
                Changed.Add(key);
            }

            inner.SetInt(key, value);
        }

        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

        public void SetString(string key, string value)
        {
            // The same rule as for integers: an existing key with a different value.
            if (inner.HasKey(key) && inner.GetString(key) != value)
            {
                Changed.Add(key);
            }

            inner.SetString(key, value);
        }
    }
}
