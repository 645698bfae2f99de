namespace Flagrun.Engine.UI;

/// <summary>Told when a press lands on this object's graphics (or a child's that has no handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData pointer);
}

/// <summary>Told when a press that went to this object ends, wherever the pointer is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData pointer);
}

/// <summary>Told when a press and its release both land on this object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData pointer);
}

/// <summary>Told every frame the pointer moves while a press that went to this object is held.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData pointer);
}
