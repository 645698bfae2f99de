using System.Numerics;

namespace Flagrun.Engine.UI;

/// <summary>
/// An on-screen stick. A press anywhere in the element's rectangle puts the base under the finger; dragging
/// moves the knob and sets <see cref="Horizontal"/> and <see cref="Vertical"/> (−1…1, length at most 1, zero
/// inside <see cref="DeadZone"/>). While no finger holds it, the input axes (arrow keys, WASD, a gamepad stick)
/// drive it instead, with the knob shown at the rest position. <see cref="OnDown"/>, <see cref="OnMoved"/> and
/// <see cref="OnUp"/> report the held state as it changes; the same is there to poll through <see cref="IsPressed"/>.
/// Base and knob are child images named "Base" and "Knob" with sprites named by the game.
/// </summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public static readonly Vector2 DefaultBaseSize = new(300f, 300f);
    public static readonly Vector2 DefaultKnobSize = new(140f, 140f);

    /// <summary>Canvas units from the base's centre to the knob's at full deflection.</summary>
    public const float DefaultRange = 110f;

    /// <summary>Fraction of the range a finger may wander before the stick reads anything.</summary>
    public const float DefaultDeadZone = 0.15f;

    /// <summary>Opacity of the stick at rest, so it shows where to press without hiding the map.</summary>
    public const float DefaultIdleAlpha = 0.45f;

    private const float ActiveAlpha = 1f;

    // A dead zone of the whole range would leave nothing to steer with.
    private const float MaxDeadZone = 0.99f;

    // Sticks that are switched on, in any loaded scene; main thread only, like everything in a scene.
    private static readonly List<Joystick> Running = [];

    private string? _baseSpriteName;
    private string? _knobSpriteName;
    private Vector2 _baseSize = DefaultBaseSize;
    private Vector2 _knobSize = DefaultKnobSize;
    private int? _pointerId;
    private Vector2 _origin;
    private Vector2 _pointer;
    private bool _wasPressed;
    private Vector2 _lastValue;

    public UiEvent OnDown { get; } = new();

    /// <summary>The new value, each time it changes while the stick is held (and once on the press).</summary>
    public UiEvent<Vector2> OnMoved { get; } = new();

    public UiEvent OnUp { get; } = new();

    public float Range { get; set; } = DefaultRange;

    public float DeadZone { get; set; } = DefaultDeadZone;

    /// <summary>Whether the arrow keys, WASD and the gamepad stick work the control when no finger does.</summary>
    public bool UseAxesInput { get; set; } = true;

    public bool Interactable { get; set; } = true;

    /// <summary>Show the stick faintly at the rest position while nothing holds it.</summary>
    public bool ShowWhenIdle { get; set; } = true;

    public float IdleAlpha { get; set; } = DefaultIdleAlpha;

    /// <summary>Where the stick rests, in the element's local units (from its pivot); null for its centre.</summary>
    public Vector2? RestPosition { get; set; }

    public Image BaseImage { get; private set; } = null!;

    public Image KnobImage { get; private set; } = null!;

    public string? BaseSpriteName
    {
        get => _baseSpriteName;
        set
        {
            _baseSpriteName = value;
            ApplySprite(BaseImage, value);
        }
    }

    public string? KnobSpriteName
    {
        get => _knobSpriteName;
        set
        {
            _knobSpriteName = value;
            ApplySprite(KnobImage, value);
        }
    }

    public Vector2 BaseSize
    {
        get => _baseSize;
        set
        {
            _baseSize = value;
            BaseImage.RectTransform.SizeDelta = value;
        }
    }

    public Vector2 KnobSize
    {
        get => _knobSize;
        set
        {
            _knobSize = value;
            KnobImage.RectTransform.SizeDelta = value;
        }
    }

    // Read on every frame's evaluation, so it is looked up once.
    private RectTransform? _rectTransform;

    public RectTransform RectTransform => _rectTransform ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>
    /// Whether a stick that is on and interactable reads the input axes: a desktop backend then keeps the
    /// direction keys for the stick instead of letting Up also press the "finger".
    /// </summary>
    public static bool AnyTakesAxes
    {
        get
        {
            for (var i = 0; i < Running.Count; i++)
            {
                if (Running[i].IsLive && Running[i].UseAxesInput)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>A finger (or the mouse) holds the stick, or the input axes push it.</summary>
    public bool IsPressed => IsLive && (_pointerId is not null || AxesPushed());

    /// <summary>A finger (or the mouse) that pressed on the stick is still down.</summary>
    public bool IsPointerHeld => IsLive && _pointerId is not null;

    /// <summary>Right is positive.</summary>
    public float Horizontal => Value.X;

    /// <summary>Up the screen is positive.</summary>
    public float Vertical => Value.Y;

    /// <summary>Both axes; a finger that has moved past the dead zone wins over the keys.</summary>
    public Vector2 Value
    {
        get
        {
            if (!IsLive)
            {
                return Vector2.Zero;
            }

            if (_pointerId is not null)
            {
                var deflection = ApplyDeadZone(RawDeflection());
                if (deflection != Vector2.Zero)
                {
                    return deflection;
                }
            }

            return UseAxesInput ? Limit(Input.Axes) : Vector2.Zero;
        }
    }

    private bool IsLive => IsActiveAndEnabled && Interactable;

    private Vector2 Rest => RestPosition ?? RectTransform.Rect.Center;

    public void OnPointerDown(PointerEventData pointer)
    {
        if (!IsLive || _pointerId is not null || !RectTransform.ScreenToLocal(pointer.Position, out var local))
        {
            return;
        }

        _pointerId = pointer.PointerId;
        _origin = local;
        _pointer = local;
        Evaluate();
    }

    public void OnDrag(PointerEventData pointer)
    {
        if (pointer.PointerId != _pointerId || !RectTransform.ScreenToLocal(pointer.Position, out var local))
        {
            return;
        }

        _pointer = local;
        Evaluate();
    }

    public void OnPointerUp(PointerEventData pointer)
    {
        if (pointer.PointerId != _pointerId)
        {
            return;
        }

        _pointerId = null;
        Evaluate();
    }

    internal override void OnAttached()
    {
        var area = RectTransform;
        if (GameObject.GetComponent<Graphic>() is null)
        {
            // The whole rectangle takes presses, drawn or not.
            GameObject.AddComponent<Image>().Color = Color.Clear;
        }

        BaseImage = Part("Base", area, _baseSize);
        KnobImage = Part("Knob", area, _knobSize);
        Place();
    }

    protected internal override void Update() => Evaluate();

    protected internal override void OnEnable() => Running.Add(this);

    protected internal override void OnDisable()
    {
        Running.Remove(this);
        _pointerId = null;
        Evaluate();
    }

    /// <summary>Raises the events for what changed since the last look and moves the base and knob.</summary>
    private void Evaluate()
    {
        var pressed = IsPressed;
        var value = pressed ? Value : Vector2.Zero;
        var wasPressed = _wasPressed;
        var lastValue = _lastValue;
        _wasPressed = pressed;
        _lastValue = value;
        Place();

        if (pressed && !wasPressed)
        {
            OnDown.Invoke();
        }

        if (pressed && (!wasPressed || value != lastValue))
        {
            OnMoved.Invoke(value);
        }

        if (!pressed && wasPressed)
        {
            OnUp.Invoke();
        }
    }

    private void Place()
    {
        Vector2 center;
        Vector2 knob;
        float alpha;
        if (IsPointerHeld)
        {
            center = _origin;
            knob = _origin + (Limit(RawDeflection()) * Range);
            alpha = ActiveAlpha;
        }
        else if (IsPressed)
        {
            center = Rest;
            knob = center + (Value * Range);
            alpha = ActiveAlpha;
        }
        else
        {
            center = Rest;
            knob = center;
            alpha = ShowWhenIdle ? IdleAlpha : 0f;
        }

        Show(BaseImage, center, alpha);
        Show(KnobImage, knob, alpha);
    }

    // Runs every frame: leave the layout alone while nothing moves.
    private static void Show(Image image, Vector2 position, float alpha)
    {
        var rt = image.RectTransform;
        if (rt.AnchoredPosition != position)
        {
            rt.AnchoredPosition = position;
        }

        if (image.Alpha != alpha)
        {
            image.Alpha = alpha;
        }
    }

    private Vector2 RawDeflection() => Range > 0f ? (_pointer - _origin) / Range : Vector2.Zero;

    /// <summary>Zero inside the dead zone; beyond it the rest of the travel is spread over 0…1, so a push starts gently.</summary>
    private Vector2 ApplyDeadZone(Vector2 raw)
    {
        var limited = Limit(raw);
        var length = limited.Length();
        var zone = Math.Clamp(DeadZone, 0f, MaxDeadZone);
        if (length <= zone)
        {
            return Vector2.Zero;
        }

        return limited / length * ((length - zone) / (1f - zone));
    }

    private bool AxesPushed() => UseAxesInput && Input.Axes != Vector2.Zero;

    private static Vector2 Limit(Vector2 v)
    {
        var lengthSquared = v.LengthSquared();
        return lengthSquared > 1f ? v / MathF.Sqrt(lengthSquared) : v;
    }

    private static Image Part(string name, RectTransform area, Vector2 size)
    {
        var rt = new GameObject(name, area.Transform).AddComponent<RectTransform>();

        // Anchored at the area's pivot, so anchored positions are the area's local units.
        rt.AnchorMin = area.Pivot;
        rt.AnchorMax = area.Pivot;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        var image = rt.GameObject.AddComponent<Image>();
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        return image;
    }

    private void ApplySprite(Image image, string? name)
    {
        if (name is null)
        {
            image.Sprite = null;
        }
        else if (Sprites.TryGet(name, out var sprite))
        {
            image.Sprite = sprite;
        }
        else
        {
            image.Sprite = null;
            Log.Error($"Joystick '{Name}': sprite '{name}' is not registered.");
        }
    }
}
