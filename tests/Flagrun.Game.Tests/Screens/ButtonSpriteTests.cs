using Flagrun.Engine.UI;
using Flagrun.Game.Content.Sprites;

namespace Flagrun.Game.Tests.Screens;

public sealed class ButtonSpriteTests
{
    private static double Luminance(byte r, byte g, byte b)
    {
        static double Linear(byte v)
        {
            double s = v / 255.0;
            return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }

        return (0.2126 * Linear(r)) + (0.7152 * Linear(g)) + (0.0722 * Linear(b));
    }

    /// <summary>
    /// The grey button carries the pause sign and the pause panel's on/off switches, whose captions are the
    /// smallest white type on any button: white must stand at least 3:1 off the middle of its face.
    /// </summary>
    [Fact]
    public void White_captions_stand_out_on_the_grey_button()
    {
        UiSprites.Register();
        var sprite = Sprites.Get(UiSprites.BUTTON_GREY);
        int i = (((sprite.Height / 2) * sprite.Width) + (sprite.Width / 2)) * 4;
        byte[] p = sprite.Pixels;

        double ratio = 1.05 / (Luminance(p[i], p[i + 1], p[i + 2]) + 0.05);

        Assert.True(ratio >= 3.0, $"white on the grey face is {ratio:0.00}:1");
    }
}
