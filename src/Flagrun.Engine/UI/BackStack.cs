namespace Flagrun.Engine.UI;

/// <summary>
/// The scene's open panels and dialogs that Cancel (Esc, the pad's B) closes, in the order they opened. A press
/// belongs to one of them: the panel on top when the frame's first reader asks, so a panel that closes on it
/// does not hand the same press on to the one beneath. With none open the press is the scene's own: a level run
/// pauses on it.
/// </summary>
public sealed class BackStack
{
    private readonly List<object> _open = [];
    private int _decidedFrame = -1;
    private object? _owner;

    public static BackStack Of(Scene scene) => scene.GetOrAddSystem(static _ => new BackStack());

    /// <summary>The panel a Cancel press would close now, or null when none is open.</summary>
    public object? Top => _open.Count > 0 ? _open[^1] : null;

    /// <summary>Puts <paramref name="panel"/> on top; opening it again moves it there.</summary>
    public void Opened(object panel)
    {
        _open.Remove(panel);
        _open.Add(panel);
    }

    public void Closed(object panel) => _open.Remove(panel);

    /// <summary>True in the frame Cancel went down, for the panel the press belongs to; null asks for the scene's own.</summary>
    public bool TakesCancel(object? panel)
    {
        if (!Input.GetButtonDown(InputButton.Cancel))
        {
            return false;
        }

        if (_decidedFrame != Time.FrameCount)
        {
            _decidedFrame = Time.FrameCount;
            _owner = Top;
        }

        return ReferenceEquals(_owner, panel);
    }
}
