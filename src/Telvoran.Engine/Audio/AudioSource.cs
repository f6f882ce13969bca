namespace Telvoran.Engine;

/// <summary>
/// Plays a clip from its object, and one-shots over it. The state lives here and runs on real time (a
/// paused game keeps its music): a clip that does not loop ends after its length divided by the pitch,
/// a looping one plays until stopped, and pitch 0 holds it where it is. Disabling the source or hiding
/// its object silences it; enabling it again does not restart it.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>More one-shots than this on one source drop the oldest.</summary>
    public const int MaxOneShots = 16;
    public const float MaxPitch = 3f;

    internal struct OneShot
    {
        public AudioClip Clip;
        public float VolumeScale;
        public double Time;
        public bool Sent;
    }

    /// <summary>What the backend was last told about this source's voice.</summary>
    internal struct SentState
    {
        public int PlayGeneration, StopGeneration, OneShotStopGeneration;
        public float Volume, Pitch, Pan;
        public bool Loop, Paused;
    }

    AudioClip? _clip;
    float _volume = 1f, _pitch = 1f, _spatialBlend;
    bool _playing, _paused;
    double _time;
    internal List<OneShot> OneShots = new();
    internal int PlayGeneration, StopGeneration, OneShotStopGeneration;
    internal int Voice;
    internal SentState Sent;

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            _clip = value;
            _time = 0;
            if (_playing)
            {
                _playing = false; // a new clip waits for Play
                StopGeneration++;
            }
        }
    }

    public float volume { get => _volume; set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }

    /// <summary>Playback rate, 0..3; 0 holds the sound where it is.</summary>
    public float pitch { get => _pitch; set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxPitch) : 1f; }

    /// <summary>0 flat (heard the same everywhere), 1 fully positional.</summary>
    public float spatialBlend { get => _spatialBlend; set => _spatialBlend = float.IsFinite(value) ? MathUtil.Clamp01(value) : 0f; }

    public bool loop { get; set; }
    public bool playOnAwake { get; set; }
    public bool mute { get; set; }

    /// <summary>Positional sound is at full volume within this distance and fades as minDistance / distance beyond it.</summary>
    public float minDistance { get; set; } = 1f;
    /// <summary>Beyond this distance positional sound fades no further.</summary>
    public float maxDistance { get; set; } = 500f;

    /// <summary>True while the clip or a one-shot sounds (or would, but for the global pause); false when paused or stopped.</summary>
    public bool isPlaying => !_paused && (_playing || OneShots.Count > 0);

    internal bool MainPlaying => _playing;
    internal bool IsPaused => _paused;

    /// <summary>Seconds into the clip.</summary>
    public float time
    {
        get => (float)_time;
        set
        {
            float length = _clip?.length ?? 0f;
            float t = float.IsFinite(value) ? value : 0f;
            _time = Math.Clamp(t, 0f, Math.Max(length - 1e-6f, 0f));
            if (_playing) PlayGeneration++; // the backend restarts it at the new place
        }
    }

    /// <summary>Plays the clip from the start, restarting it when it already plays.</summary>
    public void Play()
    {
        if (!isActiveAndEnabled)
        {
            GameLog.Warning("Can not play a disabled audio source on " + name);
            return;
        }
        if (_clip == null)
        {
            GameLog.Warning("AudioSource on " + name + " has no clip to play");
            return;
        }
        _playing = true;
        _paused = false;
        _time = 0;
        PlayGeneration++;
    }

    /// <summary>Plays a clip once over whatever this source plays, at its volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            GameLog.Warning("PlayOneShot was called with a null AudioClip on " + name);
            return;
        }
        if (!isActiveAndEnabled)
        {
            GameLog.Warning("Can not play a disabled audio source on " + name);
            return;
        }
        if (OneShots.Count >= MaxOneShots) OneShots.RemoveAt(0);
        float scale = float.IsFinite(volumeScale) ? Math.Max(volumeScale, 0f) : 0f;
        OneShots.Add(new OneShot { Clip = clip, VolumeScale = scale });
    }

    /// <summary>Stops the clip and the one-shots; the next Play starts from the beginning.</summary>
    public void Stop()
    {
        _playing = false;
        _paused = false;
        _time = 0;
        StopGeneration++;
        if (OneShots.Count > 0)
        {
            OneShots.Clear();
            OneShotStopGeneration++;
        }
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (_playing || OneShots.Count > 0) _paused = true;
    }

    public void UnPause() => _paused = false;

    /// <summary>Moves the sound on by <paramref name="seconds"/> of real time.</summary>
    internal void Advance(double seconds)
    {
        if (_paused) return;
        double step = seconds * _pitch;
        if (_playing)
        {
            float length = _clip?.length ?? 0f;
            _time += step;
            if (_time >= length)
            {
                if (loop && _clip != null) _time = length > 0 ? _time % length : 0;
                else
                {
                    _playing = false;
                    _time = 0;
                }
            }
        }
        for (int i = OneShots.Count - 1; i >= 0; i--)
        {
            var shot = OneShots[i];
            shot.Time += step;
            if (shot.Time >= shot.Clip.length) OneShots.RemoveAt(i);
            else OneShots[i] = shot;
        }
    }

    protected internal override void Awake()
    {
        if (playOnAwake) Play();
    }

    protected internal override void OnEnable() => gameObject.Engine.Audio.Register(this);

    protected internal override void OnDisable()
    {
        _playing = false;
        _paused = false;
        _time = 0;
        OneShots.Clear();
        gameObject.Engine.Audio.Unregister(this);
    }

    protected internal override void OnCopied()
    {
        // A copy starts silent with no voice of its own.
        _playing = _paused = false;
        _time = 0;
        OneShots = new List<OneShot>();
        PlayGeneration = StopGeneration = OneShotStopGeneration = 0;
        Voice = 0;
        Sent = default;
    }
}
