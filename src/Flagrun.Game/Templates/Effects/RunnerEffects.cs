using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Content;
using Flagrun.Game.Runner;
using Flagrun.Game.Templates.Characters;
using static Flagrun.Game.Templates.Effects.EffectKit;

namespace Flagrun.Game.Templates.Effects;

/// <summary>The fourteen effects of the runner, as built by <see cref="RunnerEffects.AddAll"/>.</summary>
public sealed record RunnerEffectSet(
    ParticleSystem WhiteSmoke,
    ParticleSystem FireSmoke,
    ParticleSystem FootSandSmoke,
    ParticleSystem FootFragmentScatter,
    ParticleSystem StarFlow,
    ParticleSystem DistortionRing,
    ParticleSystem DistortionCross,
    ParticleSystem FaceSandSmoke,
    ParticleSystem FaceFragmentScatter,
    ParticleSystem HeadSandSmoke,
    ParticleSystem HeadFragmentScatter,
    ParticleSystem DeadSandSmoke,
    ParticleSystem DeadFragmentScatter,
    ParticleSystem LeapCloud);

/// <summary>
/// Builders of the runner's particle effects, placed on the runner's object in its own space: +x is the
/// way it runs, y is up, and <c>feet</c> is where its soles are. The character model faces +x there, so its
/// jet pack is behind (−x). Trails that must stay where they were left (smoke, stars, rings) simulate in
/// world space; bursts at the body move with it.
/// </summary>
public static class RunnerEffects
{
    // Heights above the soles, in world units, taken from the character rig's proportions.
    public const float BODY_HEIGHT = CharacterRig.HEIGHT * 0.5f;
    public const float FACE_HEIGHT = CharacterRig.HIP_HEIGHT + CharacterRig.NECK_HEIGHT + CharacterRig.HEAD_RADIUS;
    public const float FACE_AHEAD = CharacterRig.HEAD_RADIUS + 0.25f;
    public const float HEAD_TOP = CharacterRig.HEIGHT;

    private const uint SAND = 0xE9DDBF;
    // Not white: the jet's puffs must still show against snow.
    private const uint SMOKE = 0xC9CFDA;
    private const uint SOOT = 0x9A9AA6;

    // Read-only, so shared by every runner the scene builds.
    private static readonly Gradient FlameFade = new((0f, Color.White), (0.4f, Color.FromRgb(0xFFA53A)), (1f, Color.FromRgb(0xE2452B).WithAlpha(0f)));
    private static readonly Curve StarSize = new((0f, 0.4f), (0.25f, 1f), (1f, 0f));
    private static readonly Curve RingGrowth = Curve.Linear(0.6f, 7f);
    private static readonly Curve RingEchoGrowth = Curve.Linear(0.3f, 4.5f);
    private static readonly Curve CrossGrowth = new((0f, 2f), (0.3f, 8f), (1f, 9f));
    private static readonly Curve CrossRingGrowth = Curve.Linear(1f, 10f);
    private static readonly Curve CloudSize = new((0f, 0.6f), (0.3f, 1f), (1f, 1.3f));
    private static readonly Curve FragmentSize = new((0f, 1f), (0.8f, 1f), (1f, 0f));

    private static Mesh? _chip;

    /// <summary>A chunky low-poly chip for thrown fragments.</summary>
    public static Mesh Chip => _chip ??= Primitives.Sphere(0.5f, 5, 3);

    /// <summary>Builds all fourteen under <paramref name="runner"/>, with the runner's soles at <paramref name="feet"/>.</summary>
    public static RunnerEffectSet AddAll(Transform runner, Vector3 feet) => new(
        WhiteSmoke(runner, feet),
        FireSmoke(runner, feet),
        FootSandSmoke(runner, feet),
        FootFragmentScatter(runner, feet),
        StarFlow(runner, feet),
        DistortionRing(runner, feet),
        DistortionCross(runner, feet),
        FaceSandSmoke(runner, feet),
        FaceFragmentScatter(runner, feet),
        HeadSandSmoke(runner, feet),
        HeadFragmentScatter(runner, feet),
        DeadSandSmoke(runner, feet),
        DeadFragmentScatter(runner, feet),
        LeapCloud(runner, feet));

