using System.Numerics;

namespace Flagrun.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown by a fill that grows from one end
/// and a handle at the value, and set by pressing or dragging along the slider.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _minValue;
    private float _maxValue = 1f;
    private float _value;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Stretched from the start end to the value (its anchors are set).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Kept at the value (its anchors along the slider are set).</summary>
    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public bool WholeNumbers { get; set; }

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, notify: true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction from min to max (0 when they are equal).</summary>
    public float NormalizedValue
    {
        get => _maxValue == _minValue ? 0f : Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => Value = _minValue + ((_maxValue - _minValue) * Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>Lays the fill and handle out for the current value (after changing them).</summary>
    public void RefreshVisuals()
    {
        var n = NormalizedValue;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var axis = vertical ? 1 : 0;

        if (FillRect is { } fill && !fill.IsDestroyed)
        {
            var min = fill.AnchorMin;
            var max = fill.AnchorMax;
            SetAxis(ref min, axis, reversed ? 1f - n : 0f);
            SetAxis(ref max, axis, reversed ? 1f : n);
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }

        if (HandleRect is { } handle && !handle.IsDestroyed)
        {
            var at = reversed ? 1f - n : n;
            var min = handle.AnchorMin;
            var max = handle.AnchorMax;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    public override void OnPointerDown(PointerEventData pointer)
    {
        base.OnPointerDown(pointer);
        if (IsPressed)
        {
            SetFromPointer(pointer.Position);
        }
    }

    public void OnDrag(PointerEventData pointer)
    {
        if (IsPressed && IsInteractable())
        {
            SetFromPointer(pointer.Position);
        }
    }

    private void SetFromPointer(Vector2 screen)
    {
        // Measured along the area the fill moves in: the fill's parent, else the slider itself.
        var area = FillRect?.ParentRect ?? RectTransform;
        if (!area.ScreenToLocal(screen, out var local))
        {
            return;
        }

        var rect = area.Rect;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var t = vertical
            ? (rect.Height > 0 ? (local.Y - rect.Y) / rect.Height : 0f)
            : (rect.Width > 0 ? (local.X - rect.X) / rect.Width : 0f);
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
        {
            t = 1f - t;
        }

        NormalizedValue = t;
    }

    private void Set(float value, bool notify)
    {
        var lo = MathF.Min(_minValue, _maxValue);
        var hi = MathF.Max(_minValue, _maxValue);
        var v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        if (WholeNumbers)
        {
            v = MathF.Round(v);
        }

        var changed = v != _value;
        _value = v;
        RefreshVisuals();
        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }
}
