using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Content;
using Flagrun.Game.Core;
using Flagrun.Game.Stages;

namespace Flagrun.Game.Templates.Stages;

/// <summary>
/// Turns a checked stage file into the stage hierarchy: the <see cref="Stage"/> root with its start marker,
/// the floor groups under <see cref="FloorsList"/> (the goal block is the last group's only floor), the
/// objects, <see cref="CoinsList"/>, <see cref="TrophiesList"/>, the <see cref="TutorialsList"/> of a
/// tutorial stage, and the goal. Every collider sits on its own object carrying its tag.
/// </summary>
public static class StageTemplateBuilder
{
    // Depth of every piece along z, in world units: deep enough to read as solid from the side-on camera.
    public const float DEPTH = 6f;

    // Grass layer and edge caps of ground and scaffolds.
    public const float GRASS_THICKNESS = 1.2f;
    public const float EDGE_WIDTH = 0.6f;

    // Face colliders: the top slab and the side walls below it.
    public const float FACE_THICKNESS = 0.5f;

    public const float GOAL_POLE_OFFSET = 6f;
    public const float GOAL_BLOCK_MIN_WIDTH = GOAL_POLE_OFFSET + 8f;
    public const float GOAL_APPROACH_WIDTH = 5f;
    public const float GOAL_OVER_HEIGHT = 80f;
    public const float POLE_RADIUS = 0.35f;
    public const float FLAG_COLLIDER_WIDTH = 1f;
    public const float BONUS_FLAG_SIZE = 1.6f;
    public const float DEMON_FLAG_SIZE = 3f;

    public const float COIN_SIZE = 2f;
    public const float TROPHY_SIZE = 2.4f;

    public const string FLOORS_NAME = "Floors";
    public const string OBJECTS_NAME = "Objects";
    public const string COINS_NAME = "Coins";
    public const string TROPHIES_NAME = "Trophies";
    public const string TUTORIALS_NAME = "Tutorials";
    public const string GOAL_GROUP_NAME = "Goal";
    public const string START_NAME = "Start";

    private static readonly AnimatorController TrampolineController = new AnimatorController("Trampoline")
        .AddTriggers(Trampoline.TRAMPOLINE_ANIM_STATE_EXPAND)
        .AddState("Idle", null)
        .AddState(Trampoline.TRAMPOLINE_ANIM_STATE_EXPAND, new AnimationClip("Expand", 0.45f)
            .ScaleKeys("Pad", (0f, Vector3.One), (0.2f, new Vector3(1.1f, 0.4f, 1.1f)), (0.5f, new Vector3(0.9f, 1.8f, 0.9f)), (1f, Vector3.One))
            .MoveKeys("Pad", (0f, Vector3.Zero), (0.5f, new Vector3(0, 0.8f, 0)), (1f, Vector3.Zero)))
        .AddAnyStateTransition(Trampoline.TRAMPOLINE_ANIM_STATE_EXPAND, Trampoline.TRAMPOLINE_ANIM_STATE_EXPAND, 0.02f);

    public static void Build(GameObject root, StageFile file)
    {
        var stage = root.AddComponent<Stage>();
        if (file.Start is { } start)
        {
            stage.start = Child(root.Transform, START_NAME, new Vector3(start, 0));
        }

        var floors = Child(root.Transform, FLOORS_NAME, Vector3.Zero);
        var groups = new List<Transform?>();
        foreach (var group in file.FloorGroups)
        {
            var groupObject = Child(floors.Transform, group.Name, Vector3.Zero);
            groups.Add(groupObject.Transform);
            foreach (var piece in group.Pieces)
            {
                BuildFloorPiece(groupObject.Transform, piece);
            }
        }

        var goalGroup = Child(floors.Transform, GOAL_GROUP_NAME, Vector3.Zero);
        groups.Add(goalGroup.Transform);
        stage.goal = BuildGoal(goalGroup.Transform, file.Goal);

        var objects = Child(root.Transform, OBJECTS_NAME, Vector3.Zero);
        foreach (var piece in file.Objects)
        {
            BuildObject(objects.Transform, piece);
        }

        var coins = Child(root.Transform, COINS_NAME, Vector3.Zero);
        foreach (var piece in file.Coins)
        {
            BuildCollectible(coins.Transform, Vector2.Zero, piece);
        }

        var trophies = Child(root.Transform, TROPHIES_NAME, Vector3.Zero);
        foreach (var piece in file.Trophies)
        {
            BuildCollectible(trophies.Transform, Vector2.Zero, piece);
        }

        if (file.Tutorials.Count > 0)
        {
            var tutorials = Child(root.Transform, TUTORIALS_NAME, Vector3.Zero);
            foreach (var piece in file.Tutorials)
            {
                BuildTutorial(tutorials.Transform, piece);
            }

            tutorials.AddComponent<TutorialsList>();
        }

        // The lists number their members when they wake, after the whole stage exists.
        floors.AddComponent<FloorsList>().floorsObjects = [.. groups];
        coins.AddComponent<CoinsList>();
        trophies.AddComponent<TrophiesList>();
    }

