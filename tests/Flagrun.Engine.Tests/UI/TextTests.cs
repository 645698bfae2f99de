using System.Numerics;
using Flagrun.Engine.UI;
using Flagrun.TestSupport;

namespace Flagrun.Engine.Tests.UI;

/// <summary>Layout with the stand-in font: Latin characters are half the size wide, lines 1.2 × the size apart.</summary>
public sealed class TextTests : UiFixture
{
    /// <summary>
    /// The anchor is the canvas's lower-left corner, but run positions are measured from the box's
    /// own centre, so tests can ignore where the box stands.
    /// </summary>
    private Text Label(string value, Vector2 size, TextAnchor alignment = TextAnchor.UpperLeft, int fontSize = 20)
    {
        var rt = Element("label", Canvas.Transform, Vector2.Zero, Vector2.Zero, size);
        rt.Pivot = new Vector2(0.5f, 0.5f); // rect from −size/2 to +size/2
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>
    /// Right-aligned text starts at 100 − 40 = 60, a middle line has its top at 24 / 2 = 12, and a
    /// lower one at -50 + 24 = -26.
    /// </summary>
    public static TheoryData<TextAnchor, float, float> Alignments => new()
    {
        // box 200 × 100 centred on 0; "abcd" at 20 px is 40 wide, 24 high
        { TextAnchor.UpperLeft, -100, 50 },
        { TextAnchor.UpperCenter, -20, 50 },
        { TextAnchor.UpperRight, 60, 50 },
        { TextAnchor.MiddleLeft, -100, 12 },
        { TextAnchor.MiddleCenter, -20, 12 },
        { TextAnchor.LowerRight, 60, -26 },
        { TextAnchor.LowerCenter, -20, -26 },
    };

    [Theory]
    [MemberData(nameof(Alignments))]
    public void Alignment_places_the_line_in_its_box(TextAnchor alignment, float left, float top)
    {
        var text = Label("abcd", new Vector2(200, 100), alignment);

        var run = text.GetRun(0);
        Assert.Equal("abcd", run.Text);
        // TopLeft is the upper-left corner of the run with y up, so the lower alignments have the
        // smaller y.
        Assert.Equal(new Vector2(left, top), run.TopLeft);
    }

    [Theory]
    [InlineData("one two three", 70, new[] { "one two", "three" })]
    [InlineData("one two three", 1000, new[] { "one two three" })]
    [InlineData("abcdefghij", 50, new[] { "abcde", "fghij" })] // no space: broken where it overflows
    [InlineData("first\nsecond", 1000, new[] { "first", "second" })]
    [InlineData("ジャンプしよう", 80, new[] { "ジャンプ", "しよう" })] // wide characters break anywhere
    public void Wrapping_breaks_at_spaces_newlines_and_between_wide_characters(string value, float width, string[] lines)
    {
        // "one two" is 7 × 10 = 70 wide and just fits a width of 70, so a line may fill its box
        // exactly. The height of 500 leaves room for every line.
        var text = Label(value, new Vector2(width, 500));

        var runs = Enumerable.Range(0, text.RunCount).Select(i => text.GetRun(i).Text).ToArray();
        Assert.Equal(lines, runs);
        for (var i = 1; i < text.RunCount; i++)
        {
            // Each line starts 24 below the one before, 1.2 × 20, and down means a smaller y.
            Assert.Equal(text.GetRun(i - 1).TopLeft.Y - 24, text.GetRun(i).TopLeft.Y, 3);
        }
    }

    // The stand-in font sets wide characters 20 px apart at size 20, so a width of 20 × n holds n of them.
    [Theory]
    [InlineData("a closing mark goes down with the word before it", "ジャンプするよ！", 140, new[] { "ジャンプする", "よ！" })]
    [InlineData("a small kana never starts a line", "あいちょう", 60, new[] { "あい", "ちょう" })]
    [InlineData("a prolonged-sound mark never starts a line", "あいうスーパー", 80, new[] { "あいう", "スーパー" })]
    [InlineData("an opening bracket never ends a line", "あいう「え」", 80, new[] { "あいう", "「え」" })]
    [InlineData("written breaks keep phrases whole", "もどり\u200bはじめる\u200bまえに", 160, new[] { "もどりはじめる", "まえに" })]
    [InlineData("written breaks in one paragraph leave the next to break anywhere", "あい\u200bうえお\nかきくけこ", 80, new[] { "あい", "うえお", "かきくけ", "こ" })]
    [InlineData("a phrase wider than the line still breaks by the rules", "ながいことばだよ！\u200bね", 100, new[] { "ながいこと", "ばだよ！ね" })]
    [InlineData("with nowhere allowed, the cut carries a closing mark over with its word", "あい！", 40, new[] { "あ", "い！" })]
    [InlineData("marks that cannot all follow their word are cut where they overflow", "あ！！！", 40, new[] { "あ！", "！！" })]
    [InlineData("Latin text still breaks at spaces", "Jump off quickly!", 120, new[] { "Jump off", "quickly!" })]
    public void Japanese_lines_break_where_the_rules_allow(string _, string value, float width, string[] lines)
    {
        var text = Label(value, new Vector2(width, 500));

        // Whole lines are compared because one line can hold several runs. In the first row 140
        // holds seven characters, but the mark in eighth place may not start a line, so it takes
        // the character before it down too and leaves six above.
        Assert.Equal(lines, LaidOutLines.Of(text));
    }

    [Fact]
    public void A_written_break_takes_no_room_and_is_never_drawn()
    {
        var text = Label("もど\u200bり", new Vector2(500, 100));

        // Three wide characters make 60, so the break mark adds no width.
        Assert.Equal(60, text.TextSize.X);
        Assert.All(Enumerable.Range(0, text.RunCount), i => Assert.DoesNotContain(LineBreakRules.BREAK_OPPORTUNITY, text.GetRun(i).Text));
        // The mark splits the line into two runs, and the second starts right after the two
        // characters of the first.
        Assert.Equal(40, text.GetRun(1).TopLeft.X - text.GetRun(0).TopLeft.X, 3);
    }

    [Fact]
    public void Without_wrapping_a_long_line_runs_past_the_box()
    {
        var text = Label("one two three", new Vector2(70, 500));
        text.Wrap = false;
        Assert.Equal(1, text.RunCount);
        // Thirteen characters of 10 each; the box's width of 70 plays no part.
        Assert.Equal(130, text.TextSize.X);
    }

    [Fact]
    public void Rich_text_runs_keep_their_styles_and_share_a_line()
    {
        var text = Label("<color=#ff0000>x2</color> <size=40>bonus</size>", new Vector2(400, 100));
        text.Color = Color.White.WithAlpha(0.5f);

        // The plain space between the two tags is a run of its own.
        Assert.Equal(3, text.RunCount);
        var (_, redAt, redSize, red, _) = text.GetRun(0);
        var (_, spaceAt, _, _, _) = text.GetRun(1);
        var (bigText, bigAt, bigSize, big, _) = text.GetRun(2);
        // The tag gives the colour, but alpha comes from the label, so fading a label fades its
        // coloured words as well.
        Assert.Equal(new Color(1, 0, 0, 0.5f), red); // the label's fade reaches coloured runs
        Assert.Equal(20, redSize);
        Assert.Equal("bonus", bigText);
        Assert.Equal(40, bigSize);
        Assert.Equal(Color.White.WithAlpha(0.5f), big);
        // The space is set at size 20 and so is 10 wide; the size tag applies only from the next
        // run on.
        Assert.Equal(spaceAt.X + 10, bigAt.X);
        Assert.Equal(-200 + 20, spaceAt.X, 3);

        // The line is as tall as its tallest run; the small ones sit on its bottom.
        Assert.Equal(48, text.TextSize.Y);
        // The small run is 24 high, so its top is 48 − 24 = 24 lower when the bottoms line up.
        Assert.Equal(bigAt.Y - 24, redAt.Y);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var text = Label("123456", new Vector2(120, 100));
        text.Wrap = false;
        text.BestFit = true;
        text.MinSize = 10;
        text.MaxSize = 80;

        Assert.Equal(40, text.RenderedFontSize); // 6 × 20 = 120 wide

        text.Value = "12";
        // Two characters at 80 are 80 wide and 96 high, which fits, so the upper limit decides and
        // not the box.
        Assert.Equal(80, text.RenderedFontSize);

        text.Value = new string('9', 100);
        // At size 10 the text is 500 wide and overflows the 120 box; the lower limit wins over
        // fitting.
        Assert.Equal(10, text.RenderedFontSize); // never below the minimum
    }

    [Fact]
    public void Text_is_laid_out_again_only_when_it_changes()
    {
        var text = Label("42", new Vector2(200, 100));
        // A first draw lets the layout settle before the string to compare with is taken.
        Draw();
        var first = Draw().Commands[0].Text;

        text.Value = "42";
        // Same compares references, so a layout that built an equal string afresh would fail.
        Assert.Same(first, Draw().Commands[0].Text);

        // Moving or resizing the box keeps the laid-out strings.
        text.RectTransform.SizeDelta = new Vector2(300, 120);
        Assert.Same(first, Draw().Commands[0].Text);

        // A real change must still get through to the next draw.
        text.Value = "43";
        Assert.Equal("43", Draw().Commands[0].Text);
    }

    [Fact]
    public void Text_commands_carry_screen_size_and_position()
    {
        var text = Label("ab", new Vector2(200, 100), TextAnchor.UpperLeft);
        text.RectTransform.AnchoredPosition = new Vector2(300, 400);
        text.Transform.LocalScale = new Vector3(2, 2, 1);

        var cmd = Draw().Commands[0];
        Assert.Equal(UiDrawKind.Text, cmd.Kind);
        // The font size is scaled with the element, 20 × 2, so the glyphs are asked for at their
        // size on screen.
        Assert.Equal(40, cmd.FontSize);
        // The pivot stands at (300, 400). The text's local corner (-100, 50) doubles to (-200,
        // 100) and is added to it.
        Assert.Equal(new Vector2(300 - 200, 400 + 100), cmd.TextPosition);
        Assert.Equal(new Vector2(400, 200), cmd.Size);
    }

    [Fact]
    public void Installed_font_metrics_are_used_for_layout()
    {
        var text = Label("abc", new Vector2(1000, 100));
        Assert.Equal(30, text.TextSize.X);
        var before = UiFonts.Metrics;
        try
        {
            UiFonts.Metrics = new WideFont();
            // Nothing on the label changed, so new metrics alone must make it lay out again: 3 ×
            // 20 = 60.
            Assert.Equal(60, text.TextSize.X);
        }
        finally
        {
            // The metrics are static, so without this, even after a failed assertion, later tests
            // would measure with the wide font.
            UiFonts.Metrics = before;
        }
    }

    private sealed class WideFont : IFontMetrics
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize;

        public float LineHeight(float fontSize) => fontSize;
    }
}
