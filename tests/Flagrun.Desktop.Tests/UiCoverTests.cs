using System.Numerics;
using Flagrun.Desktop.Ui;
using Flagrun.Engine;
using Flagrun.Engine.UI;

namespace Flagrun.Desktop.Tests;

/// <summary>Which draw command hides the world: only an opaque, plain, square cover over the whole screen.</summary>
public sealed class UiCoverTests
{
    private const float W = 1080f;
    private const float H = 1920f;

    private static UiDrawCommand Full(UiDrawKind kind = UiDrawKind.Quad) => new()
    {
        Kind = kind,
        Color = Color.Black,
        Center = new Vector2(W / 2f, H / 2f),
        Size = new Vector2(W + 2f, H + 2f),
    };

    public static TheoryData<string, UiDrawCommand, bool> Commands
    {
        get
        {
            var sprite = Sprites.Register("test.cover.sprite", 2, 2, _ => { });
            return new()
            {
                { "opaque plain quad over the screen", Full(), true },
                { "mask panel with its window shut", Full(UiDrawKind.Cutout) with { HoleRadius = 0f }, true },
                { "mask panel with its window opening", Full(UiDrawKind.Cutout) with { HoleRadius = 5f }, false },
                { "see-through quad", Full() with { Color = new Color(0f, 0f, 0f, 0.9f) }, false },
                { "quad with a sprite (may have clear pixels)", Full() with { Sprite = sprite }, false },
                { "text box over the screen", Full(UiDrawKind.Text), false },
                { "turned 45 degrees", Full() with { Rotation = 45f }, false },
                { "turned a full circle", Full() with { Rotation = 360f }, true },
                { "a pixel short of the right edge", Full() with { Size = new Vector2(W - 1f, H + 2f) }, false },
                { "shifted up, leaving the bottom showing", Full() with { Center = new Vector2(W / 2f, (H / 2f) + 10f) }, false },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Commands))]
    public void Only_an_opaque_plain_full_screen_cover_hides_the_world(string what, UiDrawCommand command, bool covers) =>
        Assert.True(UiCover.Covers(command, W, H) == covers, what);

    [Fact]
    public void The_last_cover_is_found_and_none_gives_minus_one()
    {
        var small = Full() with { Size = new Vector2(100f, 100f) };
        UiDrawCommand[] commands = [small, Full(), small, Full(UiDrawKind.Cutout), small];
        Assert.Equal(3, UiCover.LastCover(commands, W, H));
        Assert.Equal(-1, UiCover.LastCover([small, small], W, H));
        Assert.Equal(-1, UiCover.LastCover([], W, H));
    }
}
