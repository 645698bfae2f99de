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
    private static Mesh? _puff;

    /// <summary>
    /// A low-poly ball: smoke, dust, flame and cloud particles are drawn as these, so puffs have body and
    /// match the faceted look of the world instead of showing flat squares.
    /// </summary>
    public static Mesh Puff => _puff ??= Primitives.Sphere(0.5f, 7, 5);

    /// <summary>Fades a particle out over its life, keeping its colour.</summary>
    public static readonly Gradient FadeOut = new((0f, Color.White), (0.6f, Color.White.WithAlpha(0.7f)), (1f, Color.White.WithAlpha(0f)));

    /// <summary>Appears quickly, then fades.</summary>
    public static readonly Gradient FadeInOut = new((0f, Color.White.WithAlpha(0f)), (0.15f, Color.White), (1f, Color.White.WithAlpha(0f)));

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
        ps.Bursts = [new ParticleBurst(0f, count)];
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

    /// <summary>Draws the particles as puffs of <paramref name="material"/>.</summary>
    public static void DrawPuffs(ParticleSystem ps, Material material) => Draw(ps, ParticleKind.Mesh, material, Puff);

    /// <summary>A soft colour for puffs: shaded by the light, with a glow of its own so the shaded side stays light.</summary>
    public static Material Soft(string name, uint rgb, float glow = 0.45f) =>
        ThemePalette.Shared("Effect " + name, Color.FromRgb(rgb), emission: Color.FromRgb(rgb) * glow);

    public static void Draw(ParticleSystem ps, ParticleKind kind, Material material, Mesh? mesh = null)
    {
        var renderer = ps.Renderer;
        renderer.Kind = kind;
        renderer.Mesh = mesh;
        renderer.Materials = [material];
    }
}
