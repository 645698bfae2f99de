using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Content;

namespace Flagrun.Game.Templates.Stages;

/// <summary>The particle effects of stage pieces. The flag's effects are templates, since the flag copies them for each use.</summary>
internal static class StageEffects
{
    // A burst's material is named after its colour; writing the colour out is most of a coin's strings, so it
    // is done once per colour.
    private static readonly Dictionary<Color, Material> BurstMaterials = [];

    public static readonly Template Smoke = new("Effects/GoalSmoke", root => Burst(root, 14, ThemePalette.Pole, (4f, 9f), 0.7f, (1.2f, 2.2f), ParticleKind.Billboard, gravity: 6f));

    public static readonly Template Shiny = new("Effects/GoalShiny", root => Burst(root, 12, ThemePalette.Glow, (6f, 14f), 0.6f, (0.6f, 1.1f), ParticleKind.Star, gravity: 0f));

    public static readonly Template Confetti = new("Effects/GoalConfetti", root =>
    {
        var ps = Burst(root, 24, ThemePalette.BonusFlags[0], (8f, 18f), 1.2f, (0.35f, 0.6f), ParticleKind.Mesh, gravity: -25f);
        ps.StartColorTo = ThemePalette.BonusFlags[5];
        ps.AngularVelocity = new FloatRange(-360f, 360f);
    });

    /// <summary>An effect template placed inactive under <paramref name="parent"/>, ready to be copied.</summary>
    public static ParticleSystem TemplateUnder(Template template, Transform parent)
    {
        var root = Resources.Instantiate(template, parent);
        root.SetActive(false);
        return root.GetComponent<ParticleSystem>()!;
    }

    public static ParticleSystem Scatter(Transform parent, Vector3 at, Material material)
    {
        var ps = Burst(Child(parent, "ScatterEffect", at), 12, Color.White, (8f, 16f), 0.9f, (0.5f, 0.9f), ParticleKind.Mesh, gravity: -60f);
        ps.AngularVelocity = new FloatRange(-540f, 540f);
        ps.Renderer.Materials = [material];
        return ps;
    }

    public static ParticleSystem Explosion(Transform parent, Vector3 at)
    {
        var ps = Burst(Child(parent, "ExplosionEffect", at), 30, Color.FromRgb(0xFFB23F), (8f, 22f), 0.55f, (1f, 2.2f), ParticleKind.Billboard, gravity: 0f);
        ps.StartColorTo = Color.FromRgb(0xE2452B);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.6f;
        return ps;
    }

    /// <summary>Inactive until the item is taken; it plays as it is activated.</summary>
    public static ParticleSystem Sparkle(Transform parent, Color color)
    {
        var go = Child(parent, "SparkleEffect", Vector3.Zero);
        var ps = Burst(go, 10, color, (4f, 9f), 0.5f, (0.5f, 0.9f), ParticleKind.Star, gravity: 0f);
        ps.Shape = ParticleShape.Sphere;
        ps.PlayOnAwake = true;
        go.SetActive(false);
        return ps;
    }

    public static ParticleSystem Glow(Transform parent)
    {
        var go = Child(parent, "GlowEffect", Vector3.Zero);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.Duration = 1f;
        ps.RateOverTime = 14f;
        ps.MaxParticles = 40;
        ps.StartLifetime = new FloatRange(0.6f, 1f);
        ps.StartSpeed = new FloatRange(0.5f, 1.5f);
        ps.StartSize = new FloatRange(0.4f, 0.8f);
        ps.StartColor = ThemePalette.Glow;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 1.1f;
        ps.Renderer.Kind = ParticleKind.Star;
        ps.Renderer.Materials = [ThemePalette.Shared("Glow", ThemePalette.Glow, lit: false, emission: ThemePalette.Glow)];
        go.SetActive(false);
        return ps;
    }

    /// <summary>The goal's fountain; its count and speed range are set by the rank when it plays.</summary>
    public static ParticleSystem CoinFountain(Transform parent, Vector3 at)
    {
        var go = Child(parent, "CoinFountainEffect", at);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 1.5f;
        ps.RateOverTime = 400f;
        ps.StartLifetime = 2f;
        ps.StartSpeed = new FloatRange(20f, 28f);
        ps.StartSize = 1.2f;
        ps.StartColor = ThemePalette.Coin;
        ps.Gravity = new Vector3(0, -40f, 0);
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 20f;
        ps.ShapeRadius = 0.5f;
        ps.AngularVelocity = new FloatRange(-360f, 360f);
        ps.Renderer.Kind = ParticleKind.Mesh;
        ps.Renderer.Mesh = StageMeshes.CoinDisc;
        ps.Renderer.Materials = [ThemePalette.CoinMaterial];
        return ps;
    }

    private static GameObject Child(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        return go;
    }

    private static ParticleSystem Burst(GameObject go, int count, Color color, (float Min, float Max) speed, float lifetime, (float Min, float Max) size, ParticleKind kind, float gravity)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = lifetime;
        ps.RateOverTime = 0f;
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.MaxParticles = count;
        ps.StartLifetime = new FloatRange(lifetime * 0.6f, lifetime);
        ps.StartSpeed = new FloatRange(speed.Min, speed.Max);
        ps.StartSize = new FloatRange(size.Min, size.Max);
        ps.StartColor = color;
        ps.Gravity = new Vector3(0, gravity, 0);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.3f;
        ps.Renderer.Kind = kind;
        ps.Renderer.Materials = [BurstMaterial(color, kind)];
        return ps;
    }

    private static Material BurstMaterial(Color color, ParticleKind kind)
    {
        if (!BurstMaterials.TryGetValue(color, out var material))
        {
            material = ThemePalette.Shared("Effect " + color, color, lit: kind == ParticleKind.Mesh);
            BurstMaterials.Add(color, material);
        }

        return material;
    }
}
