/*
 * Checks that a SpinWindow runs only the looping tweens near a runner's x position. The
 * constructor lays five objects along x, starts an endless height tween on each and hands them all
 * to one window. Each test then calls Follow to place the runner and steps the headless host,
 * since tweens advance only with its frames. What turned is read back from the objects' heights.
 */
using Flagrun.Engine;
using Flagrun.Engine.Tweening;
using Flagrun.Game.Stages;

namespace Flagrun.Game.Tests.Stages;

public sealed class SpinWindowTests : IDisposable
{
    private readonly HeadlessHost _host = new(1f / 60f);
    // 100 units behind the runner and 160 ahead.
    private readonly SpinWindow<Spinner> _window = new(static s => s.spin, behind: 100f, ahead: 160f);
    private readonly Dictionary<float, Transform> _items = [];

    public SpinWindowTests()
    {
        var spinners = new List<Spinner>();
        // The list starts with 600, so the window receives its items out of x order.
        foreach (var x in new[] { 600f, 0f, 50f, 150f, 300f })
        {
            var t = new GameObject($"at {x}").Transform;
            t.Position = new System.Numerics.Vector3(x, 0f, 0f);
            var spinner = t.GameObject.AddComponent<Spinner>();
            spinner.spin = t.TweenLocalPositionY(10f, 0.75f).SetLoops(-1, LoopType.Restart);
            spinners.Add(spinner);
            _items[x] = t;
        }

        _window.AddAll(spinners);
    }

    private sealed class Spinner : Behaviour
    {
        public Tween spin;
    }

    public void Dispose() => _host.Dispose();

    private string Moving()
    {
        var before = _items.ToDictionary(i => i.Key, i => i.Value.LocalPosition.Y);
        _host.Step();
        return string.Join(" ", _items.Keys.Order().Where(x => _items[x].LocalPosition.Y != before[x]));
    }

    /// <summary>
    /// The window reaches from x - 100 to x + 160. At 400 that is 300 to 560, so the item at 300,
    /// right on the edge, still turns.
    /// </summary>
    public static TheoryData<float[], string> Walks => new()
    {
        // Runner positions in turn, then which items turn in the frame after the last.
        { [0f], "0 50 150" },
        { [0f, 400f], "300" },
        { [0f, 400f, 500f], "600" },
        { [0f, 5000f], "" },
        { [0f, 5000f, 120f], "50 150" },
        { [0f, 400f, -50f], "0 50" },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Only_collectibles_near_the_runner_spin(float[] runnerXs, string moving)
    {
        _host.Step();
        foreach (var x in runnerXs)
        {
            _window.Follow(x);
            _host.Step(3);
        }

        Assert.Equal(moving, Moving());
    }

    [Fact]
    public void A_collectible_coming_into_view_turns_in_step_with_those_always_in_view()
    {
        _window.Follow(0f);
        _host.Step(37);
        // At 0 the view ends at 160, so the item at 300 first enters it here, 37 frames late. At
        // 200 the view spans 100 to 360 and holds both items.
        _window.Follow(200f);
        _host.Step(1);

        Assert.Equal(_items[150f].LocalPosition.Y, _items[300f].LocalPosition.Y, 3);
    }
}
