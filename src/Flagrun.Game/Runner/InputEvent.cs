using System.Numerics;

namespace Flagrun.Game.Runner;

/// <summary>A touch event with one screen position; listeners run in the order they were attached.</summary>
public sealed class InputEvent
{
    private readonly List<Action<Vector3>> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<Vector3> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<Vector3> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(Vector3 position)
    {
        // By index: a listener may attach another while this one runs.
        for (var i = 0; i < _listeners.Count; i++)
        {
            _listeners[i](position);
        }
    }
}
