namespace Flagrun.Engine.Audio;

/// <summary>
/// Advances the audio backend once a frame while a scene with audio sources is running, and knows the scene's
/// sources, so a change of a volume setting reaches the voices already sounding.
/// </summary>
internal sealed class AudioFrameSystem : IFrameSystem
{
    private readonly List<AudioSource> _sources = [];

    public static AudioFrameSystem For(Scene scene) => scene.GetOrAddSystem(_ => new AudioFrameSystem());

    public void Add(AudioSource source) => _sources.Add(source);

    public void Remove(AudioSource source) => _sources.Remove(source);

    public void RefreshVolumes()
    {
        foreach (var source in _sources)
        {
            AudioListener.Backend.UpdateParameters(source);
        }
    }

    public void FrameStep(float deltaTime) => AudioListener.Backend.Tick(deltaTime);
}
