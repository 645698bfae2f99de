using System.Numerics;
using Raylib_cs;

namespace Flagrun.Desktop.SideView;

/// <summary>
/// The marks drawn over a side view: the tutorial zones as light boxes with dashed edges, a thin dark rim round each
/// coin (gold on sand or on a sunset sky barely shows at a few pixels across), the run's path as a pink line on a
/// pale halo (it must read over sky, ground and the night's dark alike), a numbered dot where each touch pressed, and a ruler
/// of world x along the bottom edge, to find the positions the stage document gives. Points are kept in
/// whole-picture pixels; each tile draws what falls in it.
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
    private const float RIM_WIDTH = 1f;

    /// <summary>A coin's radius in world units: its drawn size is the template's.</summary>
    private const float COIN_RADIUS = Flagrun.Game.Templates.Stages.StageTemplateBuilder.COIN_SIZE * 0.5f;

    private static readonly Color Rim = new(90, 56, 0, 200);

    // The ruler: a tick every 50 units, a figure every 100, in final picture pixels.
    private const int TICK_SPACING = 50;
    private const int FIGURE_SPACING = 100;
    private const float TICK_LENGTH = 4f;
    private const float LONG_TICK_LENGTH = 7f;
    private const float FIGURE_SIZE = 10f;
    private const float FIGURE_GAP = 2f;
    private static readonly Color RulerInk = new(255, 255, 255, 230);
    private static readonly Color RulerShadow = new(0, 0, 0, 150);

    private static readonly Color Halo = new(255, 255, 255, 150);
    private static readonly Color ZoneFill = new(255, 255, 255, 56);
    private static readonly Color ZoneEdge = new(255, 255, 255, 220);

    private readonly Vector2[] _path;
    private readonly Vector2[] _presses;
    private readonly Rectangle[] _zones;
    private readonly Vector2[] _coins;
    private readonly float _right;
    private readonly float _height;
    private readonly float _left;
    private readonly float _scale;

    // Drawn pixels per final picture pixel.
    private readonly float _unit;

    /// <summary>The marks and the rims of <paramref name="coins"/> (their centres, in world units), at <paramref name="scale"/> drawn pixels a unit.</summary>
    public SideViewOverlay(SideViewFraming framing, SideViewMarks marks, IEnumerable<Vector2> coins, float scale)
    {
        _left = framing.Left;
        _right = framing.Right;
        _height = framing.Height * (scale / framing.PixelsPerUnit);
        _scale = scale;
        _unit = scale / framing.PixelsPerUnit;
        Vector2 ToPixels(Vector2 world) => framing.ToPixels(world + new Vector2(0f, SideViewFraming.BODY_HEIGHT), framing.Left, scale);
        _path = marks.Path.Select(ToPixels).ToArray();
        _presses = marks.PressPoints().Select(ToPixels).ToArray();
        _coins = coins.Select(c => framing.ToPixels(c, framing.Left, scale)).ToArray();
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

    /// <summary>Over the stage: the zones' edges, the coins' rims, the path and the touches.</summary>
    public void DrawOver(float tileLeft)
    {
        var shift = Shift(tileLeft);
        var rim = COIN_RADIUS * _scale;
        foreach (var coin in _coins)
        {
            var at = coin with { X = coin.X - shift };
            if (at.X > -rim && at.X < StageSideView.TILE_PIXELS + rim)
            {
                Raylib.DrawRing(at, rim - (RIM_WIDTH * _unit * 0.5f), rim + (RIM_WIDTH * _unit * 0.5f), 0f, 360f, 24, Rim);
            }
        }

        foreach (var zone in _zones)
        {
            DashedBox(zone with { X = zone.X - shift });
        }

        DrawRuler(shift);
        Line(shift, HALO_WIDTH * _unit, Halo);
        Line(shift, PATH_WIDTH * _unit, PathColor);
        var reachOfFigures = 4f * FIGURE_SIZE * _unit;
        for (var i = 0; i < _presses.Length; i++)
        {
            var at = _presses[i] with { X = _presses[i].X - shift };
            if (at.X < -reachOfFigures || at.X > StageSideView.TILE_PIXELS + reachOfFigures)
            {
                continue;
            }

            Raylib.DrawCircleV(at, PRESS_RADIUS * _unit, PathColor);
            Raylib.DrawCircleV(at, PRESS_CORE * _unit, Color.White);

            // Numbered as the stage document's table of touches is, from 1: white on a pink tag, which reads on any sky.
            var figure = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var size = (int)(FIGURE_SIZE * _unit);
            var textWidth = Raylib.MeasureText(figure, size);
            var pad = FIGURE_GAP * _unit;
            var tag = new Rectangle(at.X - (textWidth * 0.5f) - pad, at.Y - ((PRESS_RADIUS + FIGURE_GAP) * _unit) - size - (2f * pad), textWidth + (2f * pad), size + (2f * pad));
            Raylib.DrawRectangleRounded(tag, 0.4f, 4, PathColor);
            Raylib.DrawText(figure, (int)(tag.X + pad), (int)(tag.Y + pad), size, Color.White);
        }
    }

    /// <summary>How many picture pixels lie left of the tile whose left edge is at world x <paramref name="tileLeft"/>.</summary>
    private float Shift(float tileLeft) => (tileLeft - _left) * _scale;

    private void DrawRuler(float shift)
    {
        var reach = FIGURE_SPACING * _scale;
        for (var x = (int)MathF.Ceiling(_left / TICK_SPACING) * TICK_SPACING; x <= _right; x += TICK_SPACING)
        {
            var at = ((x - _left) * _scale) - shift;
            if (at < -reach || at > StageSideView.TILE_PIXELS + reach)
            {
                continue;
            }

            var figure = x % FIGURE_SPACING == 0;
            var length = (figure ? LONG_TICK_LENGTH : TICK_LENGTH) * _unit;
            Raylib.DrawLineEx(new Vector2(at + _unit, _height), new Vector2(at + _unit, _height - length), 1.5f * _unit, RulerShadow);
            Raylib.DrawLineEx(new Vector2(at, _height), new Vector2(at, _height - length), 1.5f * _unit, RulerInk);
            if (figure)
            {
                var text = x.ToString(System.Globalization.CultureInfo.InvariantCulture);
                var size = (int)(FIGURE_SIZE * _unit);
                var left = (int)(at + (FIGURE_GAP * _unit));
                var top = (int)(_height - (FIGURE_GAP * _unit) - size);
                Raylib.DrawText(text, left + (int)_unit, top + (int)_unit, size, RulerShadow);
                Raylib.DrawText(text, left, top, size, RulerInk);
            }
        }
    }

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