    /// <summary>
    /// Builds the fourteen effects under the runner that carries <paramref name="particles"/>, hands them to
    /// it, and gives it the themes' grass and soil for the fragments (entry 0 stays empty: theme 0 keeps the
    /// effects' own look).
    /// </summary>
    public static RunnerEffectSet Equip(PlayerParticles particles, Vector3 feet)
    {
        ArgumentNullException.ThrowIfNull(particles);
        var set = AddAll(particles.Transform, feet);
        particles.whiteSmokeEffect = set.WhiteSmoke;
        particles.fireSmokeEffect = set.FireSmoke;
        particles.footSandSmokeEffect = set.FootSandSmoke;
        particles.footFragmentScatterEffect = set.FootFragmentScatter;
        particles.starFlowEffect = set.StarFlow;
        particles.distortionRingEffect = set.DistortionRing;
        particles.distortionCrossEffect = set.DistortionCross;
        particles.faceSandSmokeEffect = set.FaceSandSmoke;
        particles.faceFragmentScatterEffect = set.FaceFragmentScatter;
        particles.headSandSmokeEffect = set.HeadSandSmoke;
        particles.headFragmentScatterEffect = set.HeadFragmentScatter;
        particles.deadSandSmokeEffect = set.DeadSandSmoke;
        particles.deadFragmentScatterEffect = set.DeadFragmentScatter;
        particles.leapCloudEffect = set.LeapCloud;
        particles.grassMaterials = ThemePalette.ThemedArray(ThemeSurface.GrassBody);
        particles.soilMaterials = ThemePalette.ThemedArray(ThemeSurface.SoilBody);
        return set;
    }

    /// <summary>The nozzle mouths with the model turned to face +x: its back (−z) becomes the runner's −x.</summary>
    private static Vector3 Nozzles(Vector3 feet) => feet + new Vector3(CharacterRig.NozzleMouth.Z, CharacterRig.NozzleMouth.Y, 0f);

    /// <summary>Idle puffs from the jet while running: small, soft, thinning out as they drift back and settle.</summary>
    public static ParticleSystem WhiteSmoke(Transform runner, Vector3 feet)
    {
        // Turned so the emission cone (+y) points down and back.
        var ps = Stream(Child(runner, "WhiteSmokeEffect", Nozzles(feet), new Vector3(0f, 0f, 135f)), 22f, new FloatRange(0.3f, 0.55f));
        ps.StartSpeed = new FloatRange(1.5f, 3f);
        ps.StartSize = new FloatRange(0.35f, 0.55f);
        ps.SizeOverLifetime = Line(0.8f, 2f);
        ps.ColorOverLifetime = Haze(0.7f);
        ps.StartRotation = new FloatRange(0f, 360f);
        ps.Drag = 3f;
        ps.Gravity = new Vector3(0f, -1f, 0f);
        ps.ShapeAngle = 18f;
        ps.ShapeRadius = CharacterRig.NOZZLE_SPREAD;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        DrawPuffs(ps, Soft("white smoke", SMOKE));
        return ps;
    }

    /// <summary>The jet: a hot flame straight down from the nozzles over a trail of grey smoke.</summary>
    public static ParticleSystem FireSmoke(Transform runner, Vector3 feet)
    {
        var flame = Stream(Child(runner, "FireSmokeEffect", Nozzles(feet), new Vector3(0f, 0f, 170f)), 70f, new FloatRange(0.18f, 0.32f));
        flame.StartSpeed = new FloatRange(7f, 11f);
        flame.StartSize = new FloatRange(0.7f, 1.1f);
        flame.SizeOverLifetime = Line(1f, 0.2f);
        flame.StartColor = Color.FromRgb(0xFFF2A8);
        flame.ColorOverLifetime = FlameFade;
        flame.ShapeAngle = 8f;
        flame.ShapeRadius = CharacterRig.NOZZLE_SPREAD;
        flame.SimulationSpace = ParticleSimulationSpace.World;
        // Its light adds to what is behind it, so the flame glows over the sky and never blocks the runner.
        DrawGlow(flame, Unlit("jet flame", 0xFFFFFF));

        var smoke = Stream(Child(flame.Transform, "FireSmokeTrail", new Vector3(0f, 0.5f, 0f)), 24f, new FloatRange(0.6f, 1f));
        smoke.StartSpeed = new FloatRange(2f, 4f);
        smoke.StartSize = new FloatRange(0.5f, 0.8f);
        smoke.SizeOverLifetime = Line(0.8f, 2.6f);
        smoke.ColorOverLifetime = Haze(0.55f);
        smoke.StartRotation = new FloatRange(0f, 360f);
        smoke.Drag = 2.5f;
        smoke.Gravity = new Vector3(0f, 2f, 0f);
        smoke.ShapeAngle = 25f;
        smoke.SimulationSpace = ParticleSimulationSpace.World;
        DrawPuffs(smoke, Soft("jet smoke", SOOT));
        return flame;
    }

