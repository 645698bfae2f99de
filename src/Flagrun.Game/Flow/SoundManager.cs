using Flagrun.Engine;
using Flagrun.Engine.Audio;
using Flagrun.Game.Core;

namespace Flagrun.Game.Flow;

/// <summary>
/// Sound effects by name. Each name gets its own audio source, so different effects sound together while
/// ringing one name again restarts it.
/// </summary>
public class SoundManager : SingletonBehavior<SoundManager>
{
    /// <summary>Parallel to <see cref="seAudioNames"/>: entry i is the clip of name i.</summary>
    public List<AudioClip> seAudioClips = [];

    public List<string> seAudioNames = [];

    private readonly Dictionary<string, AudioSource> _audioSources = [];

    protected override void Init()
    {
        base.Init();
        var count = Math.Min(seAudioClips.Count, seAudioNames.Count);
        for (var i = 0; i < count; i++)
        {
            // The first entry of a name wins.
            if (_audioSources.ContainsKey(seAudioNames[i]))
            {
                continue;
            }

            var source = GameObject.AddComponent<AudioSource>();
            source.Clip = seAudioClips[i];
            _audioSources.Add(seAudioNames[i], source);
        }
    }

    /// <summary>The source that plays <paramref name="name"/>, if the scene has that effect.</summary>
    public AudioSource? GetSource(string name) => _audioSources.GetValueOrDefault(name);

    /// <summary>How most of the game rings an effect: over any copy still playing, leaving the pitch as it is.</summary>
    public static void Ring(string name) => Instance?.RingSoundEffect(name, true, 1f);

    public void RingSoundEffect(string name, bool enableOverlap, float pitch)
    {
        if (!_audioSources.TryGetValue(name, out var source))
        {
            // A scene without the effect is a content fault worth seeing, not an everyday message.
            Log.Warning($"Sound {name} is not found!");
            return;
        }

        // A changed pitch stays until changed again.
        if (pitch != 1f)
        {
            source.Pitch = pitch;
        }

        if (!enableOverlap && source.IsPlaying)
        {
            source.Stop();
        }

        source.Play();
    }

    public void StopSoundEffect(string name)
    {
        if (_audioSources.TryGetValue(name, out var source) && source.IsPlaying)
        {
            source.Stop();
        }
    }
}
