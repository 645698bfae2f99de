using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Content.Sprites;

namespace Flagrun.Game.Tests.Screens;

public sealed class ButtonSpriteTests
{
    /// <summary>
    /// The grey button carries the pause sign and the pause panel's on/off switches, whose captions are the
    /// smallest white type on any button: white must stand at least 3:1 off the middle of its face.
    /// </summary>
    [Fact]
    public void White_captions_stand_out_on_the_grey_button()
    {
        UiSprites.Register();

        double ratio = ColorContrast.Ratio(Color.White, ColorContrast.MiddleOf(Sprites.Get(UiSprites.BUTTON_GREY), Color.White));

        Assert.True(ratio >= 3.0, $"white on the grey face is {ratio:0.00}:1");
    }
}