    private static string NameOf(StagePiece piece, string fallback) => piece.Id ?? piece.Name ?? fallback;

    private static void BuildFloorPiece(Transform parent, StagePiece piece)
    {
        var name = NameOf(piece, piece.Kind + "_" + parent.ChildCount);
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
                scaffold.bottomCollider = Box(go.Transform, "Bottom", TagName.CEIL, new Vector2(w * 0.5f, -piece.Size.Y + (FACE_THICKNESS * 0.5f)), new Vector2(w - (2f * FACE_THICKNESS), FACE_THICKNESS));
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

    private static void BuildGrass(GameObject go, GrassPiece piece, Vector2 size)
    {
        var (w, h) = (size.X, size.Y);
        var g = MathF.Min(GRASS_THICKNESS, h * 0.4f);
        var soil = h - g;
        var e = MathF.Min(EDGE_WIDTH, w * 0.1f);
        var t = go.Transform;

        piece.grassCubeBody = Visual(t, "GrassCubeBody", StageMeshes.TopAndSides, new Vector3(w * 0.5f, -g * 0.5f, 0), new Vector3(w - (2f * e), g, DEPTH + 0.2f), Theme0(ThemeSurface.GrassBody), Theme0(ThemeSurface.GrassSide));
        piece.grassCubeEdgeFront = Visual(t, "GrassCubeEdgeFront", StageMeshes.Cube, new Vector3(e * 0.5f, -g * 0.55f, 0), new Vector3(e, g * 1.1f, DEPTH + 0.3f), Theme0(ThemeSurface.GrassEdge));
        piece.grassCubeEdgeBack = Visual(t, "GrassCubeEdgeBack", StageMeshes.Cube, new Vector3(w - (e * 0.5f), -g * 0.55f, 0), new Vector3(e, g * 1.1f, DEPTH + 0.3f), Theme0(ThemeSurface.GrassEdge));
        piece.soilCubeBody = Visual(t, "SoilCubeBody", StageMeshes.Cube, new Vector3(w * 0.5f, -g - (soil * 0.5f), 0), new Vector3(w - (2f * e), soil, DEPTH), Theme0(ThemeSurface.SoilBody));
        piece.soilCubeEdgeFront = Visual(t, "SoilCubeEdgeFront", StageMeshes.Cube, new Vector3(e * 0.5f, -g - (soil * 0.5f), 0), new Vector3(e, soil, DEPTH - 0.2f), Theme0(ThemeSurface.SoilEdge));
        piece.soilCubeEdgeBack = Visual(t, "SoilCubeEdgeBack", StageMeshes.Cube, new Vector3(w - (e * 0.5f), -g - (soil * 0.5f), 0), new Vector3(e, soil, DEPTH - 0.2f), Theme0(ThemeSurface.SoilEdge));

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
        var f = MathF.Min(FACE_THICKNESS, h * 0.3f);
        var wallHeight = h - f;
        var top = Box(t, "Top", topTag, new Vector2(w * 0.5f, -f * 0.5f), new Vector2(w, f));
        var front = Box(t, "Front", frontTag, new Vector2(f * 0.5f, -f - (wallHeight * 0.5f)), new Vector2(f, wallHeight));
        var back = Box(t, "Back", backTag, new Vector2(w - (f * 0.5f), -f - (wallHeight * 0.5f)), new Vector2(f, wallHeight));
        return (top, front, back);
    }

    private static void BuildStone(GameObject go, Vector2 size)
    {
        var stone = go.AddComponent<Stone>();
        var t = go.Transform;
        stone.cube = Visual(t, "Cube", StageMeshes.Cube, new Vector3(size.X * 0.5f, -size.Y * 0.5f, 0), new Vector3(size, DEPTH * 0.8f), Theme0(ThemeSurface.Stone));
        (stone.topCollider, stone.frontCollider, stone.bottomCollider) = UnderAndFront(t, size, TagName.STONE_FLOOR, TagName.WALL, TagName.CEIL);
    }

    private static void BuildBlock(GameObject go, Vector2 size)
    {
        var block = go.AddComponent<Block>();
        var t = go.Transform;
        var centre = new Vector3(size.X * 0.5f, -size.Y * 0.5f, 0);
        block.cube = Visual(t, "Cube", StageMeshes.Cube, centre, new Vector3(size, DEPTH * 0.6f), Theme0(ThemeSurface.Block));
        block.scatterEffect = StageEffects.Scatter(t, centre, Theme0(ThemeSurface.Block));
        block.blockMaterials = ThemePalette.ThemedArray(ThemeSurface.Block);
        (block.topCollider, block.frontCollider, block.bottomCollider) = UnderAndFront(t, size, TagName.BLOCK_FLOOR, TagName.BLOCK_WALL, TagName.BLOCK_CEIL);
    }

    /// <summary>Thin pieces: a top slab, a front wall between the slabs, and an underside slab.</summary>
    private static (BoxCollider Top, BoxCollider Front, BoxCollider Bottom) UnderAndFront(Transform t, Vector2 size, string topTag, string frontTag, string bottomTag)
    {
        var (w, h) = (size.X, size.Y);
        var f = MathF.Min(FACE_THICKNESS, h * 0.3f);
        var top = Box(t, "Top", topTag, new Vector2(w * 0.5f, -f * 0.5f), new Vector2(w, f));
        var front = Box(t, "Front", frontTag, new Vector2(f * 0.5f, -h * 0.5f), new Vector2(f, h - (2f * f)));
        var bottom = Box(t, "Bottom", bottomTag, new Vector2(w * 0.5f, -h + (f * 0.5f)), new Vector2(w - (2f * f), f));
        return (top, front, bottom);
    }

    private static void BuildLift(GameObject go, StagePiece piece)
    {
        var lift = go.AddComponent<Lift>();
        var (w, h) = (piece.Size.X, piece.Size.Y);
        var transformer = Child(go.Transform, "Transformer", Vector3.Zero);
        transformer.Tag = TagName.LIFT;
        transformer.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, SleepingAllowed = false });
        var box = transformer.AddComponent<BoxCollider>();
        box.Center = new Vector3(w * 0.5f, -h * 0.5f, 0);
        box.Size = new Vector3(w, h, DEPTH);
        lift.transformer = transformer;
        lift.boxCollider = box;

