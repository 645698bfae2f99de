using Flagrun.Engine.Audio;
using Flagrun.Game.Core;

namespace Flagrun.Game.Flow;

/// <summary>
/// The scene's music: one track at a time on the audio source of the manager's own object. A track may arrive
/// after the scene is built (the music renders while the game starts): asked for before its clip is there,
/// the manager starts it as soon as the clip is handed over, unless it was stopped or replaced meanwhile.
/// </summary>
public class BgmManager : SingletonBehavior<BgmManager>
{
    private const int NOTHING_WAITING = -2;
    private const int SUCCESS_WAITING = -1;

    /// <summary>
    /// In the game scene one track per theme id; on the world map track 0 is the map's music. A null entry is a
    /// track still being rendered.
    /// </summary>
    public List<AudioClip?> bgmAudioClips = [];

    public AudioClip? successAudioClip;

    private AudioSource? _source;

    /// <summary>The track asked for whose clip has not arrived: a track id, the success track, or nothing.</summary>
    private int _waitingFor = NOTHING_WAITING;

    /// <summary>Paused while waiting: the track then starts at the resume, not on arrival.</summary>
    private bool _waitingPaused;

    public AudioSource? Source => _source;

    /// <summary>A track was asked for and starts when its clip is handed over.</summary>
    public bool IsWaitingForClip => _waitingFor != NOTHING_WAITING;

    protected override void Init()
    {
        base.Init();
        _source = GetComponent<AudioSource>();

        // The music follows the player's music volume, not the effects'.
        if (_source is not null)
        {
            _source.Group = AudioGroup.Music;
        }
    }

    public void PlayBgm() => PlayBgm(0);

    public void PlayBgm(int id)
    {
        if (_source is null || id < 0 || id >= bgmAudioClips.Count)
        {
            return;
        }

        PlayOrWait(bgmAudioClips[id], id);
    }

    public void StopBgm()
    {
        _waitingFor = NOTHING_WAITING;
        if (_source is not null && _source.IsPlaying)
        {
            _source.Stop();
        }
    }

    public void PauseBgm()
    {
        if (IsWaitingForClip)
        {
            _waitingPaused = true;
        }

        if (_source is not null && _source.IsPlaying)
        {
            _source.Pause();
        }
    }

    public void ResumeBgm()
    {
        if (IsWaitingForClip)
        {
            _waitingPaused = false;
            StartIfArrived();
            return;
        }

        if (_source is not null && !_source.IsPlaying)
        {
            _source.Resume();
        }
    }

    public void PlaySuccessBgm() => PlayOrWait(successAudioClip, SUCCESS_WAITING);

    /// <summary>Hands over track id's clip once it is rendered; starts it if it was asked for meanwhile.</summary>
    public void SetBgmClip(int id, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentOutOfRangeException.ThrowIfNegative(id);
        while (bgmAudioClips.Count <= id)
        {
            bgmAudioClips.Add(null);
        }

        bgmAudioClips[id] = clip;
        StartIfArrived();
    }

    /// <summary>Hands over the success track once it is rendered; starts it if it was asked for meanwhile.</summary>
    public void SetSuccessClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        successAudioClip = clip;
        StartIfArrived();
    }

    private void PlayOrWait(AudioClip? clip, int track)
    {
        if (_source is null)
        {
            return;
        }

        if (_source.IsPlaying)
        {
            _source.Stop();
        }

        _waitingPaused = false;
        if (clip is null)
        {
            _waitingFor = track;
            return;
        }

        _waitingFor = NOTHING_WAITING;
        _source.Clip = clip;
        _source.Play();
    }

    private void StartIfArrived()
    {
        if (_waitingPaused || _waitingFor == NOTHING_WAITING)
        {
            return;
        }

        var clip = _waitingFor == SUCCESS_WAITING ? successAudioClip : bgmAudioClips[_waitingFor];
        if (clip is not null)
        {
            PlayOrWait(clip, _waitingFor);
        }
    }
}
