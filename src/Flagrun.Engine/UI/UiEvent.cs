namespace Flagrun.Engine.UI;

/// <summary>Listeners of a UI element (a button's click). Raising copies nothing, and a listener may add or remove listeners.</summary>
public sealed class UiEvent
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action listener)
    {
        var i = Array.IndexOf(_listeners, listener);
        if (i >= 0)
        {
            _listeners = [.. _listeners.AsSpan(0, i), .. _listeners.AsSpan(i + 1)];
        }
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        // The array is replaced, never changed, so a listener that edits the list does not disturb this pass.
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception e)
            {
                EngineErrors.Report(e, listeners[i].Target, listeners[i].Method.Name);
            }
        }
    }
}

/// <summary>Listeners of a UI element with a value (a slider's new value).</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action<T> listener)
    {
        var i = Array.IndexOf(_listeners, listener);
        if (i >= 0)
        {
            _listeners = [.. _listeners.AsSpan(0, i), .. _listeners.AsSpan(i + 1)];
        }
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i](value);
            }
            catch (Exception e)
            {
                EngineErrors.Report(e, listeners[i].Target, listeners[i].Method.Name);
            }
        }
    }
}
