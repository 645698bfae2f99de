namespace Flagrun.Engine.UI;

/// <summary>A button: a press and a release on it, while it is interactable, call its click listeners.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Clicks the button as a tap would (ignored unless it is interactable).</summary>
    public void Click()
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    public void OnPointerClick(PointerEventData pointer) => Click();
}
