/*
 * Turns a stage file and a run's path into one SVG string. Draw first works out the visible part
 * of the world, then sets up local helpers that turn world units into pixels, and then appends
 * shapes from back to front: sky, tutorial zones, floors, objects, goal, collectibles and path.
 * SVG paints in document order, so moving a block changes what covers what. FloorPieces and
 * Collectibles flatten the nested lists of the file for both the measuring and the drawing.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Flagrun.Game.Templates.Stages;

namespace Flagrun.Tools;

/// <summary>
/// A long side view of a stage drawn from its file as SVG: floors, hazards, coins, trophies, tutorial zones and
/// the goal, in the colours the meadow theme gives them, with a run's path drawn over it.
/// </summary>
public static class StagePicture
{
    /// <summary>Pixels per world unit.</summary>
    public const float SCALE = 3f;

    // The view: from the pit floor to well over the highest piece or path point, with a margin left and right.
    private const float BOTTOM_Y = -12f;
    /// <summary>
    /// The margins and radii here are in world units; SCALE is applied to them later.
    /// </summary>
    private const float TOP_MARGIN = 6f;
    private const float SIDE_MARGIN = 10f;
    private const float COIN_RADIUS = 1f;
    private const float TROPHY_RADIUS = 1.4f;

    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>
    /// Touches no files and accepts an empty path, which simply gives a picture without a line.
    /// </summary>
    public static string Draw(StageFile stage, IReadOnlyList<Vector2> path)
    {
        var right = stage.Goal.Position.X + stage.Goal.Size.X + SIDE_MARGIN;
        // The view starts at -10, or further left if a floor piece does; DefaultIfEmpty lets a
        // stage without floor pieces through Min.
        var left = Math.Min(-SIDE_MARGIN, FloorPieces(stage).Select(p => p.Position.X).DefaultIfEmpty(0).Min());
        // The pole's tip is a fixed first entry, so Max has a value even when the other lists are
        // empty. Path points get 2 units extra because they lie at the runner's feet. With a
        // highest point of 25, top is 31 and the picture is (31 + 12) * 3 = 129 pixels high.
        var top = new[] { stage.Goal.Position.Y + stage.Goal.PoleHeight }
            .Concat(path.Select(p => p.Y + 2f))
            .Concat(FloorPieces(stage).Select(p => p.Position.Y))
            .Concat(Collectibles(stage.Coins).Concat(Collectibles(stage.Trophies)).Select(p => p.Position.Y))
            .Max() + TOP_MARGIN;
        var width = (right - left) * SCALE;
        var height = (top - BOTTOM_Y) * SCALE;
        float X(float x) => (x - left) * SCALE;
        // Flips the axis, as SVG's y grows downwards: with top at 31, a height of 1 lands at pixel
        // 90.
        float Y(float y) => (top - y) * SCALE;
        string F(float v) => v.ToString("0.#", C);

        var svg = new StringBuilder();
        svg.Append(C, $"""<svg xmlns="http://www.w3.org/2000/svg" width="{F(width)}" height="{F(height)}" viewBox="0 0 {F(width)} {F(height)}">""").Append('\n');
        svg.Append(C, $"""<rect width="{F(width)}" height="{F(height)}" fill="#bfe3f5"/>""").Append('\n');

        // The centre is expected in pixels, already passed through X and Y. Callers negate their
        // angle because a positive SVG rotation turns clockwise on screen.
        string Turned(float degrees, float cx, float cy) => degrees == 0 ? string.Empty : string.Create(C, $""" transform="rotate({F(degrees)} {F(cx)} {F(cy)})" """);

        // Takes the upper left corner in world units, so shapes placed by their bottom or centre
        // must be shifted by the caller. The extra text follows the fill attribute directly and
        // has to begin with a space.
        void Rect(float x, float yTop, float w, float h, string fill, string extra = "") =>
            svg.Append(C, $"""<rect x="{F(X(x))}" y="{F(Y(yTop))}" width="{F(w * SCALE)}" height="{F(h * SCALE)}" fill="{fill}"{extra}/>""").Append('\n');
        void Circle(Vector2 c, float r, string fill) =>
            svg.Append(C, $"""<circle cx="{F(X(c.X))}" cy="{F(Y(c.Y))}" r="{F(r * SCALE)}" fill="{fill}"/>""").Append('\n');

        foreach (var zone in stage.Tutorials)
        {
            Rect(zone.Position.X, zone.Position.Y + zone.Size.Y, zone.Size.X, zone.Size.Y, "#ffffff", """ fill-opacity="0.35" stroke="#ffffff" stroke-dasharray="6 4" """);
        }

        // Position is the upper left corner for these kinds, except the seesaw, whose position is
        // its centre. A kind without a case is not drawn.
        foreach (var p in FloorPieces(stage))
        {
            switch (p.Kind)
            {
                case PieceKind.Ground:
                case PieceKind.Scaffold:
                    Rect(p.Position.X, p.Position.Y, p.Size.X, p.Size.Y, "#9a6b3f");
                    // The green strip is 1.2 units deep but at most 40% of the piece: a piece 10
                    // high gets 1.2, one 2 high gets 0.8.
                    Rect(p.Position.X, p.Position.Y, p.Size.X, Math.Min(1.2f, p.Size.Y * 0.4f), "#5fb443");
                    break;
                case PieceKind.Stone:
                    Rect(p.Position.X, p.Position.Y, p.Size.X, p.Size.Y, "#8d949c");
                    break;
                case PieceKind.Block:
                    Rect(p.Position.X, p.Position.Y, p.Size.X, p.Size.Y, "#e0a030", """ stroke="#8a5a10" """);
                    break;
                case PieceKind.Lift:
                    // A lift without a rail length is drawn with 20 units of travel. The rail runs
                    // from the lift's left edge over its width plus the travel, so a lift 8 wide
                    // gets a band of 28, centred on its mid-height and painted before the lift to
                    // stay behind it.
                    var travel = p.Rail ?? 20f;
                    Rect(p.Position.X, p.Position.Y - (p.Size.Y * 0.5f) + 0.15f, p.Size.X + travel, 0.3f, "#555555", """ fill-opacity="0.5" """);
                    Rect(p.Position.X, p.Position.Y, p.Size.X, p.Size.Y, "#4a7bd0");
                    break;
                case PieceKind.Seesaw:
                    Rect(p.Position.X - (p.Size.X * 0.5f), p.Position.Y + (p.Size.Y * 0.5f), p.Size.X, p.Size.Y, "#b07a3c", Turned(-p.Slope, X(p.Position.X), Y(p.Position.Y)));
                    break;
            }
        }

        // The anchor differs by kind: trampolines and triangles stand on the middle of their base,
        // while spikes, bombs and missiles are placed by their centre. A trampoline therefore
        // turns about its base.
        foreach (var o in stage.Objects)
        {
            switch (o.Kind)
            {
                case PieceKind.Trampoline:
                    Rect(o.Position.X - (o.Size.X * 0.5f), o.Position.Y + o.Size.Y, o.Size.X, o.Size.Y, "#e04a8a", Turned(-o.Angle, X(o.Position.X), Y(o.Position.Y)));
                    break;
                case PieceKind.Triangle:
                    var (l, r, b, t) = (o.Position.X - (o.Size.X * 0.5f), o.Position.X + (o.Size.X * 0.5f), o.Position.Y, o.Position.Y + o.Size.Y);
                    svg.Append(C, $"""<polygon points="{F(X(l))},{F(Y(b))} {F(X(r))},{F(Y(b))} {F(X(o.Position.X))},{F(Y(t))}" fill="#c8323c"/>""").Append('\n');
                    break;
                case PieceKind.Spike:
                case PieceKind.Bomb:
                    Circle(o.Position, o.Size.X * 0.5f, o.Kind == PieceKind.Bomb ? "#222222" : "#c8323c");
                    break;
                case PieceKind.Missile:
                    Rect(o.Position.X - (o.Size.X * 0.5f), o.Position.Y + (o.Size.Y * 0.5f), o.Size.X, o.Size.Y, "#5a5a6a");
                    break;
                case PieceKind.Recovery:
                    Circle(o.Position, 1f, "#35d0e0");
                    // The catch area is stored by its lower left corner, so its height is added to
                    // reach the top edge.
                    Rect(o.CatchPosition.X, o.CatchPosition.Y + o.CatchSize.Y, o.CatchSize.X, o.CatchSize.Y, "#35d0e0", """ fill-opacity="0.4" """);
                    break;
            }
        }

        var goal = stage.Goal;
        Rect(goal.Position.X, goal.Position.Y, goal.Size.X, goal.Size.Y, "#d8d0c0");
        // Uses the builder's own offset, so the drawn pole follows the built one; 0.3 is half the
        // pole's width and centres it there.
        var poleX = goal.Position.X + StageTemplateBuilder.GOAL_POLE_OFFSET;
        Rect(poleX - 0.3f, goal.Position.Y + goal.PoleHeight, 0.6f, goal.PoleHeight, "#f0f0f0", """ stroke="#777777" """);

        foreach (var coin in Collectibles(stage.Coins))
        {
            Circle(coin.Position, COIN_RADIUS, "#ffc61a");
        }

        foreach (var trophy in Collectibles(stage.Trophies))
        {
            Circle(trophy.Position, TROPHY_RADIUS, "#ff8c00");
            Circle(trophy.Position, TROPHY_RADIUS * 0.5f, "#fff2a0");
        }

        // A line needs two points, so a shorter path is left out.
        if (path.Count > 1)
        {
            svg.Append("""<polyline fill="none" stroke="#d0206a" stroke-width="2" stroke-linejoin="round" points=" """);
            foreach (var p in path)
            {
                // The body's centre: a unit over the feet.
                svg.Append(C, $"{F(X(p.X))},{F(Y(p.Y + 1f))} ");
            }

            // Closes the points attribute opened before the loop.
            svg.Append("\"/>\n");
        }

        svg.Append("</svg>\n");
        return svg.ToString();
    }

    /// <summary>Every floor piece of the stage, in file order.</summary>
    public static IEnumerable<StagePiece> FloorPieces(StageFile stage) => stage.FloorGroups.SelectMany(g => g.Pieces);

    /// <summary>The coins or trophies of a list, rows and groups spread out: one entry per item, its centre as position.</summary>
    public static IEnumerable<StagePiece> Collectibles(IEnumerable<StagePiece> pieces)
    {
        foreach (var p in pieces)
        {
            switch (p.Kind)
            {
                case PieceKind.Group:
                    // Children keep their own positions; nothing of the group's position is added,
                    // and groups within groups unfold the same way.
                    foreach (var child in Collectibles(p.Children))
                    {
                        yield return child;
                    }

                    break;
                case PieceKind.Row:
                    // Item i lies i steps from the start: position (10, 4), step (2, 0) and count
                    // 3 give x 10, 12 and 14, and a count of 0 gives nothing. Items from a row
                    // carry the Coin kind in a trophy list too, so callers should rely on the
                    // position, as Draw does.
                    for (var i = 0; i < p.Count; i++)
                    {
                        yield return new StagePiece { Kind = PieceKind.Coin, Path = p.Path, Position = p.Position + (p.Step * i) };
                    }

                    break;
                default:
                    yield return p;
                    break;
            }
        }
    }
}
