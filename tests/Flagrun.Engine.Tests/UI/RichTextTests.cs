/*
 * Checks the parser that turns tagged text into plain text and a list of styled spans. Each case
 * gives a source, the plain text expected from it, and a compact picture of the spans, which
 * Describe builds so that a whole list can be compared as one string.
 */
using System.Globalization;
using Flagrun.Engine.UI;

namespace Flagrun.Engine.Tests.UI;

public sealed class RichTextTests
{
    // Spans pictured as text[colour|size|bold] joined by '/', colour as hex or '-'.
    public static TheoryData<string, string, string> Cases => new()
    {
        { "plain", "plain", "plain[-|-|]" },
        { "<color=#ff0000>red</color> rest", "red rest", "red[ff0000|-|]/ rest[-|-|]" },
        { "<size=60>big</size>", "big", "big[-|60|]" },
        { "a<b>bold</b>", "abold", "a[-|-|]/bold[-|-|b]" },
        { "<color=#00ff00><b>x</b>y</color>", "xy", "x[00ff00|-|b]/y[00ff00|-|]" },
        { "<color=#ff000080>half</color>", "half", "half[ff0000|-|]" },
        { "<color=yellow>Y</color>", "Y", "Y[ffeb04|-|]" },
        { "<color=\"#0000ff\">q</color>", "q", "q[0000ff|-|]" },
        { "<i>slant</i>", "slant", "slant[-|-|]" },
        { "unclosed <b>bold", "unclosed bold", "unclosed [-|-|]/bold[-|-|b]" },
        { "1 < 2 > 0", "1 < 2 > 0", "1 < 2 > 0[-|-|]" },
        { "<color=#zzzzzz>x</color>", "<color=#zzzzzz>x</color>", "<color=#zzzzzz>x</color>[-|-|]" },
        { "<size=-3>x</size>", "<size=-3>x</size>", "<size=-3>x</size>[-|-|]" },
        { "<b>x</size></b>", "x</size>", "x</size>[-|-|b]" },
        { "</b>", "</b>", "</b>[-|-|]" },
        { "", "", "" },
    };

    /// <summary>
    /// A malformed tag, such as bad hex or a negative size, and a closing tag that matches no
    /// opener stay in the text. An unclosed tag styles everything to the end, and an italic tag is
    /// removed without leaving a style.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Tags_become_styled_spans_and_anything_else_stays_as_written(string source, string plain, string expected)
    {
        var spans = new List<RichTextSpan>();
        var result = RichText.Parse(source, spans);

        Assert.Equal(plain, result);
        // Empty text has no spans, so the joined picture is empty too.
        Assert.Equal(expected, string.Join("/", spans.Select(s => Describe(result, s))));
    }

    [Fact]
    public void A_colour_tag_keeps_its_own_alpha()
    {
        var spans = new List<RichTextSpan>();
        RichText.Parse("<color=#ff000080>half</color>", spans);
        // The pictures above show only red, green and blue, so alpha is checked here: hex 80 is
        // 128.
        Assert.Equal(128, spans[0].Color!.Value.A8);
    }

    /// <summary>
    /// Start and Length index the plain text, not the tagged source. The invariant culture keeps
    /// sizes the same under any regional setting.
    /// </summary>
    private static string Describe(string text, RichTextSpan s) =>
        $"{text.Substring(s.Start, s.Length)}[{(s.Color is { } c ? $"{c.R8:x2}{c.G8:x2}{c.B8:x2}" : "-")}|{(s.Size is { } z ? z.ToString(CultureInfo.InvariantCulture) : "-")}|{(s.Bold ? "b" : "")}]";
}
