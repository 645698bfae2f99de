namespace Flagrun.Engine.UI;

/// <summary>
/// A text label laid out in its rectangle with the installed <see cref="UiFonts.Metrics"/>: alignment,
/// wrapping at spaces (and between wide characters), optional best fit and rich-text tags (see
/// <see cref="UI.RichText"/>). Layout is redone only when something that affects it changes.
/// </summary>
public sealed class Text : Graphic
{
    public const int DefaultFontSize = 40;

    private readonly TextLayout _layout = new();
    private readonly List<RichTextSpan> _spans = [];
    private string _text = string.Empty;
    private string _plain = string.Empty;
    private LayoutKey _laidOutFor;
    private bool _parsed;

    public Text()
    {
        // Labels are usually decoration; a label on a button still reaches it when made a target.
        RaycastTarget = false;
    }

    public string Value
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (!ReferenceEquals(value, _text) && value != _text)
            {
                _text = value;
                _parsed = false;
            }
        }
    }

    public int FontSize { get; set; } = DefaultFontSize;

    public bool Bold { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Read the markup of <see cref="UI.RichText"/>; false shows tags as written.</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            if (_richText != value)
            {
                _richText = value;
                _parsed = false;
            }
        }
    }

    private bool _richText = true;

    /// <summary>Break lines that would leave the rectangle; false lets them run past its sides.</summary>
    public bool Wrap { get; set; } = true;

    public float LineSpacing { get; set; } = 1f;

    /// <summary>Pick the largest size from <see cref="MinSize"/> to <see cref="MaxSize"/> at which the text fits.</summary>
    public bool BestFit { get; set; }

    public int MinSize { get; set; } = 10;

    public int MaxSize { get; set; } = 40;

    /// <summary>The text without its tags.</summary>
    public string PlainText
    {
        get
        {
            EnsureParsed();
            return _plain;
        }
    }

    /// <summary>The size the text is drawn at (differs from <see cref="FontSize"/> with best fit).</summary>
    public float RenderedFontSize
    {
        get
        {
            EnsureLayout();
            return _layout.FontSize;
        }
    }

    /// <summary>Width and height the laid-out text takes, in local units.</summary>
    public System.Numerics.Vector2 TextSize
    {
        get
        {
            EnsureLayout();
            return new System.Numerics.Vector2(_layout.Width, _layout.Height);
        }
    }

    /// <summary>Number of styled pieces the text was laid out in.</summary>
    public int RunCount
    {
        get
        {
            EnsureLayout();
            return _layout.Runs.Count;
        }
    }

    /// <summary>One laid-out piece: its text, upper-left corner in local units, size, colour and weight.</summary>
    public (string Text, System.Numerics.Vector2 TopLeft, float Size, Color Color, bool Bold) GetRun(int index)
    {
        EnsureLayout();
        var run = _layout.Runs[index];
        return (run.Text, new System.Numerics.Vector2(run.X, run.Top), run.Size, ColorOf(run), run.Bold);
    }

    internal override void AppendDrawCommands(UiDrawList list, in Affine2 placement, Color tint)
    {
        EnsureLayout();
        var runs = _layout.Runs;
        if (runs.Count == 0)
        {
            return;
        }

        var rect = RectTransform.Rect;
        var sizeScale = placement.YAxis.Length();
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var color = ColorOf(run) * tint;
            if (color.A <= 0f)
            {
                continue;
            }

            ref var cmd = ref list.Add(UiDrawKind.Text, placement, rect);
            cmd.Text = run.Text;
            cmd.FontSize = run.Size * sizeScale;
            cmd.Bold = run.Bold;
            cmd.Color = color;
            cmd.TextPosition = placement.Apply(new System.Numerics.Vector2(run.X, run.Top));
        }
    }

    // A colour tag sets the hue; the label's alpha still fades it.
    private Color ColorOf(in LaidRun run) => run.Color is { } c ? c with { A = c.A * Color.A } : Color;

    private void EnsureParsed()
    {
        if (_parsed)
        {
            return;
        }

        if (_richText)
        {
            _plain = UI.RichText.Parse(_text, _spans);
        }
        else
        {
            _plain = _text;
            _spans.Clear();
            if (_text.Length > 0)
            {
                _spans.Add(new RichTextSpan(0, _text.Length, null, null, false));
            }
        }

        _parsed = true;
        _laidOutFor = default;
    }

    private void EnsureLayout()
    {
        EnsureParsed();
        var rect = RectTransform.Rect;
        var key = new LayoutKey(true, rect.Width, rect.Height, FontSize, Bold, Alignment, Wrap, LineSpacing, BestFit, MinSize, MaxSize, UiFonts.Version);
        if (key == _laidOutFor)
        {
            return;
        }

        var settings = new TextLayout.Settings
        {
            FontSize = Math.Max(1, FontSize),
            Bold = Bold,
            Wrap = Wrap,
            LineSpacing = LineSpacing,
            Alignment = Alignment,
        };
        if (BestFit)
        {
            _layout.LayoutBestFit(_plain, _spans, rect, settings, MinSize, MaxSize, UiFonts.Metrics);
        }
        else
        {
            _layout.Layout(_plain, _spans, rect, settings, 1f, UiFonts.Metrics);
        }

        _laidOutFor = key;
    }

    private readonly record struct LayoutKey(
        bool Valid,
        float Width,
        float Height,
        int FontSize,
        bool Bold,
        TextAnchor Alignment,
        bool Wrap,
        float LineSpacing,
        bool BestFit,
        int MinSize,
        int MaxSize,
        int MetricsVersion);
}
