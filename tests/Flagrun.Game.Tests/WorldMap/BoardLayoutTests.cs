/*
 * Opens the board, moves the counter aside and brings in the leaderboard button at several window
 * shapes, then compares their rectangles in world coordinates. ScreenRect turns a piece into its
 * lower-left and upper-right corners, and Overlap compares two such rectangles. The sizes are read
 * only after a second of stepped time, because the pieces grow or slide into place.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Screens.HouseAds;

namespace Flagrun.Game.Tests.WorldMap;

/// <summary>The map's screen pieces fit every window shape the game is laid out for.</summary>
public sealed class BoardLayoutTests
{
    /// <summary>
    /// Width and height follow the named shape: 443 by 960 is 9:19.5, since 960 * 9 / 19.5 is about
    /// 443. The 4:3 window is wider than it is high.
    /// </summary>
    public static TheoryData<string, int, int> Windows => new()
    {
        { "9:16", 540, 960 },
        { "9:19.5", 443, 960 },
        { "4:3", 1440, 1080 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_open_board_and_the_corner_pieces_are_on_screen_and_apart(string shape, int width, int height)
    {
        using var fixture = new BoardFixture(width, height);
        // A cleared, unlocked level brings the start button and the records, and the sign-in below
        // brings the leaderboard button, so the pieces are measured while they are really shown.
        BoardFixture.SetProgress(5, 4, trials: 2, cleared: true);
        fixture.Host.GameServices.IsLocalUserAuthenticated = true;
        var parts = fixture.Load();
        parts.Board.SetLevel(4, true, false);
        parts.Board.Show();
        parts.Trophies.MoveToSparePosition();
        parts.Social.Show();
        fixture.Host.StepSeconds(1f);

        var board = parts.Board;
        var pieces = new Component[]
        {
            board.boardRect!, board.title!, board.startButton!, board.cancelButton!, board.flagStatus!, board.trophyStatus!,
            parts.Social.leaderboardButton!, parts.Trophies.trophiesDisplay!.Transform,
        };
        // The screen's edges count as inside, so a piece may touch them.
        foreach (var piece in pieces)
        {
            var (min, max) = ScreenRect(piece);
            Assert.True(
                min.X >= 0f && min.Y >= 0f && max.X <= Screen.Width && max.Y <= Screen.Height,
                $"{shape}: {piece.GameObject.Name} at {min}-{max} on a {Screen.Width}x{Screen.Height} screen");
        }

        // The house banner stays up at the bottom of every scene; the board and its start button sit above it.
        var bannerTop = HouseAdCanvas.BannerSize.Y;
        // The banner starts at the bottom, at Y 0, so its height is also the lowest Y the board
        // may reach.
        Assert.True(ScreenRect(board.boardRect!).Min.Y >= bannerTop, $"{shape}: the board clears the banner");

        var button = ScreenRect(parts.Social.leaderboardButton!);
        Assert.False(Overlap(button, ScreenRect(parts.Trophies.trophiesDisplay.Transform)), $"{shape}: the counter stands aside for the button");
        Assert.False(Overlap(button, ScreenRect(board.boardRect!)), $"{shape}: the button clears the board");
    }

    /// <summary>
    /// Corner 0 serves as the minimum and corner 2, diagonally opposite, as the maximum, which
    /// holds as long as the piece is neither rotated nor mirrored.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) ScreenRect(Component part)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        part.GameObject.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        return (new(corners[0].X, corners[0].Y), new(corners[2].X, corners[2].Y));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: spans 0 to
    /// 10 and 10 to 20 fail on 10 &lt; 10.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
