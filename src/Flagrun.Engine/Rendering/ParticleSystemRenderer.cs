using System.Numerics;

namespace Flagrun.Engine.Rendering;

/// <summary>Draws the particles of the <see cref="ParticleSystem"/> on the same object with material slot 0.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    public ParticleKind Kind { get; set; } = ParticleKind.Billboard;

    /// <summary>Light that adds to what is behind it (fire, sparks): it can brighten the picture, never hide a thing as a block.</summary>
    public bool Additive { get; set; }

    /// <summary>The fragment shape for <see cref="ParticleKind.Mesh"/>; null draws cubes.</summary>
    public Mesh? Mesh { get; set; }

    public ParticleSystem? System => GetComponent<ParticleSystem>();

    /// <summary>World box around the live particles (their sizes included).</summary>
    public override Bounds Bounds
    {
        get
        {
            var system = System;
            if (system is null || system.ParticleCount == 0)
            {
                return new Bounds(Transform.Position, default);
            }

            var particles = system.Particles;
            var toWorld = system.SimulationSpace == ParticleSimulationSpace.Local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            foreach (ref readonly var p in particles)
            {
                var at = Vector3.Transform(p.Position, toWorld);
                var half = new Vector3(p.Size * 0.5f);
                min = Vector3.Min(min, at - half);
                max = Vector3.Max(max, at + half);
            }

            return Bounds.FromMinMax(min, max);
        }
    }
}