    /// <summary>A puff of dust round the feet on landing, spreading low.</summary>
    public static ParticleSystem FootSandSmoke(Transform runner, Vector3 feet) =>
        Dust(Child(runner, "FootSandSmokeEffect", feet + new Vector3(0f, 0.1f, 0f)), 14, spread: 85f, speed: new FloatRange(3f, 6f), size: new FloatRange(0.5f, 0.9f));

    /// <summary>Bits of the ground kicked up by a hard landing; dressed in the theme's grass.</summary>
    public static ParticleSystem FootFragmentScatter(Transform runner, Vector3 feet) =>
        Fragments(Child(runner, "FootFragmentScatterEffect", feet + new Vector3(0f, 0.15f, 0f)), 10, spread: 55f, speed: new FloatRange(5f, 9f), ThemePalette.MaterialOf(ThemePalette.MEADOW, ThemeSurface.GrassBody));

    /// <summary>The double jump's sparkle trail, left hanging in the air behind the spin.</summary>
    public static ParticleSystem StarFlow(Transform runner, Vector3 feet)
    {
        var ps = Stream(Child(runner, "StarFlowEffect", feet + new Vector3(0f, BODY_HEIGHT, 0f)), 40f, new FloatRange(0.35f, 0.7f), loop: false, duration: 1f);
        ps.StartSpeed = new FloatRange(1f, 4f);
        ps.StartSize = new FloatRange(0.35f, 0.7f);
        ps.SizeOverLifetime = StarSize;
        ps.StartColor = Color.FromRgb(0xFFE45C);
        ps.StartColorTo = Color.FromRgb(0xFFFFFF);
        ps.AngularVelocity = new FloatRange(-180f, 180f);

        // A thin slab in the stage's plane, rising: stars flung every way drift at the camera and swell in front of it.
        ps.Shape = ParticleShape.Box;
        ps.ShapeBoxSize = new Vector3(1.6f, 1.6f, 0.2f);
        ps.Drag = 2f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        Draw(ps, ParticleKind.Star, Glowing("star flow", 0xFFFFFF));
        ps.Renderer.Additive = true;
        return ps;
    }

    /// <summary>A shock ring that widens from the runner at a double jump; moved to the runner before each play.</summary>
    public static ParticleSystem DistortionRing(Transform runner, Vector3 feet)
    {
        var ps = Flash(Child(runner, "DistortionRingEffect", feet + new Vector3(0f, BODY_HEIGHT, 0f)), 0.35f, RingGrowth, ParticleKind.Ring, Unlit("distortion", 0xFFFFFF));
        Flash(Child(ps.Transform, "DistortionRingEcho", Vector3.Zero), 0.45f, RingEchoGrowth, ParticleKind.Ring, Unlit("distortion echo", 0xCFEFFF));
        return ps;
    }

    /// <summary>The flash of a death: a big four-pointed burst over a ring; moved to the runner before each play.</summary>
    public static ParticleSystem DistortionCross(Transform runner, Vector3 feet)
    {
        var ps = Flash(Child(runner, "DistortionCrossEffect", feet + new Vector3(0f, BODY_HEIGHT, 0f)), 0.4f, CrossGrowth, ParticleKind.Star, Glowing("death flash", 0xFFFFFF));
        ps.StartRotation = 45f;
        Flash(Child(ps.Transform, "DistortionCrossRing", Vector3.Zero), 0.5f, CrossRingGrowth, ParticleKind.Ring, Unlit("death ring", 0xFFE9E0));
        return ps;
    }

    /// <summary>Dust off a wall the runner runs into, thrown back from its face.</summary>
    public static ParticleSystem FaceSandSmoke(Transform runner, Vector3 feet) =>
        Dust(Child(runner, "FaceSandSmokeEffect", feet + new Vector3(FACE_AHEAD, FACE_HEIGHT, 0f), new Vector3(0f, 0f, 70f)), 10, spread: 45f, speed: new FloatRange(2f, 4.5f), size: new FloatRange(0.45f, 0.8f));

    /// <summary>Chips off a wall hit face first; dressed in the theme's soil.</summary>
    public static ParticleSystem FaceFragmentScatter(Transform runner, Vector3 feet) =>
        Fragments(Child(runner, "FaceFragmentScatterEffect", feet + new Vector3(FACE_AHEAD, FACE_HEIGHT, 0f), new Vector3(0f, 0f, 50f)), 10, spread: 40f, speed: new FloatRange(5f, 9f), Soil);

    /// <summary>Dust shaken down from a ceiling hit with the head.</summary>
    public static ParticleSystem HeadSandSmoke(Transform runner, Vector3 feet) =>
        Dust(Child(runner, "HeadSandSmokeEffect", feet + new Vector3(0f, HEAD_TOP, 0f), new Vector3(0f, 0f, 180f)), 10, spread: 70f, speed: new FloatRange(2f, 4f), size: new FloatRange(0.45f, 0.8f));