        Material[] slots = [Theme0(ThemeSurface.LiftBody), Theme0(ThemeSurface.LiftSide), Theme0(ThemeSurface.LiftSurface)];
        var e = MathF.Min(EDGE_WIDTH, w * 0.1f);
        var inner = w - (2f * e);
        var n = Math.Clamp((int)MathF.Round(inner / 2f), 1, Lift.BODY_MODELS);
        var segment = inner / n;
        for (var i = 0; i < n; i++)
        {
            lift.bodyModels[i] = Visual(transformer.Transform, "Body" + i, StageMeshes.LiftSegment, new Vector3(e + (segment * (i + 0.5f)), -h * 0.5f, 0), new Vector3(segment * 0.98f, h, DEPTH), slots);
        }

        lift.edgeFrontModel = Visual(transformer.Transform, "EdgeFront", StageMeshes.LiftSegment, new Vector3(e * 0.5f, -h * 0.5f, 0), new Vector3(e, h * 1.1f, DEPTH + 0.2f), slots);
        lift.edgeBackModel = Visual(transformer.Transform, "EdgeBack", StageMeshes.LiftSegment, new Vector3(w - (e * 0.5f), -h * 0.5f, 0), new Vector3(e, h * 1.1f, DEPTH + 0.2f), slots);
        lift.bodyMaterials = ThemePalette.ThemedArray(ThemeSurface.LiftBody);
        lift.sideMaterials = ThemePalette.ThemedArray(ThemeSurface.LiftSide);
        lift.surfaceMaterials = ThemePalette.ThemedArray(ThemeSurface.LiftSurface);

