using Flagrun.Engine;
using Flagrun.Engine.Audio;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;

namespace Flagrun.Game.Stages;

/// <summary>The blast shared by bombs and missiles: the model goes, the collider stops, the effect plays.</summary>
internal static class Blast
{
    public static void Explode(GameObject? model, Collider? collider, ParticleSystem? explosionEffect)
    {
        if (model)
        {
            model!.SetActive(false);
        }

        if (collider)
        {
            collider!.Enabled = false;
        }

        if (!explosionEffect)
        {
            return;
        }

        explosionEffect!.Play();
        var audio = explosionEffect.GetComponent<AudioSource>();
        if (audio)
        {
            audio!.Play();
        }
    }
}
