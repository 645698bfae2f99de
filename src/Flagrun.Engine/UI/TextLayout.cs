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
                var piece = plain.AsSpan(from, to - from);
                var runHeight = metrics.LineHeight(size) * settings.LineSpacing;

                // Pieces of different sizes share the line's bottom, as a baseline would.
                var index = Runs.Count;
                var pieceText = index < _previousTexts.Count && piece.SequenceEqual(_previousTexts[index]) ? _previousTexts[index] : piece.ToString();
                Runs.Add(new LaidRun(pieceText, x, top - (height - runHeight), size, span.Color, bold));
                x += metrics.MeasureWidth(piece, size, bold);
            }

            top -= height;
        }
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
        var breakEnd = -1;
        var breakNext = -1;
        var spanIndex = 0;

        for (var i = 0; i <= plain.Length; i++)
        {
            if (i == plain.Length || plain[i] == '\n')
            {
                AddLine(plain, spans, lineStart, i, settings, scale, metrics);
                lineStart = i + 1;
                lineWidth = 0f;
                breakEnd = -1;
                continue;
            }

            while (spanIndex < spans.Count - 1 && i >= spans[spanIndex].Start + spans[spanIndex].Length)
            {
                spanIndex++;
            }

            // The spans cover the text in order, so the current one only moves forward.
            var span = spans[spanIndex];
            var c = plain[i];
            var charWidth = metrics.MeasureWidth(plain.AsSpan(i, 1), SizeOf(span, settings, scale), span.Bold || settings.Bold);

            if (settings.Wrap && c != ' ' && i > lineStart && lineWidth + charWidth > maxWidth + 0.01f)
            {
                int end, next;
                if (breakEnd > lineStart)
                {
                    (end, next) = (breakEnd, breakNext);
                }
                else
                {
                    (end, next) = (i, i);
                }

                AddLine(plain, spans, lineStart, end, settings, scale, metrics);
                lineStart = next;
                breakEnd = -1;
                lineWidth = MeasureRange(plain, spans, lineStart, i, settings, scale, metrics);
            }

            lineWidth += charWidth;
            if (c == ' ')
            {
                (breakEnd, breakNext) = (i, i + 1);
            }
            else if (MonospaceFontMetrics.IsWide(c))
            {
                (breakEnd, breakNext) = (i + 1, i + 1);
            }
        }
    }

    private void AddLine(string plain, List<RichTextSpan> spans, int start, int end, in Settings settings, float scale, IFontMetrics metrics)
    {
        // Spaces at a wrapped line's end take no room.
        while (end > start && plain[end - 1] == ' ')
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
                width += metrics.MeasureWidth(plain.AsSpan(from, to - from), SizeOf(span, settings, scale), span.Bold || settings.Bold);
            }
        }

        return width;
    }
}
