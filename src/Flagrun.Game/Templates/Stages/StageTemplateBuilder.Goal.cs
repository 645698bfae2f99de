using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Content;
using Flagrun.Game.Core;
using Flagrun.Game.Stages;

namespace Flagrun.Game.Templates.Stages;

/// <summary>The goal: its block, the flag pole with the bonus flags, the lift at its foot and the coin fountain.</summary>
public static partial class StageTemplateBuilder
{
    public const float GOAL_POLE_OFFSET = 6f;
    public const float GOAL_BLOCK_MIN_WIDTH = GOAL_POLE_OFFSET + 8f;
    public const float GOAL_APPROACH_WIDTH = 5f;
    public const float GOAL_OVER_HEIGHT = 80f;
    public const float POLE_RADIUS = 0.35f;
    public const float FLAG_COLLIDER_WIDTH = 1f;
    public const float BONUS_FLAG_SIZE = 1.6f;
    public const float DEMON_FLAG_SIZE = 3f;

    // The goal block stands proud of the floors behind it.
    private const float GOAL_DEPTH_OVERHANG = 0.4f;

    // The flag pole: its base box, the ball on top, and how far the ball sits above the pole's end.
    private static readonly Vector3 PoleBaseSize = new(1.6f, 0.8f, 1.6f);
    private const float POLE_TOP_SIZE = 1.1f;
    private const float POLE_TOP_RISE = 0.5f;

    // Pennants are wider than tall, and the demon flag hangs a little below the pole's top.
    private const float PENNANT_ASPECT = 1.3f;
    private const float DEMON_FLAG_DROP = 0.3f;
    private const float BONUS_FLAG_DEPTH = -0.2f;

    // The lift at the pole's foot that raises the runner to its catch, and the fountain beside it.
    private static readonly Vector3 GoalLiftSize = new(3.2f, 0.4f, 3.2f);
    private const float COIN_FOUNTAIN_RISE = 0.5f;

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

        goal.bodyCube = Visual(t, "BodyCube", StageMeshes.TopAndSides, new Vector3(left + (w * HALF), -h * HALF, 0), new Vector3(w, h, DEPTH + GOAL_DEPTH_OVERHANG), ThemePalette.Shared("GoalBlock", ThemePalette.GoalBlock), ThemePalette.Shared("GoalBlockSide", ThemePalette.GoalBlockSide));
        goal.topCollider = Box(t, "Top", TagName.FLOOR, new Vector2(left + (w * HALF), -FACE_THICKNESS * HALF), new Vector2(w, FACE_THICKNESS));
        goal.frontCollider = Box(t, "Front", TagName.WALL, new Vector2(left + (FACE_THICKNESS * HALF), -FACE_THICKNESS - ((h - FACE_THICKNESS) * HALF)), new Vector2(FACE_THICKNESS, h - FACE_THICKNESS));
        goal.flagCollider = Box(t, "FlagCollider", TagName.GOAL, new Vector2(0, pole * HALF), new Vector2(FLAG_COLLIDER_WIDTH, pole));
        goal.overCollider = Box(t, "OverCollider", TagName.GOAL, new Vector2(0, pole + (GOAL_OVER_HEIGHT * HALF)), new Vector2(FLAG_COLLIDER_WIDTH, GOAL_OVER_HEIGHT));
        goal.overTrigger = Box(t, "OverTrigger", TagName.GOAL, new Vector2(-(FLAG_COLLIDER_WIDTH * HALF) - (GOAL_APPROACH_WIDTH * HALF), (pole + GOAL_OVER_HEIGHT) * HALF), new Vector2(GOAL_APPROACH_WIDTH, pole + GOAL_OVER_HEIGHT), trigger: true);

        goal.flag = BuildFlag(t, pole).GameObject;

        var lift = Child(t, "Lift", Vector3.Zero);
        Visual(lift.Transform, "Platform", StageMeshes.Cylinder, new Vector3(0, GoalLiftSize.Y * HALF, 0), GoalLiftSize, ThemePalette.Shared("GoalLift", ThemePalette.GoalLift));
        goal.lift = lift;

        goal.coinFountainEffect = StageEffects.CoinFountain(t, new Vector3(GOAL_POLE_OFFSET * HALF, COIN_FOUNTAIN_RISE, 0));
        return goal;
    }

    private static Flag BuildFlag(Transform parent, float pole)
    {
        var go = Child(parent, "Flag", Vector3.Zero);
        var flag = go.AddComponent<Flag>();
        var t = go.Transform;
        var poleMaterial = ThemePalette.Shared("Pole", ThemePalette.Pole);
        flag.baseBox = Visual(t, "BaseBox", StageMeshes.Cube, new Vector3(0, PoleBaseSize.Y * HALF, 0), PoleBaseSize, poleMaterial);
        flag.poleCylinder = Visual(t, "PoleCylinder", StageMeshes.Cylinder, new Vector3(0, pole * HALF, 0), new Vector3(POLE_RADIUS * 2f, pole, POLE_RADIUS * 2f), poleMaterial);
        flag.topSphere = Visual(t, "TopSphere", StageMeshes.Sphere, new Vector3(0, pole + POLE_TOP_RISE, 0), new Vector3(POLE_TOP_SIZE), ThemePalette.Shared("PoleTop", ThemePalette.PoleTop));
        flag.demonFlag = Visual(t, "DemonFlag", StageMeshes.Pennant, new Vector3(POLE_RADIUS, pole - (DEMON_FLAG_SIZE * HALF) - DEMON_FLAG_DROP, 0), new Vector3(DEMON_FLAG_SIZE * PENNANT_ASPECT, DEMON_FLAG_SIZE, 1f), DemonFlagMaterial());

        // Flag i marks rank i + 1: its top sits at that rank's share of the pole.
        for (var i = 0; i < flag.bonusFlags.Length; i++)
        {
            var top = (i + 1) * pole / Consts.GOAL_BONUS_RANKS;
            var y = top - (BONUS_FLAG_SIZE * HALF);
            flag.bonusFlags[i] = Visual(t, "BonusFlag" + i, StageMeshes.Pennant, new Vector3(POLE_RADIUS, y, BONUS_FLAG_DEPTH), new Vector3(BONUS_FLAG_SIZE * PENNANT_ASPECT, BONUS_FLAG_SIZE, 1f), ThemePalette.Shared("BonusFlag" + i, ThemePalette.BonusFlags[i]));
        }

        flag.smokeEffect = StageEffects.TemplateUnder(StageEffects.Smoke, t);
        flag.shinyEffect = StageEffects.TemplateUnder(StageEffects.Shiny, t);
        flag.confettiEffect = StageEffects.TemplateUnder(StageEffects.Confetti, t);
        return flag;
    }

    // The stage is built after the run has set its theme, so the flag takes that theme's look.
    private static Material DemonFlagMaterial()
    {
        var theme = StageSkin.ThemeToApply() ?? ThemePalette.MEADOW;
        var (color, glow) = ThemePalette.DemonFlagOf(theme);
        return ThemePalette.Shared("DemonFlag " + theme, color, emission: color * glow);
    }
}
