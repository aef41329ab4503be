using Raylib_cs;
using TiltRoom.Platform;
using static Raylib_cs.Raylib;

namespace TiltRoom.Desktop;

/// <summary>
/// Makes the sound of every audio source: a new play request starts its clip, a stop or the source going away
/// stops it. Each source has its own voice (an alias of the clip's sound) so sources sharing a clip do not cut each other.
/// </summary>
internal sealed unsafe class AudioPlayer : IDisposable
{
    private sealed class Voice
    {
        public int PlayCount;
        public AudioClip? Clip;
        public Sound Sound;
        public bool Seen;
    }

    private readonly Dictionary<AudioClip, Sound> _sounds = [];
    private readonly Dictionary<AudioSource, Voice> _voices = [];
    private readonly ComponentCache<AudioSource[]> _sources = new(static o => ComponentCache.All<AudioSource>(o) is { Length: > 0 } all ? all : null);
    private readonly List<AudioSource> _gone = [];
    private bool _muted;
    private bool _paused;
    private bool _opened;
    private bool _open;
    private bool _ready;

    /// <param name="openNow">False: the device opens at <see cref="Open"/>; until then nothing sounds and the sources' play requests wait for it.</param>
    public AudioPlayer(bool muted, bool openNow = true)
    {
        _muted = muted;
        if (openNow)
        {
            Open();
        }
    }

    /// <summary>Opens the sound device, once (the window does so after its first picture, which need not wait for it).</summary>
    public void Open()
    {
        if (_opened)
        {
            return;
        }
        _opened = true;
        InitAudioDevice();
        _open = true;
        _ready = IsAudioDeviceReady();
        if (!_ready)
        {
            Log.Warning("No sound device could be opened; the game runs without sound.");
        }
        SetMasterVolume(_muted ? 0f : 1f);
    }

    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value)
            {
                return;
            }
            _muted = value;
            if (_open)
            {
                SetMasterVolume(value ? 0f : 1f);
            }
            Log.Info(value ? "Sound muted." : "Sound on.");
        }
    }

    public bool DeviceReady => _ready;

    /// <summary>The tunes' volume, 0 to 1 (the settings' music volume).</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>Every other sound's volume, 0 to 1.</summary>
    public float EffectsVolume { get; set; } = 1f;

    private float VolumeOf(AudioSource source, AudioClip clip) => Math.Clamp(source.Volume, 0f, 1f) * (clip.Music ? MusicVolume : EffectsVolume);

    /// <summary>Whether the source's voice is sounding now (false without a device).</summary>
    internal bool IsSounding(AudioSource source) => _ready && _voices.TryGetValue(source, out var v) && v.Clip is not null && IsSoundPlaying(v.Sound);

    /// <summary>Sources that are playing through a voice now (tests read it).</summary>
    public int ActiveVoices { get; private set; }

    public void Update(GameEngine engine)
    {
        if (!_open)
        {
            return;
        }
        foreach (var v in _voices.Values)
        {
            v.Seen = false;
        }
        var having = _sources.Having(engine);
        for (var i = 0; i < having.Count; i++)
        {
            var (o, sources) = having[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                continue;
            }
            foreach (var source in sources)
            {
                if (source.Enabled)
                {
                    Update(source);
                }
            }
        }
        var active = 0;
        _gone.Clear();
        foreach (var (source, v) in _voices)
        {
            if (!v.Seen)
            {
                _gone.Add(source);
            }
            else if (v.Clip is not null)
            {
                active++;
            }
        }
        foreach (var source in _gone)
        {
            Release(_voices[source]);
            _voices.Remove(source);
        }
        ActiveVoices = active;
    }

    private void Update(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v))
        {
            v = new Voice();
            _voices[source] = v;
        }
        v.Seen = true;
        if (source.PlayCount != v.PlayCount)
        {
            v.PlayCount = source.PlayCount;
            var clip = source.Playing;
            if (clip is null)
            {
                Release(v);
                return;
            }
            if (v.Clip != clip)
            {
                Release(v);
                // Without a device the voices are only tracked: raylib's sounds are not valid then.
                if (_ready)
                {
                    v.Sound = LoadSoundAlias(SoundOf(clip));
                }
                v.Clip = clip;
            }
            if (_ready)
            {
                SetSoundVolume(v.Sound, VolumeOf(source, clip));
                PlaySound(v.Sound);
            }
            return;
        }
        if (v.Clip is null)
        {
            return;
        }
        if (!source.IsPlaying)
        {
            Release(v);
            return;
        }
        if (!_ready)
        {
            return;
        }
        SetSoundVolume(v.Sound, VolumeOf(source, v.Clip));
        if (source.Loop && !_paused && !IsSoundPlaying(v.Sound))
        {
            PlaySound(v.Sound);
        }
    }

    /// <summary>The application pause holds every sound; the resume lets them go on.</summary>
    public void SetPaused(bool paused)
    {
        _paused = paused;
        if (!_ready)
        {
            return;
        }
        foreach (var v in _voices.Values)
        {
            if (v.Clip is null)
            {
                continue;
            }
            if (paused)
            {
                PauseSound(v.Sound);
            }
            else
            {
                ResumeSound(v.Sound);
            }
        }
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }
        _open = false;
        foreach (var v in _voices.Values)
        {
            Release(v);
        }
        _voices.Clear();
        foreach (var s in _sounds.Values)
        {
            UnloadSound(s);
        }
        _sounds.Clear();
        CloseAudioDevice();
    }

    private void Release(Voice v)
    {
        if (v.Clip is null)
        {
            return;
        }
        if (_ready)
        {
            StopSound(v.Sound);
            UnloadSoundAlias(v.Sound);
        }
        v.Clip = null;
        v.Sound = default;
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound))
        {
            return sound;
        }
        fixed (short* p = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)Math.Max(1, clip.SampleRate),
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            sound = LoadSoundFromWave(wave);
        }
        _sounds[clip] = sound;
        return sound;
    }
}
