using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Navigation;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Scenes;
using Flagrun.Game.WorldMap;

namespace Flagrun.Game.Tests.WorldMap;

/// <summary>The map played through its real scene: openings, walks, transfers, warps, the board and the start.</summary>
public sealed class MapFlowTests : IDisposable
{
    private MapFixture? _fixture;

    private MapFixture _map => _fixture ??= new MapFixture();

    public void Dispose() => _fixture?.Dispose();

    private static LandmarkData L(int level) => new(LandmarkType.Level, level);

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 7)]
    [InlineData(15, 14)]
    [InlineData(16, 14)]
    public void The_fresh_opening_swoops_down_onto_the_players_level_and_then_opens_its_board(int userLevel, int centre)
    {
        _map.EnterFresh(userLevel);
        _map.Host.Step();
        var swooper = Camera.Main!.GetComponent<SelectCameraSwooper>()!;
        Assert.Equal(centre, _map.Director.level);
        Assert.True(swooper.Enabled);
        Assert.False(_map.Walker.isMovable);
        Assert.False(_map.Director.selectUi!.IsShown);
        Assert.True(Vector3.Distance(_map.Walker.Transform.Position, _map.MarkerPosition(centre)) < 1.5f);

        Assert.True(_map.Host.StepUntil(() => !swooper.Enabled, 600), "the swoop ends");
        Assert.True(Camera.Main!.FieldOfView <= 63f, "it ends once the lens is 95 % of the way");
        Assert.True(Camera.Main.GetComponent<SelectFollower>()!.Enabled);
        _map.Host.Step(3);
        Assert.True(_map.Walker.isMovable);
        Assert.True(_map.Director.selectUi.IsShown);
        Assert.Equal(centre, _map.Director.selectUi.Level);
        Assert.Equal(L(centre), _map.Transfer.Landmark);
    }

    [Fact]
    public void The_launch_opens_the_map_once_the_first_tutorial_is_cleared()
    {
        _ = _map;
        UserData.SetIsLevelCleared(0, true);
        UserData.Level = 6;
        _map.Host.LoadScene(LaunchScene.NAME);
        Assert.True(_map.Host.StepUntil(() => _map.Host.Scene.Name == SelectScene.NAME, 600), "the launch loads the map");
        _map.Host.Step();
        Assert.True(Camera.Main!.GetComponent<SelectCameraSwooper>()!.Enabled, "the fresh opening's swoop runs");
        Assert.Equal(6, _map.Director.level);
    }

    [Fact]
    public void A_plain_return_plays_the_music_and_leaves_the_walker_free_at_the_board()
    {
        _map.EnterAfterRun(userLevel: 4, level: 3, levelUp: false, won: false);
        _map.Host.Step(3);
        Assert.True(_map.Walker.isMovable);
        Assert.True(_map.Director.selectUi!.IsShown);
        Assert.Equal(3, _map.Director.selectUi.Level);
        Assert.False(Camera.Main!.GetComponent<SelectCameraSwooper>()!.Enabled);
    }

    [Fact]
    public void A_won_replay_celebrates_then_gives_the_board_of_that_level_back()
    {
        _map.EnterAfterRun(userLevel: 6, level: 2, levelUp: false, won: true);
        _map.Host.Step();
        Assert.False(_map.Walker.isMovable);
        _map.Host.StepSeconds(1.05f);
        Assert.Equal(SelectPlayer.PlayerStatus.Win, _map.Walker.Status);
        Assert.False(_map.Director.selectUi!.IsShown);
        _map.Host.StepSeconds(2.1f);
        Assert.True(_map.Walker.isMovable);
        _map.Host.Step(3);
        Assert.True(_map.Director.selectUi.IsShown);
        Assert.Equal(2, _map.Director.selectUi.Level);
        Assert.True(_map.HapticsLog.Count(Engine.Haptics.HapticKind.LightImpact) >= 15);
    }

    [Theory]
    [InlineData(2, 3)]
    [InlineData(4, 5)]
    [InlineData(10, 11)]
    public void A_won_level_that_unlocks_the_next_walks_there_through_any_warp(int cleared, int next)
    {
        _map.EnterAfterRun(userLevel: next, level: cleared, levelUp: true, won: true);
        Assert.True(_map.StepUntilArrived(L(next), 15f), $"walked on to {next}, at {_map.Transfer.Landmark}");
        _map.Host.Step(3);
        Assert.Equal(next, _map.Director.selectUi!.Level);
        Assert.True(_map.Director.selectUi.IsShown);
        Assert.Equal(SelectPlayer.PlayerStatus.Idle, _map.Walker.Status);
    }

    [Fact]
    public void Winning_the_last_level_ends_with_the_walker_free_at_its_board()
    {
        _map.EnterAfterRun(userLevel: 16, level: 15, levelUp: true, won: true);
        _map.Host.StepSeconds(4.5f);
        Assert.True(_map.Walker.isMovable);
        Assert.Equal(SelectPlayer.PlayerStatus.Idle, _map.Walker.Status);
        Assert.True(_map.Director.selectUi!.IsShown);
        Assert.Equal(15, _map.Director.selectUi.Level);
        Assert.False(_map.Transfer.IsForwardMovable);
    }

    [Fact]
    public void One_press_forward_from_the_end_of_a_world_crosses_the_warp_to_the_first_level_of_the_next()
    {
        _map.EnterAfterRun(userLevel: 15, level: 4, levelUp: false, won: false);
        _map.Host.Step(3);
        _map.Transfer.ForwardButton_OnClicked();
        _map.Transfer.ForwardButton_OnClicked();
        Assert.True(_map.Host.StepUntil(() => _map.Host.Scene.FindFirstObjectOfType<SelectWorldTitle>() is { IsActiveAndEnabled: true }, 300), "the banner shows");
        Assert.True(_map.StepUntilArrived(L(5), 10f), $"at {_map.Transfer.Landmark}");
        Assert.Contains("Change world: 0 -> 1", _map.Messages);

        // And back again with one press.
        _map.Host.Step(3);
        _map.Transfer.BackwardButton_OnClicked();
        Assert.True(_map.StepUntilArrived(L(4), 10f), $"at {_map.Transfer.Landmark}");
        Assert.Contains("Change world: 1 -> 0", _map.Messages);
        Assert.Equal(SelectPlayer.PlayerStatus.Idle, _map.Walker.Status);
    }

    [Fact]
    public void Controls_follow_where_the_walker_stands()
    {
        _map.EnterAfterRun(userLevel: 15, level: 0, levelUp: false, won: false);
        _map.Host.Step(3);
        Assert.True(_map.Transfer.IsForwardMovable);
        Assert.False(_map.Transfer.IsBackwardMovable);
        Assert.True(_map.Transfer.forwardButton!.Interactable);
        Assert.False(_map.Transfer.backwardButton!.Interactable);
        Assert.True(_map.Transfer.arrows!.forwardArrow!.IsVisible);
        Assert.False(_map.Transfer.arrows.backwardArrow!.IsVisible);

        // Pressing back at the start of the route is absorbed.
        _map.Transfer.BackwardButton_OnClicked();
        Assert.True(_map.Transfer.IsMovable);
        Assert.False(_map.Transfer.IsInMove);
    }

    [Fact]
    public void A_tap_on_the_forward_arrow_on_the_ground_sends_the_walker_on()
    {
        _map.EnterAfterRun(userLevel: 4, level: 2, levelUp: false, won: false);
        _map.Host.Step(3);
        _map.Director.HideSelectUi();
        _map.Host.StepSeconds(1.5f);
        var arrow = _map.Transfer.arrows!.forwardArrow!;
        Assert.True(arrow.IsVisible);
        var screen = Camera.Main!.WorldToScreenPoint(arrow.cone!.Transform.Position);
        _map.Host.Input.Press(new Vector2(screen.X, screen.Y));
        _map.Host.Step(2);
        _map.Host.Input.Release();
        Assert.True(_map.Transfer.IsInMove, $"the tap at {screen} started a transfer");
        Assert.True(_map.StepUntilArrived(L(3), 6f));
    }

    [Fact]
    public void A_stick_walk_onto_the_next_marker_opens_its_board()
    {
        _map.EnterAfterRun(userLevel: 2, level: 1, levelUp: false, won: false);
        _map.Host.Step(3);
        Assert.Equal(1, _map.Director.selectUi!.Level);
        var to = _map.MarkerPosition(2) - _map.Walker.Transform.Position;
        var direction = Vector2.Normalize(new Vector2(to.X, to.Z));
        var frames = 0;

        // The stick's axes, as the arrow keys or a pad give them: up the screen is along +z.
        _map.Host.Input.SetAxes(direction);
        while (_map.Transfer.Landmark != L(2) && frames++ < 400)
        {
            _map.Host.Step();
        }

        Assert.Equal(L(2), _map.Transfer.Landmark);
        Assert.Equal(SelectPlayer.PlayerStatus.Walk, _map.Walker.Status);
        _map.Host.Input.SetAxes(Vector2.Zero);
        _map.Host.Step(2);
        Assert.Equal(SelectPlayer.PlayerStatus.Idle, _map.Walker.Status);
        Assert.True(_map.Director.selectUi.IsShown);
        Assert.Equal(2, _map.Director.selectUi.Level);
        Assert.True(frames * _map.Host.FrameTime < 3f, "a neighbour is under three seconds away at full stick");
    }

    [Fact]
    public void A_stick_press_while_the_walker_is_locked_changes_nothing()
    {
        _map.EnterFresh(3);
        _map.Host.Step();
        var at = _map.Walker.Transform.Position;
        _map.Host.Input.SetAxes(Vector2.UnitX);
        _map.Host.Step(20);

        Assert.Equal(at, _map.Walker.Transform.Position);
        Assert.NotEqual(SelectPlayer.PlayerStatus.Walk, _map.Walker.Status);
    }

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
        _ = _map;
        UserData.SetLevelTrials(level, trials);
        UserData.SetIsLevelCleared(level, cleared);
        _map.EnterAfterRun(userLevel: unlocked, level: Math.Min(level, 1), levelUp: false, won: false);
        _map.Host.Step(3);
        _map.Director.HideSelectUi();
        _map.Host.StepSeconds(1.5f);
        _map.Director.ShowSelectUi(level, LevelUtils.CheckIsLevelTutorial(level));
        _map.Host.StepSeconds(1f);
        var board = _map.Director.selectUi!;
        Assert.Equal(status, board.Status);
        Assert.Equal(startShown, board.startButton!.Transform.LocalScale.X > 0.5f);
        Assert.False(_map.Director.map!.ActiveSelf);
    }

    [Fact]
    public void Start_locks_the_map_and_hands_the_level_over_no_sooner_than_one_point_two_seconds_later()
    {
        _map.EnterAfterRun(userLevel: 4, level: 3, levelUp: false, won: false);
        _map.Host.Step(3);
        var requestedAt = -1f;
        var pressedAt = Time.TimeSinceStart;
        void OnRequested(int level) => requestedAt = Time.TimeSinceStart - pressedAt;
        SelectManager.GameSceneRequested += OnRequested;
        try
        {
            var walker = _map.Walker;
            _map.Director.StartGame(3);
            Assert.False(_map.Director.selectUi!.IsShown);
            Assert.False(_map.Walker.isMovable);
            Assert.False(_map.Transfer.IsMovable);
            Assert.False(_map.Transfer.forwardButton!.Interactable);
            _map.Transfer.ForwardButton_OnClicked();
            Assert.False(_map.Transfer.IsInMove);
            _map.Host.StepSeconds(1.05f);
            Assert.False(walker.GameObject.ActiveSelf);
            Assert.True(requestedAt < 0f);
            Assert.True(_map.Host.StepUntil(() => requestedAt >= 0f, 200));

            Assert.InRange(requestedAt, SelectManager.START_SEQUENCE_SECONDS - 0.001f, SelectManager.START_SEQUENCE_SECONDS + 0.1f);
            Assert.True(_map.Host.StepUntil(() => _map.Host.Scene.Name == GameManager.GAME_SCENE_NAME, 100));
        }
        finally
        {
            SelectManager.GameSceneRequested -= OnRequested;
        }
    }

    [Fact]
    public void A_map_without_a_levels_marker_logs_it_and_closes_the_route_up()
    {
        const string marker = "        {\n          \"level\": 7,\n          \"at\": [245, -45]\n        },\n";
        _fixture = new MapFixture(MapFixture.ShippedWith(json => ReplaceOnce(json, marker, string.Empty)));
        _map.EnterAfterRun(userLevel: 10, level: 6, levelUp: false, won: false);
        _map.Host.Step(3);
        Assert.Contains("Level 7 is not found.", _map.Messages);
        Assert.Equal(L(8), _map.Paths.SearchNextLandmark(L(6), true));
        Assert.Equal(16, _map.Paths.paths.Count);
        _map.Transfer.ForwardButton_OnClicked();
        Assert.True(_map.StepUntilArrived(L(8), 10f), $"at {_map.Transfer.Landmark}");
    }

    [Fact]
    public void A_path_that_cannot_be_found_leaves_that_way_off_without_a_fault()
    {
        // A lake drowns level 2's marker: nothing on the ground leads onto it.
        _fixture = new MapFixture(MapFixture.ShippedWith(json => ReplaceOnce(json, "\"water\": [", "\"water\": [[[-45, -64], [-11, -64], [-11, -36], [-45, -36]],")));
        _map.EnterAfterRun(userLevel: 5, level: 1, levelUp: false, won: false);
        _map.Host.Step(3);
        Assert.NotEqual(NavMeshPathStatus.PathComplete, _map.Paths.paths[(L(1), L(2))].Status);
        Assert.False(_map.Transfer.IsForwardMovable);
        Assert.False(_map.Transfer.forwardButton!.Interactable);
        _map.Transfer.ForwardButton_OnClicked();
        _map.Host.StepSeconds(1f);
        Assert.True(_map.Transfer.IsMovable);
        Assert.False(_map.Transfer.IsInMove);
        Assert.True(_map.Walker.isMovable);
        Assert.Equal(L(1), _map.Transfer.Landmark);
    }

    private static string ReplaceOnce(string text, string what, string with)
    {
        var at = text.IndexOf(what, StringComparison.Ordinal);
        Assert.True(at >= 0, "the edit finds its text");
        return string.Concat(text.AsSpan(0, at), with, text.AsSpan(at + what.Length));
    }
}
