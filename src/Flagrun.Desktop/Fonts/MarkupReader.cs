using System.Globalization;

namespace Flagrun.Desktop.Fonts;

/// <summary>
/// Walks one line of rich text without allocating: plain stretches come out as runs, and the tags the game uses
/// (&lt;color=#rrggbb[aa]&gt;, &lt;/color&gt;, &lt;b&gt;, &lt;/b&gt;, &lt;size=…&gt;, &lt;/size&gt;) change the style. Anything else
/// in angle brackets is shown as written.
/// </summary>
internal ref struct MarkupReader
{
    private const int MaxColorDepth = 8;

    private readonly ReadOnlySpan<char> _line;
    private readonly bool _markup;
    private int _position;
    private int _colorDepth;
    private int _boldDepth;
    private ColorStack _colors;

    public MarkupReader(ReadOnlySpan<char> line, bool markup)
    {
        _line = line;
        _markup = markup;
    }

    public bool Bold => _boldDepth > 0;

    /// <summary>The innermost colour tag, or null for the text's own colour.</summary>
    public readonly Flagrun.Engine.Color? Color => _colorDepth > 0 ? _colors[Math.Min(_colorDepth, MaxColorDepth) - 1] : null;

    /// <summary>The next plain run (possibly empty after a tag); false at the end of the line.</summary>
    public bool Next(out ReadOnlySpan<char> run)
    {
        if (_position >= _line.Length)
        {
            run = default;
            return false;
        }

        var start = _position;
        while (_position < _line.Length)
        {
            if (_markup && _line[_position] == '<' && ReadTag(_position, apply: false, out var tagEnd))
            {
                // The text before the tag goes out in the style it was written in; the tag is read next time.
                if (_position > start)
                {
                    run = _line[start.._position];
                    return true;
                }

                ReadTag(_position, apply: true, out _);
                _position = tagEnd;
                start = _position;
                continue;
            }

            _position++;
        }

        run = _line[start.._position];
        return true;
    }

    /// <summary>Whether a known tag starts at <paramref name="open"/>; with <paramref name="apply"/>, takes its effect.</summary>
    private bool ReadTag(int open, bool apply, out int end)
    {
        end = open;
        var close = _line[open..].IndexOf('>');
        if (close < 0)
        {
            return false;
        }

        var tag = _line.Slice(open + 1, close - 1);
        end = open + close + 1;
        if (tag.SequenceEqual("b"))
        {
            _boldDepth += apply ? 1 : 0;
        }
        else if (tag.SequenceEqual("/b"))
        {
            _boldDepth = apply ? Math.Max(0, _boldDepth - 1) : _boldDepth;
        }
        else if (tag.SequenceEqual("/color"))
        {
            _colorDepth = apply ? Math.Max(0, _colorDepth - 1) : _colorDepth;
        }
        else if (tag.StartsWith("color=") && TryParseColor(tag[6..], out var color))
        {
            if (apply)
            {
                if (_colorDepth < MaxColorDepth)
                {
                    _colors[_colorDepth] = color;
                }

                _colorDepth++;
            }
        }
        else if (!tag.StartsWith("size=") && !tag.SequenceEqual("/size"))
        {
            return false;
        }

        return true;
    }

    /// <summary>"#rrggbb" or "#rrggbbaa", with or without quotes.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> text, out Flagrun.Engine.Color color)
    {
        color = default;
        text = text.Trim('"');
        if (text.Length == 0 || text[0] != '#' || (text.Length != 7 && text.Length != 9))
        {
            return false;
        }

        if (!uint.TryParse(text[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }

        if (text.Length == 7)
        {
            value = (value << 8) | 0xFF;
        }

        color = Flagrun.Engine.Color.FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    [System.Runtime.CompilerServices.InlineArray(MaxColorDepth)]
    private struct ColorStack
    {
        private Flagrun.Engine.Color _first;
    }
}
