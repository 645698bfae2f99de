using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Content;
using static Flagrun.Game.Templates.Effects.EffectKit;

namespace Flagrun.Game.Templates.Effects;

/// <summary>
/// Effects any piece of the stage can put under itself: sparkles for a pick-up, a glow that hangs round a
/// prize, an explosion, confetti and a coin fountain. Each returns the top system; the layered ones keep
/// their extra layers as child systems, which play and stop with it.
/// </summary>
public static class EffectLibrary
{
    private static readonly Curve SparkleSize = new((0f, 0.5f), (0.2f, 1f), (1f, 0f));
    private static readonly Gradient HaloFade = new((0f, Color.White.WithAlpha(0f)), (0.3f, Color.White.WithAlpha(0.8f)), (1f, Color.White.WithAlpha(0f)));
    private static readonly Gradient ConfettiFade = new((0f, Color.White), (0.8f, Color.White), (1f, Color.White.WithAlpha(0f)));

    private static Mesh? _confettiFlake;
    private static Mesh? _coin;

    /// <summary>A thin square that flutters as it tumbles.</summary>
    public static Mesh ConfettiFlake => _confettiFlake ??= Primitives.Box(new Vector3(1f, 0.12f, 0.6f));

    /// <summary>A coin: a short disc standing on its edge.</summary>
    public static Mesh Coin => _coin ??= Primitives.Cylinder(0.5f, 0.14f, 14);

    /// <summary>A quick pop of four-pointed stars, as when a coin is taken.</summary>
    public static ParticleSystem Sparkles(Transform parent, Vector3 at, Color color, int count = 12)
    {
        var ps = Burst(Child(parent, "SparkleEffect", at), count, new FloatRange(0.35f, 0.6f));
        ps.StartSpeed = new FloatRange(3f, 8f);
        ps.StartSize = new FloatRange(0.4f, 0.8f);
        ps.SizeOverLifetime = SparkleSize;
        ps.StartColor = color;
        ps.StartColorTo = Color.White;
        ps.AngularVelocity = new FloatRange(-270f, 270f);
        ps.Drag = 3f;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.4f;
        Draw(ps, ParticleKind.Star, Glowing("sparkle", 0xFFFFFF));
        return ps;
    }

    /// <summary>A soft glow that keeps shimmering round a prize until stopped.</summary>
    public static ParticleSystem Glow(Transform parent, Vector3 at, Color color, float radius = 1.2f)
    {
        var ps = Stream(Child(parent, "GlowEffect", at), 12f, new FloatRange(0.7f, 1.1f));
        ps.StartSpeed = new FloatRange(0.3f, 1f);
        ps.StartSize = new FloatRange(0.5f, 1f);
        ps.ColorOverLifetime = FadeInOut;
        ps.StartColor = color;
        ps.AngularVelocity = new FloatRange(-90f, 90f);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = radius;
        Draw(ps, ParticleKind.Star, Glowing("glow", 0xFFFFFF));

        // A slow pulse of rings round the prize.
        var halo = Stream(Child(ps.Transform, "GlowHalo", Vector3.Zero), 1.5f, 1.2f);
        halo.StartSpeed = 0f;
        halo.StartSize = radius * 2f;
        halo.SizeOverLifetime = Line(0.8f, 1.5f);
        halo.ColorOverLifetime = HaloFade;
        halo.StartColor = color;
        halo.Shape = ParticleShape.Point;
        Draw(halo, ParticleKind.Ring, Glowing("halo", 0xFFFFFF));
        return ps;
    }

