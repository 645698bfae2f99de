using System.Numerics;

namespace Flagrun.Game.Runner;

/// <summary>A two-finger event with both screen positions; listeners run in the order they were attached.</summary>
public sealed class InputsEvent
{
    private readonly List<Action<Vector3, Vector3>> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<Vector3, Vector3> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<Vector3, Vector3> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(Vector3 first, Vector3 second)
    {
        for (var i = 0; i < _listeners.Count; i++)
        {
            _listeners[i](first, second);
        }
    }
}
