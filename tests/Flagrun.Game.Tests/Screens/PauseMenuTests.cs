/*
 * Drives the pause panel of a level run with scripted keys and pointer clicks on a headless host,
 * then reads back what froze, what carried on and what was stored. A test loads a level through
 * the fixture, in most cases by way of LoadShown, which steps until the iris mask has stopped, and
 * then sends input with Press or ClickOn, which step the host themselves. Menu looks the panel up
 * in the active scene on each use, so it still works after a reload. The audio pause and the
 * haptics switch are process-wide, so the constructor and Dispose put them back around a test.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Audio;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.UI;
using Flagrun.Game.Flow;
using Flagrun.Game.Screens.HouseAds;
using Flagrun.Game.Screens.Pause;

namespace Flagrun.Game.Tests.Screens;

/// <summary>The pause panel of a level run: how it opens and closes, what it freezes, and the settings it keeps.</summary>
public sealed class PauseMenuTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share a host,
    /// a scene or a preferences store through this field.
    /// </summary>
    private readonly ScreensFixture _fixture = new();

    /// <summary>
    /// Remembers the last mode asked for, which lets a test read back what the full-screen switch
    /// did without a real window.
    /// </summary>
    private sealed class FakeWindow : IWindowModes
    {
        public bool IsFullscreen { get; private set; }

        public void SetFullscreen(bool fullscreen) => IsFullscreen = fullscreen;
    }

    /// <summary>
    /// The flag is static: a true left over from elsewhere would let the "sound is paused" check
    /// pass without the menu having done anything. Field initialisers run first, so the fixture
    /// already exists here.
    /// </summary>
    public PauseMenuTests() => AudioListener.Pause = false;

    /// <summary>
    /// The settings test switches vibration off through the menu, and that static would carry over
    /// into later tests unless it were set back here.
    /// </summary>
    public void Dispose()
    {
        _fixture.Dispose();
        AudioListener.Pause = false;
        Haptics.Enabled = true;
    }

    /// <summary>
    /// The search includes inactive objects, so it finds the panel while it is closed, and it
    /// throws when the scene has none. After Retry it gives the new scene's panel, where a kept
    /// reference would still point at the old one.
    /// </summary>
    private static PauseMenu Menu => ScreensFixture.Find<PauseMenu>();

    private ScriptedInput Keys => _fixture.Host.Input;

    /// <summary>
    /// Takes two frames, one with the button down and one with it up, so a second Press of the same
    /// button counts as a new press and not as a held key.
    /// </summary>
    private void Press(InputButton button)
    {
        Keys.ButtonDown(button);
        _fixture.Host.Step();
        Keys.ButtonUp(button);
        _fixture.Host.Step();
    }

    /// <summary>A run waiting for its tap once the iris has opened, when a pause is taken.</summary>
    private GameManager LoadShown(int level) => LoadShownFrom(_fixture.LoadWaiting(level));

    /// <summary>
    /// Takes a run that is already waiting, so a test can act while the iris still moves and then
    /// go on from here. The waiting state and the mask are separate conditions: LoadWaiting returns
    /// on the state alone.
    /// </summary>
    private GameManager LoadShownFrom(GameManager game)
    {
        Assert.True(_fixture.Host.StepUntil(() => !game.transitionMask!.IsMoving, 300), "the iris never opened");
        return game;
    }

    /// <summary>A real click at the centre of a control, through the pointer, as the mouse gives it.</summary>
    private void ClickOn(Component control)
    {
        // The world centre is handed over as the pointer position, so whatever lies on top at that
        // point gets the click. That is the difference from calling Click() on a button, which
        // involves no position.
        var at = control.GetComponent<RectTransform>()!.WorldCenter;
        Keys.MouseDown(at);
        _fixture.Host.Step();
        Keys.MouseUp();
        _fixture.Host.Step();
    }

    /// <summary>
    /// The first string just labels the case in the test output. The last row mixes the buttons: a
    /// panel opened with Pause must also close on Cancel.
    /// </summary>
    public static TheoryData<string, InputButton, InputButton> PauseKeys => new()
    {
        { "Esc (or the pad's B), then again", InputButton.Cancel, InputButton.Cancel },
        { "the pad's Start, then again", InputButton.Pause, InputButton.Pause },
        { "the pad's Start, then Esc", InputButton.Pause, InputButton.Cancel },
    };

    [Theory]
    [MemberData(nameof(PauseKeys))]
    public void Esc_freezes_the_run_under_the_panel_and_a_second_press_carries_on(string _, InputButton opening, InputButton closing)
    {
        var game = LoadShown(2);
        game.StartGame();
        // Half a second of running first, so there is movement for the pause to stop.
        _fixture.Host.StepSeconds(0.5f);
        var runner = game.player!.Transform;

        Press(opening);
        // Read after both frames of the press and compared exactly a second later, so even one
        // step of movement under the panel fails the test.
        var frozenAt = runner.Position;
        _fixture.Host.StepSeconds(1f);

        Assert.True(Menu.IsOpen);
        Assert.True(ScenePause.Of(SceneManager.ActiveScene).IsPaused);
        Assert.True(AudioListener.Pause, "the sound is paused with the game");
        Assert.Equal(frozenAt, runner.Position);
        // The pause is held by ScenePause and leaves the run's own state alone, which is why the
        // run can carry on without being started again.
        Assert.Equal(GameManager.State.Playing, game.state);

        Press(closing);
        _fixture.Host.StepSeconds(0.5f);

        Assert.False(Menu.IsOpen);
        Assert.False(AudioListener.Pause);
        Assert.True(runner.Position.X > frozenAt.X, "the runner runs on");
    }

    [Fact]
    public void Esc_over_an_open_break_closes_only_the_break_and_the_next_Esc_pauses()
    {
        var game = LoadShown(2);
        var closed = 0;
        Assert.True(HouseAdPresenter.Shared.ShowInterstitial(() => closed++));
        // Esc is sent once the full grace time has passed; the test relies on the break accepting
        // a close from then on.
        _fixture.Host.StepSeconds(HouseAdInterstitial.CLOSE_GRACE_SECONDS);

        Press(InputButton.Cancel);

        Assert.Equal(1, closed);
        Assert.False(Menu.IsOpen, "one Esc both closed the break and paused the run beneath it");
        Assert.False(ScenePause.Of(SceneManager.ActiveScene).IsPaused);

        Press(InputButton.Cancel);

        Assert.True(Menu.IsOpen);
        // The run was not started, so this also shows that a pause can be taken before the first
        // tap and does not count as that tap.
        Assert.Equal(GameManager.State.Waiting, game.state);
    }

    [Fact]
    public void The_pause_button_shows_while_the_run_is_played_and_a_click_on_it_is_no_jump()
    {
        var game = LoadShown(2);
        var menu = Menu;

        // Once the mask has opened, nothing lies over the corner; before the first tap it holds the owned coins.
        _fixture.Host.StepSeconds(2f);
        Assert.False(menu.pauseButton!.GameObject.ActiveSelf);
        game.StartGame();
        _fixture.Host.StepSeconds(0.5f);
        // ActiveInHierarchy also needs the parents to be active, so this says more than
        // ActiveSelf: the button really is on screen.
        Assert.True(menu.pauseButton.GameObject.ActiveInHierarchy);
        var runner = game.player!;
        var status = runner.Status;

        ClickOn(menu.pauseButton);
        Assert.True(menu.IsOpen);

        ClickOn(menu.resumeButton!);
        // One more frame gives a click that leaked through Resume the chance to reach the runner
        // before its status is read.
        _fixture.Host.Step();
        Assert.False(menu.IsOpen);
        Assert.False(ScenePause.Of(SceneManager.ActiveScene).IsPaused);
        Assert.Equal(status, runner.Status);
        // Comparing with the earlier status would also pass if the runner had been jumping
        // beforehand, so the jump is ruled out by name.
        Assert.NotEqual(Flagrun.Game.Runner.Player.PlayerStatus.Jump, runner.Status);
    }

    [Fact]
    public void Esc_while_the_iris_opens_leaves_no_panel_frozen_under_it_and_once_open_the_panel_takes_clicks()
    {
        // LoadWaiting is called directly, because LoadShown would step past the very moment under
        // test: state Waiting with the mask still moving.
        var game = _fixture.LoadWaiting(2);
        var menu = Menu;
        Assert.True(game.transitionMask!.IsMoving, "the run waits while the iris still opens");

        // A pause now would freeze the iris over the panel, where no click reaches Resume.
        Press(InputButton.Pause);
        // The click makes the test accept two outcomes: the press was ignored, or the panel opened
        // and Resume could be reached. What must not remain is a paused scene.
        ClickOn(menu.resumeButton!);
        Assert.False(ScenePause.Of(SceneManager.ActiveScene).IsPaused, "the game is frozen with no way out");

        LoadShownFrom(game);
        Press(InputButton.Pause);
        Assert.True(menu.IsOpen);
        ClickOn(menu.resumeButton!);
        Assert.False(menu.IsOpen);
        Assert.False(ScenePause.Of(SceneManager.ActiveScene).IsPaused);
    }

    [Fact]
    public void At_the_end_of_a_run_there_is_no_pause()
    {
        var game = LoadShown(2);
        game.StartGame();
        game.EndGame(false);
        // LoadShown has already seen the iris open, so a refused pause below comes from the ended
        // run and not from the mask.
        _fixture.Host.Step();

        Press(InputButton.Pause);

        Assert.False(Menu.IsOpen);
        Assert.False(Menu.pauseButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Retry_plays_the_level_again_and_Map_leaves_for_the_map_when_there_is_one()
    {
        var game = LoadShown(2);
        game.StartGame();
        Press(InputButton.Pause);
        Assert.True(Menu.mapButton!.GameObject.ActiveSelf, "the map scene is registered, so Map is offered");

        Menu.retryButton!.Click();
        // Reloading replaces the static Instance. Comparing references keeps the old manager from
        // satisfying the wait.
        Assert.True(_fixture.Host.StepUntil(() => GameManager.Instance != game && GameManager.Instance!.state == GameManager.State.Waiting, 300), "the level loads again");
        Assert.Equal(2, GameManager.Instance!.level);
        Assert.False(ScenePause.Of(SceneManager.ActiveScene).IsPaused);

        Press(InputButton.Pause);
        Menu.mapButton!.Click();
        Assert.True(_fixture.Host.StepUntil(() => SceneManager.ActiveScene.Name == GameManager.SELECT_SCENE_NAME, 300), "the map loads");
    }

    [Fact]
    public void Before_the_game_has_a_map_the_panel_leaves_Map_out_and_closes_up()
    {
        LoadShown(2);
        Press(InputButton.Pause);
        var withMap = Menu.card!.Size.Y;
        // Closes the panel again, since the row is left out when the panel opens; the next press
        // then opens it without the map scene.
        Press(InputButton.Pause);

        SceneManager.Unregister(GameManager.SELECT_SCENE_NAME);
        Press(InputButton.Pause);

        Assert.False(Menu.mapButton!.GameObject.ActiveSelf);
        // The card shrinks by exactly the height of the Map row, to three decimals.
        Assert.Equal(withMap - Menu.mapRowHeight, Menu.card.Size.Y, 3);
        // Y runs upwards, so Retry lies above the slider and the difference is the distance
        // between their centres. An empty space left by the Map row would widen it.
        var retry = Menu.retryButton!.GetComponent<RectTransform>()!.WorldCenter.Y;
        var music = Menu.musicSlider!.GetComponent<RectTransform>()!.WorldCenter.Y;
        Assert.True(retry - music < 300f, $"the settings follow Retry closely: {retry} over {music}");
    }

    /// <summary>Bottom and top of a control in screen pixels (y up).</summary>
    private static (float Bottom, float Top) Span(Component control)
    {
        // Corner 0 is read for the bottom edge and corner 1 for the top edge; the other two would
        // repeat these heights on an unrotated control.
        Span<Vector3> corners = stackalloc Vector3[4];
        control.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        return (corners[0].Y, corners[1].Y);
    }

    /// <summary>With every row, without Map, without the full-screen switch (no window), and without both.</summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void The_rows_leave_as_much_room_under_the_ribbon_as_over_the_cards_bottom(bool map, bool window)
    {
        if (window)
        {
            // Set before the level loads, so the window is there by the time the panel opens and
            // decides on its rows.
            Screen.Window = new FakeWindow();
        }

        LoadShown(2);
        if (!map)
        {
            SceneManager.Unregister(GameManager.SELECT_SCENE_NAME);
        }

        Press(InputButton.Pause);

        // The full-screen row is the lowest when it is present; without it the vibration row is.
        // The margin has to be measured from whichever is last.
        var lastRow = window ? Menu.fullscreenButton! : (Component)Menu.vibrationButton!;
        Assert.Equal(window, Menu.fullscreenButton!.GameObject.ActiveSelf);
        var ribbon = Span(Menu.card!.Transform.Find("Title")!.GameObject.GetComponent<RectTransform>()!);
        var above = ribbon.Bottom - Span(Menu.resumeButton!).Top;
        var below = Span(lastRow).Bottom - Span(Menu.card).Bottom;
        // Asking for a positive gap excludes rows that overlap the ribbon and the card's bottom
        // equally, which the comparison alone would accept. The margins may differ by less than 2
        // px.
        Assert.True(above > 0f && Math.Abs(above - below) < 2f, $"{above:0.#} px under the ribbon, {below:0.#} px over the bottom");
    }

    [Fact]
    public void The_settings_apply_at_once_are_kept_under_their_own_keys_and_come_back_on_the_next_pause()
    {
        var window = new FakeWindow();
        Screen.Window = window;
        var game = LoadShown(2);
        Press(InputButton.Pause);
        var menu = Menu;

        // Setting Value notifies the menu as a drag would. The volumes are stored as whole
        // percents, so 0.25 becomes 25 and 0.6 becomes 60.
        menu.musicSlider!.Value = 0.25f;
        menu.effectsSlider!.Value = 0.6f;
        menu.vibrationButton!.Click();
        menu.fullscreenButton!.Click();

        var store = _fixture.Host.PreferencesStore;
        Assert.Equal(25, store.GetInt(GameSettings.KEY_MUSIC_VOLUME));
        Assert.Equal(60, store.GetInt(GameSettings.KEY_EFFECTS_VOLUME));
        // The default of 1 matters: a key that was not written would read as 1 and fail, so the 0
        // must really have been stored.
        Assert.Equal(0, store.GetInt(GameSettings.KEY_VIBRATION, 1));
        Assert.Equal(1, store.GetInt(GameSettings.KEY_FULLSCREEN));
        Assert.Equal(0.25f, AudioListener.GetVolume(AudioGroup.Music), 3);
        Assert.Equal(0.6f, AudioListener.GetVolume(AudioGroup.Effects), 3);
        Assert.False(Haptics.Enabled);
        Assert.True(window.IsFullscreen);
        Assert.Equal(PauseMenu.VIBRATION_OFF_TEXT, menu.vibrationText!.Value);
        Assert.Equal(PauseMenu.FULLSCREEN_ON_TEXT, menu.fullscreenText!.Value);

        Press(InputButton.Pause);
        // With the panel closed, the slider is moved to full without telling the menu. Finding
        // 0.25 after the next press therefore proves that opening reads the setting again.
        menu.musicSlider.SetValueWithoutNotify(1f);
        Press(InputButton.Pause);
        Assert.Equal(0.25f, menu.musicSlider.Value, 3);
        Assert.Equal(GameManager.State.Waiting, game.state);
    }

    [Theory]
    [InlineData("nothing stored", null, 1f)]
    [InlineData("a stored percent", 40, 0.4f)]
    [InlineData("above full", 250, 1f)]
    [InlineData("below silence", -5, 0f)]
    public void Stored_volumes_are_read_as_the_nearest_valid_ones(string _, int? stored, float expected)
    {
        // Null leaves the key unwritten, which must read as full volume. Otherwise the percent is
        // limited to 0..100 and divided by 100: 40 gives 0.4, 250 gives 1 and -5 gives 0.
        if (stored is { } percent)
        {
            _fixture.Host.PreferencesStore.SetInt(GameSettings.KEY_MUSIC_VOLUME, percent);
        }

        // Apply needs no scene: it takes the stored value and passes it on to the audio group, so
        // both the setting and the listener are checked.
        GameSettings.Apply();

        Assert.Equal(expected, GameSettings.MusicVolume, 3);
        Assert.Equal(expected, AudioListener.GetVolume(AudioGroup.Music), 3);
    }

    [Fact]
    public void Without_a_window_to_switch_the_full_screen_switch_is_left_out()
    {
        LoadShown(2);
        Press(InputButton.Pause);

        Assert.False(Menu.fullscreenButton!.GameObject.ActiveSelf);
        // The vibration row stays, so it is the full-screen row alone that depends on a window.
        Assert.True(Menu.vibrationButton!.GameObject.ActiveSelf);
    }
}
