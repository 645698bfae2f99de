using Flagrun.Engine;
using Flagrun.Engine.Tweening;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Stages;

/// <summary>
/// Lets only the collectibles near the runner spin: the others' spins are suspended, which keeps their time, so a
/// coin coming into view turns in step with its neighbours. Far pieces then cost nothing a frame, however long the
/// stage. The window moves with the runner along x over the collectibles sorted by x, so a frame visits only those
/// that come in or go out.
/// </summary>
internal sealed class SpinWindow
{
    // World units behind and ahead of the runner in which collectibles spin: more than the camera ever shows.
    public const float BEHIND = 100f;
    public const float AHEAD = 160f;

    private readonly List<(float X, Func<Tween> Spin)> _items = [];
    private int _from;
    private int _to;
    private bool _started;

    public void Add(float x, Func<Tween> spin) => _items.Add((x, spin));

    /// <summary>Adds each collectible at its x; <paramref name="spinOf"/> is read whenever the window moves over it.</summary>
    public void AddAll<T>(IEnumerable<T> items, Func<T, Tween> spinOf) where T : Behaviour
    {
        foreach (var item in items)
        {
            Add(item.Transform.Position.X, () => spinOf(item));
        }
    }

    /// <summary>Follows the scene's runner, if there is one.</summary>
    public void FollowRunner()
    {
        if (GameManager.Instance is { player: { } runner } && runner)
        {
            Follow(runner.Transform.Position.X);
        }
    }

    /// <summary>Moves the window to <paramref name="runnerX"/>; the first call stills everything outside it.</summary>
    public void Follow(float runnerX)
    {
        var low = runnerX - BEHIND;
        var high = runnerX + AHEAD;
        if (!_started)
        {
            _started = true;
            _items.Sort(static (a, b) => a.X.CompareTo(b.X));
            _from = 0;
            _to = _items.Count;
        }

        // Leaving at the back and coming in at the front as the runner moves on; the reverse if it goes back.
        while (_from < _to && _items[_from].X < low)
        {
            _items[_from++].Spin().Suspend();
        }

        while (_to > _from && _items[_to - 1].X > high)
        {
            _items[--_to].Spin().Suspend();
        }

        if (_from == _to)
        {
            // Nothing spins: move the empty window along without touching anything.
            while (_to < _items.Count && _items[_to].X < low)
            {
                _to++;
            }

            while (_to > 0 && _items[_to - 1].X > high)
            {
                _to--;
            }

            _from = _to;
        }

        while (_from > 0 && _items[_from - 1].X >= low)
        {
            _items[--_from].Spin().Resume();
        }

        while (_to < _items.Count && _items[_to].X <= high)
        {
            _items[_to++].Spin().Resume();
        }
    }
}