    /// <summary>A bang: a white flash, a ball of fire, dark smoke rolling up and debris flung out.</summary>
    public static ParticleSystem Explosion(Transform parent, Vector3 at, float scale = 1f)
    {
        var flash = Burst(Child(parent, "ExplosionEffect", at), 1, 0.12f);
        flash.StartSpeed = 0f;
        flash.StartSize = 3.2f * scale;
        flash.SizeOverLifetime = Line(0.6f, 1.4f);
        flash.ColorOverLifetime = FadeOut;
        flash.Shape = ParticleShape.Point;
        flash.SimulationSpace = ParticleSimulationSpace.World;
        DrawGlow(flash, Unlit("flash", 0xFFF6D8));

        var fire = Burst(Child(flash.Transform, "ExplosionFire", Vector3.Zero), 22, new FloatRange(0.3f, 0.55f));
        fire.StartSpeed = new FloatRange(6f * scale, 14f * scale);
        fire.StartSize = new FloatRange(1f * scale, 2f * scale);
        fire.SizeOverLifetime = Line(1f, 0.3f);
        fire.StartColor = Color.FromRgb(0xFFD04A);
        fire.StartColorTo = Color.FromRgb(0xFF6A2A);
        fire.ColorOverLifetime = FadeOut;
        fire.Drag = 5f;
        fire.Shape = ParticleShape.Sphere;
        fire.ShapeRadius = 0.5f * scale;
        fire.SimulationSpace = ParticleSimulationSpace.World;
        DrawGlow(fire, Unlit("fire", 0xFFFFFF));

        var smoke = Burst(Child(flash.Transform, "ExplosionSmoke", Vector3.Zero), 14, new FloatRange(0.8f, 1.3f));
        smoke.StartSpeed = new FloatRange(2f * scale, 6f * scale);
        smoke.StartSize = new FloatRange(1.2f * scale, 2.2f * scale);
        smoke.SizeOverLifetime = Line(0.6f, 1.6f);
        smoke.StartColor = Color.FromRgb(0x5A5560);
        smoke.ColorOverLifetime = Haze(0.7f);
        smoke.StartRotation = new FloatRange(0f, 360f);
        smoke.Drag = 3f;
        smoke.Gravity = new Vector3(0f, 4f, 0f);
        smoke.Shape = ParticleShape.Sphere;
        smoke.ShapeRadius = 0.8f * scale;
        smoke.SimulationSpace = ParticleSimulationSpace.World;
        DrawPuffs(smoke, Soft("explosion smoke", 0xFFFFFF, glow: 0.2f));

        var debris = Burst(Child(flash.Transform, "ExplosionDebris", Vector3.Zero), 10, new FloatRange(0.6f, 1f));
        debris.StartSpeed = new FloatRange(8f * scale, 16f * scale);
        debris.StartSize = new FloatRange(0.2f * scale, 0.4f * scale);
        debris.AngularVelocity = new FloatRange(-600f, 600f);
        debris.Gravity = new Vector3(0f, -40f, 0f);
        debris.Shape = ParticleShape.Sphere;
        debris.ShapeRadius = 0.4f * scale;
        debris.SimulationSpace = ParticleSimulationSpace.World;
        Draw(debris, ParticleKind.Mesh, ThemePalette.Shared("Effect debris", ThemePalette.Hazard), RunnerEffects.Chip);
        return flash;
    }

    /// <summary>A shower of bright paper, thrown up and fluttering down.</summary>
    public static ParticleSystem Confetti(Transform parent, Vector3 at, int count = 36)
    {
        var top = Child(parent, "ConfettiEffect", at);
        ConfettiLayers(top, count);
        return top;
    }

    /// <summary>
    /// Makes <paramref name="top"/> the first layer of a confetti shower of about <paramref name="count"/> slips and adds
    /// the other layers under it, one pair of bright colours to each; they play and stop with it.
    /// </summary>
    public static void ConfettiLayers(ParticleSystem top, int count)
    {
        var colors = ThemePalette.Confetti;
        var layers = colors.Length / 2;
        var per = Math.Max(1, count / layers);
        for (var i = 0; i < layers; i++)
        {
            var ps = i == 0 ? top : Child(top.Transform, "ConfettiLayer" + i, Vector3.Zero);
            Burst(ps, per, new FloatRange(1.4f, 2.2f));
            ps.StartSpeed = new FloatRange(9f, 18f);
            ps.StartSize = new FloatRange(0.35f, 0.55f);
            ps.StartColor = colors[i * 2];
            ps.StartColorTo = colors[(i * 2) + 1];
            ps.ColorOverLifetime = ConfettiFade;
            ps.StartRotation = new FloatRange(0f, 360f);
            ps.AngularVelocity = new FloatRange(-540f, 540f);
            ps.Gravity = new Vector3(0f, -18f, 0f);
            ps.Drag = 2.2f;
            ps.ShapeAngle = 35f;
            ps.ShapeRadius = 0.4f;
            ps.SimulationSpace = ParticleSimulationSpace.World;
            DrawPaper(ps);
        }
    }

    /// <summary>Coins spouting up and tumbling down; the caller may set the count and speeds before each play.</summary>
    public static ParticleSystem CoinFountain(Transform parent, Vector3 at, int count = 30)
    {
        var ps = Stream(Child(parent, "CoinFountainEffect", at), count / 1.2f, 2f, loop: false, duration: 1.2f);
        ps.MaxParticles = count;
        ps.StartSpeed = new FloatRange(18f, 28f);
        ps.StartSize = 1.1f;
        ps.StartColor = ThemePalette.Coin;
        ps.StartRotation = new FloatRange(0f, 360f);
        ps.AngularVelocity = new FloatRange(-360f, 360f);
        ps.Gravity = new Vector3(0f, -40f, 0f);
        ps.ShapeAngle = 18f;
        ps.ShapeRadius = 0.5f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        Draw(ps, ParticleKind.Mesh, ThemePalette.Shared("Effect coin", Color.White, emission: ThemePalette.Coin * 0.25f), Coin);

        var glints = Stream(Child(ps.Transform, "CoinFountainGlints", Vector3.Zero), 20f, new FloatRange(0.3f, 0.5f), loop: false, duration: 1.2f);
        glints.StartSpeed = new FloatRange(10f, 20f);
        glints.StartSize = new FloatRange(0.4f, 0.7f);
        glints.StartColor = Color.FromRgb(0xFFF2A8);
        glints.ShapeAngle = 20f;
        glints.Gravity = new Vector3(0f, -30f, 0f);
        glints.SimulationSpace = ParticleSimulationSpace.World;
        Draw(glints, ParticleKind.Star, Glowing("glint", 0xFFFFFF));
        return ps;
    }
}
