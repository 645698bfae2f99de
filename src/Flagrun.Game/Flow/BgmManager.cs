using Flagrun.Engine.Audio;

namespace Flagrun.Game;

/// <summary>The scene's music: one track at a time on the audio source of the manager's own object.</summary>
public class BgmManager : SingletonBehavior<BgmManager>
{
    /// <summary>In the game scene one track per theme id; on the world map track 0 is the map's music.</summary>
    public List<AudioClip> bgmAudioClips = [];

    public AudioClip? successAudioClip;

    private AudioSource? _source;

    public AudioSource? Source => _source;

    protected override void Init()
    {
        base.Init();
        _source = GetComponent<AudioSource>();
    }

    public void PlayBgm() => PlayBgm(0);

    public void PlayBgm(int id)
    {
        if (_source is null || id < 0 || id >= bgmAudioClips.Count)
        {
            return;
        }

        PlayClip(bgmAudioClips[id]);
    }

    public void StopBgm()
    {
        if (_source is not null && _source.IsPlaying)
        {
            _source.Stop();
        }
    }

    public void PauseBgm()
    {
        if (_source is not null && _source.IsPlaying)
        {
            _source.Pause();
        }
    }

    public void ResumeBgm()
    {
        if (_source is not null && !_source.IsPlaying)
        {
            _source.Resume();
        }
    }

    public void PlaySuccessBgm() => PlayClip(successAudioClip);

    private void PlayClip(AudioClip? clip)
    {
        if (_source is null)
        {
            return;
        }

        if (_source.IsPlaying)
        {
            _source.Stop();
        }

        _source.Clip = clip;
        _source.Play();
    }
}
