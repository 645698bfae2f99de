using Flagrun.Engine;
using Flagrun.Game.Core;

namespace Flagrun.Game.Screens;

/// <summary>Moves one UI element on tablets, where the layout made for tall phones would leave it too high.</summary>
public class TabletUiArranger : Behaviour
{
    public enum ArrangeWay
    {
        ShiftOffset = 0,
        Position = 1,
    }

    public ArrangeWay arrangeWay = ArrangeWay.ShiftOffset;

    /// <summary>Pixels added to the element's y with <see cref="ArrangeWay.ShiftOffset"/>.</summary>
    public float offsetY = -250f;

    /// <summary>
    /// Target y with <see cref="ArrangeWay.Position"/>, in pixels: from the bottom when 0 or more, from the top
    /// of the screen when negative.
    /// </summary>
    public float positionY = -50f;

    protected override void Start() => CheckTablet();

    public void CheckTablet()
    {
        if (!TabletUtils.CheckTablet())
        {
            return;
        }

        if (arrangeWay == ArrangeWay.Position)
        {
            Transform.SetPositionY(positionY >= 0f ? positionY : Screen.Height + positionY);
        }
        else
        {
            Transform.SetPositionY(Transform.Position.Y + offsetY);
        }
    }
}
