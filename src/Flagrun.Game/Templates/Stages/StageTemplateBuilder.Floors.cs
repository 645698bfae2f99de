/*
 * Builds a stage's floor pieces as objects with drawn parts, tagged colliders and a component that
 * holds references to them. BuildFloorPiece is the way in: it places the object, adds Floor and
 * picks a builder by kind. Ground, scaffolds, stones, blocks and lifts are measured from their top
 * left corner, with x running to the width and y down to minus the height, while a seesaw is
 * centred on its origin. Drawn sizes and collider sizes are worked out separately from the same
 * piece size, so a change to one does not move the other.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Content;
using Flagrun.Game.Core;
using Flagrun.Game.Stages;
using Flagrun.Game.Templates.Effects;

namespace Flagrun.Game.Templates.Stages;

/// <summary>The floors: ground and scaffolds with their grass, stones, blocks, lifts and seesaws.</summary>
public static partial class StageTemplateBuilder
{
    // Grass layer and edge caps of ground and scaffolds.
    public const float GRASS_THICKNESS = 1.2f;
    public const float EDGE_WIDTH = 0.6f;

    /// <summary>The grass is at most this share of a piece's height; the edge caps at most this share of its width.</summary>
    private const float GRASS_MAX_SHARE = 0.4f;
    /// <summary>
    /// The share takes over from EDGE_WIDTH below a width of 6: a piece 4 wide gets caps of 0.4,
    /// one 10 wide gets the full 0.6.
    /// </summary>
    private const float EDGE_MAX_SHARE = 0.1f;

    // The grass stands proud of the soil, and its edge caps of the grass, so the layers read apart.
    private const float GRASS_DEPTH_OVERHANG = 0.2f;
    private const float EDGE_DEPTH_OVERHANG = 0.3f;
    private const float SOIL_DEPTH_INSET = 0.2f;
    /// <summary>
    /// A factor on the layer's height, not a distance: a cap is 1.1 times as tall as the grass or
    /// lift body it closes.
    /// </summary>
    private const float GRASS_EDGE_DROP = 1.1f;

    // Stones and blocks are thinner than the floors they sit among.
    private const float STONE_DEPTH_SHARE = 0.8f;
    private const float BLOCK_DEPTH_SHARE = 0.6f;

    // A lift's body is cut into segments about this wide, drawn with a hairline gap between them; its edge caps
    // stand proud like the grass's.
    private const float LIFT_SEGMENT_WIDTH = 2f;
    /// <summary>
    /// A share of the segment's width, so the gap grows with the segment: 2.2 wide is drawn 2.156
    /// wide, leaving 0.044.
    /// </summary>
    private const float LIFT_SEGMENT_FILL = 0.98f;
    private const float LIFT_EDGE_DEPTH_OVERHANG = 0.2f;

    // The rail under a lift: how far below the shuttle, how deep into the scene, and the beam's thickness.
    private const float RAIL_DROP = 0.4f;
    private const float RAIL_DEPTH_SHARE = 0.5f;
    private const float RAIL_BEAM_THICKNESS = 0.3f;

    // A seesaw's stand: a wedge this big under the plank, half as deep as the scene's pieces.
    private const float SEESAW_STAND_SIZE = 2.4f;
    private const float SEESAW_STAND_DEPTH_SHARE = 0.5f;
    private const float SEESAW_PLANK_DEPTH_SHARE = 0.8f;

    /// <summary>
    /// The name is settled before the child is made, so a fallback index counts the siblings
    /// already there and the first piece gets 0. A kind without a case here would leave a bare
    /// Floor object with nothing to see or stand on.
    /// </summary>
    private static void BuildFloorPiece(Transform parent, StagePiece piece)
    {
        var name = NameOf(piece, parent.ChildCount);
        var go = Child(parent, name, new Vector3(piece.Position, 0));
        go.AddComponent<Floor>();
        switch (piece.Kind)
        {
            case PieceKind.Ground:
                BuildGrass(go, go.AddComponent<Ground>(), piece.Size);
                break;
            case PieceKind.Scaffold:
                var scaffold = go.AddComponent<Scaffold>();
                BuildGrass(go, scaffold, piece.Size);
                var w = piece.Size.X;
                // The underside is inset by one face thickness at each end to fit between the
                // walls that BuildGrass made: at a width of 10 it runs from 0.5 to 9.5. It lies
                // inside the piece, its lower side level with the walls' feet at minus the height.
                scaffold.bottomCollider = Box(go.Transform, "Bottom", TagName.CEIL, new Vector2(w * HALF, -piece.Size.Y + (FACE_THICKNESS * HALF)), new Vector2(w - (2f * FACE_THICKNESS), FACE_THICKNESS));
                break;
            case PieceKind.Stone:
                BuildStone(go, piece.Size);
                break;
            case PieceKind.Block:
                BuildBlock(go, piece.Size);
                break;
            case PieceKind.Lift:
                BuildLift(go, piece);
                break;
            case PieceKind.Seesaw:
                BuildSeesaw(go, piece);
                break;
        }
    }

    /// <summary>
    /// Splits the height into grass above and soil below, and the width into a body between two
    /// edge caps. A piece 10 by 5 gets 1.2 of grass, 3.8 of soil and caps 0.6 wide, leaving 8.8 for
    /// the body.
    /// </summary>
    private static void BuildGrass(GameObject go, GrassPiece piece, Vector2 size)
    {
        var (w, h) = (size.X, size.Y);
        // Below a height of 3 the share decides, so a thin piece still shows soil: at a height of
        // 2 the grass is 0.8 and the soil 1.2.
        var g = MathF.Min(GRASS_THICKNESS, h * GRASS_MAX_SHARE);
        var soil = h - g;
        var e = MathF.Min(EDGE_WIDTH, w * EDGE_MAX_SHARE);
        var t = go.Transform;
        // Half the cap's own height, which keeps its top level with the grass at y = 0 and lets
        // the extra tenth hang over the soil. With 1.2 of grass the cap is 1.32 tall, centred at
        // -0.66.
        var edgeY = -g * (GRASS_EDGE_DROP * HALF);
        var soilY = -g - (soil * HALF);

        piece.grassCubeBody = Visual(t, "GrassCubeBody", StageMeshes.TopAndSides, new Vector3(w * HALF, -g * HALF, 0), new Vector3(w - (2f * e), g, DEPTH + GRASS_DEPTH_OVERHANG), Theme0(ThemeSurface.GrassBody), Theme0(ThemeSurface.GrassSide));
        piece.grassCubeEdgeFront = Visual(t, "GrassCubeEdgeFront", StageMeshes.Cube, new Vector3(e * HALF, edgeY, 0), new Vector3(e, g * GRASS_EDGE_DROP, DEPTH + EDGE_DEPTH_OVERHANG), Theme0(ThemeSurface.GrassEdge));
        piece.grassCubeEdgeBack = Visual(t, "GrassCubeEdgeBack", StageMeshes.Cube, new Vector3(w - (e * HALF), edgeY, 0), new Vector3(e, g * GRASS_EDGE_DROP, DEPTH + EDGE_DEPTH_OVERHANG), Theme0(ThemeSurface.GrassEdge));
        piece.soilCubeBody = Visual(t, "SoilCubeBody", StageMeshes.Cube, new Vector3(w * HALF, soilY, 0), new Vector3(w - (2f * e), soil, DEPTH), Theme0(ThemeSurface.SoilBody));
        piece.soilCubeEdgeFront = Visual(t, "SoilCubeEdgeFront", StageMeshes.Cube, new Vector3(e * HALF, soilY, 0), new Vector3(e, soil, DEPTH - SOIL_DEPTH_INSET), Theme0(ThemeSurface.SoilEdge));
        piece.soilCubeEdgeBack = Visual(t, "SoilCubeEdgeBack", StageMeshes.Cube, new Vector3(w - (e * HALF), soilY, 0), new Vector3(e, soil, DEPTH - SOIL_DEPTH_INSET), Theme0(ThemeSurface.SoilEdge));

        // The visuals above start in the meadow materials; these arrays give the piece the themed
        // materials for the same five surfaces. A surface added above needs its array here too.
        piece.grassBodyMaterials = ThemePalette.ThemedArray(ThemeSurface.GrassBody);
        piece.grassSideMaterials = ThemePalette.ThemedArray(ThemeSurface.GrassSide);
        piece.grassEdgeMaterials = ThemePalette.ThemedArray(ThemeSurface.GrassEdge);
        piece.soilBodyMaterials = ThemePalette.ThemedArray(ThemeSurface.SoilBody);
        piece.soilEdgeMaterials = ThemePalette.ThemedArray(ThemeSurface.SoilEdge);

        (piece.topCollider, piece.frontCollider, piece.backCollider) = Faces(t, size, TagName.FLOOR, TagName.WALL, TagName.WALL_BACK);
    }

    /// <summary>A top slab over the full width, and front and back walls below it.</summary>
    private static (BoxCollider Top, BoxCollider Front, BoxCollider Back) Faces(Transform t, Vector2 size, string topTag, string frontTag, string backTag)
    {
        var (w, h) = (size.X, size.Y);
        var f = FaceThickness(h);
        // The walls start where the slab ends, so floor and wall tags never share a spot. At a
        // height of 5 the slab is 0.5 thick and the walls run from -0.5 to -5; at a height of 1
        // the slab thins to 0.3 and the walls are 0.7 tall.
        var wallHeight = h - f;
        var top = Box(t, "Top", topTag, new Vector2(w * HALF, -f * HALF), new Vector2(w, f));
        var front = Box(t, "Front", frontTag, new Vector2(f * HALF, -f - (wallHeight * HALF)), new Vector2(f, wallHeight));
        var back = Box(t, "Back", backTag, new Vector2(w - (f * HALF), -f - (wallHeight * HALF)), new Vector2(f, wallHeight));
        return (top, front, back);
    }

    /// <summary>
    /// A stone has no back wall and, unlike a block, is given no themed material array.
    /// </summary>
    private static void BuildStone(GameObject go, Vector2 size)
    {
        var stone = go.AddComponent<Stone>();
        var t = go.Transform;
        stone.cube = Visual(t, "Cube", StageMeshes.Cube, new Vector3(size.X * HALF, -size.Y * HALF, 0), new Vector3(size, DEPTH * STONE_DEPTH_SHARE), Theme0(ThemeSurface.Stone));
        (stone.topCollider, stone.frontCollider, stone.bottomCollider) = UnderAndFront(t, size, TagName.STONE_FLOOR, TagName.WALL, TagName.CEIL);
    }

    private static void BuildBlock(GameObject go, Vector2 size)
    {
        var block = go.AddComponent<Block>();
        var t = go.Transform;
        var centre = new Vector3(size.X * HALF, -size.Y * HALF, 0);
        block.cube = Visual(t, "Cube", StageMeshes.Cube, centre, new Vector3(size, DEPTH * BLOCK_DEPTH_SHARE), Theme0(ThemeSurface.Block));
        // The scatter effect starts at the cube's centre and takes the block's material, so its
        // bits match the block.
        block.scatterEffect = StageEffects.Scatter(t, centre, Theme0(ThemeSurface.Block));
        block.blockMaterials = ThemePalette.ThemedArray(ThemeSurface.Block);
        (block.topCollider, block.frontCollider, block.bottomCollider) = UnderAndFront(t, size, TagName.BLOCK_FLOOR, TagName.BLOCK_WALL, TagName.BLOCK_CEIL);
    }

    /// <summary>Thin pieces: a top slab, a front wall between the slabs, and an underside slab.</summary>
    private static (BoxCollider Top, BoxCollider Front, BoxCollider Bottom) UnderAndFront(Transform t, Vector2 size, string topTag, string frontTag, string bottomTag)
    {
        var (w, h) = (size.X, size.Y);
        // With a face at most 0.3 of the height, the two slabs leave at least 0.4 of it for the
        // front wall. At a height of 1 the top covers 0 to -0.3, the front -0.3 to -0.7 and the
        // underside -0.7 to -1.
        var f = FaceThickness(h);
        var top = Box(t, "Top", topTag, new Vector2(w * HALF, -f * HALF), new Vector2(w, f));
        var front = Box(t, "Front", frontTag, new Vector2(f * HALF, -h * HALF), new Vector2(f, h - (2f * f)));
        var bottom = Box(t, "Bottom", bottomTag, new Vector2(w * HALF, -h + (f * HALF)), new Vector2(w - (2f * f), f));
        return (top, front, bottom);
    }

    /// <summary>
    /// The body's models, collider and rigidbody sit under "Transformer", while the rail is its
    /// sibling. Moving the transformer therefore carries the whole platform and leaves the rail
    /// where it is.
    /// </summary>
    private static void BuildLift(GameObject go, StagePiece piece)
    {
        var lift = go.AddComponent<Lift>();
        var (w, h) = (piece.Size.X, piece.Size.Y);
        var transformer = Child(go.Transform, "Transformer", Vector3.Zero);
        transformer.Tag = TagName.LIFT;
        // Kinematic, so forces and gravity do not move the platform; its position has to be set
        // from code.
        transformer.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, SleepingAllowed = false });
        var box = transformer.AddComponent<BoxCollider>();
        box.Center = new Vector3(w * HALF, -h * HALF, 0);
        box.Size = new Vector3(w, h, DEPTH);
        lift.transformer = transformer;
        lift.boxCollider = box;

        // The slot order is body, side, surface, and both the segments and the edge caps rely on
        // it, as they share one mesh.
        Material[] slots = [Theme0(ThemeSurface.LiftBody), Theme0(ThemeSurface.LiftSide), Theme0(ThemeSurface.LiftSurface)];
        var e = MathF.Min(EDGE_WIDTH, w * EDGE_MAX_SHARE);
        var inner = w - (2f * e);
        // The lower bound keeps a narrow lift at one segment and the division below away from
        // zero. The upper bound keeps the index within the lift's model count, so a very wide lift
        // gets wider segments rather than more. At a width of 10 the inner 8.8 gives 4.4, rounded
        // to 4 segments of 2.2 if the bound allows.
        var n = Math.Clamp((int)MathF.Round(inner / LIFT_SEGMENT_WIDTH), 1, Lift.BODY_MODELS);
        var segment = inner / n;
        for (var i = 0; i < n; i++)
        {
            lift.bodyModels[i] = Visual(transformer.Transform, "Body" + i, StageMeshes.LiftSegment, new Vector3(e + (segment * (i + HALF)), -h * HALF, 0), new Vector3(segment * LIFT_SEGMENT_FILL, h, DEPTH), slots);
        }

        // Centred on the body, unlike the grass caps, so the extra tenth is split: at a height of
        // 1 the caps show 0.05 above and 0.05 below. The collider keeps the plain height.
        var edgeScale = new Vector3(e, h * GRASS_EDGE_DROP, DEPTH + LIFT_EDGE_DEPTH_OVERHANG);
        lift.edgeFrontModel = Visual(transformer.Transform, "EdgeFront", StageMeshes.LiftSegment, new Vector3(e * HALF, -h * HALF, 0), edgeScale, slots);
        lift.edgeBackModel = Visual(transformer.Transform, "EdgeBack", StageMeshes.LiftSegment, new Vector3(w - (e * HALF), -h * HALF, 0), edgeScale, slots);
        lift.bodyMaterials = ThemePalette.ThemedArray(ThemeSurface.LiftBody);
        lift.sideMaterials = ThemePalette.ThemedArray(ThemeSurface.LiftSide);
        lift.surfaceMaterials = ThemePalette.ThemedArray(ThemeSurface.LiftSurface);

        if (piece.Rail is { } travel)
        {
            // Centred on the shuttle's path, so its x is half the travel.
            var rail = Child(go.Transform, "Rail", new Vector3(travel * HALF, -h - RAIL_DROP, DEPTH * RAIL_DEPTH_SHARE));
            // The beam covers the platform at both ends of its path, hence travel plus width. With
            // a travel of 8 and a width of 4, the rail sits at x = 4 and the beam's centre at 6,
            // so its length of 12 runs from 0 to 12 in the lift's space.
            Visual(rail.Transform, "Beam", StageMeshes.Cube, new Vector3(w * HALF, 0, 0), new Vector3(travel + w, RAIL_BEAM_THICKNESS, RAIL_BEAM_THICKNESS), ThemePalette.Shared("Rail", ThemePalette.Rail));
            lift.rail = rail;
        }
    }

    /// <summary>
    /// The stand hangs under the hinge and the plank is a separate body, so the plank tilts without
    /// turning its stand.
    /// </summary>
    private static void BuildSeesaw(GameObject go, StagePiece piece)
    {
        var seesaw = go.AddComponent<Seesaw>();
        var (w, h) = (piece.Size.X, piece.Size.Y);
        var hinge = Child(go.Transform, "Hinge", Vector3.Zero);
        // Puts the stand's top at the plank's underside: for a plank 0.6 thick the centre is at
        // -1.5 and the top at -0.3.
        var stand = new Vector3(0, -(SEESAW_STAND_SIZE * HALF) - (h * HALF), 0);
        Visual(hinge.Transform, "Stand", StageMeshes.Wedge, stand, new Vector3(SEESAW_STAND_SIZE, SEESAW_STAND_SIZE, DEPTH * SEESAW_STAND_DEPTH_SHARE), ThemePalette.Shared("Rail", ThemePalette.Rail));
        seesaw.hinge = hinge;

        var body = Child(go.Transform, "Body", Vector3.Zero);
        body.Tag = TagName.SEESAW;
        body.Transform.LocalEulerAngles = new Vector3(0, 0, piece.Slope);
        // The plank's mesh is made at its final size instead of being scaled as in Visual. The
        // body thus keeps unit scale, and the box below can be given in the same units.
        body.AddComponent(new MeshRenderer { Mesh = StageMeshes.Plank(new Vector3(w, h, DEPTH * SEESAW_PLANK_DEPTH_SHARE)), Materials = EffectKit.Only(Theme0(ThemeSurface.Seesaw)) });
        body.AddComponent(new Rigidbody());
        var box = body.AddComponent<BoxCollider>();
        // The box takes the full depth although the plank is drawn at 0.8 of it, 4.8 against 6. It
        // needs no centre, since the plank lies around the body's origin.
        box.Size = new Vector3(w, h, DEPTH);
        body.AddComponent(new HingeJoint2D());
        seesaw.body = body;
        seesaw.bodyMaterials = ThemePalette.ThemedArray(ThemeSurface.Seesaw);
    }
}
