/*
 * Draws one system's live particles by handing each to the world renderer call that matches the
 * renderer's kind. Tint, simulation space and scale are settled once, then the loop colours,
 * places and sizes each particle. Additive and sprite modes are opened before the loop and closed
 * in reverse order after it, so an early return between them would leave them open for later
 * draws.
 */
using System.Numerics;
using Flagrun.Engine.Rendering;

namespace Flagrun.Desktop.Rendering;

/// <summary>Draws a particle system's live particles in the shape its renderer asks for, tinted by material slot 0.</summary>
internal static class ParticleDrawer
{
    /// <summary>The axis fragments tumble about, slanted so the spin shows from any side.</summary>
    private static readonly Vector3 TumbleAxis = Vector3.Normalize(new Vector3(1f, 1f, 0.3f));

    public static void Draw(ParticleSystemRenderer renderer, ParticleSystem system, WorldRenderer world, GpuMesh? fragment, ParticleSprites softSprites)
    {
        if (renderer.Additive)
        {
            world.BeginAdditive();
        }

        var material = renderer.SharedMaterials.Length > 0 ? renderer.SharedMaterials[0] : null;
        var tint = material?.Color ?? Flagrun.Engine.Color.White;
        var local = system.SimulationSpace == ParticleSimulationSpace.Local;
        var toWorld = local ? renderer.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        // Only the X scale sizes a particle, while positions go through the full matrix: at scale
        // (2, 1, 1) a size of 0.5 becomes 1 in all directions, but offsets stretch along local x
        // alone.
        var scale = local ? renderer.Transform.LossyScale.X : 1f;
        var sprites = renderer.Kind == ParticleKind.Soft;
        if (sprites)
        {
            WorldRenderer.BeginSprites(softSprites.Soft);
        }

        foreach (ref readonly var particle in system.Particles)
        {
            var color = particle.Color * tint;
            // The alpha tested is already tinted, so a material with alpha 0 hides the whole
            // system.
            if (color.A <= 0f || particle.Size <= 0f)
            {
                continue;
            }

            var at = local ? Vector3.Transform(particle.Position, toWorld) : particle.Position;
            var size = particle.Size * scale;
            switch (renderer.Kind)
            {
                // With no fragment mesh the guard fails and the particle falls through to the
                // default billboard.
                case ParticleKind.Mesh when fragment is not null:
                    var spin = Matrix4x4.CreateFromAxisAngle(TumbleAxis, particle.Rotation * MathF.PI / 180f);
                    var emission = material is null ? Vector3.Zero : new Vector3(material.Emission.R, material.Emission.G, material.Emission.B);
                    // Row-vector order: scale, spin about the particle's own centre, then move.
                    // Translating before the spin would swing it around the world origin.
                    world.DrawMesh(fragment, Matrix4x4.CreateScale(size) * spin * Matrix4x4.CreateTranslation(at), color.ToVector4(), emission, material?.Lit ?? true);
                    break;
                case ParticleKind.Ring:
                    world.DrawRing(at, size, ColorConvert.ToColor(color));
                    break;
                case ParticleKind.Star:
                    world.DrawStar(at, size, particle.Rotation, ColorConvert.ToColor(color));
                    break;
                case ParticleKind.Soft:
                    world.DrawSprite(at, size, particle.Rotation, ColorConvert.ToColor(color));
                    break;
                case ParticleKind.Paper:
                    world.DrawPaper(at, size, particle.Rotation, ColorConvert.ToColor(color));
                    break;
                default:
                    world.DrawBillboard(at, size, particle.Rotation, ColorConvert.ToColor(color));
                    break;
            }
        }

        if (sprites)
        {
            WorldRenderer.EndSprites();
        }

        if (renderer.Additive)
        {
            world.EndAdditive();
        }
    }
}
