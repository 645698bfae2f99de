using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Content;

namespace Flagrun.Game.Templates.Map;

/// <summary>
/// The mini-map's picture, drawn from the map data: a top view of the sea, the islands in their theme colours,
/// ponds, the route between the markers, the markers and the warps, inside a frame whose lower band carries the
/// caption. The field rectangle fills the part above that band, as the cursor's arithmetic expects.
/// </summary>
public static class MiniMapPicture
{
    public const string SPRITE_NAME = "map.minimap";

    /// <summary>Share of the picture's height that is the caption band at its foot (the cursor leaves it out).</summary>
    public const float BAND_SHARE = 0.2029f;

    /// <summary>Share of the width of the frame at the left.</summary>
    public const float LEFT_SHARE = 0.0081f;

    private static readonly Color Sea = Color.FromRgb(0x2F8FD8);
    private static readonly Color Frame = Color.FromRgb(0x23324A);
    private static readonly Color Route = Color.FromRgb(0xFFF2C0);
    private static readonly Color Marker = Color.FromRgb(0xFFB000);
    private static readonly Color Warp = Color.FromRgb(0x9E7BFF);
    private static readonly Color Pond = Color.FromRgb(0x4BB2F0);
    private static readonly Color Tree = Color.FromRgb(0x2E7D32);

    /// <summary>Picture size for a panel of the given width that keeps the field's proportions.</summary>
    public static Vector2 PanelSize(MapFile map, float width)
    {
        var field = map.FieldMax - map.FieldMin;
        var mapWidth = width * (1f - LEFT_SHARE);
        var mapHeight = mapWidth * field.Y / field.X;
        return new Vector2(width, mapHeight / (1f - BAND_SHARE));
    }

    /// <summary>Registers the picture for this map under <see cref="SPRITE_NAME"/>, <paramref name="pixels"/> wide.</summary>
    public static void Register(MapFile map, int pixels)
    {
        var size = PanelSize(map, pixels);
        Sprites.Register(SPRITE_NAME, pixels, (int)MathF.Round(size.Y), c => Draw(c, map));
    }

    public static void Draw(SpriteCanvas c, MapFile map)
    {
        var w = c.Width;
        var h = c.Height;
        c.Clear(Frame);
        var left = w * LEFT_SHARE;
        var band = h * BAND_SHARE;
        var areaW = w - left;
        var areaH = h - band;
        // Picture rows count up from the foot, where the caption band is; z grows up the picture.
        c.FillRect(left, band, areaW, areaH, Sea);
        var field = map.FieldMax - map.FieldMin;
        Vector2 Px(Vector2 p) => new(left + ((p.X - map.FieldMin.X) / field.X * areaW), band + ((p.Y - map.FieldMin.Y) / field.Y * areaH));
        var scale = areaW / field.X;

        Span<Vector2> corners = stackalloc Vector2[64];
        foreach (var island in map.Islands)
        {
            var n = Math.Min(island.Outline.Count, corners.Length);
            for (var i = 0; i < n; i++)
            {
                corners[i] = Px(island.Outline[i]);
            }

            c.FillPolygon(corners[..n], ThemePalette.ColorOf(island.Theme, ThemeSurface.GrassBody));
            foreach (var water in island.Water)
            {
                var m = Math.Min(water.Count, corners.Length);
                for (var i = 0; i < m; i++)
                {
                    corners[i] = Px(water[i]);
                }

                c.FillPolygon(corners[..m], Pond);
            }

            foreach (var tree in island.Trees)
            {
                var p = Px(tree.At);
                c.FillCircle(p.X, p.Y, MathF.Max(1.5f, tree.Radius * scale), Tree);
            }

            var markers = island.Markers;
            for (var i = 1; i < markers.Count; i++)
            {
                var a = Px(markers[i - 1].At);
                var b = Px(markers[i].At);
                c.Line(a.X, a.Y, b.X, b.Y, MathF.Max(2f, 3f * scale), Route);
            }
        }

        foreach (var pair in map.Warps)
        {
            // The route runs on from each world's last marker to its warp, and from the arrival warp on.
            Link(c, Px, map.Islands[pair.WorldA].Markers, pair.AtA, last: true, scale);
            Link(c, Px, map.Islands[pair.WorldB].Markers, pair.AtB, last: false, scale);
            foreach (var at in (ReadOnlySpan<Vector2>)[pair.AtA, pair.AtB])
            {
                var p = Px(at);
                c.FillCircle(p.X, p.Y, MathF.Max(3f, 6f * scale), Warp);
            }
        }

        foreach (var island in map.Islands)
        {
            foreach (var marker in island.Markers)
            {
                var p = Px(marker.At);
                c.FillCircle(p.X, p.Y, MathF.Max(3f, 6f * scale), Marker);
            }
        }
    }

    private static void Link(SpriteCanvas c, Func<Vector2, Vector2> px, IReadOnlyList<MapMarker> markers, Vector2 warp, bool last, float scale)
    {
        if (markers.Count == 0)
        {
            return;
        }

        var a = px(last ? markers[^1].At : markers[0].At);
        var b = px(warp);
        c.Line(a.X, a.Y, b.X, b.Y, MathF.Max(2f, 3f * scale), Route);
    }
}
