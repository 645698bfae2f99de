/*
 * Renders the map's board, trophy counter, leaderboard button and game-services screen in a real
 * window and checks the resulting pixels and layout. MapShotScene does the setup: it sizes the
 * window, starts a headless host, registers a small scene and captures frames. A test sets
 * progress in UserData first, then opens the screen, lets its slides finish by stepping the host,
 * and shoots. Colour tests count matching pixels inside a part's rectangle, while layout tests
 * compare world corners, which here serve as screen pixels. One test loads the game's own map
 * scene instead of the small one.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.Services;
using Flagrun.Engine.UI;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Scenes;
using Flagrun.Game.Screens.GameServices;
using Flagrun.Game.Services;
using Flagrun.Game.WorldMap;
using EngineColor = Flagrun.Engine.Color;

namespace Flagrun.Desktop.Tests;

/// <summary>
/// The map's level board, trophy counter and leaderboard button, and the game-services screen, drawn by the real
/// renderer over a plain map-coloured scene. Each shot is saved for a look; the checks find the main parts by
/// colour and keep every piece on screen for phone, tall phone and tablet windows.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class BoardShotTests(WindowFixture window)
{
    public static readonly string ShotFolder = ShotFolders.For("board-shots");

    /// <summary>Name, the unlocked level, the level on the board, its tries, whether it was cleared.</summary>
    public static TheoryData<string, int, int, int, bool> States => new()
    {
        { "locked", 3, 4, 0, false },
        { "tutorial", 6, 5, 1, true },
        { "new", 4, 4, 0, false },
        { "trial", 4, 4, 6, false },
        { "clear", 7, 4, 9, true },
    };

    /// <summary>
    /// The tall phone's width is 960 × 9 / 19.5, rounded to 443. The tablet window is wider than it
    /// is high.
    /// </summary>
    public static TheoryData<string, int, int> Windows => new()
    {
        { "9x16", 540, 960 },
        { "9x19.5", 443, 960 },
        { "4x3", 720, 540 },
    };

    [DisplayTheory]
    [MemberData(nameof(States))]
    public void The_board_reads_at_phone_size_in_each_state(string name, int unlocked, int level, int trials, bool cleared)
    {
        using var scene = new MapShotScene(window, 540, 960);
        scene.SetProgress(unlocked, level, trials, cleared);
        var parts = scene.OpenBoard(level, unlocked);
        var frame = scene.Shoot($"board-{name}.png");

        var board = parts.Board;
        // The area is given as fractions of the frame, so at 540×960 it spans x 54 to 486 and y
        // 499 to about 538.
        Assert.True(frame.CountIn(0.1f, 0.52f, 0.9f, 0.56f, IsBlue) > 500, "the blue title ribbon");
        var startGreen = CountIn(frame, board.startButton!, IsGreen);
        // Only the locked case has the level above the unlocked one (4 against 3). There no green
        // pixel at all may appear where the start button would be.
        if (unlocked >= level)
        {
            Assert.True(startGreen > 2000, $"the green start button: {startGreen}");
        }
        else
        {
            Assert.Equal(0, startGreen);
        }

        // The status parts lie on the cream face, so whatever is not cream inside their rectangle
        // counts as drawn content.
        var status = CountIn(frame, board.ActiveStatusParts!, c => !IsPanel(c));
        Assert.True(status > 800, $"the {name} status shows: {status} pixels");
    }

    [DisplayTheory]
    [MemberData(nameof(Windows))]
    public void The_board_counter_and_leaderboard_button_stay_on_screen_and_apart(string shape, int width, int height)
    {
        using var scene = new MapShotScene(window, width, height);
        scene.SetProgress(7, 4, 9, true);
        // Replaces the 7 that SetProgress has just written, so it has to come after that call and
        // before the board opens.
        UserData.Trophy = 23;
        var parts = scene.OpenBoard(4, 7);
        var frame = scene.Shoot($"board-{shape}.png");

        var pieces = new Component[] { parts.Board.boardRect!, parts.Social.leaderboardButton!, parts.Trophies.trophiesDisplay!.Transform };
        foreach (var piece in pieces)
        {
            AssertOnScreen(piece);
        }

        Assert.False(Overlap(parts.Social.leaderboardButton!, parts.Trophies.trophiesDisplay.Transform), "the counter steps aside for the button");
        Assert.True(CountIn(frame, parts.Social.leaderboardButton!, IsBlue) > 300, "the blue leaderboard button");

        // Sends the pieces back to their resting places. The 1.5 seconds let the slides end before
        // the second shot and the position checks.
        parts.Board.Hide();
        parts.Social.Hide();
        parts.Trophies.MoveToDefaultPosition();
        scene.Host.StepSeconds(1.5f);
        scene.Shoot($"map-{shape}.png");
        AssertOnScreen(parts.Trophies.trophiesDisplay.Transform);
        // World x equals screen x here, so a centre below zero lies past the left edge.
        Assert.True(parts.Social.leaderboardButton!.RectTransform.WorldCenter.X < 0f, "the leaderboard button waits off screen");
    }

    [DisplayFact]
    public void The_leaderboards_and_achievements_screens_list_the_records()
    {
        using var scene = new MapShotScene(window, 540, 960);
        scene.Load();
        var folder = Path.Combine(Path.GetTempPath(), "flagrun-board-shot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var when = new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);
            // The clock is fixed by the delegate. Because the service is declared inside the try
            // block, it is disposed on leaving that block, before the finally deletes the folder
            // holding its file.
            using var services = new LocalGameServices(Path.Combine(folder, ServicePorts.GAME_SERVICES_FILE_NAME), () => when);
            ServicePorts.GameServices = services;

            // The setup plugs the game's own screens into the local services; run alone, no other test has done it.
            Flagrun.Game.GameSetup.Register();
            SocialUtil.Authenticate();
            SocialUtil.ReportScore(SocialIDs.LEADERBOARD_LEVEL, 9);
            SocialUtil.ReportScore(SocialIDs.LEADERBOARD_TROPHY, 3);
            // The medal check below depends on this set: the achievement in the first row is
            // reported and the one in the second row is not.
            foreach (var id in new[] { SocialIDs.ACHIEVEMENT_LEVEL_1, SocialIDs.ACHIEVEMENT_TROPHY_1, SocialIDs.ACHIEVEMENT_COIN_1, SocialIDs.ACHIEVEMENT_COIN_2 })
            {
                SocialUtil.ReportAchievement(id);
            }

            SocialUtil.ShowLeaderboard();
            scene.Host.Step();
            var screen = GameServicesPresenter.Shared.Screen!;
            scene.Shoot("game-services-leaderboards.png");
            // Shot again under the same name, so the second frame replaces the saved picture and
            // is the one measured.
            var frame = scene.Shoot("game-services-leaderboards.png");
            Assert.True(CountIn(frame, screen.closeButton!, IsRed) > 200, "the red close button");
            // The last row stands for the list's end, where an overlong list would run off the
            // screen.
            AssertOnScreen(screen.leaderboardRows[^1]);

            screen.achievementsTab!.Click();
            scene.Host.Step();
            scene.Shoot("game-services-achievements.png");
            frame = scene.Shoot("game-services-achievements.png");
            AssertOnScreen(screen.achievementRows[^1]);
            var lit = CountIn(frame, screen.achievementRows[0].medal!, IsGold);
            var dark = CountIn(frame, screen.achievementRows[1].medal!, IsGold);
            // The locked medal may still show some gold, but less than a quarter of the lit one's
            // count; with 400 lit pixels the limit is 100.
            Assert.True(lit > 100 && dark < lit / 4, $"an unlocked medal is gold ({lit}), a locked one is not ({dark})");
        }
        finally
        {
            GameServicesPresenter.Shared.Detach();
            ServicePorts.Reset();
            Directory.Delete(folder, recursive: true);
        }
    }

    [DisplayTheory]
    [MemberData(nameof(Windows))]
    public void Over_the_real_map_the_board_leaves_the_walker_and_its_marker_in_view(string shape, int width, int height)
    {
        using var scene = new MapShotScene(window, width, height);
        // Levels 0 to 3 are cleared and level 4 is open with two tries and no clear, which is what
        // makes the board report Trial further down.
        for (var level = 0; level < 4; level++)
        {
            UserData.SetIsLevelCleared(level, true);
            UserData.SetLevelTrials(level, 3);
        }

        UserData.Level = 4;
        UserData.Trophy = 9;
        UserData.SetLevelTrials(4, 2);
        scene.Host.GameServices.IsLocalUserAuthenticated = true;
        Flagrun.Game.GameSetup.Register();
        scene.Host.LoadScene(SelectScene.NAME);
        var director = SelectManager.Instance!;
        // The map scene opens the board itself, so the test waits for it rather than calling Show.
        // The wait is bounded, and the assertion fails if the board never appears.
        Assert.True(scene.Host.StepUntil(() => director.selectUi!.IsShown, 2000), "the board opens once the swoop is over");
        scene.Host.StepSeconds(1.5f);
        scene.Shoot($"board-over-map-{shape}.png");
        var frame = scene.Shoot($"board-over-map-{shape}.png");

        var board = director.selectUi!;
        Assert.Equal(SelectUi.LevelStatus.Trial, board.Status);
        Assert.True(CountIn(frame, director.socialUi!.leaderboardButton!, IsBlue) > 300, "the leaderboard button has slid in");
        var walker = Camera.Main!.WorldToScreenPoint(director.player!.Transform.Position);
        var (_, boardMax) = ScreenRect(board.boardRect!);
        // Screen y grows upwards, so a larger y than the board's top edge means the walker is not
        // covered.
        Assert.True(walker.Y > boardMax.Y, $"the walker ({walker}) stands above the board (top at {boardMax.Y})");
        AssertOnScreen(board.boardRect!);
        AssertOnScreen(director.socialUi.leaderboardButton!);
    }

    /// <summary>
    /// The scene's background is (120, 190, 110). Its blue of 110 just misses the limit here, so
    /// bare map is not counted as green.
    /// </summary>
    private static bool IsGreen(Raylib_cs.Color c) => c.G > 130 && c.R < 150 && c.B < 110;

    private static bool IsBlue(Raylib_cs.Color c) => c.B > 150 && c.R < 120;

    private static bool IsRed(Raylib_cs.Color c) => c.R > 180 && c.G < 110 && c.B < 110;

    /// <summary>
    /// The low blue limit keeps the cream panel out, since that needs blue above 210.
    /// </summary>
    private static bool IsGold(Raylib_cs.Color c) => c.R > 200 && c.G > 150 && c.B < 120;

    /// <summary>The board's cream face.</summary>
    private static bool IsPanel(Raylib_cs.Color c) => c.R > 235 && c.G > 235 && c.B > 210;

    private static int CountIn(Frame frame, Component part, Func<Raylib_cs.Color, bool> colour) => CountIn(frame, part.GameObject, colour);

    /// <summary>
    /// Turns the part's pixel rectangle into the fractions that Frame.CountIn takes, so the same
    /// check works at any window size.
    /// </summary>
    private static int CountIn(Frame frame, GameObject part, Func<Raylib_cs.Color, bool> colour)
    {
        var (min, max) = FrameRect(frame, part);
        return frame.CountIn(min.X / frame.Width, min.Y / frame.Height, max.X / frame.Width, max.Y / frame.Height, colour);
    }

    /// <summary>
    /// Corners 0 and 2 are diagonal opposites. Min and Max sort them again after the mapping to
    /// frame pixels, in case an axis is flipped. Clamping keeps the area inside the frame: a part
    /// wholly to the left gets 0 for both x values and so has no width.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) FrameRect(Frame frame, GameObject part)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        part.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var a = SceneFixture.ToFrame(corners[0], frame);
        var b = SceneFixture.ToFrame(corners[2], frame);
        var limit = new Vector2(frame.Width, frame.Height);
        return (Vector2.Clamp(Vector2.Min(a, b), Vector2.Zero, limit), Vector2.Clamp(Vector2.Max(a, b), Vector2.Zero, limit));
    }

    /// <summary>
    /// Takes corner 0 as the lowest and corner 2 as the highest without sorting, which holds for
    /// parts that are neither rotated nor mirrored.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) ScreenRect(Component part)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        part.GameObject.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    /// <summary>
    /// One pixel of slack absorbs rounding in the layout: on a 540-wide screen a right edge at 541
    /// still passes.
    /// </summary>
    private static void AssertOnScreen(Component part)
    {
        var (min, max) = ScreenRect(part);
        Assert.True(min.X >= -1f && min.Y >= -1f && max.X <= Screen.Width + 1f && max.Y <= Screen.Height + 1f, $"{part.GameObject.Name} at {min}–{max} on a {Screen.Width}×{Screen.Height} screen");
    }

    /// <summary>
    /// The comparisons are strict, so two rectangles that only share an edge count as apart.
    /// </summary>
    private static bool Overlap(Component a, Component b)
    {
        var (aMin, aMax) = ScreenRect(a);
        var (bMin, bMax) = ScreenRect(b);
        return aMin.X < bMax.X && bMin.X < aMax.X && aMin.Y < bMax.Y && bMin.Y < aMax.Y;
    }

    /// <summary>A map-coloured scene with the map's screen pieces, in a window of the given size; the window goes back on dispose.</summary>
    private sealed class MapShotScene : IDisposable
    {
        private const string SCENE = "BoardShotScene";
        /// <summary>
        /// The scene builder is a static lambda and cannot capture the instance, so it hands over
        /// the parts it built through this field. Each load overwrites it.
        /// </summary>
        private static SelectSceneUi.Parts? _parts;

        private readonly WindowFixture _window;
        private readonly ShotRenderers _renderers;

        public MapShotScene(WindowFixture window, int width, int height)
        {
            _window = window;
            // The order matters: the window takes its size first, then the host is created, and
            // only then is the window's size synced to the engine's screen, ready for the
            // renderers and the layout.
            window.Resize(width, height);
            Host = new HeadlessHost();
            window.Window.SyncScreenSize();
            _renderers = new ShotRenderers(window);
            GameAudio.UseSilentClips = true;
            ShotRenderers.ResetScreenShape();
            // Registering only stores the builder. The camera, sound manager and canvas come into
            // being when Load asks for the scene.
            SceneManager.Register(SCENE, static _ =>
            {
                var camera = SceneFixture.AddCamera(new Vector3(0f, 12f, -10f), Vector3.Zero);
                camera.ClearFlags = CameraClearFlags.SolidColor;
                // A flat colour chosen to stay outside the green, blue, red and gold tests, so the
                // background adds nothing to their counts.
                camera.BackgroundColor = EngineColor.FromBytes(120, 190, 110);
                new GameObject("SoundManager").AddComponent<SoundManager>();
                _parts = SelectSceneUi.Build(new GameObject("Canvas").AddComponent<Canvas>());
            });
        }

        public HeadlessHost Host { get; }

        public void SetProgress(int unlocked, int level, int trials, bool cleared)
        {
            UserData.Level = unlocked;
            UserData.Trophy = 7;
            UserData.SetLevelTrials(level, trials);
            UserData.SetIsLevelCleared(level, cleared);
            // Records are written only for a cleared level. Coins stay short of the aim (31 of 40)
            // while trophies meet it (3 of 3), so the board has both a partial and a full result
            // to show.
            if (cleared)
            {
                UserData.SetBestFlags(level, 10);
                UserData.SetIsFlagAchieved(level, true);
                UserData.SetBestCoins(level, 31);
                UserData.SetAimCoins(level, 40);
                UserData.SetBestTrophies(level, 3);
                UserData.SetAimTrophies(level, 3);
                UserData.SetIsTrophyAchieved(level, true);
            }
        }

        public SelectSceneUi.Parts Load()
        {
            Host.LoadScene(SCENE);
            // One frame runs after loading, before callers touch the parts.
            Host.Step();
            return _parts!;
        }

        /// <summary>The board open on <paramref name="level"/> as the director opens it, signed in to game services.</summary>
        public SelectSceneUi.Parts OpenBoard(int level, int unlocked)
        {
            // Sign-in is set before the scene loads, so it already holds when the leaderboard
            // button is shown.
            Host.GameServices.IsLocalUserAuthenticated = true;
            var parts = Load();
            // The level is set before Show, so the board opens with its content in place. The
            // counter then moves to its spare position to make room for the leaderboard button,
            // and one second of steps lets the movement finish before a shot.
            parts.Board.SetLevel(level, unlocked >= level, LevelUtils.CheckIsLevelTutorial(level));
            parts.Board.Show();
            parts.Trophies.MoveToSparePosition();
            parts.Social.Show();
            Host.StepSeconds(1f);
            return parts;
        }

        /// <summary>
        /// Saves the captured frame and returns that same frame, so the picture on disk matches the
        /// pixels being checked.
        /// </summary>
        public Frame Shoot(string name)
        {
            var frame = _renderers.Capture();
            frame.Save(Path.Combine(ShotFolder, name));
            return frame;
        }

        public void Dispose()
        {
            // Renderers go before the host, and the shared window gets its standard size back
            // last, so the next test does not inherit this one's shape.
            _renderers.Dispose();
            Host.Dispose();
            ShotRenderers.ResetScreenShape();
            _window.Resize(WindowFixture.Width, WindowFixture.Height);
        }
    }
}
