/*
 * Builds the stage's trampolines, hazards and recovery points, each as an object at its piece's
 * position. BuildObject picks the builder by kind, and the builder adds the component, the visuals
 * and the colliders and hands the component the references it holds. Triangles, spikes, bombs and
 * missiles carry tag and collider on the object itself, while trampolines and recovery points have
 * them on a child made by Box. Triangles and spikes share the two hazard materials, whose body
 * colour follows the theme set for the run.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Content;
using Flagrun.Game.Core;
using Flagrun.Game.Stages;

namespace Flagrun.Game.Templates.Stages;

/// <summary>The objects: trampolines, triangles, spikes, bombs, missiles and recovery points.</summary>
public static partial class StageTemplateBuilder
{
    // A trampoline: a base, and a pad on it that its animation squashes and stretches.
    private const float TRAMPOLINE_BASE_DEPTH_SHARE = 0.6f;
    private const float TRAMPOLINE_PAD_DEPTH_SHARE = 0.55f;
    /// <summary>
    /// The pad is a little narrower and shallower than its base, 3.3 deep against 3.6, so the base
    /// shows around it.
    /// </summary>
    private const float TRAMPOLINE_PAD_WIDTH_SHARE = 0.9f;

    /// <summary>The trampoline's trigger reaches this far above its pad, so a runner landing fast still meets it.</summary>
    private const float TRAMPOLINE_TRIGGER_REACH = 1f;

    /// <summary>
    /// A share of the trampoline's height that puts the trigger's centre at the middle of the pad,
    /// which fills the upper half.
    /// </summary>
    private const float TRAMPOLINE_TRIGGER_CENTRE_SHARE = 0.75f;

    private const float TRIANGLE_DEPTH_SHARE = 0.5f;

    /// <summary>A spike ball hurts within this share of its drawn size: its points are forgiving.</summary>
    private const float SPIKE_RADIUS_SHARE = 0.4f;

    /// <summary>
    /// Half the drawn size, so the collider is as wide as the ball: a bomb of size 2 has a radius
    /// of 1, where a spike ball of that size has 0.8.
    /// </summary>
    private const float BOMB_RADIUS_SHARE = 0.5f;

    private const float FUSE_GLOW = 0.5f;

    // A recovery point's marker: a flat disc under the restart point.
    private const float RECOVERY_MARKER_DROP = 0.9f;
    private const float RECOVERY_MARKER_SIZE = 2.4f;
    private const float RECOVERY_MARKER_THICKNESS = 0.15f;

    // A trampoline's "Expand": squash, stretch and settle over 0.45 s.
    private const float EXPAND_SECONDS = 0.45f;
    private const float EXPAND_TRANSITION_SECONDS = 0.02f;
    /// <summary>
    /// The pad widens as it flattens and narrows as it stretches, which makes it look elastic.
    /// </summary>
    private static readonly Vector3 ExpandSquash = new(1.1f, 0.4f, 1.1f);
    private static readonly Vector3 ExpandStretch = new(0.9f, 1.8f, 0.9f);
    private static readonly Vector3 ExpandLift = new(0, 0.8f, 0);

    /// <summary>
    /// One controller serves every trampoline. Key times are shares of the clip, so the squash
    /// peaks at 0.09 s and the stretch, with the lift, at 0.225 s. "Pad" must stay the name of the
    /// child made in BuildTrampoline, or the keys lose their target. The last keys equal the first,
    /// which leaves the pad at rest although no transition back to Idle is declared.
    /// </summary>
    private static readonly AnimatorController TrampolineController = new AnimatorController("Trampoline")
        .AddTriggers(Trampoline.TRAMPOLINE_ANIM_STATE_EXPAND)
        .AddState("Idle", null)
        .AddState(Trampoline.TRAMPOLINE_ANIM_STATE_EXPAND, new AnimationClip("Expand", EXPAND_SECONDS)
            .ScaleKeys("Pad", (0f, Vector3.One), (0.2f, ExpandSquash), (0.5f, ExpandStretch), (1f, Vector3.One))
            .MoveKeys("Pad", (0f, Vector3.Zero), (0.5f, ExpandLift), (1f, Vector3.Zero)))
        .AddAnyStateTransition(Trampoline.TRAMPOLINE_ANIM_STATE_EXPAND, Trampoline.TRAMPOLINE_ANIM_STATE_EXPAND, EXPAND_TRANSITION_SECONDS);

    // Hazards are dark steel with red edges or points: the red keeps them readable against night rock and
    // bright snow alike.
    private const float HAZARD_TRIM_GLOW = 0.3f;

    // The stage is built after the run has set its theme, so its hazards take that theme's body colour.
    private static Material HazardBody
    {
        // Worked out at each use and not stored in a static field, so a stage built under another
        // theme gets that theme's colour. The theme is part of the shared name, which keeps the
        // themes' materials apart; with no theme to apply, meadow is used.
        get
        {
            var theme = StageSkin.ThemeToApply() ?? ThemePalette.MEADOW;
            var body = ThemePalette.HazardOf(theme);
            return ThemePalette.Shared("Hazard " + theme, body, emission: body * ThemePalette.HazardGlowOf(theme));
        }
    }

    private static Material HazardTrim => ThemePalette.Shared("HazardEdge", ThemePalette.HazardEdge, emission: ThemePalette.HazardEdge * HAZARD_TRIM_GLOW);

    /// <summary>
    /// The child count is read before the child is made, so fallback names count from 0 across the
    /// kinds: a bomb after two spikes gets index 2. A kind without a case would leave an empty
    /// object.
    /// </summary>
    private static void BuildObject(Transform parent, StagePiece piece)
    {
        var name = NameOf(piece, parent.ChildCount);
        var go = Child(parent, name, new Vector3(piece.Position, 0));
        switch (piece.Kind)
        {
            case PieceKind.Trampoline:
                BuildTrampoline(go, piece);
                break;
            case PieceKind.Triangle:
                BuildTriangle(go, piece.Size);
                break;
            case PieceKind.Spike:
                BuildSpike(go, piece.Size);
                break;
            case PieceKind.Bomb:
                BuildBomb(go, piece.Size);
                break;
            case PieceKind.Missile:
                BuildMissile(go, piece.Size);
                break;
            case PieceKind.Recovery:
                BuildRecovery(go, piece);
                break;
        }
    }

    /// <summary>
    /// The origin is the middle of the underside, and the angle turns base, pad and trigger
    /// together about that point. At a height of 1 the base fills 0 to 0.5 and the pad 0.5 to 1.
    /// </summary>
    private static void BuildTrampoline(GameObject go, StagePiece piece)
    {
        var (w, h) = (piece.Size.X, piece.Size.Y);
        var trampoline = go.AddComponent<Trampoline>();
        go.Transform.LocalEulerAngles = new Vector3(0, 0, piece.Angle);
        var halfHeight = h * HALF;
        Visual(go.Transform, "Base", StageMeshes.Cube, new Vector3(0, h * (HALF * HALF), 0), new Vector3(w, halfHeight, DEPTH * TRAMPOLINE_BASE_DEPTH_SHARE), ThemePalette.Shared("TrampolineBase", ThemePalette.TrampolineBase));
        // The pad's pivot lies on top of the base and its surface stands on that pivot. Scaling
        // the pad therefore squashes it down onto the base instead of sinking it in.
        var pad = Child(go.Transform, "Pad", new Vector3(0, halfHeight, 0));
        Visual(pad.Transform, "Surface", StageMeshes.Cube, new Vector3(0, h * (HALF * HALF), 0), new Vector3(w * TRAMPOLINE_PAD_WIDTH_SHARE, halfHeight, DEPTH * TRAMPOLINE_PAD_DEPTH_SHARE), ThemePalette.Shared("Trampoline", ThemePalette.Trampoline));
        // The added reach is split evenly around the pad: at a height of 1 the trigger is 1.5
        // tall, centred at 0.75, and covers 0 to 1.5 while the pad ends at 1.
        trampoline.boxCollider = Box(go.Transform, "Trigger", TagName.TRAMPOLINE, new Vector2(0, h * TRAMPOLINE_TRIGGER_CENTRE_SHARE), new Vector2(w, halfHeight + TRAMPOLINE_TRIGGER_REACH), trigger: true);
        trampoline.animator = go.AddComponent(new Animator { Controller = TrampolineController });
    }

    private static void BuildTriangle(GameObject go, Vector2 size)
    {
        var (w, h) = (size.X, size.Y);
        var triangle = go.AddComponent<Triangle>();
        go.Tag = TagName.TRIANGLE;
        Visual(go.Transform, "Model", StageMeshes.Triangle, new Vector3(0, h * HALF, 0), new Vector3(w, h, DEPTH * TRIANGLE_DEPTH_SHARE), HazardBody, HazardTrim);
        var collider = go.AddComponent<MeshCollider>();
        // The points are in the object's own unscaled units, since only the model child is scaled.
        // They follow the drawn shape: both ends of the base on y = 0, then the tip above its
        // middle.
        collider.SetPoints([new Vector2(-w * HALF, 0), new Vector2(w * HALF, 0), new Vector2(0, h)]);
        triangle.meshCollider = collider;
    }

    private static void BuildSpike(GameObject go, Vector2 size)
    {
        var spike = go.AddComponent<Spike>();
        go.Tag = TagName.SPIKE;

        // The model keeps unit scale: its pulse scales it to 1.1 and back.
        spike.model = Child(go.Transform, "Model", Vector3.Zero);
        Visual(spike.model.Transform, "Ball", StageMeshes.SpikeBall, Vector3.Zero, new Vector3(size.X), HazardBody, HazardTrim);
        spike.sphereCollider = go.AddComponent(new SphereCollider { Radius = size.X * SPIKE_RADIUS_SHARE });
    }

    /// <summary>
    /// Only the width counts, for the drawn ball and the collider alike; a spike is sized the same
    /// way.
    /// </summary>
    private static void BuildBomb(GameObject go, Vector2 size)
    {
        var bomb = go.AddComponent<Bomb>();
        go.Tag = TagName.BOMB;
        bomb.model = Visual(go.Transform, "Model", StageMeshes.BombBall, Vector3.Zero, new Vector3(size.X), ThemePalette.Shared("Bomb", ThemePalette.Bomb), ThemePalette.Shared("Fuse", ThemePalette.Fuse, emission: ThemePalette.Fuse * FUSE_GLOW));
        bomb.sphereCollider = go.AddComponent(new SphereCollider { Radius = size.X * BOMB_RADIUS_SHARE });
        bomb.explosionEffect = StageEffects.Explosion(go.Transform, Vector3.Zero);
    }

    private static void BuildMissile(GameObject go, Vector2 size)
    {
        var (w, h) = (size.X, size.Y);
        var missile = go.AddComponent<Missile>();
        go.Tag = TagName.MISSILE;
        // Kinematic without gravity, so the missile does not fall and moves only as code moves it.
        go.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, SleepingAllowed = false });
        // The height serves as depth too, in the model and in the box below, so the missile is as
        // deep as it is tall and far thinner along z than the floors.
        missile.model = Visual(go.Transform, "Model", StageMeshes.MissileBody, Vector3.Zero, new Vector3(w, h, h), ThemePalette.Shared("Missile", ThemePalette.Missile), ThemePalette.Shared("MissileNose", ThemePalette.MissileNose));
        missile.boxCollider = go.AddComponent(new BoxCollider { Size = new Vector3(w, h, h) });
        missile.explosionEffect = StageEffects.Explosion(go.Transform, Vector3.Zero);
    }

    private static void BuildRecovery(GameObject go, StagePiece piece)
    {
        go.AddComponent<Recovery>();
        Visual(go.Transform, "Marker", StageMeshes.Cylinder, new Vector3(0, -RECOVERY_MARKER_DROP, 0), new Vector3(RECOVERY_MARKER_SIZE, RECOVERY_MARKER_THICKNESS, RECOVERY_MARKER_SIZE), ThemePalette.Shared("Recovery", ThemePalette.Recovery, lit: false));
        // The catch area is given by its lower corner in the same space as the piece's position,
        // while the box needs a centre relative to this object. With the piece at (10, 5), a
        // corner of (8, -2) and a size of (6, 2), the centre is (11, -1) less (10, 5), which is
        // (1, -6).
        var centre = piece.CatchPosition + (piece.CatchSize * HALF) - piece.Position;
        Box(go.Transform, "Catch", TagName.RECOVERY, centre, piece.CatchSize);
    }
}
