// Over 450 lines: every Raylib audio handle (sounds, aliases, music streams and their pinned buffers) is loaded and freed here, in one place.
using Flagrun.Engine;
using Flagrun.Engine.Audio;
using Raylib_cs;

namespace Flagrun.Desktop.Audio;

/// <summary>
/// Plays the engine's audio sources through raylib. Each clip is turned into a WAV in memory and loaded once:
/// a sound effect as one sound whose aliases are the voices, a music clip as a stream per voice read from a
/// pinned copy of its WAV. A voice's clock is kept here (raylib cannot report a sound's position), advanced by
/// frame time × pitch, and it is what <see cref="GetTime"/> answers.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<int, LoadedClip> _clips = [];
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<Voice> _voiceList = [];
    private bool _globalPaused;
    private bool _disposed;

    /// <summary>Use <see cref="Open"/>; tests make one directly to run its clocks on a machine without a device.</summary>
    internal RaylibAudioBackend()
    {
    }

    /// <summary>
    /// Opens the audio device. Without one the game runs silent on the headless backend (which still keeps the
    /// clocks, so waits on a sound's end behave the same), and one line says so.
    /// </summary>
    public static IAudioBackend Open()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("Audio: no audio device could be opened; the game runs silent.");
            return new HeadlessAudioBackend();
        }

        return new RaylibAudioBackend();
    }

    public int LoadedClipCount => _clips.Count;

    public void Play(AudioSource source, float fromSeconds)
    {
        var clip = source.Clip;
        if (clip is null)
        {
            return;
        }

        var voice = VoiceFor(source);
        if (voice.ClipId != clip.Id)
        {
            voice.Unload();
            voice.Attach(Load(clip));
        }

        voice.Start(Math.Clamp(fromSeconds, 0f, clip.Length), source);
        if (_globalPaused)
        {
            voice.PauseDevice();
        }
    }

    public void Stop(AudioSource source)
    {
        if (_voices.TryGetValue(source.Id, out var voice))
        {
            voice.Stop();
        }
    }

    public void Pause(AudioSource source)
    {
        if (_voices.TryGetValue(source.Id, out var voice) && voice.Playing && !voice.Paused)
        {
            voice.Paused = true;
            voice.PauseDevice();
        }
    }

    public void Resume(AudioSource source)
    {
        if (_voices.TryGetValue(source.Id, out var voice) && voice.Playing && voice.Paused)
        {
            voice.Paused = false;
            if (!_globalPaused)
            {
                voice.ResumeDevice();
            }
        }
    }

    public void UpdateParameters(AudioSource source)
    {
        if (_voices.TryGetValue(source.Id, out var voice))
        {
            voice.Apply(source);
        }
    }

    public bool IsPlaying(AudioSource source) => _voices.TryGetValue(source.Id, out var voice) && voice.Playing && !voice.Paused;

    public bool IsPaused(AudioSource source) => _voices.TryGetValue(source.Id, out var voice) && voice.Playing && voice.Paused;

    public float GetTime(AudioSource source) => _voices.TryGetValue(source.Id, out var voice) ? voice.Time : 0f;

    public void Release(AudioSource source)
    {
        if (_voices.Remove(source.Id, out var voice))
        {
            voice.Unload();
            _voiceList.Remove(voice);
        }
    }

    public void SetGlobalPause(bool paused)
    {
        if (paused == _globalPaused)
        {
            return;
        }

        _globalPaused = paused;
        foreach (var voice in _voiceList)
        {
            if (!voice.Playing || voice.Paused)
            {
                continue;
            }

            if (paused)
            {
                voice.PauseDevice();
            }
            else
            {
                voice.ResumeDevice();
            }
        }
    }

    public void Tick(float deltaTime)
    {
        if (_globalPaused)
        {
            return;
        }

        foreach (var voice in _voiceList)
        {
            voice.Tick(deltaTime);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var voice in _voiceList)
        {
            voice.Unload();
        }

        _voiceList.Clear();
        _voices.Clear();
        foreach (var clip in _clips.Values)
        {
            clip.Unload();
        }

        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private Voice VoiceFor(AudioSource source)
    {
        if (!_voices.TryGetValue(source.Id, out var voice))
        {
            voice = new Voice();
            _voices.Add(source.Id, voice);
            _voiceList.Add(voice);
        }

        return voice;
    }

    private LoadedClip Load(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip.Id, out var loaded))
        {
            loaded = LoadedClip.Load(clip);
            _clips.Add(clip.Id, loaded);
        }

        return loaded;
    }

    /// <summary>A clip as raylib holds it: the decoded wave and sound for effects, the pinned WAV for music.</summary>
    private sealed class LoadedClip
    {
        private LoadedClip(AudioClip clip) => Clip = clip;

        public AudioClip Clip { get; }

        public Wave Wave { get; private set; }

        public Sound Sound { get; private set; }

        /// <summary>raylib streams music straight out of this buffer, so it is pinned and lives as long as the clip.</summary>
        public byte[]? PinnedWav { get; private set; }

        public bool IsValid => Clip.IsMusic ? PinnedWav is not null : Raylib.IsSoundValid(Sound);

        public static LoadedClip Load(AudioClip clip)
        {
            var loaded = new LoadedClip(clip);
            if (clip.FrameCount == 0)
            {
                return loaded;
            }

            if (clip.IsMusic)
            {
                var wav = GC.AllocateArray<byte>(WavEncoder.EncodedLength(clip.Samples.Length), pinned: true);
                WavEncoder.Encode(clip.Samples, clip.Channels, clip.SampleRate, wav);
                loaded.PinnedWav = wav;
                return loaded;
            }

            loaded.Wave = Raylib.LoadWaveFromMemory(".wav", WavEncoder.Encode(clip.Samples, clip.Channels, clip.SampleRate));
            if (!Raylib.IsWaveValid(loaded.Wave))
            {
                Log.Error($"Audio: clip '{clip.Name}' could not be decoded; it stays silent.");
                return loaded;
            }

            loaded.Sound = Raylib.LoadSoundFromWave(loaded.Wave);
            if (!Raylib.IsSoundValid(loaded.Sound))
            {
                Log.Error($"Audio: clip '{clip.Name}' could not be loaded as a sound; it stays silent.");
            }

            return loaded;
        }

        public unsafe Music OpenStream()
        {
            if (PinnedWav is null)
            {
                return default;
            }

            fixed (byte* type = ".wav"u8)
            fixed (byte* data = PinnedWav)
            {
                return Raylib.LoadMusicStreamFromMemory((sbyte*)type, data, PinnedWav.Length);
            }
        }

        /// <summary>A sound of the clip's tail from <paramref name="seconds"/>, for a start part-way in.</summary>
        public Sound LoadTail(float seconds)
        {
            var copy = Raylib.WaveCopy(Wave);
            var first = Math.Clamp((int)(seconds * Clip.SampleRate), 0, Clip.FrameCount - 1);
            Raylib.WaveCrop(ref copy, first, Clip.FrameCount);
            var sound = Raylib.LoadSoundFromWave(copy);
            Raylib.UnloadWave(copy);
            return sound;
        }

        public void Unload()
        {
            if (Raylib.IsSoundValid(Sound))
            {
                Raylib.UnloadSound(Sound);
            }

            if (Raylib.IsWaveValid(Wave))
            {
                Raylib.UnloadWave(Wave);
            }

            Sound = default;
            Wave = default;
            PinnedWav = null;
        }
    }

    /// <summary>One source's voice: an alias of the clip's sound (or its own cropped copy), or a music stream.</summary>
    private sealed class Voice
    {
        private LoadedClip? _clip;
        private Sound _sound;
        private bool _ownsSound;
        private Music _music;
        private float _pitch = 1f;
        private float _length;

        public int ClipId => _clip?.Clip.Id ?? 0;

        public bool Playing { get; private set; }

        public bool Paused { get; set; }

        public bool Loop { get; private set; }

        public float Time { get; private set; }

        private bool IsMusic => _clip?.Clip.IsMusic == true;

        public void Attach(LoadedClip clip)
        {
            _clip = clip;
            _length = clip.Clip.Length;
            if (!clip.IsValid)
            {
                return;
            }

            if (clip.Clip.IsMusic)
            {
                _music = clip.OpenStream();
            }
            else
            {
                // An alias of an invalid sound crashes raylib; validity was checked above.
                _sound = Raylib.LoadSoundAlias(clip.Sound);
                _ownsSound = false;
            }
        }

        public void Start(float fromSeconds, AudioSource source)
        {
            Playing = _length > 0f;
            Paused = false;
            Time = fromSeconds;
            Apply(source);
            if (!Playing || _clip is null || !_clip.IsValid)
            {
                return;
            }

            if (IsMusic)
            {
                if (Raylib.IsMusicValid(_music))
                {
                    Raylib.StopMusicStream(_music);
                    Raylib.PlayMusicStream(_music);
                    if (fromSeconds > 0f)
                    {
                        Raylib.SeekMusicStream(_music, fromSeconds);
                    }
                }

                return;
            }

            if (fromSeconds > 0f)
            {
                // raylib cannot start a sound part-way, so this voice gets its own copy of the tail.
                ReleaseSound();
                _sound = _clip.LoadTail(fromSeconds);
                _ownsSound = true;
                Apply(source);
            }
            else if (_ownsSound)
            {
                ReleaseSound();
                _sound = Raylib.LoadSoundAlias(_clip.Sound);
            }

            Raylib.PlaySound(_sound);
        }

        public void Apply(AudioSource source)
        {
            _pitch = source.Pitch;
            Loop = source.Loop;
            if (IsMusic && Raylib.IsMusicValid(_music))
            {
                _music.Looping = Loop;
                Raylib.SetMusicPitch(_music, MathF.Max(_pitch, 0.01f));
                Raylib.SetMusicVolume(_music, source.EffectiveVolume);
            }
            else if (Raylib.IsSoundValid(_sound))
            {
                Raylib.SetSoundPitch(_sound, MathF.Max(_pitch, 0.01f));
                Raylib.SetSoundVolume(_sound, source.EffectiveVolume);
            }
        }

        public void Stop()
        {
            Playing = false;
            Paused = false;
            Time = 0f;
            if (IsMusic && Raylib.IsMusicValid(_music))
            {
                Raylib.StopMusicStream(_music);
            }
            else if (Raylib.IsSoundValid(_sound))
            {
                Raylib.StopSound(_sound);
            }
        }

        public void PauseDevice()
        {
            if (IsMusic && Raylib.IsMusicValid(_music))
            {
                Raylib.PauseMusicStream(_music);
            }
            else if (Raylib.IsSoundValid(_sound))
            {
                Raylib.PauseSound(_sound);
            }
        }

        public void ResumeDevice()
        {
            if (IsMusic && Raylib.IsMusicValid(_music))
            {
                Raylib.ResumeMusicStream(_music);
            }
            else if (Raylib.IsSoundValid(_sound))
            {
                Raylib.ResumeSound(_sound);
            }
        }

        public void Tick(float deltaTime)
        {
            if (!Playing || Paused)
            {
                return;
            }

            if (IsMusic && Raylib.IsMusicValid(_music))
            {
                Raylib.UpdateMusicStream(_music);
            }

            Time += deltaTime * _pitch;
            if (Time < _length)
            {
                return;
            }

            if (!Loop)
            {
                Playing = false;
                Time = 0f;
                return;
            }

            Time %= _length;
            if (!IsMusic && Raylib.IsSoundValid(_sound))
            {
                // Sounds do not loop by themselves in raylib; music streams do.
                Raylib.PlaySound(_sound);
            }
        }

        public void Unload()
        {
            Stop();
            ReleaseSound();
            if (Raylib.IsMusicValid(_music))
            {
                Raylib.UnloadMusicStream(_music);
            }

            _music = default;
            _clip = null;
        }

        private void ReleaseSound()
        {
            if (Raylib.IsSoundValid(_sound))
            {
                if (_ownsSound)
                {
                    Raylib.UnloadSound(_sound);
                }
                else
                {
                    Raylib.UnloadSoundAlias(_sound);
                }
            }

            _sound = default;
            _ownsSound = false;
        }
    }
}
