using System.Runtime.InteropServices;

namespace Telvoran.Engine;

/// <summary>
/// Audio state of the run: the enabled sources, the listener, the global pause and the master volume.
/// At the start of a frame the sources move on by the real time that passed; at the end of the frame
/// whatever changed is sent to the backend (silent headless, a sound device on the desktop).
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    readonly List<AudioSource> _sources = new();
    readonly List<AudioListener> _listeners = new();
    readonly HashSet<AudioClip> _uploaded = new();
    IAudioBackend _backend = new NullAudioBackend();
    bool _sentPause;
    float _masterVolume = 1f;

    public IAudioBackend Backend => _backend;

    /// <summary>Enabled sources on shown objects, in the order they were enabled.</summary>
    public ReadOnlySpan<AudioSource> Sources => CollectionsMarshal.AsSpan(_sources);

    /// <summary>The first enabled listener, or null (then positional sources are heard at their plain volume).</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    /// <summary>The global pause (<see cref="AudioListener.pause"/>).</summary>
    public bool Paused { get; set; }

    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? MathUtil.Clamp01(value) : 1f;
    }

    /// <summary>Hands playing over to <paramref name="backend"/>; what plays now starts again on it at the next sync.</summary>
    public void SetBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s.Voice != 0) _backend.ReleaseVoice(s.Voice);
            s.Voice = 0;
        }
        _backend = backend;
        _uploaded.Clear();
        _sentPause = false;
    }

    internal void Register(AudioSource s)
    {
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    internal void Unregister(AudioSource s)
    {
        _sources.Remove(s);
        if (s.Voice != 0)
        {
            _backend.ReleaseVoice(s.Voice);
            s.Voice = 0;
        }
    }

    internal void AddListener(AudioListener l) => _listeners.Add(l);
    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    protected internal override void BeginFrame()
    {
        if (Paused) return;
        double dt = Engine.Clock.UnscaledDeltaTime;
        if (dt <= 0) return;
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(dt);
    }

    protected internal override void LateFrame() => Sync();

    /// <summary>Sends what changed since the last sync to the backend.</summary>
    public void Sync()
    {
        if (Paused != _sentPause)
        {
            _backend.PauseAll(Paused);
            _sentPause = Paused;
        }
        var listener = Listener;
        for (int i = 0; i < _sources.Count; i++) SyncSource(_sources[i], listener);
        _backend.Update();
    }

    void SyncSource(AudioSource s, AudioListener? listener)
    {
        if (s.Voice == 0)
        {
            s.Voice = _backend.CreateVoice();
            // A fresh voice has heard nothing: stops are moot, a running clip must be started, levels sent.
            s.Sent = new AudioSource.SentState
            {
                PlayGeneration = s.PlayGeneration - 1,
                StopGeneration = s.StopGeneration,
                OneShotStopGeneration = s.OneShotStopGeneration,
                Volume = float.NaN,
                Pitch = float.NaN,
                Pan = float.NaN,
                Loop = !s.loop,
            };
        }
        int voice = s.Voice;
        ref var sent = ref s.Sent;

        if (sent.StopGeneration != s.StopGeneration)
        {
            _backend.Stop(voice);
            sent.StopGeneration = s.StopGeneration;
        }
        if (sent.OneShotStopGeneration != s.OneShotStopGeneration)
        {
            _backend.StopOneShots(voice);
            sent.OneShotStopGeneration = s.OneShotStopGeneration;
        }

        Levels(s, listener, out float volume, out float pan);
        if (Changed(sent.Volume, volume)) { _backend.SetVolume(voice, volume); sent.Volume = volume; }
        if (Changed(sent.Pitch, s.pitch)) { _backend.SetPitch(voice, s.pitch); sent.Pitch = s.pitch; }
        if (Changed(sent.Pan, pan)) { _backend.SetPan(voice, pan); sent.Pan = pan; }
        if (sent.Loop != s.loop) { _backend.SetLoop(voice, s.loop); sent.Loop = s.loop; }
        if (sent.Paused != s.IsPaused) { _backend.SetPaused(voice, s.IsPaused); sent.Paused = s.IsPaused; }

        // Held sounds start when the pause ends, from where the state says they are.
        if (Paused || s.IsPaused) return;
        if (sent.PlayGeneration != s.PlayGeneration)
        {
            sent.PlayGeneration = s.PlayGeneration;
            if (s.MainPlaying && s.clip is { } clip)
            {
                Upload(clip);
                _backend.Play(voice, clip, s.loop, s.time);
            }
        }
        var shots = s.OneShots;
        for (int i = 0; i < shots.Count; i++)
        {
            var shot = shots[i];
            if (shot.Sent) continue;
            Upload(shot.Clip);
            _backend.PlayOneShot(voice, shot.Clip, shot.VolumeScale);
            shot.Sent = true;
            shots[i] = shot;
        }
    }

    void Levels(AudioSource s, AudioListener? listener, out float volume, out float pan)
    {
        volume = s.mute ? 0f : s.volume * _masterVolume;
        pan = 0f;
        float blend = s.spatialBlend;
        if (blend <= 0f || listener == null) return;
        var offset = s.transform.position - listener.transform.position;
        float distance = offset.Length();
        volume *= 1f + (Rolloff(distance, s.minDistance, s.maxDistance) - 1f) * blend;
        if (distance > 1e-4f) pan = blend * Vector3.Dot(offset / distance, listener.transform.right);
    }

    /// <summary>Full volume within the near distance, then minDistance / distance, no further fading beyond the far one.</summary>
    public static float Rolloff(float distance, float minDistance, float maxDistance)
    {
        float near = MathF.Max(float.IsFinite(minDistance) ? minDistance : 1f, 0.01f);
        float far = MathF.Max(float.IsFinite(maxDistance) ? maxDistance : 500f, near);
        return near / Math.Clamp(distance, near, far);
    }

    void Upload(AudioClip clip)
    {
        if (_uploaded.Add(clip)) _backend.UploadClip(clip);
    }

    static bool Changed(float sent, float now) => float.IsNaN(sent) || MathF.Abs(sent - now) > 1e-4f;
}