    /// <summary>Chips falling from a ceiling hit with the head; dressed in the theme's soil.</summary>
    public static ParticleSystem HeadFragmentScatter(Transform runner, Vector3 feet) =>
        Fragments(Child(runner, "HeadFragmentScatterEffect", feet + new Vector3(0f, HEAD_TOP, 0f), new Vector3(0f, 0f, 180f)), 10, spread: 60f, speed: new FloatRange(3f, 6f), Soil);

    /// <summary>A cloud of dust where the runner died.</summary>
    public static ParticleSystem DeadSandSmoke(Transform runner, Vector3 feet)
    {
        var ps = Dust(Child(runner, "DeadSandSmokeEffect", feet + new Vector3(0f, BODY_HEIGHT, 0f)), 18, spread: 90f, speed: new FloatRange(3f, 7f), size: new FloatRange(0.8f, 1.5f));
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.6f;
        return ps;
    }

    /// <summary>Chips flung in every direction at a death; dressed in the theme's soil.</summary>
    public static ParticleSystem DeadFragmentScatter(Transform runner, Vector3 feet)
    {
        var ps = Fragments(Child(runner, "DeadFragmentScatterEffect", feet + new Vector3(0f, BODY_HEIGHT, 0f)), 16, spread: 90f, speed: new FloatRange(6f, 12f), Soil);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.5f;
        return ps;
    }

    /// <summary>A puffy cloud left behind by a trampoline launch; put in place before each play.</summary>
    public static ParticleSystem LeapCloud(Transform runner, Vector3 feet)
    {
        var ps = Burst(Child(runner, "LeapCloudEffect", feet), 16, new FloatRange(0.7f, 1.2f));
        ps.StartSpeed = new FloatRange(3f, 8f);
        ps.StartSize = new FloatRange(1.2f, 2.2f);
        ps.SizeOverLifetime = CloudSize;
        ps.ColorOverLifetime = Haze(0.8f);
        ps.StartRotation = new FloatRange(0f, 360f);
        ps.Drag = 5f;
        ps.ShapeAngle = 85f;
        ps.ShapeRadius = 0.8f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        DrawPuffs(ps, Soft("leap cloud", 0xFFFFFF, glow: 0.55f));
        return ps;
    }

    private static Material Soil => ThemePalette.MaterialOf(ThemePalette.MEADOW, ThemeSurface.SoilBody);

    /// <summary>One still particle that grows along <paramref name="size"/> and fades, left where it was played.</summary>
    private static ParticleSystem Flash(ParticleSystem ps, float lifetime, Curve size, ParticleKind kind, Material material)
    {
        Burst(ps, 1, lifetime);
        ps.StartSpeed = 0f;
        ps.StartSize = 1f;
        ps.SizeOverLifetime = size;
        ps.ColorOverLifetime = FadeOut;
        ps.Shape = ParticleShape.Point;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        Draw(ps, kind, material);
        return ps;
    }

    private static ParticleSystem Dust(ParticleSystem ps, int count, float spread, FloatRange speed, FloatRange size)
    {
        Burst(ps, count, new FloatRange(0.35f, 0.6f));
        ps.StartSpeed = speed;
        ps.StartSize = size;
        ps.SizeOverLifetime = Line(0.6f, 1.6f);
        ps.StartColor = Color.FromRgb(SAND);
        ps.ColorOverLifetime = Haze(0.75f);
        ps.StartRotation = new FloatRange(0f, 360f);
        ps.Drag = 4f;
        ps.Gravity = new Vector3(0f, -2f, 0f);
        ps.ShapeAngle = spread;
        ps.ShapeRadius = 0.35f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        DrawPuffs(ps, Soft("sand smoke", 0xFFFFFF));
        return ps;
    }

    /// <summary>Tumbling chips under gravity, drawn with the material in slot 0 (which the theme may replace).</summary>
    private static ParticleSystem Fragments(ParticleSystem ps, int count, float spread, FloatRange speed, Material material)
    {
        Burst(ps, count, new FloatRange(0.6f, 0.9f));
        ps.StartSpeed = speed;
        ps.StartSize = new FloatRange(0.18f, 0.34f);
        ps.SizeOverLifetime = FragmentSize;
        ps.StartRotation = new FloatRange(0f, 360f);
        ps.AngularVelocity = new FloatRange(-540f, 540f);
        ps.Gravity = new Vector3(0f, -40f, 0f);
        ps.ShapeAngle = spread;
        ps.ShapeRadius = 0.3f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        Draw(ps, ParticleKind.Mesh, material, Chip);
        return ps;
    }
}
