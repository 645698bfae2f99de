namespace Flagrun.Engine.UI;

/// <summary>A styled piece of one laid-out line, in the label's local units (x from the left, y of the line's top).</summary>
internal readonly record struct LaidRun(string Text, float X, float Top, float Size, Color? Color, bool Bold);

/// <summary>Breaks styled text into lines inside a box and places each styled piece.</summary>
internal sealed class TextLayout
{
    private readonly List<(int Start, int End, float Width, float Height)> _lines = [];
    private readonly List<string> _previousTexts = [];

    public List<LaidRun> Runs { get; } = [];

    public float FontSize { get; private set; }

    public float Width { get; private set; }

    public float Height { get; private set; }

    public struct Settings
    {
        public float FontSize;
        public bool Bold;
        public bool Wrap;
        public float LineSpacing;
        public TextAnchor Alignment;
    }

    /// <summary>Lays out at the largest size from <paramref name="maxSize"/> down to <paramref name="minSize"/> that fits <paramref name="box"/>.</summary>
    public void LayoutBestFit(string plain, List<RichTextSpan> spans, Rect box, Settings settings, int minSize, int maxSize, IFontMetrics metrics)
    {
        var baseSize = settings.FontSize;
        int lo = Math.Max(1, minSize), hi = Math.Max(lo, maxSize);
        var best = lo;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            settings.FontSize = mid;
            BreakLines(plain, spans, box.Width, settings, mid / baseSize, metrics);
            if (Fits(box))
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        settings.FontSize = best;
        Layout(plain, spans, box, settings, best / baseSize, metrics);
    }

    public void Layout(string plain, List<RichTextSpan> spans, Rect box, Settings settings, float scale, IFontMetrics metrics)
    {
        BreakLines(plain, spans, box.Width, settings, scale, metrics);

        // Keep the old pieces' strings: a box that only moves or resizes lays out again without allocating.
        _previousTexts.Clear();
        foreach (var run in Runs)
        {
            _previousTexts.Add(run.Text);
        }

        Runs.Clear();
        FontSize = settings.FontSize;

        var top = settings.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => box.YMax,
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => box.Center.Y + (Height / 2f),
            _ => box.Y + Height,
        };

        foreach (var (start, end, width, height) in _lines)
        {
            var x = settings.Alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => box.X,
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => box.Center.X - (width / 2f),
                _ => box.XMax - width,
            };

            foreach (var span in spans)
            {
                var from = Math.Max(start, span.Start);
                var to = Math.Min(end, span.Start + span.Length);
                if (to <= from)
                {
                    continue;
                }

                var size = SizeOf(span, settings, scale);
                var bold = span.Bold || settings.Bold;
                var runHeight = metrics.LineHeight(size) * settings.LineSpacing;

                // Written break opportunities are left out of the drawn pieces.
                var piece = plain.AsSpan(from, to - from);
                while (piece.Length > 0)
                {
                    var cut = piece.IndexOf(LineBreakRules.BREAK_OPPORTUNITY);
                    var part = cut < 0 ? piece : piece[..cut];
                    piece = cut < 0 ? ReadOnlySpan<char>.Empty : piece[(cut + 1)..];
                    if (part.Length == 0)
                    {
                        continue;
                    }

                    // Pieces of different sizes share the line's bottom, as a baseline would.
                    var index = Runs.Count;
                    var pieceText = index < _previousTexts.Count && part.SequenceEqual(_previousTexts[index]) ? _previousTexts[index] : part.ToString();
                    Runs.Add(new LaidRun(pieceText, x, top - (height - runHeight), size, span.Color, bold));
                    x += metrics.MeasureWidth(part, size, bold);
                }
            }

