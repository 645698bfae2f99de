/*
 * Turns label markup into plain text plus a list of styled stretches, whose offsets count
 * characters of that plain text and not of the source. Parse walks the source from left to right,
 * asks TryReadTag about each opening bracket, and keeps the current style in locals with a stack
 * to restore it from. TryReadTag relies on TryPlain, Unquote and TryColor to judge a tag.
 * Malformed markup raises no error and stays in the text. Nothing is kept between calls; the
 * caller owns the span list, which is cleared on entry.
 */
using System.Globalization;
using System.Text;

namespace Flagrun.Engine.UI;

/// <summary>
/// Markup of labels: &lt;color=#rrggbb&gt; (or #rrggbbaa, #rgb, or a name such as red), &lt;size=N&gt;,
/// &lt;b&gt; and &lt;i&gt; (italic is accepted and ignored), each closed by its end tag; tags nest. Anything that
/// is not a well-formed tag, or a closing tag that does not match the innermost open one, is shown as written.
/// </summary>
public static class RichText
{
    private enum TagKind
    {
        Color,
        Size,
        Bold,
        Italic,
    }

    /// <summary>Returns the text without tags and fills <paramref name="spans"/> with its styled stretches (empty ones left out).</summary>
    public static string Parse(string source, List<RichTextSpan> spans)
    {
        spans.Clear();
        var plain = new StringBuilder(source.Length);
        // Each entry holds a tag's kind and the colour and size in force before it opened, which
        // its end tag puts back. Null means the label's own.
        var stack = new List<(TagKind Kind, Color? Color, float? Size)>();
        Color? color = null;
        float? size = null;
        // A depth and not a flag: with bold inside bold, closing the inner tag leaves the rest
        // bold.
        var bold = 0;
        var spanStart = 0;

        // Records the stretch gathered so far under the current style, so it must run before
        // colour, size or bold change. For plain "ab" followed by bold "cd" it adds (0, 2) and
        // then (2, 2).
        void Flush()
        {
            if (plain.Length > spanStart)
            {
                spans.Add(new RichTextSpan(spanStart, plain.Length - spanStart, color, size, bold > 0));
            }

            spanStart = plain.Length;
        }

        var i = 0;
        while (i < source.Length)
        {
            if (source[i] == '<')
            {
                var close = source.IndexOf('>', i + 1);
                // A missing closing bracket gives -1, which the comparison rejects before the
                // slice is taken.
                if (close > i && TryReadTag(source.AsSpan(i + 1, close - i - 1), out var kind, out var isEnd, out var tagColor, out var tagSize))
                {
                    if (!isEnd)
                    {
                        Flush();
                        // Italic is pushed too, although it changes no style, so that its end tag
                        // finds a match and is removed.
                        stack.Add((kind, color, size));
                        switch (kind)
                        {
                            case TagKind.Color:
                                color = tagColor;
                                break;
                            case TagKind.Size:
                                size = tagSize;
                                break;
                            case TagKind.Bold:
                                bold++;
                                break;
                        }

                        i = close + 1;
                        continue;
                    }

                    if (stack.Count > 0 && stack[^1].Kind == kind)
                    {
                        Flush();
                        var (_, oldColor, oldSize) = stack[^1];
                        stack.RemoveAt(stack.Count - 1);
                        color = oldColor;
                        size = oldSize;
                        if (kind == TagKind.Bold)
                        {
                            bold--;
                        }

                        i = close + 1;
                        continue;
                    }
                }
            }

            // After a failed tag only the bracket itself is taken, so a real tag that starts
            // further along is still found.
            plain.Append(source[i]);
            i++;
        }

        // A tag left open styles the text to its end.
        Flush();
        return plain.ToString();
    }

    /// <summary>
    /// Takes the text between the brackets. Colour and size stay null except for an opening tag
    /// with a valid value.
    /// </summary>
    private static bool TryReadTag(ReadOnlySpan<char> tag, out TagKind kind, out bool isEnd, out Color? color, out float? size)
    {
        kind = default;
        color = null;
        size = null;
        isEnd = tag.Length > 0 && tag[0] == '/';
        if (isEnd)
        {
            tag = tag[1..];
            if (tag.Equals("color", StringComparison.OrdinalIgnoreCase))
            {
                kind = TagKind.Color;
                return true;
            }

            if (tag.Equals("size", StringComparison.OrdinalIgnoreCase))
            {
                kind = TagKind.Size;
                return true;
            }

            return TryPlain(tag, out kind);
        }

        if (TryPlain(tag, out kind))
        {
            return true;
        }

        var eq = tag.IndexOf('=');
        // Rejects both a missing equals sign (-1) and an empty name (0).
        if (eq <= 0)
        {
            return false;
        }

        var name = tag[..eq];
        var value = Unquote(tag[(eq + 1)..].Trim());
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Color;
            if (TryColor(value, out var c))
            {
                color = c;
                return true;
            }

            return false;
        }

        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Size;
            // The invariant culture reads 1.5 alike under any system language; the checks turn
            // away zero, negatives, NaN and infinity.
            if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0f && float.IsFinite(s))
            {
                size = s;
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Bold and italic carry no value, so one test serves opening and end tags. No match is -1
    /// because 0 is already Color.
    /// </summary>
    private static bool TryPlain(ReadOnlySpan<char> tag, out TagKind kind)
    {
        kind = tag switch
        {
            "b" or "B" => TagKind.Bold,
            "i" or "I" => TagKind.Italic,
            _ => (TagKind)(-1),
        };
        return kind >= 0;
    }

    /// <summary>
    /// Strips one pair of matching quotes; a lone or mismatched quote stays part of the value.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#')
        {
            return Color.TryParseHex(value, out color);
        }

        Color? named = value.ToString().ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "grey" or "gray" => Color.Gray,
            "clear" => Color.Clear,
            _ => null,
        };
        // An unknown name also yields a colour here, so success has to be read from the nullable.
        color = named ?? default;
        return named is not null;
    }
}
