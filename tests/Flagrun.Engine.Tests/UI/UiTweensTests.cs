/*
 * Plays tweens on UI elements under a headless host and checks where the values stand partway, at
 * the end and after a kill. Each test places an element through the inherited fixture helpers,
 * starts a tween, and moves time on only by calling `Host.StepSeconds`. xUnit builds a new
 * instance of the class for each test case, so each gets its own host and canvas, and disposes it
 * afterwards.
 */
using System.Numerics;
using Flagrun.Engine.Tweening;
using Flagrun.Engine.UI;

namespace Flagrun.Engine.Tests.UI;

public sealed class UiTweensTests : UiFixture
{
    [Fact]
    public void Fades_keep_the_colour_and_reach_the_end_alpha()
    {
        var image = AddImage(Element("icon", Vector2.Zero, new Vector2(10, 10)));
        image.Color = new Color(1f, 0.5f, 0.25f, 1f);
        var group = image.GameObject.AddComponent<CanvasGroup>();

        image.TweenFade(0f, 1f);
        group.TweenFade(0.5f, 1f);
        Host.StepSeconds(0.5f);
        Assert.Equal(0.5f, image.Alpha, 2);
        // The two steps add up to 1.1 s, past the 1 s duration, so the end values can be compared
        // exactly; the halfway check above allows rounding to two decimals.
        Host.StepSeconds(0.6f);

        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0f), image.Color);
        Assert.Equal(0.5f, group.Alpha);
    }

    [Fact]
    public void Anchored_moves_drive_the_world_position_and_can_be_killed_by_element()
    {
        var strip = Element("titleLevel", Canvas.Transform, new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(600, 100));

        strip.TweenAnchorPosX(-300, 1f);
        Host.StepSeconds(1.01f);
        Assert.Equal(new Vector2(-300, -200), strip.AnchoredPosition);
        // The anchor is halfway across the canvas, at x = 540 in world units, so an anchored x of
        // -300 must show as 240 in the world.
        Assert.Equal(540 - 300, strip.Transform.Position.X, 3);

        strip.TweenAnchorPosY(-1000, 1f);
        Host.StepSeconds(0.5f);
        Tweens.Kill(strip);
        var stopped = strip.AnchoredPosition;
        Host.StepSeconds(1f);
        Assert.Equal(stopped, strip.AnchoredPosition);
        // Halfway from -200 to -1000 is -600. The range also proves that the kill left the strip
        // where it was, neither back at its start nor moved on to its end.
        Assert.InRange(stopped.Y, -700, -500);
    }

    [Fact]
    public void A_delayed_colour_tween_starts_from_the_colour_shown_when_it_begins()
    {
        var image = AddImage(Element("fabric", Vector2.Zero, new Vector2(10, 10)));
        image.Color = Color.Red;
        image.TweenColor(Color.Blue, 1f).SetDelay(1f);
        image.Color = Color.Green; // changed before the tween begins

        // One second of delay leaves half a second of play, so the colour is midway between green
        // and blue. Had the tween taken its start colour when it was created, red would read 0.5
        // here instead of 0.
        Host.StepSeconds(1.5f);
        Assert.Equal(0.5f, image.Color.G, 1);
        Assert.Equal(0.5f, image.Color.B, 1);
        Assert.Equal(0f, image.Color.R);
        Host.StepSeconds(0.6f);
        Assert.Equal(Color.Blue, image.Color);
    }

    [Fact]
    public void Size_and_fill_tweens_reach_their_ends()
    {
        var bar = AddImage(Element("bar", Vector2.Zero, new Vector2(10, 10)));
        bar.Type = ImageType.Filled;
        bar.TweenFillAmount(0f, 0.5f);
        bar.RectTransform.TweenSizeDelta(new Vector2(300, 20), 0.5f);

        Host.StepSeconds(0.6f);
        Assert.Equal(0f, bar.FillAmount);
        Assert.Equal(new Vector2(300, 20), bar.RectTransform.Rect.Size);
    }

    public static TheoryData<string> KeyedTweens => ["fade", "group fade", "anchored", "anchored x", "anchored y"];

    // A kill key other than the element must leave the element tweened: it plays, and Kill(key) stops it.
    [Theory]
    [MemberData(nameof(KeyedTweens))]
    public void A_kill_key_set_on_an_element_tween_keeps_the_element_tweened(string kind)
    {
        var rect = Element("strip", Canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var image = AddImage(rect);
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        var key = new object();
        // Both switches end in a default arm: here "anchored" and "anchored x" read X, below
        // "anchored y" moves Y. A new kind needs an arm in each, or it would move Y while X is
        // read.
        Func<float> read = kind switch
        {
            "fade" => () => image.Alpha,
            "group fade" => () => group.Alpha,
            "anchored y" => () => rect.AnchoredPosition.Y,
            _ => () => rect.AnchoredPosition.X,
        };
        var tween = kind switch
        {
            "fade" => image.TweenFade(0f, 1f),
            "group fade" => group.TweenFade(0f, 1f),
            "anchored" => rect.TweenAnchorPos(new Vector2(100, 0), 1f),
            "anchored x" => rect.TweenAnchorPosX(100, 1f),
            _ => rect.TweenAnchorPosY(100, 1f),
        };
        var from = read();
        tween.SetTarget(key);

        using var cap = Log.Capture();
        Host.StepSeconds(0.5f);
        var halfway = read();
        // Without this check a tween that stopped playing once its key changed would pass, since
        // the value would also be unchanged after the kill.
        Assert.NotEqual(from, halfway);
        Tweens.Kill(key);
        Host.StepSeconds(1f);

        Assert.Equal(halfway, read());
        Assert.Empty(cap.Errors);
    }
}
