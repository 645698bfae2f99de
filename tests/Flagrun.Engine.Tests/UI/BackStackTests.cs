/*
 * Checks that one Cancel press is answered by one taker: the panel opened last, or the scene when
 * no panel is open. Panels enter the scene's BackStack when enabled and leave it when disabled,
 * and in Update they ask whether the press is theirs. Takers write their name to a shared list, so
 * its order shows who answered which press. The last test drives the stack directly, with plain
 * objects.
 */
using Flagrun.Engine.UI;

namespace Flagrun.Engine.Tests.UI;

public sealed class BackStackTests : UiFixture
{
    private readonly List<string> _taken = [];

    /// <summary>A panel that closes on the Cancel press that is its own, as the game's dialogs do.</summary>
    private sealed class Panel : Behaviour
    {
        public List<string> Taken { get; set; } = [];

        protected internal override void OnEnable() => BackStack.Of(GameObject.Scene).Opened(this);

        protected internal override void OnDisable() => BackStack.Of(GameObject.Scene).Closed(this);

        protected internal override void Update()
        {
            if (BackStack.Of(GameObject.Scene).TakesCancel(this))
            {
                Taken.Add(GameObject.Name);
                // Deactivating runs OnDisable, which takes this panel off the stack while the
                // press is still down. A panel or scene updating later in the same frame must not
                // get that press as well.
                GameObject.SetActive(false);
            }
        }
    }

    /// <summary>What the scene does with a press no panel takes (a run pauses).</summary>
    private sealed class SceneOwn : Behaviour
    {
        public List<string> Taken { get; set; } = [];

        protected internal override void Update()
        {
            if (BackStack.Of(GameObject.Scene).TakesCancel(null))
            {
                Taken.Add("scene");
            }
        }
    }

    /// <summary>
    /// The release and its own frame make the next call a new press instead of a button still held.
    /// </summary>
    private void PressCancel()
    {
        Host.Input.ButtonDown(InputButton.Cancel);
        Host.Step();
        Host.Input.ButtonUp(InputButton.Cancel);
        Host.Step();
    }

    private void Open(GameObject panel)
    {
        panel.SetActive(true);
        Host.Step();
    }

    [Theory]
    [InlineData("the top panel updates first", true)]
    [InlineData("the top panel updates last", false)]
    public void Each_press_closes_only_the_panel_on_top_and_with_none_open_it_is_the_scenes(string _, bool topFirst)
    {
        // Made in one order, opened in the other, so update order and stack order differ in one of the cases.
        var names = topFirst ? new[] { "top", "below" } : ["below", "top"];
        var panels = names.ToDictionary(n => n, n =>
        {
            var go = new GameObject(n);
            // Inactive before the component is added, so OnEnable, and with it the place on the
            // stack, waits for Open.
            go.SetActive(false);
            go.AddComponent<Panel>().Taken = _taken;
            return go;
        });
        new GameObject("scene").AddComponent<SceneOwn>().Taken = _taken;
        Open(panels["below"]);
        Open(panels["top"]);

        PressCancel();
        Assert.Equal(["top"], _taken);

        PressCancel();
        Assert.Equal(["top", "below"], _taken);

        PressCancel();
        Assert.Equal(["top", "below", "scene"], _taken);
    }

    [Fact]
    public void A_panel_opened_again_goes_back_on_top()
    {
        var stack = BackStack.Of(Host.Scene);
        var first = new object();
        var second = new object();

        stack.Opened(first);
        stack.Opened(second);
        stack.Opened(first);
        Assert.Same(first, stack.Top);

        stack.Closed(first);
        Assert.Same(second, stack.Top);
        // Opened twice, closed once: a second entry for the first object would surface here as
        // Top.
        stack.Closed(second);
        Assert.Null(stack.Top);
    }
}
