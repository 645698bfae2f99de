using Flagrun.Engine;
using Flagrun.Engine.Tweening;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Stages;

/// <summary>
/// Lets only the collectibles near the runner spin: the others' spins are suspended, which keeps their time, so a
/// coin coming into view turns in step with its neighbours. Far pieces then cost nothing a frame, however long the
/// stage. The window moves with the runner along x over the collectibles sorted by x, so a frame visits only those
/// that come in or go out. The pieces are kept with their x, and their spin read through one shared
/// <paramref name="spinOf"/>, so a stage of hundreds of coins makes no closure per coin.
/// </summary>
internal sealed class SpinWindow<T>(Func<T, Tween> spinOf, float behind = SpinWindow<T>.BEHIND, float ahead = SpinWindow<T>.AHEAD) where T : Behaviour
{
    // World units behind the runner in which collectibles spin: the camera trails the runner and swings round at
    // the goal, so coins just passed can still be in view.
    public const float BEHIND = 100f;

    // World units ahead: the camera sees the stage into the haze, but with its 60 degrees a 2-unit coin is about
    // 1,660 / distance pixels wide in a 960 px high view, 4 px at this distance.
    public const float AHEAD = 400f;

    private readonly List<(float X, T Item)> _items = [];
    private int _from;
    private int _to;
    private bool _started;

    /// <summary>Adds each collectible at its x; its spin is read whenever the window moves over it.</summary>
    public void AddAll(List<T> items)
    {
        _items.EnsureCapacity(_items.Count + items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            _items.Add((items[i].Transform.Position.X, items[i]));
        }
    }

    private Tween SpinAt(int index) => spinOf(_items[index].Item);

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
        var low = runnerX - behind;
        var high = runnerX + ahead;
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
            SpinAt(_from++).Suspend();
        }

        while (_to > _from && _items[_to - 1].X > high)
        {
            SpinAt(--_to).Suspend();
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
            SpinAt(--_from).Resume();
        }

        while (_to < _items.Count && _items[_to].X <= high)
        {
            SpinAt(_to++).Resume();
        }
    }
}
