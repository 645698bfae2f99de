namespace Flagrun.Engine.UI;

/// <summary>
/// An element the pointer works (a button, a slider): an interactable flag, and a look for each state
/// that tints its target graphic and shrinks the element a little while it is held.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public static readonly Color DefaultPressedTint = new(0.78f, 0.78f, 0.78f);
    public static readonly Color DefaultDisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);
    public const float DefaultPressedScale = 0.95f;

    private Graphic? _targetGraphic;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the state; by default the image on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic is not null && ReferenceEquals(_targetGraphic.TintSource, this))
            {
                _targetGraphic.TintSource = null;
            }

            _targetGraphic = value;
            if (value is not null)
            {
                value.TintSource = this;
            }
        }
    }

    public Color NormalTint { get; set; } = Color.White;

    public Color PressedTint { get; set; } = DefaultPressedTint;

    public Color DisabledTint { get; set; } = DefaultDisabledTint;

    /// <summary>Scale of the element and its children, about its centre, while held.</summary>
    public float PressedScale { get; set; } = DefaultPressedScale;

    private int _pressingPointers;

    /// <summary>A pointer pressed on this element is still down.</summary>
    public bool IsPressed => _pressingPointers > 0;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Interactable, enabled, active, and no canvas group above forbids it.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !Enabled || IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            return false;
        }

        for (var t = Transform; t is not null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group is { Enabled: true })
            {
                if (!group.Interactable)
                {
                    return false;
                }

                if (group.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }

    /// <summary>The tint of the current state.</summary>
    public Color CurrentTint => !IsInteractable() ? DisabledTint : IsPressed ? PressedTint : NormalTint;

    internal override void OnAttached()
    {
        _ = RectTransform;
        TargetGraphic ??= GameObject.GetComponent<Image>();
    }

    // The image is often added after the button.
    protected internal override void Awake() => TargetGraphic ??= GameObject.GetComponent<Image>();

    protected internal override void OnDisable() => _pressingPointers = 0;

    public virtual void OnPointerDown(PointerEventData pointer)
    {
        if (IsInteractable())
        {
            _pressingPointers++;
        }
    }

    // Two fingers may hold the same button; it looks pressed until the last lets go.
    public virtual void OnPointerUp(PointerEventData pointer) => _pressingPointers = Math.Max(0, _pressingPointers - 1);
}
