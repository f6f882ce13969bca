namespace Telvoran.Engine;

/// <summary>
/// What plays the sound. The <see cref="AudioSystem"/> owns the state (what plays, where, how loud) and
/// once a frame sends only the changes here. Each <see cref="AudioSource"/> gets a voice: one main sound
/// (restarted by <see cref="Play"/>) plus any number of one-shots over it. Volumes are 0..1 and already
/// include mute, the listener volume and distance; pitch is a playback-rate factor (1 normal, 0 halts);
/// pan runs from -1 (left) through 0 (centre) to +1 (right).
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when no device could be opened; the game carries on silently.</summary>
    bool IsAvailable { get; }

    /// <summary>Makes a clip playable; called once per clip before its first play.</summary>
    void UploadClip(AudioClip clip);

    /// <summary>A new voice handle, never 0 or negative.</summary>
    int CreateVoice();

    /// <summary>Silences the voice (main sound and one-shots) and forgets it.</summary>
    void ReleaseVoice(int voice);

    /// <summary>Starts the voice's main sound from <paramref name="startSeconds"/> (usually 0), cutting off its previous one.</summary>
    void Play(int voice, AudioClip clip, bool loop, float startSeconds);

    /// <summary>Stops the voice's main sound; one-shots play on.</summary>
    void Stop(int voice);

    /// <summary>Plays a clip once over the voice's main sound, at the voice's volume times <paramref name="volumeScale"/>.</summary>
    void PlayOneShot(int voice, AudioClip clip, float volumeScale);

    /// <summary>Stops the voice's one-shots.</summary>
    void StopOneShots(int voice);

    /// <summary>Holds or resumes everything the voice plays, keeping its position.</summary>
    void SetPaused(int voice, bool paused);

    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetPan(int voice, float pan);
    void SetLoop(int voice, bool loop);

    /// <summary>The global pause: hold every voice where it is, or let them all go on.</summary>
    void PauseAll(bool paused);

    /// <summary>Once a frame, after the changes: refill streams, restart loops and so on.</summary>
    void Update();
}

/// <summary>The silent backend of headless runs and machines without a sound device.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    int _nextVoice;

    public bool IsAvailable => false;
    public void UploadClip(AudioClip clip) { }
    public int CreateVoice() => ++_nextVoice;
    public void ReleaseVoice(int voice) { }
    public void Play(int voice, AudioClip clip, bool loop, float startSeconds) { }
    public void Stop(int voice) { }
    public void PlayOneShot(int voice, AudioClip clip, float volumeScale) { }
    public void StopOneShots(int voice) { }
    public void SetPaused(int voice, bool paused) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void SetPan(int voice, float pan) { }
    public void SetLoop(int voice, bool loop) { }
    public void PauseAll(bool paused) { }
    public void Update() { }
}
