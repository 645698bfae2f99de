namespace Flagrun.Engine.UI;

/// <summary>The font metrics every text is laid out with; the desktop installs its TrueType figures at start-up.</summary>
public static class UiFonts
{
    private static IFontMetrics _metrics = MonospaceFontMetrics.Instance;

    public static IFontMetrics Metrics
    {
        get => _metrics;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _metrics = value;
            Version++;
        }
    }

    /// <summary>Grows with every change of metrics, so texts lay themselves out again.</summary>
    public static int Version { get; private set; }
}