        if (piece.Rail is { } travel)
        {
            // Centred on the shuttle's path, so its x is half the travel.
            var rail = Child(go.Transform, "Rail", new Vector3(travel * 0.5f, -h - 0.4f, DEPTH * 0.5f));
            Visual(rail.Transform, "Beam", StageMeshes.Cube, new Vector3(w * 0.5f, 0, 0), new Vector3(travel + w, 0.3f, 0.3f), ThemePalette.Shared("Rail", ThemePalette.Rail));
            lift.rail = rail;
        }
    }

    private static void BuildSeesaw(GameObject go, StagePiece piece)
    {
        var seesaw = go.AddComponent<Seesaw>();
        var (w, h) = (piece.Size.X, piece.Size.Y);
        var hinge = Child(go.Transform, "Hinge", Vector3.Zero);
        Visual(hinge.Transform, "Stand", StageMeshes.Wedge, new Vector3(0, -1.2f - (h * 0.5f), 0), new Vector3(2.4f, 2.4f, DEPTH * 0.5f), ThemePalette.Shared("Rail", ThemePalette.Rail));
        seesaw.hinge = hinge;

        var body = Child(go.Transform, "Body", Vector3.Zero);
        body.Tag = TagName.SEESAW;
        body.Transform.LocalEulerAngles = new Vector3(0, 0, piece.Slope);
        body.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(w, h, DEPTH * 0.8f)), Materials = [Theme0(ThemeSurface.Seesaw)] });
        body.AddComponent(new Rigidbody());
        var box = body.AddComponent<BoxCollider>();
        box.Size = new Vector3(w, h, DEPTH);
        body.AddComponent(new HingeJoint2D());
        seesaw.body = body;
        seesaw.bodyMaterials = ThemePalette.ThemedArray(ThemeSurface.Seesaw);
    }

    private static void BuildObject(Transform parent, StagePiece piece)
    {
        var name = NameOf(piece, piece.Kind + "_" + parent.ChildCount);
        var go = Child(parent, name, new Vector3(piece.Position, 0));
        var (w, h) = (piece.Size.X, piece.Size.Y);
        switch (piece.Kind)
        {
            case PieceKind.Trampoline:
            {
                var trampoline = go.AddComponent<Trampoline>();
                go.Transform.LocalEulerAngles = new Vector3(0, 0, piece.Angle);
                Visual(go.Transform, "Base", StageMeshes.Cube, new Vector3(0, h * 0.25f, 0), new Vector3(w, h * 0.5f, DEPTH * 0.6f), ThemePalette.Shared("TrampolineBase", ThemePalette.TrampolineBase));
                var pad = Child(go.Transform, "Pad", new Vector3(0, h * 0.5f, 0));
                Visual(pad.Transform, "Surface", StageMeshes.Cube, new Vector3(0, h * 0.25f, 0), new Vector3(w * 0.9f, h * 0.5f, DEPTH * 0.55f), ThemePalette.Shared("Trampoline", ThemePalette.Trampoline));
                trampoline.boxCollider = Box(go.Transform, "Trigger", TagName.TRAMPOLINE, new Vector2(0, h * 0.75f), new Vector2(w, h * 0.5f + 1f), trigger: true);
                trampoline.animator = go.AddComponent(new Animator { Controller = TrampolineController });
                break;
            }

            case PieceKind.Triangle:
            {
                var triangle = go.AddComponent<Triangle>();
                go.Tag = TagName.TRIANGLE;
                Visual(go.Transform, "Model", StageMeshes.Triangle, new Vector3(0, h * 0.5f, 0), new Vector3(w, h, DEPTH * 0.5f), HazardBody, HazardTrim);
                var collider = go.AddComponent<MeshCollider>();
                collider.SetPoints([new Vector2(-w * 0.5f, 0), new Vector2(w * 0.5f, 0), new Vector2(0, h)]);
                triangle.meshCollider = collider;
                break;
            }

            case PieceKind.Spike:
            {
                var spike = go.AddComponent<Spike>();
                go.Tag = TagName.SPIKE;
                // The model keeps unit scale: its pulse scales it to 1.1 and back.
                spike.model = Child(go.Transform, "Model", Vector3.Zero);
                Visual(spike.model.Transform, "Ball", StageMeshes.SpikeBall, Vector3.Zero, new Vector3(w), HazardBody, HazardTrim);
                spike.sphereCollider = go.AddComponent(new SphereCollider { Radius = w * 0.4f });
                break;
            }

            case PieceKind.Bomb:
            {
                var bomb = go.AddComponent<Bomb>();
                go.Tag = TagName.BOMB;
                bomb.model = Visual(go.Transform, "Model", StageMeshes.BombBall, Vector3.Zero, new Vector3(w), ThemePalette.Shared("Bomb", ThemePalette.Bomb), ThemePalette.Shared("Fuse", ThemePalette.Fuse, emission: ThemePalette.Fuse * 0.5f));
                bomb.sphereCollider = go.AddComponent(new SphereCollider { Radius = w * 0.5f });
                bomb.explosionEffect = StageEffects.Explosion(go.Transform, Vector3.Zero);
                break;
            }

            case PieceKind.Missile:
            {
                var missile = go.AddComponent<Missile>();
                go.Tag = TagName.MISSILE;
                go.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, SleepingAllowed = false });
                missile.model = Visual(go.Transform, "Model", StageMeshes.MissileBody, Vector3.Zero, new Vector3(w, h, h), ThemePalette.Shared("Missile", ThemePalette.Missile), ThemePalette.Shared("MissileNose", ThemePalette.MissileNose));
                missile.boxCollider = go.AddComponent(new BoxCollider { Size = new Vector3(w, h, h) });
                missile.explosionEffect = StageEffects.Explosion(go.Transform, Vector3.Zero);
                break;
            }

            case PieceKind.Recovery:
            {
                go.AddComponent<Recovery>();
                Visual(go.Transform, "Marker", StageMeshes.Cylinder, new Vector3(0, -0.9f, 0), new Vector3(2.4f, 0.15f, 2.4f), ThemePalette.Shared("Recovery", ThemePalette.Recovery, lit: false));
                var centre = piece.CatchPosition + (piece.CatchSize * 0.5f) - piece.Position;
                Box(go.Transform, "Catch", TagName.RECOVERY, centre, piece.CatchSize);
                break;
            }
        }
    }

    private static void BuildCollectible(Transform parent, Vector2 parentPosition, StagePiece piece)
    {
        var name = NameOf(piece, piece.Kind + "_" + parent.ChildCount);
        switch (piece.Kind)
        {
            case PieceKind.Group:
            {
                var group = Child(parent, name, Vector3.Zero);
                foreach (var child in piece.Children)
                {
                    BuildCollectible(group.Transform, parentPosition, child);
                }

                break;
            }

            case PieceKind.Row:
            {
                var row = Child(parent, name, Vector3.Zero);
                for (var i = 0; i < piece.Count; i++)
                {
                    BuildCoin(row.Transform, $"Coin_{i}", piece.Position + (piece.Step * i) - parentPosition);
                }

                break;
            }

            case PieceKind.Coin:
                BuildCoin(parent, name, piece.Position - parentPosition);
                break;
            case PieceKind.Trophy:
                BuildTrophy(parent, name, piece.Position - parentPosition);
                break;
        }
    }

    private static void BuildCoin(Transform parent, string name, Vector2 position)
    {
        var go = Child(parent, name, new Vector3(position, 0));
        var coin = go.AddComponent<Coin>();
        var body = Visual(go.Transform, "Body", StageMeshes.CoinDisc, Vector3.Zero, new Vector3(COIN_SIZE), ThemePalette.CoinMaterial);
        body.Tag = TagName.COIN;
        coin.meshCollider = TriggerBall(body, 0.5f);
        coin.sparkleEffect = StageEffects.Sparkle(go.Transform, ThemePalette.Coin);
    }

    private static void BuildTrophy(Transform parent, string name, Vector2 position)
    {
        var go = Child(parent, name, new Vector3(position, 0));
        var trophy = go.AddComponent<Trophy>();
        trophy.glowEffect = StageEffects.Glow(go.Transform);
        var body = Visual(go.Transform, "Body", StageMeshes.TrophyCup, Vector3.Zero, new Vector3(TROPHY_SIZE), ThemePalette.Shared("Trophy", ThemePalette.Trophy, emission: ThemePalette.Trophy * 0.2f));
        body.Tag = TagName.TROPHY;
        trophy.meshCollider = TriggerBall(body, 0.5f);
        trophy.sparkleEffect = StageEffects.Sparkle(go.Transform, ThemePalette.Glow);
    }

    /// <summary>A round trigger volume of the given local radius: spinning about y leaves its outline as it is.</summary>
    private static SphereCollider TriggerBall(GameObject go, float radius) => go.AddComponent(new SphereCollider { IsTrigger = true, Radius = radius });

    private static void BuildTutorial(Transform parent, StagePiece piece)
    {
        var go = Child(parent, NameOf(piece, "Tutorial_" + parent.ChildCount), new Vector3(piece.Position, 0));
        go.Tag = TagName.TUTORIAL;
        var tutorial = go.AddComponent<Tutorial>();
        tutorial.text = piece.Text;
        tutorial.textJa = piece.TextJa;
        var collider = go.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(piece.Size * 0.5f, 0), Size = new Vector3(piece.Size, DEPTH) });
        tutorial.triggerCollider = collider;
    }

    private static Goal BuildGoal(Transform parent, StagePiece piece)
    {
        // The goal stands at the foot of its pole, on top of the goal block; the block starts at the piece's x.
        var (w, h) = (piece.Size.X, piece.Size.Y);
        var pole = piece.PoleHeight;
        var go = Child(parent, NameOf(piece, "Goal"), new Vector3(piece.Position.X + GOAL_POLE_OFFSET, piece.Position.Y, 0));
        go.AddComponent<Floor>();
        var goal = go.AddComponent<Goal>();
        var t = go.Transform;
        var left = -GOAL_POLE_OFFSET;

        goal.bodyCube = Visual(t, "BodyCube", StageMeshes.TopAndSides, new Vector3(left + (w * 0.5f), -h * 0.5f, 0), new Vector3(w, h, DEPTH + 0.4f), ThemePalette.Shared("GoalBlock", ThemePalette.GoalBlock), ThemePalette.Shared("GoalBlockSide", ThemePalette.GoalBlockSide));
        goal.topCollider = Box(t, "Top", TagName.FLOOR, new Vector2(left + (w * 0.5f), -FACE_THICKNESS * 0.5f), new Vector2(w, FACE_THICKNESS));
        goal.frontCollider = Box(t, "Front", TagName.WALL, new Vector2(left + (FACE_THICKNESS * 0.5f), -FACE_THICKNESS - ((h - FACE_THICKNESS) * 0.5f)), new Vector2(FACE_THICKNESS, h - FACE_THICKNESS));
        goal.flagCollider = Box(t, "FlagCollider", TagName.GOAL, new Vector2(0, pole * 0.5f), new Vector2(FLAG_COLLIDER_WIDTH, pole));
        goal.overCollider = Box(t, "OverCollider", TagName.GOAL, new Vector2(0, pole + (GOAL_OVER_HEIGHT * 0.5f)), new Vector2(FLAG_COLLIDER_WIDTH, GOAL_OVER_HEIGHT));
        goal.overTrigger = Box(t, "OverTrigger", TagName.GOAL, new Vector2(-(FLAG_COLLIDER_WIDTH * 0.5f) - (GOAL_APPROACH_WIDTH * 0.5f), (pole + GOAL_OVER_HEIGHT) * 0.5f), new Vector2(GOAL_APPROACH_WIDTH, pole + GOAL_OVER_HEIGHT), trigger: true);

        goal.flag = BuildFlag(t, pole).GameObject;

        var lift = Child(t, "Lift", Vector3.Zero);
        Visual(lift.Transform, "Platform", StageMeshes.Cylinder, new Vector3(0, 0.2f, 0), new Vector3(3.2f, 0.4f, 3.2f), ThemePalette.Shared("GoalLift", ThemePalette.GoalLift));
        goal.lift = lift;

        goal.coinFountainEffect = StageEffects.CoinFountain(t, new Vector3(GOAL_POLE_OFFSET * 0.5f, 0.5f, 0));
        return goal;
    }

    private static Flag BuildFlag(Transform parent, float pole)
    {
        var go = Child(parent, "Flag", Vector3.Zero);
        var flag = go.AddComponent<Flag>();
        var t = go.Transform;
        var poleMaterial = ThemePalette.Shared("Pole", ThemePalette.Pole);
        flag.baseBox = Visual(t, "BaseBox", StageMeshes.Cube, new Vector3(0, 0.4f, 0), new Vector3(1.6f, 0.8f, 1.6f), poleMaterial);
        flag.poleCylinder = Visual(t, "PoleCylinder", StageMeshes.Cylinder, new Vector3(0, pole * 0.5f, 0), new Vector3(POLE_RADIUS * 2f, pole, POLE_RADIUS * 2f), poleMaterial);
        flag.topSphere = Visual(t, "TopSphere", StageMeshes.Sphere, new Vector3(0, pole + 0.5f, 0), new Vector3(1.1f), ThemePalette.Shared("PoleTop", ThemePalette.PoleTop));
        flag.demonFlag = Visual(t, "DemonFlag", StageMeshes.Pennant, new Vector3(POLE_RADIUS, pole - (DEMON_FLAG_SIZE * 0.5f) - 0.3f, 0), new Vector3(DEMON_FLAG_SIZE * 1.3f, DEMON_FLAG_SIZE, 1f), ThemePalette.Shared("DemonFlag", ThemePalette.DemonFlag));

        // Flag i marks rank i + 1: its top sits at that rank's share of the pole.
        for (var i = 0; i < flag.bonusFlags.Length; i++)
        {
            var top = (i + 1) * pole / Consts.GOAL_BONUS_RANKS;
            var y = top - (BONUS_FLAG_SIZE * 0.5f);
            flag.bonusFlags[i] = Visual(t, "BonusFlag" + i, StageMeshes.Pennant, new Vector3(POLE_RADIUS, y, -0.2f), new Vector3(BONUS_FLAG_SIZE * 1.3f, BONUS_FLAG_SIZE, 1f), ThemePalette.Shared("BonusFlag" + i, ThemePalette.BonusFlags[i]));
        }

        flag.smokeEffect = StageEffects.TemplateUnder(StageEffects.Smoke, t);
        flag.shinyEffect = StageEffects.TemplateUnder(StageEffects.Shiny, t);
        flag.confettiEffect = StageEffects.TemplateUnder(StageEffects.Confetti, t);
        return flag;
    }

    // Hazards are dark steel with red edges or points: the red keeps them readable against night rock and
    // bright snow alike.
    private static Material HazardBody => ThemePalette.Shared("Hazard", ThemePalette.Hazard);

    private static Material HazardTrim => ThemePalette.Shared("HazardEdge", ThemePalette.HazardEdge, emission: ThemePalette.HazardEdge * 0.3f);

    private static Material Theme0(ThemeSurface surface) => ThemePalette.MaterialOf(ThemePalette.MEADOW, surface);

    private static GameObject Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    private static GameObject Visual(Transform parent, string name, Mesh mesh, Vector3 localPosition, Vector3 scale, params Material[] materials)
    {
        var go = Child(parent, name, localPosition);
        go.Transform.LocalScale = scale;
        go.AddComponent(new MeshRenderer { Mesh = mesh, Materials = [.. materials] });
        return go;
    }

    private static BoxCollider Box(Transform parent, string name, string tag, Vector2 centre, Vector2 size, bool trigger = false)
    {
        var go = Child(parent, name, new Vector3(centre, 0));
        go.Tag = tag;
        return go.AddComponent(new BoxCollider { Size = new Vector3(size, DEPTH), IsTrigger = trigger });
    }
}
