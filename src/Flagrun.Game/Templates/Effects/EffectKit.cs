using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Content;

namespace Flagrun.Game.Templates.Effects;

/// <summary>
/// Small helpers the effect builders share: a child object with a particle system, a one-shot burst,
/// a steady stream, fades and shared effect materials. Every system gets a particle cap sized to what
/// it can have alive at once, so its buffer is allocated once at creation and never grows.
/// </summary>
public static class EffectKit
{
    /// <summary>Fades a particle out over its life, keeping its colour.</summary>
    public static readonly Gradient FadeOut = new((0f, Color.White), (0.6f, Color.White.WithAlpha(0.7f)), (1f, Color.White.WithAlpha(0f)));

    /// <summary>Appears quickly, then fades.</summary>
    public static readonly Gradient FadeInOut = new((0f, Color.White.WithAlpha(0f)), (0.15f, Color.White), (1f, Color.White.WithAlpha(0f)));

    // Curves and gradients are read-only, and the scene is rebuilt on every retry: one of each shape serves
    // every system that uses it.
    private static readonly Dictionary<(float Start, float End), Curve> Lines = [];
    private static readonly Dictionary<float, Gradient> Hazes = [];

    // The burst and material setters keep copies of what they are given, so these one-element arrays are shared
    // by every system and renderer and never seen by anything else.
    private static readonly Dictionary<int, ParticleBurst[]> OneBursts = [];
    private static readonly Dictionary<Material, Material?[]> OneMaterials = new(ReferenceEqualityComparer.Instance);

    /// <summary>One burst of <paramref name="count"/> at the start of the cycle, to hand to <see cref="ParticleSystem.Bursts"/>.</summary>
    public static ParticleBurst[] OneBurst(int count)
    {
        if (!OneBursts.TryGetValue(count, out var bursts))
        {
            bursts = [new ParticleBurst(0f, count)];
            OneBursts.Add(count, bursts);
        }

        return bursts;
    }

    /// <summary><paramref name="material"/> alone, to hand to a renderer's <see cref="Renderer.Materials"/> or <see cref="Renderer.ShareMaterials"/>; shared, so never written to.</summary>
    public static Material?[] Only(Material material)
    {
        if (!OneMaterials.TryGetValue(material, out var slots))
        {
            slots = [material];
            OneMaterials.Add(material, slots);
        }

        return slots;
    }

    /// <summary>The shared straight curve from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static Curve Line(float start, float end)
    {
        if (!Lines.TryGetValue((start, end), out var curve))
        {
            curve = Curve.Linear(start, end);
            Lines.Add((start, end), curve);
        }

        return curve;
    }

    /// <summary>A child object at a local position, turned by euler degrees, holding a new particle system.</summary>
    public static ParticleSystem Child(Transform parent, string name, Vector3 at, Vector3? eulerDegrees = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        if (eulerDegrees is { } euler)
        {
            go.Transform.LocalEulerAngles = euler;
        }

        return go.AddComponent<ParticleSystem>();
    }

    /// <summary>Everything at once when played, then stops by itself once the last particle dies.</summary>
    public static ParticleSystem Burst(ParticleSystem ps, int count, FloatRange lifetime)
    {
        ps.Loop = false;
        ps.Duration = lifetime.Max;
        ps.RateOverTime = 0f;
        ps.Bursts = OneBurst(count);
        ps.MaxParticles = count;
        ps.StartLifetime = lifetime;
        return ps;
    }

    /// <summary>A steady flow while playing; the cap is what the rate keeps alive, with a little room.</summary>
    public static ParticleSystem Stream(ParticleSystem ps, float rate, FloatRange lifetime, bool loop = true, float duration = 1f)
    {
        ps.Loop = loop;
        ps.Duration = duration;
        ps.RateOverTime = rate;
        ps.Bursts = [];
        ps.MaxParticles = CapFor(rate, lifetime.Max);
        ps.StartLifetime = lifetime;
        return ps;
    }

    /// <summary>Particles alive at once at <paramref name="rate"/> per second for <paramref name="lifetime"/> seconds, plus a quarter.</summary>
    public static int CapFor(float rate, float lifetime) => Math.Max(1, (int)MathF.Ceiling(rate * lifetime * 1.25f));

    /// <summary>A soft colour drawn as it is, for smoke, dust and sparkles.</summary>
    public static Material Unlit(string name, uint rgb) => ThemePalette.Shared("Effect " + name, Color.FromRgb(rgb), lit: false);

    /// <summary>A colour that shines by itself (fire, glow).</summary>
    public static Material Glowing(string name, uint rgb) =>
        ThemePalette.Shared("Effect " + name, Color.FromRgb(rgb), lit: false, emission: Color.FromRgb(rgb));

    /// <summary>
    /// Draws the particles as soft round puffs of <paramref name="material"/>'s colour, see-through at the edge,
    /// so smoke and dust never stand in front of the runner as a solid block.
    /// </summary>
    public static void DrawPuffs(ParticleSystem ps, Material material) => Draw(ps, ParticleKind.Soft, material);

    /// <summary>Soft puffs whose light adds to the picture: fire, flashes, sparks.</summary>
    public static void DrawGlow(ParticleSystem ps, Material material)
    {
        Draw(ps, ParticleKind.Soft, material);
        ps.Renderer.Additive = true;
    }

    /// <summary>Slips of paper that flutter as they turn, in their start colours.</summary>
    public static void DrawPaper(ParticleSystem ps) => Draw(ps, ParticleKind.Paper, Unlit("paper", 0xFFFFFF));

    /// <summary>Fades in over the first tenth of a life, holds at <paramref name="alpha"/>, and fades out: smoke and dust that never turn solid.</summary>
    public static Gradient Haze(float alpha)
    {
        if (!Hazes.TryGetValue(alpha, out var haze))
        {
            haze = new((0f, Color.White.WithAlpha(0f)), (0.1f, Color.White.WithAlpha(alpha)), (0.5f, Color.White.WithAlpha(alpha * 0.7f)), (1f, Color.White.WithAlpha(0f)));
            Hazes.Add(alpha, haze);
        }

        return haze;
    }

    /// <summary>A soft colour for puffs: shaded by the light, with a glow of its own so the shaded side stays light.</summary>
    public static Material Soft(string name, uint rgb, float glow = 0.45f) =>
        ThemePalette.Shared("Effect " + name, Color.FromRgb(rgb), emission: Color.FromRgb(rgb) * glow);

    public static void Draw(ParticleSystem ps, ParticleKind kind, Material material, Mesh? mesh = null)
    {
        var renderer = ps.Renderer;
        renderer.Additive = false;
        renderer.Kind = kind;
        renderer.Mesh = mesh;
        renderer.Materials = Only(material);
    }
}
