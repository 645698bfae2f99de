using System.Numerics;
using Raylib_cs;

namespace Flagrun.Desktop.SideView;

/// <summary>
/// The marks drawn over a side view: the tutorial zones as light boxes with dashed edges, the run's path as a
/// pink line on a pale halo (it must read over sky, ground and the night's dark alike), and a dot where each touch
/// pressed. Points are kept in whole-picture pixels; each tile draws what falls in it.
/// </summary>
internal sealed class SideViewOverlay
{
    public static readonly Color PathColor = new(208, 32, 106, 255);

    // Widths in final picture pixels (the drawing is supersampled, so they are scaled when drawn).
    private const float PATH_WIDTH = 2.5f;
    private const float HALO_WIDTH = 5f;
    private const float PRESS_RADIUS = 3.5f;
    private const float PRESS_CORE = 1.6f;
    private const float DASH = 6f;
    private const float GAP = 4f;
    private const float EDGE_WIDTH = 1.5f;

    private static readonly Color Halo = new(255, 255, 255, 150);
    private static readonly Color ZoneFill = new(255, 255, 255, 56);
    private static readonly Color ZoneEdge = new(255, 255, 255, 220);

    private readonly Vector2[] _path;
    private readonly Vector2[] _presses;
    private readonly Rectangle[] _zones;
    private readonly float _left;
    private readonly float _scale;

    // Drawn pixels per final picture pixel.
    private readonly float _unit;

    public SideViewOverlay(SideViewFraming framing, SideViewMarks marks, float scale)
    {
        _left = framing.Left;
        _scale = scale;
        _unit = scale / framing.PixelsPerUnit;
        Vector2 ToPixels(Vector2 world) => framing.ToPixels(world + new Vector2(0f, SideViewFraming.BODY_HEIGHT), framing.Left, scale);
        _path = marks.Path.Select(ToPixels).ToArray();
        _presses = marks.PressPoints().Select(ToPixels).ToArray();
        _zones = marks.Zones.Select(z =>
        {
            var corner = framing.ToPixels(z.Corner + new Vector2(0f, z.Size.Y), framing.Left, scale);
            return new Rectangle(corner, z.Size * scale);
        }).ToArray();
    }

    /// <summary>Under the stage: the zones' light fill shows over the sky only.</summary>
    public void DrawZoneFills(float tileLeft)
    {
        var shift = Shift(tileLeft);
        foreach (var zone in _zones)
        {
            Raylib.DrawRectangleRec(zone with { X = zone.X - shift }, ZoneFill);
        }
    }

    /// <summary>Over the stage: the zones' edges, the path and the touches.</summary>
    public void DrawOver(float tileLeft)
    {
        var shift = Shift(tileLeft);
        foreach (var zone in _zones)
        {
            DashedBox(zone with { X = zone.X - shift });
        }

        Line(shift, HALO_WIDTH * _unit, Halo);
        Line(shift, PATH_WIDTH * _unit, PathColor);
        foreach (var press in _presses)
        {
            var at = press with { X = press.X - shift };
            Raylib.DrawCircleV(at, PRESS_RADIUS * _unit, PathColor);
            Raylib.DrawCircleV(at, PRESS_CORE * _unit, Color.White);
        }
    }

    /// <summary>How many picture pixels lie left of the tile whose left edge is at world x <paramref name="tileLeft"/>.</summary>
    private float Shift(float tileLeft) => (tileLeft - _left) * _scale;

    private void Line(float shift, float width, Color color)
    {
        for (var i = 1; i < _path.Length; i++)
        {
            var a = _path[i - 1] with { X = _path[i - 1].X - shift };
            var b = _path[i] with { X = _path[i].X - shift };
            if (MathF.Max(a.X, b.X) < -width || MathF.Min(a.X, b.X) > StageSideView.TILE_PIXELS + width)
            {
                continue;
            }

            Raylib.DrawLineEx(a, b, width, color);
        }
    }

    private void DashedBox(Rectangle box)
    {
        var width = EDGE_WIDTH * _unit;
        var corners = new[] { new Vector2(box.X, box.Y), new Vector2(box.X + box.Width, box.Y), new Vector2(box.X + box.Width, box.Y + box.Height), new Vector2(box.X, box.Y + box.Height) };
        for (var side = 0; side < 4; side++)
        {
            var from = corners[side];
            var to = corners[(side + 1) % 4];
            var length = Vector2.Distance(from, to);
            var along = (to - from) / MathF.Max(length, 1e-3f);
            for (var d = 0f; d < length; d += (DASH + GAP) * _unit)
            {
                Raylib.DrawLineEx(from + (along * d), from + (along * MathF.Min(d + (DASH * _unit), length)), width, ZoneEdge);
            }
        }
    }
}
