using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Content;
using Flagrun.Game.Templates.Effects;

namespace Flagrun.Game.Templates.Stages;

/// <summary>The particle effects of stage pieces. The flag's effects are templates, since the flag copies them for each use.</summary>
internal static class StageEffects
{
    /// <summary>A sparkle's longest particle life, in seconds: after it the sparkle is spent.</summary>
    public const float SPARKLE_SECONDS = 0.9f;

    // A burst's material is named after its colour and whether it is lit; writing the colour out is most of a
    // coin's strings, so it is done once per colour and lighting.
    private static readonly Dictionary<(Color Color, bool Lit), Material> BurstMaterials = [];

    public static readonly Template Smoke = new("Effects/GoalSmoke", root =>
    {
        // Soft and see-through: the runner stands in it at the goal.
        var ps = Burst(root, 10, ThemePalette.Pole, (4f, 9f), 0.8f, (1.2f, 2.2f), ParticleKind.Soft, gravity: 6f);
        ps.SizeOverLifetime = EffectKit.Line(0.6f, 1.6f);
        ps.ColorOverLifetime = EffectKit.Haze(0.5f);
        ps.StartRotation = new FloatRange(0f, 360f);
        ps.Drag = 2f;
    });

    public static readonly Template Shiny = new("Effects/GoalShiny", root => Burst(root, 12, ThemePalette.Glow, (6f, 14f), 0.6f, (0.6f, 1.1f), ParticleKind.Star, gravity: 0f));

    public static readonly Template Confetti = new("Effects/GoalConfetti", root => EffectLibrary.ConfettiLayers(root.AddComponent<ParticleSystem>(), 30));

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
        ps.Renderer.Materials = EffectKit.Only(material);
        return ps;
    }

    /// <summary>A bomb's or a missile's blast: flash, fire, smoke and debris, played together.</summary>
    public static ParticleSystem Explosion(Transform parent, Vector3 at) => EffectLibrary.Explosion(parent, at);

    /// <summary>Inactive until the item is taken; it plays as it is activated.</summary>
    public static ParticleSystem Sparkle(Transform parent, Color color)
    {
        var go = Child(parent, "SparkleEffect", Vector3.Zero);
        var ps = Burst(go, 10, color, (4f, 9f), 0.5f, (0.5f, SPARKLE_SECONDS), ParticleKind.Star, gravity: 0f);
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
        ps.Renderer.Materials = EffectKit.Only(ThemePalette.Shared("Glow", ThemePalette.Glow, lit: false, emission: ThemePalette.Glow));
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
        ps.Renderer.Materials = EffectKit.Only(ThemePalette.CoinMaterial);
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
        ps.Bursts = EffectKit.OneBurst(count);
        ps.MaxParticles = count;
        ps.StartLifetime = new FloatRange(lifetime * 0.6f, lifetime);
        ps.StartSpeed = new FloatRange(speed.Min, speed.Max);
        ps.StartSize = new FloatRange(size.Min, size.Max);
        ps.StartColor = color;
        ps.Gravity = new Vector3(0, gravity, 0);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.3f;
        ps.Renderer.Kind = kind;
        ps.Renderer.Materials = EffectKit.Only(BurstMaterial(color, kind));
        return ps;
    }

    /// <summary>The shared material of a burst of <paramref name="kind"/>: tumbling meshes are lit, flat sprites are not.</summary>
    internal static Material BurstMaterial(Color color, ParticleKind kind)
    {
        var key = (Color: color, Lit: kind == ParticleKind.Mesh);
        if (!BurstMaterials.TryGetValue(key, out var material))
        {
            material = ThemePalette.Shared(key.Lit ? $"Effect {color} lit" : "Effect " + color, color, lit: key.Lit);
            BurstMaterials.Add(key, material);
        }

        return material;
    }
}
