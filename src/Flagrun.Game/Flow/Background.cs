using Flagrun.Engine;

namespace Flagrun.Game.Flow;

/// <summary>
/// The root of a theme's background template: one ground strip and one hill, copied along the stage so the
/// scenery reaches past the goal wherever the camera ends up. Both pieces are template instances, so they can be copied.
/// </summary>
public class Background : Behaviour
{
    /// <summary>Spacing of the ground-strip copies, in world units.</summary>
    public const int BOTTOM_LENGTH = 100;

    /// <summary>Spacing of the hill copies, in world units.</summary>
    public const int HILL_LENGTH = 200;

    /// <summary>How far past the goal the last ground strip starts at the latest.</summary>
    public const int BOTTOM_BEYOND_GOAL = 300;

    /// <summary>How far past the goal the last hill starts at the latest.</summary>
    public const int HILL_BEYOND_GOAL = 400;

    public int backgroundId;
    public GameObject? bottom;
    public GameObject? bgHill;

    private int _stageLength = 100;

    public int StageLength => _stageLength;

    public void Spread(float goalPositionX)
    {
        _stageLength = (int)goalPositionX;
        SpreadCopies(bottom, BOTTOM_LENGTH, _stageLength + BOTTOM_BEYOND_GOAL);
        SpreadCopies(bgHill, HILL_LENGTH, _stageLength + HILL_BEYOND_GOAL);
    }

    private static void SpreadCopies(GameObject? piece, int spacing, int limit)
    {
        if (piece is null)
        {
            return;
        }

        var origin = piece.Transform;
        var x = (int)origin.Position.X;
        while (x < limit)
        {
            x += spacing;
            var copy = Resources.Copy(piece, origin.Parent);
            var placement = copy.Transform;
            placement.Position = origin.Position with { X = x };
            placement.Rotation = origin.Rotation;
            placement.LocalScale = origin.LocalScale;
        }
    }
}
