/*
 * Draws an on-screen joystick through the real UI renderer, once at rest and once held, and
 * compares brightness at chosen points. Input goes through the headless host, and each change
 * needs a Step before the stick reacts and a shot can show it. Both frames are also saved to the
 * shot folder.
 */
using System.Numerics;
using Flagrun.Desktop.Rendering;
using Flagrun.Desktop.Ui;
using Flagrun.Engine;
using Flagrun.Engine.UI;

namespace Flagrun.Desktop.Tests;

[Collection(DisplayCollection.Name)]
public sealed class JoystickShotTests(WindowFixture window)
{
    private static readonly string ShotFolder = ShotFolders.For("desktop-tests");

    [DisplayFact]
    public void The_stick_rests_faintly_and_a_press_draws_base_and_knob_under_the_finger()
    {
        using var host = new HeadlessHost();
        JoystickSprites.Register("test.joystick.base", "test.joystick.knob");
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var area = new GameObject("Stick", canvas.Transform).AddComponent<RectTransform>();
        area.Anchor(Vector2.Zero, Vector2.Zero, new Vector2(Screen.Width, 640f));
        var stick = area.GameObject.AddComponent<Joystick>();
        stick.BaseSpriteName = "test.joystick.base";
        stick.KnobSpriteName = "test.joystick.knob";
        host.Step();

        using var textures = new SpriteTextures();
        using var ui = new UiRenderer(window.Font, textures);
        Frame Shot(string name)
        {
            var frame = window.Capture(() =>
            {
                // This backdrop has a mean brightness of about 87, well under the 170 and 200
                // asked of the rim and knob, so bare background cannot pass for either.
                Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(70, 130, 60, 255));
                ui.Draw(SceneManager.ActiveScene);
            });
            frame.Save(Path.Combine(ShotFolder, name));
            return frame;
        }

        float Brightness(Frame frame, Vector2 screen)
        {
            // Points are given in screen pixels with y up; this turns them into pixels of the
            // captured frame.
            var p = SceneFixture.ToFrame(new Vector3(screen, 0f), frame);
            var c = frame[(int)p.X, (int)p.Y];
            return (c.R + c.G + c.B) / 3f;
        }

        // The middle of the stick's area, which is as wide as the screen and 640 high.
        var rest = new Vector2(Screen.Width / 2f, 320f);
        var resting = Shot("joystick-rest.png");

        var origin = new Vector2(300f, 300f);
        // The press gets a frame of its own before the move, so the stick takes this point as its
        // centre and the drag is measured from it.
        host.Input.MouseDown(origin);
        host.Step();
        host.Input.MoveMouse(origin + new Vector2(0f, Joystick.DefaultRange));
        host.Step();
        var held = Shot("joystick-held.png");

        var knob = origin + new Vector2(0f, Joystick.DefaultRange);
        Assert.True(Brightness(held, knob) > 200f, $"knob centre {Brightness(held, knob)}");
        Assert.True(Brightness(resting, rest) < Brightness(held, knob) - 40f, "the resting stick is fainter than the held one");

        // The base's white rim, to the left of where the press began (knob above it, out of the way).
        var rim = 0f;
        // Takes the brightest of the samples 120 to 155 pixels out, so the check does not depend
        // on the rim's exact radius.
        for (var r = 120f; r <= 155f; r += 1f)
        {
            rim = MathF.Max(rim, Brightness(held, origin - new Vector2(r, 0f)));
        }

        Assert.True(rim > 170f, $"rim brightness {rim}");

        // Nothing of the stick is left at its rest place while the finger holds it elsewhere.
        var grass = Brightness(held, rest + new Vector2(0f, 250f));
        // The reference point lies 250 above the rest place, on bare backdrop; precision 0
        // compares the two after rounding to whole brightness steps.
        Assert.Equal(grass, Brightness(held, rest), 0);
        Assert.Equal(1f, stick.Vertical, 3);
    }
}