            top -= height;
        }
    }

    /// <summary>The width of a piece without its written break opportunities, which take no room.</summary>
    private static float MeasureVisible(ReadOnlySpan<char> piece, float size, bool bold, IFontMetrics metrics)
    {
        var width = 0f;
        while (piece.Length > 0)
        {
            var cut = piece.IndexOf(LineBreakRules.BREAK_OPPORTUNITY);
            var part = cut < 0 ? piece : piece[..cut];
            if (part.Length > 0)
            {
                width += metrics.MeasureWidth(part, size, bold);
            }

            piece = cut < 0 ? ReadOnlySpan<char>.Empty : piece[(cut + 1)..];
        }

        return width;
    }

    // A wrapped layout can still be too wide when one word is wider than the box.
    private bool Fits(Rect box) => Height <= box.Height + 0.01f && Width <= box.Width + 0.01f;

    private static float SizeOf(in RichTextSpan span, in Settings settings, float scale) =>
        span.Size is { } s ? s * scale : settings.FontSize;

    private void BreakLines(string plain, List<RichTextSpan> spans, float maxWidth, Settings settings, float scale, IFontMetrics metrics)
    {
        _lines.Clear();
        Width = 0f;
        Height = 0f;
        var lineStart = 0;
        var lineWidth = 0f;

        // The latest break opportunity on the line: a space or a written one, or between wide characters (in a
        // paragraph without written ones)...
        var breakEnd = -1;
        var breakNext = -1;

        // ...and the latest place between wide characters the rules allow, for a phrase too long for the line.
        var charBreak = -1;
        var keepPhrases = HasWrittenBreaks(plain, 0);
        var spanIndex = 0;

        for (var i = 0; i <= plain.Length; i++)
        {
            if (i == plain.Length || plain[i] == '\n')
            {
                AddLine(plain, spans, lineStart, i, settings, scale, metrics);
                lineStart = i + 1;
                lineWidth = 0f;
                breakEnd = -1;
                charBreak = -1;
                keepPhrases = HasWrittenBreaks(plain, lineStart);
                continue;
            }

            while (spanIndex < spans.Count - 1 && i >= spans[spanIndex].Start + spans[spanIndex].Length)
            {
                spanIndex++;
            }

            // The spans cover the text in order, so the current one only moves forward.
            var span = spans[spanIndex];
            var c = plain[i];
            var charWidth = LineBreakRules.IsBreakOpportunity(c) ? 0f : metrics.MeasureWidth(plain.AsSpan(i, 1), SizeOf(span, settings, scale), span.Bold || settings.Bold);

            if (settings.Wrap && c != ' ' && charWidth > 0f && i > lineStart && lineWidth + charWidth > maxWidth + 0.01f)
            {
                int end, next;
                if (breakEnd > lineStart)
                {
                    (end, next) = (breakEnd, breakNext);
                }
                else if (charBreak > lineStart)
                {
                    (end, next) = (charBreak, charBreak);
                }
                else
                {
                    // Nowhere to break: cut here, but carry a closing mark over with the character before it,
                    // unless the marks run back to the line's start (then no cut could avoid one).
                    end = i;
                    while (end > lineStart + 1 && LineBreakRules.CannotStartLine(plain[end]))
                    {
                        end--;
                    }

                    if (LineBreakRules.CannotStartLine(plain[end]))
                    {
                        end = i;
                    }

                    next = end;
                }

                AddLine(plain, spans, lineStart, end, settings, scale, metrics);
                lineStart = next;
                breakEnd = -1;
                charBreak = -1;
                lineWidth = MeasureRange(plain, spans, lineStart, i, settings, scale, metrics);
            }

            lineWidth += charWidth;
            if (c == ' ' || LineBreakRules.IsBreakOpportunity(c))
            {
                (breakEnd, breakNext) = (i, i + 1);
            }
            else if (i + 1 < plain.Length && LineBreakRules.MayBreakBetween(c, plain[i + 1]))
            {
                charBreak = i + 1;
                if (!keepPhrases)
                {
                    (breakEnd, breakNext) = (i + 1, i + 1);
                }
            }
        }
    }

    /// <summary>Whether the paragraph starting at <paramref name="start"/> writes its own break opportunities.</summary>
    private static bool HasWrittenBreaks(string plain, int start)
    {
        for (var i = start; i < plain.Length && plain[i] != '\n'; i++)
        {
            if (LineBreakRules.IsBreakOpportunity(plain[i]))
            {
                return true;
            }
        }

        return false;
    }

    private void AddLine(string plain, List<RichTextSpan> spans, int start, int end, in Settings settings, float scale, IFontMetrics metrics)
    {
        // Spaces at a wrapped line's end take no room.
        while (end > start && (plain[end - 1] == ' ' || LineBreakRules.IsBreakOpportunity(plain[end - 1])))
        {
            end--;
        }

        var width = MeasureRange(plain, spans, start, end, settings, scale, metrics);
        var height = 0f;
        foreach (var span in spans)
        {
            if (span.Start < Math.Max(end, start + 1) && span.Start + span.Length > start)
            {
                height = MathF.Max(height, metrics.LineHeight(SizeOf(span, settings, scale)) * settings.LineSpacing);
            }
        }

        if (height == 0f)
        {
            height = metrics.LineHeight(settings.FontSize) * settings.LineSpacing;
        }

        _lines.Add((start, end, width, height));
        Width = MathF.Max(Width, width);
        Height += height;
    }

    private static float MeasureRange(string plain, List<RichTextSpan> spans, int start, int end, in Settings settings, float scale, IFontMetrics metrics)
    {
        var width = 0f;
        foreach (var span in spans)
        {
            var from = Math.Max(start, span.Start);
            var to = Math.Min(end, span.Start + span.Length);
            if (to > from)
            {
                width += MeasureVisible(plain.AsSpan(from, to - from), SizeOf(span, settings, scale), span.Bold || settings.Bold, metrics);
            }
        }

        return width;
    }
}
