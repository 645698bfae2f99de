namespace Flagrun.Engine.Audio;

/// <summary>Advances the audio backend once a frame while a scene with audio sources is running.</summary>
internal sealed class AudioFrameSystem : IFrameSystem
{
    public static AudioFrameSystem For(Scene scene) => scene.GetOrAddSystem(_ => new AudioFrameSystem());

    public void FrameStep(float deltaTime) => AudioListener.Backend.Tick(deltaTime);
}
