/*
 * Checks a slider from 0 to 10, set both from code and by the mouse. The constructor builds a 400
 * wide slider at x = 100 with a fill and a handle, and a listener gathers each reported value in
 * order, so the tests can check the value, the layout and the notifications.
 */
using System.Numerics;
using Flagrun.Engine.UI;

namespace Flagrun.Engine.Tests.UI;

public sealed class SliderTests : UiFixture
{
    private readonly Slider _slider;
    private readonly RectTransform _fill;
    private readonly RectTransform _handle;
    private readonly List<float> _changes = [];

    public SliderTests()
    {
        var rt = Element("volume", new Vector2(100, 100), new Vector2(400, 40));
        AddImage(rt);
        _slider = rt.GameObject.AddComponent<Slider>();
        _fill = Element("fill", rt.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        _fill.AnchorMax = new Vector2(0, 1); // spans the slider's height; the slider sets its length
        AddImage(_fill);
        _handle = Element("handle", rt.Transform, Vector2.Zero, Vector2.Zero, new Vector2(30, 30));
        // A centred pivot puts the handle's position exactly on the point that stands for the
        // value.
        _handle.Pivot = new Vector2(0.5f, 0.5f);
        _slider.FillRect = _fill;
        _slider.HandleRect = _handle;
        _slider.MinValue = 0;
        _slider.MaxValue = 10;
        // The listener is added last, so nothing done during setup ends up in the list.
        _slider.OnValueChanged.AddListener(_changes.Add);
    }

    [Fact]
    public void Setting_the_value_clamps_it_lays_out_fill_and_handle_and_notifies_once()
    {
        _slider.Value = 2.5f;
        _slider.Value = 2.5f;
        _slider.Value = 99f;

        // The repeated 2.5 is no change and stays silent, and 99 is clamped to 10 before it is
        // reported.
        Assert.Equal([2.5f, 10f], _changes);
        Assert.Equal(new Vector2(1, 1), _fill.AnchorMax);

        _slider.SetValueWithoutNotify(5f);
        Assert.Equal(2, _changes.Count);
        // 5 is half the range, so the fill is half of 400 wide and the handle stands at 100 + 200
        // = 300.
        Assert.Equal(new Vector2(200, 40), _fill.Rect.Size);
        Assert.Equal(300f, _handle.Transform.Position.X, 3);
    }

    [Fact]
    public void Pressing_and_dragging_set_the_value_from_the_pointer()
    {
        _slider.WholeNumbers = true;
        Host.Input.MouseDown(new Vector2(100 + 300, 120));
        Host.Step();
        // The pointer is 300 of 400 along, which is 7.5 on a range of 10.
        Assert.Equal(8f, _slider.Value); // 7.5 rounded to whole

        Host.Input.MoveMouse(new Vector2(100 + 40, 500)); // dragging off the slider still drives it
        Host.Step();
        // 40 of 400 gives 1. Only x counts, so the height of 500 changes nothing.
        Assert.Equal(1f, _slider.Value);

        Host.Input.MouseUp();
        Host.Step();
        // After the release this move must not drive the slider, or it would jump to 10.
        Host.Input.MoveMouse(new Vector2(100 + 400, 120));
        Host.Step();
        Assert.Equal(1f, _slider.Value);
        Assert.Equal([8f, 1f], _changes);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_pointer()
    {
        _slider.Interactable = false;
        // This point is halfway along and would set 5 if the slider listened.
        Tap(new Vector2(300, 120));
        Assert.Empty(_changes);
    }
}
