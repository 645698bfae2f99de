using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;

namespace Flagrun.Desktop.SideView;

/// <summary>
/// The stretch of world a side view shows, in world units (x right, y up), and how many picture pixels a unit
/// takes. Chosen from what the stage draws and from the run over it.
/// </summary>
internal readonly record struct SideViewFraming(float Left, float Right, float Bottom, float Top, float PixelsPerUnit)
{
    /// <summary>About this wide in pixels, whatever the stage's length, so every stage reads alike in a browser.</summary>
    public const float TARGET_WIDTH = 6000f;

    // Bounds on the scale: a short stage is not blown up past the detail the pieces have, a long one keeps its
    // coins a few pixels across.
    public const float MIN_PIXELS_PER_UNIT = 3f;
    public const float MAX_PIXELS_PER_UNIT = 6f;

    // Margins: a little before the start and past the goal, sky above the highest piece or jump, and the pits'
    // depth below the ground, where a fall out of the stage ends.
    public const float SIDE_MARGIN = 8f;
    public const float TOP_MARGIN = 10f;
    public const float LOWEST = -14f;

    /// <summary>How high over the feet the path is drawn: the middle of the runner's body.</summary>
    public const float BODY_HEIGHT = 1f;

    public int Width => (int)MathF.Ceiling((Right - Left) * PixelsPerUnit);

    public int Height => (int)MathF.Ceiling((Top - Bottom) * PixelsPerUnit);

    /// <summary>
    /// The whole stage under <paramref name="stage"/> (every visible mesh in it) and the run's path, or the part of
    /// it from <paramref name="fromX"/> to <paramref name="toX"/> when given.
    /// </summary>
    public static SideViewFraming Of(GameObject stage, SideViewMarks marks, float? fromX = null, float? toX = null)
    {
        var found = false;
        var box = default(Bounds);
        foreach (var renderer in stage.GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.IsVisible && renderer.Mesh is { VertexCount: > 0 })
            {
                box = found ? box.Encapsulate(renderer.Bounds) : renderer.Bounds;
                found = true;
            }
        }

        if (!found)
        {
            throw new InvalidOperationException($"the stage '{stage.Name}' draws nothing to picture");
        }

        var top = box.Max.Y;
        foreach (var point in marks.Path)
        {
            top = MathF.Max(top, point.Y + BODY_HEIGHT);
        }

        var left = fromX ?? (MathF.Min(box.Min.X, 0f) - SIDE_MARGIN);
        var right = toX ?? (box.Max.X + SIDE_MARGIN);
        if (right <= left)
        {
            throw new ArgumentException($"the side view's stretch runs from x {left} to {right}: nothing to draw");
        }

        var scale = Math.Clamp(TARGET_WIDTH / (right - left), MIN_PIXELS_PER_UNIT, MAX_PIXELS_PER_UNIT);
        return new SideViewFraming(left, right, MathF.Max(box.Min.Y, LOWEST), top + TOP_MARGIN, scale);
    }

    /// <summary>Picture pixels (x right, y down) of a world point, at <paramref name="scale"/> pixels a unit, from <paramref name="left"/>.</summary>
    public Vector2 ToPixels(Vector2 world, float left, float scale) => new((world.X - left) * scale, (Top - world.Y) * scale);
}
