using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Content;

namespace Flagrun.Game.Templates.Map;

/// <summary>
/// The mini-map's picture, drawn from the map data as the scene shows it: a sea deepening away from the shores,
/// foam and shore round the islands in their theme colours, ponds, the groves, the route as a dotted trail along
/// the walker's paths, the markers and the warps, inside a frame whose lower band carries the caption. The field rectangle fills the part above that band, as the cursor's arithmetic expects.
/// </summary>
public static class MiniMapPicture
{
    public const string SPRITE_NAME = "map.minimap";

    /// <summary>Share of the picture's height that is the caption band at its foot (the cursor leaves it out).</summary>
    public const float BAND_SHARE = 0.2029f;

    /// <summary>Share of the width of the frame at the left.</summary>
    public const float LEFT_SHARE = 0.0081f;

    private static readonly Color Sea = Color.FromRgb(0x1C64AE);
    private static readonly Color Shallow = Color.FromRgb(0x3FB4E6);
    private static readonly Color Foam = Color.FromRgb(0xE4F6FF);
    private static readonly Color Sand = Color.FromRgb(0xEFD9A0);
    private static readonly Color IceShore = Color.FromRgb(0xB9C7D4);
    private static readonly Color Bush = Color.FromRgb(0x57A83F);
    private static readonly Color SnowTree = Color.FromRgb(0x2F6B4F);
    private static readonly Color Frame = Color.FromRgb(0x23324A);
    private static readonly Color Route = Color.FromRgb(0xFFF2C0);
    private static readonly Color SnowRoute = Color.FromRgb(0x7D8FA3);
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
        void Fill(IReadOnlyList<Vector2> polygon, Color colour, Span<Vector2> buffer)
        {
            var n = Math.Min(polygon.Count, buffer.Length);
            for (var i = 0; i < n; i++)
            {
                buffer[i] = Px(polygon[i]);
            }

            c.FillPolygon(buffer[..n], colour);
        }

        // Shallows first, so neighbouring islands share them; then foam, shore and ground, island by island.
        foreach (var island in map.Islands)
        {
            Fill(MapShapes.Offset(island.Outline, MapGround.SKIRT_SPREAD + MapGround.SHORE_WIDTH + (MapGround.SHALLOW_REACH * 0.35f)), Color.Lerp(Shallow, Sea, 0.4f), corners);
            Fill(MapShapes.Offset(island.Outline, MapGround.SKIRT_SPREAD + MapGround.SHORE_WIDTH + (MapGround.SHALLOW_REACH * 0.12f)), Shallow, corners);
        }

        for (var index = 0; index < map.Islands.Count; index++)
        {
            var island = map.Islands[index];
            var snow = island.Theme == ThemePalette.SNOW;
            Fill(MapShapes.Offset(island.Outline, MapGround.SKIRT_SPREAD + MapGround.SHORE_WIDTH + MapGround.FOAM_WIDTH), Foam, corners);
            Fill(MapShapes.Offset(island.Outline, MapGround.SKIRT_SPREAD + MapGround.SHORE_WIDTH), snow ? IceShore : Sand, corners);
            Fill(island.Outline, ThemePalette.ColorOf(island.Theme, ThemeSurface.GrassBody), corners);
            foreach (var water in island.Water)
            {
                Fill(water, Pond, corners);
            }

            foreach (var spot in MapScenery.Of(map, index))
            {
                if (spot.Blocks)
                {
                    var p = Px(spot.At);
                    c.FillCircle(p.X, p.Y, MathF.Max(1f, spot.Radius * scale), spot.Kind == SceneryKind.Tree ? (snow ? SnowTree : Tree) : Bush);
                }
            }

            foreach (var tree in island.Trees)
            {
                var p = Px(tree.At);
                c.FillCircle(p.X, p.Y, MathF.Max(1.5f, tree.Radius * scale), snow ? SnowTree : Tree);
            }

            foreach (var leg in MapRoute.LegsOf(map, index))
            {
                Dots(c, Px, leg, MathF.Max(1.2f, 1.8f * scale), MathF.Max(5f, 9f * scale), snow ? SnowRoute : Route);
            }
        }

        foreach (var pair in map.Warps)
        {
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

    /// <summary>Round dots every <paramref name="spacing"/> pixels along a leg, as the stepping stones lie.</summary>
    private static void Dots(SpriteCanvas c, Func<Vector2, Vector2> px, Vector2[] leg, float radius, float spacing, Color colour)
    {
        var carried = spacing * 0.5f;
        for (var i = 1; i < leg.Length; i++)
        {
            var a = px(leg[i - 1]);
            var b = px(leg[i]);
            var length = Vector2.Distance(a, b);
            var along = carried;
            while (along < length)
            {
                var p = Vector2.Lerp(a, b, along / length);
                c.FillCircle(p.X, p.Y, radius, colour);
                along += spacing;
            }

            carried = along - length;
        }
    }
}
