using Flagrun.Engine;
using Flagrun.Engine.Tweening;

namespace Flagrun.Game.WorldMap;

/// <summary>The bobbing, turning cone over the current landmark; the transfer logic moves it.</summary>
public class SelectMarker : Behaviour
{
    public const float TURN_SECONDS = 1f;
    public const float TURN_DEGREES = 360f;
    public const float BOB_SECONDS = 1f;
    public const float BOB_DEPTH = 1f;

    public GameObject? cone;

    protected override void Start()
    {
        if (cone is null)
        {
            return;
        }

        // A whole turn per loop, so the restart does not jump.
        cone.Transform.TweenRotateBy(Axis.Y, TURN_DEGREES, TURN_SECONDS).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        cone.Transform.TweenLocalPositionY(cone.Transform.LocalPosition.Y - BOB_DEPTH, BOB_SECONDS).SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Yoyo);
    }
}
