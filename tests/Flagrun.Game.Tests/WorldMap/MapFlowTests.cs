/*
 * Plays the map frame by frame through its real scene and checks what the director, the transfer
 * manager, the walker and the board do at each stage. A test enters fresh, through the launch, or
 * as if returning from a run, and usually steps a few frames so that the controls are evaluated
 * before it acts. Actions go in as direct handler calls, screen presses or stick axes, and results
 * are read from the scene's objects and the captured log. The fixture is built on first use, which
 * lets a test put in one with an edited map beforehand.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Navigation;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.UI;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Scenes;
using Flagrun.Game.WorldMap;

namespace Flagrun.Game.Tests.WorldMap;

/// <summary>The map played through its real scene: openings, walks, transfers, warps, the board and the start.</summary>
public sealed class MapFlowTests : IDisposable
{
    /// <summary>
    /// Null until the property is first read or a test assigns its own. An assignment must come
    /// before the first read, or the fixture built by that read would never be disposed.
    /// </summary>
    private MapFixture? _fixture;

    private MapFixture Fixture => _fixture ??= new MapFixture();

    public void Dispose() => _fixture?.Dispose();

    private static LandmarkData L(int level) => new(LandmarkType.Level, level);

    /// <summary>
    /// The second number is the level the map opens on: 1 and 7 open on themselves, while 15 and 16
    /// both open on 14.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 7)]
    [InlineData(15, 14)]
    [InlineData(16, 14)]
    public void The_fresh_opening_swoops_down_onto_the_players_level_and_then_opens_its_board(int userLevel, int centre)
    {
        Fixture.EnterFresh(userLevel);
        Fixture.Host.Step();
        var swooper = Camera.Main!.GetComponent<SelectCameraSwooper>()!;
        Assert.Equal(centre, Fixture.Director.level);
        Assert.True(swooper.Enabled);
        Assert.False(Fixture.Walker.isMovable);
        Assert.False(Fixture.Director.selectUi!.IsShown);
        // The walker is placed at its marker before the swoop ends, so the camera comes down onto
        // a walker already in position.
        Assert.True(Vector3.Distance(Fixture.Walker.Transform.Position, Fixture.MarkerPosition(centre)) < 1.5f);

        // The step limit turns a swoop that never ends into a failed assertion instead of an
        // endless loop.
        Assert.True(Fixture.Host.StepUntil(() => !swooper.Enabled, 600), "the swoop ends");
        Assert.True(Camera.Main!.FieldOfView <= 63f, "it ends once the lens is 95 % of the way");
        Assert.True(Camera.Main.GetComponent<SelectFollower>()!.Enabled);
        // The walker is released and the board opened within the frames after the swoop, not
        // necessarily on the one that ends it.
        Fixture.Host.Step(3);
        Assert.True(Fixture.Walker.isMovable);
        Assert.True(Fixture.Director.selectUi.IsShown);
        Assert.Equal(centre, Fixture.Director.selectUi.Level);
        Assert.Equal(L(centre), Fixture.Transfer.Landmark);
    }

    [Fact]
    public void The_launch_opens_the_map_once_the_first_tutorial_is_cleared()
    {
        // Reading the property builds the fixture, so its resets and scene registrations come
        // before the user data is written and the launch scene loads.
        _ = Fixture;
        UserData.SetIsLevelCleared(0, true);
        UserData.Level = 6;
        Fixture.Host.LoadScene(LaunchScene.NAME);
        Assert.True(Fixture.Host.StepUntil(() => Fixture.Host.Scene.Name == SelectScene.NAME, 600), "the launch loads the map");
        Fixture.Host.Step();
        Assert.True(Camera.Main!.GetComponent<SelectCameraSwooper>()!.Enabled, "the fresh opening's swoop runs");
        Assert.Equal(6, Fixture.Director.level);
    }

    [Fact]
    public void A_plain_return_plays_the_music_and_leaves_the_walker_free_at_the_board()
    {
        // With won false the fixture has the director play the music instead of preparing the
        // clear animation, so the walker is free within three frames.
        Fixture.EnterAfterRun(userLevel: 4, level: 3, levelUp: false, won: false);
        Fixture.Host.Step(3);
        Assert.True(Fixture.Walker.isMovable);
        Assert.True(Fixture.Director.selectUi!.IsShown);
        Assert.Equal(3, Fixture.Director.selectUi.Level);
        Assert.False(Camera.Main!.GetComponent<SelectCameraSwooper>()!.Enabled);
    }

    [Fact]
    public void A_won_replay_celebrates_then_gives_the_board_of_that_level_back()
    {
        Fixture.EnterAfterRun(userLevel: 6, level: 2, levelUp: false, won: true);
        Fixture.Host.Step();
        Assert.False(Fixture.Walker.isMovable);
        // The celebration is sampled twice: about 1.05 seconds in, the walker is in its Win state
        // with the board still hidden, and about 3.15 seconds in it is free again. The board
        // follows within three more frames.
        Fixture.Host.StepSeconds(1.05f);
        Assert.Equal(SelectPlayer.PlayerStatus.Win, Fixture.Walker.Status);
        Assert.False(Fixture.Director.selectUi!.IsShown);
        Fixture.Host.StepSeconds(2.1f);
        Assert.True(Fixture.Walker.isMovable);
        Fixture.Host.Step(3);
        Assert.True(Fixture.Director.selectUi.IsShown);
        Assert.Equal(2, Fixture.Director.selectUi.Level);
        Assert.True(Fixture.HapticsLog.Count(Engine.Haptics.HapticKind.LightImpact) >= 15);
    }

    /// <summary>
    /// The shipped islands hold 5, 6 and 5 levels, that is 0 to 4, 5 to 10 and 11 to 15. So 2 to 3
    /// stays on one island, while 4 to 5 and 10 to 11 each cross a warp. No button is pressed: the
    /// level-up alone sends the walker on.
    /// </summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(4, 5)]
    [InlineData(10, 11)]
    public void A_won_level_that_unlocks_the_next_walks_there_through_any_warp(int cleared, int next)
    {
        Fixture.EnterAfterRun(userLevel: next, level: cleared, levelUp: true, won: true);
        Assert.True(Fixture.StepUntilArrived(L(next), 15f), $"walked on to {next}, at {Fixture.Transfer.Landmark}");
        Fixture.Host.Step(3);
        Assert.Equal(next, Fixture.Director.selectUi!.Level);
        Assert.True(Fixture.Director.selectUi.IsShown);
        Assert.Equal(SelectPlayer.PlayerStatus.Idle, Fixture.Walker.Status);
    }

    [Fact]
    public void Winning_the_last_level_ends_with_the_walker_free_at_its_board()
    {
        // User level 16 is one past the last level, 15, so there is a level-up but no marker to
        // walk on to. The walker must still be released after the celebration.
        Fixture.EnterAfterRun(userLevel: 16, level: 15, levelUp: true, won: true);
        Fixture.Host.StepSeconds(4.5f);
        Assert.True(Fixture.Walker.isMovable);
        Assert.Equal(SelectPlayer.PlayerStatus.Idle, Fixture.Walker.Status);
        Assert.True(Fixture.Director.selectUi!.IsShown);
        Assert.Equal(15, Fixture.Director.selectUi.Level);
        Assert.False(Fixture.Transfer.IsForwardMovable);
    }

    [Fact]
    public void One_press_forward_from_the_end_of_a_world_crosses_the_warp_to_the_first_level_of_the_next()
    {
        Fixture.EnterAfterRun(userLevel: 15, level: 4, levelUp: false, won: false);
        Fixture.Host.Step(3);
        // Both calls fall in the same frame, with no step between them, and the walker still comes
        // to rest at level 5.
        Fixture.Transfer.ForwardButton_OnClicked();
        Fixture.Transfer.ForwardButton_OnClicked();
        // The pattern fails on null as well as on an inactive banner, so stepping goes on until
        // the banner exists and shows.
        Assert.True(Fixture.Host.StepUntil(() => Fixture.Host.Scene.FindFirstObjectOfType<SelectWorldTitle>() is { IsActiveAndEnabled: true }, 300), "the banner shows");
        Assert.True(Fixture.StepUntilArrived(L(5), 10f), $"at {Fixture.Transfer.Landmark}");
        Assert.Contains("Change world: 0 -> 1", Fixture.Messages);

        // And back again with one press.
        Fixture.Host.Step(3);
        Fixture.Transfer.BackwardButton_OnClicked();
        Assert.True(Fixture.StepUntilArrived(L(4), 10f), $"at {Fixture.Transfer.Landmark}");
        Assert.Contains("Change world: 1 -> 0", Fixture.Messages);
        Assert.Equal(SelectPlayer.PlayerStatus.Idle, Fixture.Walker.Status);
    }

    /// <summary>
    /// The world banner's pieces slide in over the map while the walker arrives through the warp: until the banner
    /// stands whole it keeps clear of the walker standing there and of the warp's own floating label above it, in
    /// both directions of travel. (Afterwards the walker may walk on under it to the next stop.)
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_world_banner_keeps_clear_of_the_walker_arriving_through_the_warp(bool forward)
    {
        // Levels 4 and 5 stand on either side of the warp between worlds 0 and 1, so each
        // direction starts from the level next to it.
        Fixture.EnterAfterRun(userLevel: 15, level: forward ? 4 : 5, levelUp: false, won: false);
        Fixture.Host.Step(3);
        var transfer = Fixture.Transfer;
        Action press = forward ? transfer.ForwardButton_OnClicked : transfer.BackwardButton_OnClicked;
        press();
        press();
        SelectWorldTitle? title = null;
        Assert.True(Fixture.Host.StepUntil(() => (title = Fixture.Host.Scene.FindFirstObjectOfType<SelectWorldTitle>()) is { IsActiveAndEnabled: true }, 300), "the banner shows");

        // Allocated once and refilled on each frame, because a stackalloc inside the loop would
        // use more stack with every pass.
        Span<Vector3> corners = stackalloc Vector3[4];
        var frames = 0;
        // One slide time for each piece plus one more: a banner of four pieces would be watched
        // for five slide times.
        var buildUp = (title!.worldImages.Length + 1) * SelectWorldTitle.SLIDE_IN_SECONDS;
        // The most the walker's feet may move up or down the screen between two frames for the
        // view to count as settled.
        const float SETTLED_PIXELS = 8f;
        // A comparison with NaN is false, so the first frame, which has nothing to compare with,
        // never counts as settled.
        var lastFeetY = float.NaN;
        for (var shown = 0f; shown < buildUp; shown += Time.DeltaTime)
        {
            frames++;
            title.GetComponent<RectTransform>()!.GetWorldCorners(corners);
            // Corner 0 gives the lower edge and corner 1 the upper one. Screen y grows upwards, so
            // the walker and label are clear of the banner when their span ends below the bottom
            // or begins above the top.
            var (bottom, top) = (corners[0].Y, corners[1].Y);
            var camera = Camera.Main!;
            var at = Fixture.Walker.Transform.Position;
            // Looked up again on each frame, since the nearest warp changes when the walker is
            // carried from one side to the other.
            var warp = Fixture.Host.Scene.FindObjectsOfType<SelectWarp>().MinBy(w => Vector3.Distance(w.Transform.Position, at))!;
            var feet = camera.WorldToScreenPoint(at);
            var label = camera.WorldToScreenPoint(warp.targetText!.Transform.Position);
            var (low, high) = (MathF.Min(feet.Y, label.Y), MathF.Max(feet.Y, label.Y));

            // While the walker is carried across, the camera jumps ahead (it may have the walker behind it for a
            // frame) and sweeps in after it: what counts is where the walker stands once the view has settled.
            var settled = feet.Z > 0f && label.Z > 0f && MathF.Abs(feet.Y - lastFeetY) < SETTLED_PIXELS;
            // Stored after the settled test and before the step, so that the next frame compares
            // itself with this one.
            lastFeetY = feet.Y;
            Assert.True(!settled || high < bottom || low > top, $"frame {frames}: the walker and label span {low:0}..{high:0} px, the banner {bottom:0}..{top:0}");
            Fixture.Host.Step();
        }
    }

    [Fact]
    public void Controls_follow_where_the_walker_stands()
    {
        // Level 0 is the start of the route, so nothing lies behind it. The transfer flags, the
        // buttons and the ground arrows must all agree on that.
        Fixture.EnterAfterRun(userLevel: 15, level: 0, levelUp: false, won: false);
        Fixture.Host.Step(3);
        Assert.True(Fixture.Transfer.IsForwardMovable);
        Assert.False(Fixture.Transfer.IsBackwardMovable);
        Assert.True(Fixture.Transfer.forwardButton!.Interactable);
        Assert.False(Fixture.Transfer.backwardButton!.Interactable);
        Assert.True(Fixture.Transfer.arrows!.forwardArrow!.IsVisible);
        Assert.False(Fixture.Transfer.arrows.backwardArrow!.IsVisible);

        // Pressing back at the start of the route is absorbed.
        Fixture.Transfer.BackwardButton_OnClicked();
        // An absorbed press must not lock the controls as a real transfer would, so the map stays
        // movable.
        Assert.True(Fixture.Transfer.IsMovable);
        Assert.False(Fixture.Transfer.IsInMove);
    }

    [Fact]
    public void A_tap_on_the_forward_arrow_on_the_ground_sends_the_walker_on()
    {
        Fixture.EnterAfterRun(userLevel: 4, level: 2, levelUp: false, won: false);
        Fixture.Host.Step(3);
        // The board opened on arrival, so it is dismissed and given 1.5 seconds before the tap is
        // aimed.
        Fixture.Director.HideSelectUi();
        Fixture.Host.StepSeconds(1.5f);
        var arrow = Fixture.Transfer.arrows!.forwardArrow!;
        Assert.True(arrow.IsVisible);
        // The tap is aimed by projecting the cone through the camera, which holds only for the
        // camera's present position, so it is worked out right before the press.
        var screen = Camera.Main!.WorldToScreenPoint(arrow.cone!.Transform.Position);
        Fixture.Host.Input.Press(new Vector2(screen.X, screen.Y));
        Fixture.Host.Step(2);
        Fixture.Host.Input.Release();
        // No frame runs after the release, so the transfer must have begun while the press was
        // held.
        Assert.True(Fixture.Transfer.IsInMove, $"the tap at {screen} started a transfer");
        Assert.True(Fixture.StepUntilArrived(L(3), 6f));
    }

    [Fact]
    public void A_stick_walk_onto_the_next_marker_opens_its_board()
    {
        Fixture.EnterAfterRun(userLevel: 2, level: 1, levelUp: false, won: false);
        Fixture.Host.Step(3);
        Assert.Equal(1, Fixture.Director.selectUi!.Level);
        var to = Fixture.MarkerPosition(2) - Fixture.Walker.Transform.Position;
        // Height is dropped: world x becomes the stick's x and world z its y, and normalizing
        // gives full deflection.
        var direction = Vector2.Normalize(new Vector2(to.X, to.Z));
        var frames = 0;

        // The stick's axes, as the arrow keys or a pad give them: up the screen is along +z.
        Fixture.Host.Input.SetAxes(direction);
        // The count rises only when a step follows, so on success it equals the number of frames
        // walked. The limit of 400 stops a walker that misses the marker.
        while (Fixture.Transfer.Landmark != L(2) && frames++ < 400)
        {
            Fixture.Host.Step();
        }

        Assert.Equal(L(2), Fixture.Transfer.Landmark);
        // The landmark changes as soon as the marker is reached, while the held stick keeps the
        // walker walking. Only after the stick is let go does it stand idle with the board open.
        Assert.Equal(SelectPlayer.PlayerStatus.Walk, Fixture.Walker.Status);
        Fixture.Host.Input.SetAxes(Vector2.Zero);
        Fixture.Host.Step(2);
        Assert.Equal(SelectPlayer.PlayerStatus.Idle, Fixture.Walker.Status);
        Assert.True(Fixture.Director.selectUi.IsShown);
        Assert.Equal(2, Fixture.Director.selectUi.Level);
        Assert.True(frames * Fixture.Host.FrameTime < 3f, "a neighbour is under three seconds away at full stick");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_wandering_off_the_route_a_tap_on_a_route_button_walks_the_walker_back_to_a_marker(bool forward)
    {
        Fixture.EnterAfterRun(userLevel: 5, level: 2, levelUp: false, won: false);
        Fixture.Host.Step(3);

        // Off to the side of the route, away from both neighbours, then let go of the stick.
        var here = Fixture.MarkerPosition(2);
        var along = Fixture.MarkerPosition(3) - Fixture.MarkerPosition(1);
        // Turning (x, z) into (-z, x) is a quarter turn: a route along (1, 0) gives (0, 1).
        // Leaving at right angles to the line between markers 1 and 3 keeps the walker from coming
        // upon either neighbour.
        Fixture.Host.Input.SetAxes(Vector2.Normalize(new Vector2(-along.Z, along.X)));
        Fixture.Host.StepSeconds(0.3f);
        Fixture.Host.Input.SetAxes(Vector2.Zero);
        Fixture.Host.Step(3);
        var off = Fixture.Walker.Transform.Position - here;
        // Measured on the ground only, as a difference in height does not take the walker off the
        // route. The walk must pass this threshold, or the rest would test a walker still at its
        // marker.
        Assert.True(new Vector2(off.X, off.Z).Length() > SelectPlayerAgent.SELECT_PLAYER_AGENT_PATH_VALID_THRESHOLD, $"walked off to {Fixture.Walker.Transform.Position}");
        Assert.False(Fixture.Director.selectUi!.IsShown);
        Assert.False(Fixture.Transfer.arrows!.forwardArrow!.IsVisible, "the map arrows mark a landmark the walker is not at");

        var button = forward ? Fixture.Transfer.forwardButton! : Fixture.Transfer.backwardButton!;
        Assert.True(button.IsInteractable(), "a tapping player still has a way back");
        // The press goes through the input at the button's centre rather than to its handler, so
        // it also proves that the button can be hit there.
        Fixture.Host.Input.Press(button.GetComponent<RectTransform>()!.WorldCenter);
        Fixture.Host.Step();
        Fixture.Host.Input.Release();
        Fixture.Host.Step();
        Assert.True(Fixture.Transfer.IsInMove, "the tap started a walk");
        Assert.True(Fixture.Host.StepUntil(() => !Fixture.Transfer.IsInMove && Fixture.Walker.isMovable, 600), "the walk ends");
        Fixture.Host.Step(3);
        // Which marker the walker returns to is left open: it must be a level, and the board must
        // show that same level.
        Assert.Equal(LandmarkType.Level, Fixture.Transfer.Landmark.Type);
        Assert.True(Fixture.Director.selectUi.IsShown, $"the board opens at {Fixture.Transfer.Landmark}");
        Assert.Equal(Fixture.Transfer.Landmark.ID, Fixture.Director.selectUi.Level);
    }

    [Fact]
    public void A_stick_press_while_the_walker_is_locked_changes_nothing()
    {
        // A fresh entry starts with the camera swoop, during which the walker is locked, and the
        // 20 frames of stick input fall within it.
        Fixture.EnterFresh(3);
        Fixture.Host.Step();
        var at = Fixture.Walker.Transform.Position;
        Fixture.Host.Input.SetAxes(Vector2.UnitX);
        Fixture.Host.Step(20);

        Assert.Equal(at, Fixture.Walker.Transform.Position);
        Assert.NotEqual(SelectPlayer.PlayerStatus.Walk, Fixture.Walker.Status);
    }

    /// <summary>
    /// The last three rows differ only in stored progress: no trials gives New, two trials give
    /// Trial, and the cleared flag wins over the trials. Level 4 lies beyond the unlocked 3 and has
    /// no start button. Level 5 is within the unlocked 8, yet expects Locked together with a start
    /// button, so the status alone does not decide the button.
    /// </summary>
    public static TheoryData<int, int, int, bool, SelectUi.LevelStatus, bool> BoardCases => new()
    {
        // level, unlocked up to, trials, cleared, status, start button shown
        { 4, 3, 0, false, SelectUi.LevelStatus.Locked, false },
        { 5, 8, 0, false, SelectUi.LevelStatus.Locked, true },
        { 3, 8, 0, false, SelectUi.LevelStatus.New, true },
        { 3, 8, 2, false, SelectUi.LevelStatus.Trial, true },
        { 3, 8, 2, true, SelectUi.LevelStatus.Clear, true },
    };

    [Theory]
    [MemberData(nameof(BoardCases))]
    public void The_board_shows_the_levels_state_from_the_unlocked_range_read_at_entry(int level, int unlocked, int trials, bool cleared, SelectUi.LevelStatus status, bool startShown)
    {
        _ = Fixture;
        UserData.SetLevelTrials(level, trials);
        UserData.SetIsLevelCleared(level, cleared);
        // Entering as after a run leaves the cleared flags alone, whereas a fresh entry would mark
        // every level below the user level as cleared and turn the New and Trial rows into Clear.
        // The walker starts at level 1, since each row's level is above 1, so the board for the
        // row's level comes from the explicit call below.
        Fixture.EnterAfterRun(userLevel: unlocked, level: Math.Min(level, 1), levelUp: false, won: false);
        Fixture.Host.Step(3);
        Fixture.Director.HideSelectUi();
        Fixture.Host.StepSeconds(1.5f);
        Fixture.Director.ShowSelectUi(level, LevelUtils.CheckIsLevelTutorial(level));
        Fixture.Host.StepSeconds(1f);
        var board = Fixture.Director.selectUi!;
        Assert.Equal(status, board.Status);
        // Whether the button shows is read from its scale, with half size as the dividing line, so
        // the pop need not have ended at an exact value.
        Assert.Equal(startShown, board.startButton!.Transform.LocalScale.X > 0.5f);
        Assert.False(Fixture.Director.map!.ActiveSelf);
    }

    [Fact]
    public void Start_locks_the_map_and_hands_the_level_over_no_sooner_than_one_point_two_seconds_later()
    {
        Fixture.EnterAfterRun(userLevel: 4, level: 3, levelUp: false, won: false);
        Fixture.Host.Step(3);
        // Negative means not requested yet; the handler replaces it with the seconds passed since
        // the press.
        var requestedAt = -1f;
        var pressedAt = Time.TimeSinceStart;
        void OnRequested(int level) => requestedAt = Time.TimeSinceStart - pressedAt;
        SelectManager.GameSceneRequested += OnRequested;
        try
        {
            // Held in a variable so that checking it after it has been switched off needs no scene
            // lookup.
            var walker = Fixture.Walker;
            Fixture.Director.StartGame(3);
            Assert.False(Fixture.Director.selectUi!.IsShown);
            Assert.False(Fixture.Walker.isMovable);
            Assert.False(Fixture.Transfer.IsMovable);
            Assert.False(Fixture.Transfer.forwardButton!.Interactable);
            // With the map locked, a press on the route must not start a walk that would compete
            // with the start sequence.
            Fixture.Transfer.ForwardButton_OnClicked();
            Assert.False(Fixture.Transfer.IsInMove);
            Fixture.Host.StepSeconds(1.05f);
            Assert.False(walker.GameObject.ActiveSelf);
            // At 1.05 seconds the walker has gone, but the level has not been handed over yet.
            Assert.True(requestedAt < 0f);
            Assert.True(Fixture.Host.StepUntil(() => requestedAt >= 0f, 200));

            // The small margin below allows for float rounding; the larger one above allows for
            // the request falling on a whole frame after the time is up.
            Assert.InRange(requestedAt, SelectManager.START_SEQUENCE_SECONDS - 0.001f, SelectManager.START_SEQUENCE_SECONDS + 0.1f);
            Assert.True(Fixture.Host.StepUntil(() => Fixture.Host.Scene.Name == GameManager.GAME_SCENE_NAME, 100));
        }
        finally
        {
            // The event is static and outlives the fixture, so the handler is removed even when an
            // assertion fails; otherwise it would stay subscribed during later tests.
            SelectManager.GameSceneRequested -= OnRequested;
        }
    }

    [Fact]
    public void A_map_without_a_levels_marker_logs_it_and_closes_the_route_up()
    {
        // Must match the shipped text to the space. The trailing comma goes with the marker, which
        // keeps the JSON valid.
        const string marker = "        {\n          \"level\": 7,\n          \"at\": [245, -45]\n        },\n";
        _fixture = new MapFixture(MapFixture.ShippedWith(json => ReplaceOnce(json, marker, string.Empty)));
        Fixture.EnterAfterRun(userLevel: 10, level: 6, levelUp: false, won: false);
        Fixture.Host.Step(3);
        Assert.Contains("Level 7 is not found.", Fixture.Messages);
        // The route skips the gap: the stop after 6 is 8, and the single press below walks
        // straight there.
        Assert.Equal(L(8), Fixture.Paths.SearchNextLandmark(L(6), true));
        Assert.Equal(16, Fixture.Paths.paths.Count);
        Fixture.Transfer.ForwardButton_OnClicked();
        Assert.True(Fixture.StepUntilArrived(L(8), 10f), $"at {Fixture.Transfer.Landmark}");
    }

    [Fact]
    public void A_path_that_cannot_be_found_leaves_that_way_off_without_a_fault()
    {
        // A lake drowns level 2's marker: nothing on the ground leads onto it.
        _fixture = new MapFixture(MapFixture.ShippedWith(json => ReplaceOnce(json, "\"water\": [", "\"water\": [[[-45, -64], [-11, -64], [-11, -36], [-45, -36]],")));
        Fixture.EnterAfterRun(userLevel: 5, level: 1, levelUp: false, won: false);
        Fixture.Host.Step(3);
        // The failed path stays in the table under its pair of landmarks, and its status is what
        // tells it apart. The forward flag and button are expected to be off because of it.
        Assert.NotEqual(NavMeshPathStatus.PathComplete, Fixture.Paths.paths[(L(1), L(2))].Status);
        Assert.False(Fixture.Transfer.IsForwardMovable);
        Assert.False(Fixture.Transfer.forwardButton!.Interactable);
        // The handler is called directly, past the disabled button, so the transfer manager itself
        // has to refuse. A second later nothing may be left locked or moving.
        Fixture.Transfer.ForwardButton_OnClicked();
        Fixture.Host.StepSeconds(1f);
        Assert.True(Fixture.Transfer.IsMovable);
        Assert.False(Fixture.Transfer.IsInMove);
        Assert.True(Fixture.Walker.isMovable);
        Assert.Equal(L(1), Fixture.Transfer.Landmark);
    }

    /// <summary>
    /// Changes the first match only and fails if there is none, because otherwise the test would
    /// run on the unedited map.
    /// </summary>
    private static string ReplaceOnce(string text, string what, string with)
    {
        var at = text.IndexOf(what, StringComparison.Ordinal);
        Assert.True(at >= 0, "the edit finds its text");
        return string.Concat(text.AsSpan(0, at), with, text.AsSpan(at + what.Length));
    }
}
