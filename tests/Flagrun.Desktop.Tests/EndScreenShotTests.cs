/*
 * Draws the run's screens with the real renderer in a real window and checks them by pixel colour
 * and by layout. Each test opens a ScreenScene, which resizes the shared window, builds a headless
 * host and brings a level to the wanted state; the test then steps time, shoots and asserts.
 * Colour checks map a part's rectangle to frame pixels and count matches, while on-screen checks
 * compare its corners with the screen size. Disposing the scene restores the window's size, which
 * the other tests in the collection share.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.UI;
using Flagrun.Game;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Scenes;
using Flagrun.Game.Screens;
using Raylib_cs;
using EngineColor = Flagrun.Engine.Color;

namespace Flagrun.Desktop.Tests;

/// <summary>
/// The run screens drawn by the real renderer over a headless game scene with the level's stage, on phone, tall
/// phone and tablet windows. Each shot is saved for a look; the checks find the screens' main parts by colour.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class EndScreenShotTests(WindowFixture window)
{
    private static readonly string ShotFolder = ShotFolders.For("screens");
    /// <summary>
    /// The first and third are won and the second is not, so the gap shows in the shot that
    /// trophies are lit by position and not merely by count.
    /// </summary>
    private static readonly bool[] TwoOfThree = [true, false, true];

    /// <summary>
    /// Width and height are in pixels and match the named shape: 960 × 9 / 19.5 gives 443, and 720
    /// by 540 is 4:3.
    /// </summary>
    public static TheoryData<string, int, int> Windows => new()
    {
        { "9x16", 540, 960 },
        { "9x19.5", 443, 960 },
        { "4x3", 720, 540 },
    };

    [DisplayTheory]
    [MemberData(nameof(Windows))]
    public void The_success_screen_shows_its_title_coins_flags_trophies_and_Next(string shape, int width, int height)
    {
        using var scene = new ScreenScene(window, width, height);
        var ui = scene.OpenSuccess(level: 2, collected: 23, totalCoins: 40, flags: 6, trophies: TwoOfThree);
        // The confetti is checked at 0.9 s, while the screen is still entering. The colours are
        // checked only at 4.5 s, when the parts should have come to rest.
        scene.Host.StepSeconds(0.9f);
        scene.Shoot($"success-entry-{shape}.png");
        var confetti = ui.confettiEffectsObject!.GetComponent<ParticleSystem>()!;
        Assert.True(confetti.IsPlaying, "the confetti plays as the screen opens");
        scene.Host.StepSeconds(3.6f);
        var frame = scene.Shoot($"success-{shape}.png");

        AssertColour(frame, ui.titleResult!, IsGold, "the gold result strip");
        AssertColour(frame, ui.nextButton!, IsGreen, "the green Next button");
        AssertOnScreen(frame, ui.nextButton!);
        AssertOnScreen(frame, ui.titleLevel!);

        // The offer as it looks when a rewarded advert is ready.
        ui.nextButton!.GameObject.SetActive(false);
        // The buttons are switched by hand, since no advert is ready in the test. The step that
        // follows lets the layout take in the change before the shot.
        ui.rewardButton!.GameObject.SetActive(true);
        ui.noButton!.GameObject.SetActive(true);
        scene.Host.Step();
        frame = scene.Shoot($"success-offer-{shape}.png");
        AssertColour(frame, ui.rewardButton, IsOrange, "the orange reward button");
        AssertOnScreen(frame, ui.noButton);
    }

    [DisplayTheory]
    [MemberData(nameof(Windows))]
    public void The_fail_screen_shows_its_title_Retry_and_Map(string shape, int width, int height)
    {
        using var scene = new ScreenScene(window, width, height);
        var ui = scene.OpenFail(level: 1);

        // Halfway through the entry the buttons are still rising, Retry above Map.
        scene.Host.StepSeconds(FailEndUi.SHOW_SECONDS / 2f);
        scene.Shoot($"fail-entering-{shape}.png");
        scene.Host.StepSeconds(1f);
        var frame = scene.Shoot($"fail-{shape}.png");

        AssertColour(frame, ui.retryButton!, IsGreen, "the green Retry button");
        AssertOnScreen(frame, ui.noButton!);
        AssertOnScreen(frame, ui.titleLevel!);

        // Shown by hand as well; the entry is over by now, so the button is judged in its resting
        // place.
        ui.rewardButton!.GameObject.SetActive(true);
        scene.Host.Step();
        frame = scene.Shoot($"fail-skip-{shape}.png");
        AssertColour(frame, ui.rewardButton, IsOrange, "the orange skip button");
    }

    [DisplayFact]
    public void The_trophy_popup_and_the_stage_error_panel_draw_over_the_screens()
    {
        using var scene = new ScreenScene(window, 540, 960);
        var ui = scene.OpenSuccess(level: 2, collected: 23, totalCoins: 40, flags: 10, trophies: [true, true, true], trophiesAchieved: true);
        // The popup waits for the coins to be counted in, then takes 0.3 s to open.
        scene.Host.StepSeconds(ui.ButtonsStartTime);
        scene.Shoot("success-ten-flags.png");
        // The popup opens only after the count, whose length is not fixed here, so the test steps
        // until it ends and then allows 0.6 s, twice the opening time.
        while (ui.IsCoinCountRunning)
        {
            scene.Host.Step();
        }

        scene.Host.StepSeconds(0.6f);
        var frame = scene.Shoot("trophy-popup.png");
        AssertColour(frame, ui.trophyPopup!.okButton!, IsGreen, "the popup's OK button");

        // The trophy popup is still open, so the blue back button is found only if the error panel
        // draws above it.
        var error = ScreenScene.Find<StageErrorUi>();
        error.Show("Prefabs/Stages/stage_6", "stage_6.json: objects[12] (Lift): field 'speed' must be positive, not -3.");
        scene.Host.Step();
        frame = scene.Shoot("stage-error.png");
        AssertColour(frame, error.backButton!, IsBlue, "the error panel's back button");
    }

    [DisplayTheory]
    [MemberData(nameof(Windows))]
    public void The_pause_panel_dims_the_frozen_run_and_shows_its_ways_on_and_settings(string shape, int width, int height)
    {
        using var scene = new ScreenScene(window, width, height);
        var game = scene.LoadWaiting(2);
        game.StartGame();
        scene.Host.StepSeconds(0.8f);
        var menu = ScreenScene.Find<Flagrun.Game.Screens.Pause.PauseMenu>();
        scene.Shoot($"pause-button-{shape}.png");
        // This shot replaces the one before it under the same name. The first drawing may still be
        // adding glyphs to the font atlas, so only the second is kept and checked.
        AssertOnScreen(scene.Shoot($"pause-button-{shape}.png"), menu.pauseButton!);

        menu.Open();
        scene.Host.Step();
        scene.Shoot($"pause-{shape}.png");
        // Drawn twice for the same reason as the button: the panel brings new text, and the checks
        // use the second frame.
        var frame = scene.Shoot($"pause-{shape}.png");

        AssertColour(frame, menu.resumeButton!, IsGreen, "the green Resume button");
        AssertColour(frame, menu.retryButton!, IsOrange, "the orange Retry button");
        AssertOnScreen(frame, menu.vibrationButton!);
        // The run is resumed before the scene is disposed, so the test does not end while paused.
        menu.Resume();
    }

    [DisplayFact]
    public void The_run_hud_and_a_tutorial_message_read_over_the_stage()
    {
        using var scene = new ScreenScene(window, 540, 960);
        var game = scene.LoadWaiting(2);
        game.StartGame();
        var trophies = TrophiesManager.Instance!;
        trophies.SetTotalTrophies(3);
        // Trophy 0 is the one acquired, and so the one whose HUD icon is later expected to be
        // gold; the other two stay unlit.
        trophies.AcquireTrophy(0);
        var panel = game.CreateTutorialPanel()!;
        var tutorial = panel.GetComponent<TutorialUi>()!;
        tutorial.CurrentText!.Value = "画面をタップするとジャンプ！\n長押しで高く飛べるよ";
        CoinsManager.Instance!.SetTotalCoins(40);
        CoinsManager.Instance.AddCoins(17, true);
        scene.Host.StepSeconds(1.5f);

        // The first drawing adds the new characters to the font atlas; the second shows them.
        scene.Shoot("hud-tutorial.png");
        var frame = scene.Shoot("hud-tutorial.png");

        var hud = ScreenScene.Find<GameUi>();
        Assert.Equal("2", hud.levelText!.Value);
        AssertColour(frame, ((TrophiesUI)trophies.displayUi!).Trophies[0]!, IsGold, "the lit HUD trophy");

        // The tutorials' own long messages, in the panel's real font.
        var messages = Flagrun.Game.Templates.Stages.StageTemplates.ReadEmbedded(14).Stage!.Tutorials;
        // First throws if a message id is gone from the embedded stage 14, so renaming one of
        // these tutorials there breaks this test.
        foreach (var id in new[] { "seesaw", "recovery", "lift-jump" })
        {
            tutorial.CurrentText.Value = messages.First(m => m.Id == id).TextJa;
            scene.Host.Step();
            scene.Shoot($"tutorial-ja-{id}.png");
            scene.Shoot($"tutorial-ja-{id}.png");
            var size = tutorial.CurrentText.TextSize;
            var box = tutorial.CurrentText.RectTransform.Size;
            // The text may exceed its box by one unit in each direction, which absorbs rounding;
            // more means that the message spills out of the panel.
            Assert.True(size.X <= box.X + 1f && size.Y <= box.Y + 1f, $"{id}: {size} inside {box}");
        }
    }

    /// <summary>
    /// Lays every sprite whose name starts with "ui." on a plain sheet and requires something
    /// visible in each cell. A new sprite with that prefix is covered without any change here.
    /// </summary>
    [DisplayFact]
    public void Every_piece_of_screen_art_draws_something_in_its_cell()
    {
        using var scene = new ScreenScene(window, 540, 960);
        scene.Host.LoadScene(GameScene.NAME);
        var canvas = new GameObject("Sheet").AddComponent<Canvas>();
        // The sheet must lie above the game scene's own canvases, or their art would be counted as
        // the sprites' pixels.
        canvas.SortOrder = 500;
        var cover = new GameObject("Cover", canvas.Transform).AddComponent<RectTransform>();
        cover.Stretch();
        cover.GameObject.AddComponent<Flagrun.Engine.UI.Image>().Color = new EngineColor(0.5f, 0.55f, 0.6f);
        var names = Sprites.All.Select(sprite => sprite.Name).Where(name => name.StartsWith("ui.", StringComparison.Ordinal)).ToList();
        const int columns = 5;
        const float cell = 200f;
        var cells = new List<(string Name, RectTransform Rect)>();
        for (var i = 0; i < names.Count; i++)
        {
            var rect = new GameObject(names[i], canvas.Transform).AddComponent<RectTransform>();
            // Cells fill row by row from the top left, 200 units apart and 180 wide, leaving a gap
            // of 20. Sprite 7 falls in column 2, row 1, at (440, -240).
            rect.Anchor(new Vector2(0f, 1f), new Vector2(40f + ((i % columns) * cell), -40f - ((i / columns) * cell)), new Vector2(cell - 20f, cell - 20f));
            var image = rect.GameObject.AddComponent<Flagrun.Engine.UI.Image>();
            image.Sprite = Sprites.Get(names[i]);
            image.PreserveAspect = true;
            cells.Add((names[i], rect));
        }

        scene.Host.Step();
        var frame = scene.Shoot("sprite-sheet.png");

        // The cells start 40 units in from the edge, so this corner pixel shows only the cover and
        // gives its colour as drawn.
        var background = frame[2, 2];
        foreach (var (name, rect) in cells)
        {
            // A pixel counts when its three channel differences add up to more than 30. Only 2% of
            // the cell is asked for, because thin icons, or art kept to its aspect, leave much of
            // it empty.
            AssertColour(frame, rect, c => Math.Abs(c.R - background.R) + Math.Abs(c.G - background.G) + Math.Abs(c.B - background.B) > 30, name, share: 0.02f);
        }
    }

    /// <summary>
    /// The colour tests are loose ranges and can overlap: (220, 170, 60) is both gold and orange.
    /// They tell whether a known part was drawn, not which part it is.
    /// </summary>
    private static bool IsGold(Raylib_cs.Color c) => c.R > 200 && c.G > 150 && c.B < 120;

    private static bool IsGreen(Raylib_cs.Color c) => c.G > 130 && c.R < 150 && c.B < 110;

    private static bool IsOrange(Raylib_cs.Color c) => c.R > 200 && c.G is > 90 and < 200 && c.B < 90;

    private static bool IsBlue(Raylib_cs.Color c) => c.B > 150 && c.R < 120;

    /// <summary>At least <paramref name="share"/> (an eighth by default) of the part's rectangle has the colour.</summary>
    private static void AssertColour(Frame frame, Component part, Func<Raylib_cs.Color, bool> colour, string what, float share = 0.125f)
    {
        // The rectangle is cut to the frame, so a part wholly outside it gives no pixels and fails
        // on the total. A part of 100 by 40 pixels has 4000 and needs 500 matches at the default
        // share.
        var (min, max) = FrameRect(frame, part);
        var hits = 0;
        var total = 0;
        for (var y = (int)min.Y; y < (int)max.Y; y++)
        {
            for (var x = (int)min.X; x < (int)max.X; x++)
            {
                total++;
                hits += colour(frame[x, y]) ? 1 : 0;
            }
        }

        Assert.True(total > 0 && hits >= total * share, $"{what}: {hits} of {total} pixels");
    }

    private static void AssertColour(Frame frame, GameObject part, Func<Raylib_cs.Color, bool> colour, string what) =>
        AssertColour(frame, part.GetComponent<RectTransform>()!, colour, what);

    private static void AssertOnScreen(Frame frame, Component part) => AssertOnScreen(frame, part.GameObject);

    /// <summary>
    /// Compares the corners with Screen directly, because a canvas's world units are screen pixels
    /// here. One pixel of overhang is allowed on each side for rounding. A part that is inactive
    /// but well placed still passes, as only its rectangle is read.
    /// </summary>
    private static void AssertOnScreen(Frame frame, GameObject part)
    {
        var rect = part.GetComponent<RectTransform>()!;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        foreach (var c in corners)
        {
            Assert.InRange(c.X, -1f, Screen.Width + 1f);
            Assert.InRange(c.Y, -1f, Screen.Height + 1f);
        }
    }

    private static (Vector2 Min, Vector2 Max) FrameRect(Frame frame, Component part)
    {
        var rect = part.GameObject.GetComponent<RectTransform>()!;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonally opposite, which is enough for a part that is not rotated.
        // Min and Max then sort them, whichever way the frame's y runs.
        var a = SceneFixture.ToFrame(corners[0], frame);
        var b = SceneFixture.ToFrame(corners[2], frame);
        // The limit is the last valid pixel index, so the loops over this rectangle can never read
        // outside the frame.
        var min = Vector2.Clamp(Vector2.Min(a, b), Vector2.Zero, new Vector2(frame.Width - 1, frame.Height - 1));
        var max = Vector2.Clamp(Vector2.Max(a, b), Vector2.Zero, new Vector2(frame.Width - 1, frame.Height - 1));
        return (min, max);
    }

    /// <summary>The game scene with a level's stage in a window of the given size; the window goes back on dispose.</summary>
    private sealed class ScreenScene : IDisposable
    {
        private readonly WindowFixture _window;
        private readonly ShotRenderers _renderers;

        public ScreenScene(WindowFixture window, int width, int height)
        {
            _window = window;
            // The window gets its size first and Screen is synced again once the host exists, so
            // the scenes loaded later are laid out for this shape.
            Resize(window, width, height);
            Host = new HeadlessHost();
            window.Window.SyncScreenSize();
            _renderers = new ShotRenderers(window);
            GameAudio.UseSilentClips = true;
            ShotRenderers.ResetScreenShape();
            GameSetup.Register();
        }

        public HeadlessHost Host { get; }

        /// <summary>
        /// Searches inactive objects too, since a screen may still be hidden when a test asks for
        /// it. It returns the first match in root order and throws when there is none, so callers
        /// need no null check.
        /// </summary>
        public static T Find<T>() where T : Component
        {
            foreach (var root in SceneManager.ActiveScene.RootObjects)
            {
                if (root.GetComponentInChildren<T>(includeInactive: true) is { } found)
                {
                    return found;
                }
            }

            throw new InvalidOperationException(typeof(T).Name + " is not in the scene.");
        }

        /// <summary>
        /// Loads the game scene and steps until the level waits for its first tap. The caller must
        /// still call StartGame. Each wait gives up after 400 steps and fails the test, and a
        /// missing transition mask counts as open.
        /// </summary>
        public GameManager LoadWaiting(int level)
        {
            Host.LoadScene(GameScene.NAME);
            var game = GameManager.Instance!;
            game.LoadStageWithLevel(level, false);
            Assert.True(Host.StepUntil(() => game.state == GameManager.State.Waiting, 400));

            // A run starts long after the mask has opened.
            Assert.True(Host.StepUntil(() => game.transitionMask is null || !game.transitionMask.GameObject.ActiveSelf, 400));

            // As after the tap that starts the run.
            Find<StartUi>().GameObject.SetActive(false);
            return game;
        }

        /// <summary>
        /// Plays no run: it sets the managers' totals by hand, ends the game as won and opens the
        /// screen at once. The length of the trophies array is the total, and its true entries are
        /// the ones acquired.
        /// </summary>
        public SuccessEndUi OpenSuccess(int level, int collected, int totalCoins, int flags, bool[] trophies, bool trophiesAchieved = false)
        {
            var game = LoadWaiting(level);
            game.StartGame();
            var coins = CoinsManager.Instance!;
            coins.SetTotalCoins(totalCoins);
            coins.AddCoins(collected, true);
            // The bonus never falls below 1, so a run with no flags still has a multiplier: 0
            // flags give 1, and 6 give 6.
            coins.bonus = Math.Max(1, flags);
            FlagsManager.Instance!.flags = flags;
            var trophiesManager = TrophiesManager.Instance!;
            trophiesManager.SetTotalTrophies(trophies.Length);
            for (var i = 0; i < trophies.Length; i++)
            {
                if (trophies[i])
                {
                    trophiesManager.AcquireTrophy(i);
                }
            }

            game.EndGame(true);
            // Set after EndGame and before the screen opens, so the caller's choice stands
            // whatever EndGame left in the field.
            trophiesManager.achievedNow = trophiesAchieved;
            game.ShowSuccessEndUi();
            return Find<SuccessEndUi>();
        }

        public FailEndUi OpenFail(int level)
        {
            var game = LoadWaiting(level);
            game.StartGame();
            game.EndGame(false);
            var ui = Find<FailEndUi>();
            // Unlike the success screen, this one is not opened by hand: the game shows it some
            // time after EndGame, and the test allows 200 steps for it.
            Assert.True(Host.StepUntil(() => ui.GameObject.ActiveSelf, 200));
            return ui;
        }

        public Frame Shoot(string name)
        {
            var frame = _renderers.Capture();
            frame.Save(Path.Combine(ShotFolder, name));
            return frame;
        }

        /// <summary>
        /// The renderers go before the host whose scene they draw. The window, shared by the whole
        /// collection, then returns to the fixture's size, or later tests would shoot at this one.
        /// </summary>
        public void Dispose()
        {
            _renderers.Dispose();
            Host.Dispose();
            ShotRenderers.ResetScreenShape();
            Resize(_window, WindowFixture.Width, WindowFixture.Height);
        }

        /// <summary>The window system applies a new size a few frames later; the scene is built only after it has.</summary>
        private static void Resize(WindowFixture window, int width, int height)
        {
            // The value is dropped; the read is for the getter's effect, as the raylib calls below
            // need a window that is already open.
            _ = window.Window;
            Raylib.SetWindowSize(width, height);
            // The viewport follows the framebuffer's resize event, which can come several frames later.
            for (var i = 0; i < 120 && (Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height || i < 3); i++)
            {
                // An empty frame makes raylib poll window events, which is how the new size
                // arrives. At least three are drawn even if the size already matches, and at most
                // 120.
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
            }

            // A window system that refuses the size fails the test here, rather than later in a
            // misleading colour or layout check.
            Assert.Equal((width, height), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            window.Window.SyncScreenSize();
        }
    }
}
