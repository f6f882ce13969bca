/*
 * Maps integer voice ids to the Raylib sounds they play, and keeps each voice's volume, pitch,
 * pan, loop and pause state so that a sound starting later takes them on. A clip must go through
 * UploadClip before Play or PlayOneShot will use it. Play runs a voice's single main sound, while
 * PlayOneShot layers shots over it. Update has to be called regularly, because it alone notices
 * that a sound has ended, then replays loops and takes back finished shots. Held decides whether a
 * voice stands still, and Hold turns a change of that answer into pause or resume calls.
 */
using Raylib_cs;

namespace Telvoran.Desktop.Backend;

/// <summary>
/// Plays the engine's audio through Raylib. Each clip is uploaded once as a Sound; every voice plays an alias
/// of it (same samples, its own volume, pitch and pan), and one-shots take aliases from a small pool per
/// clip. Raylib sounds do not loop by themselves, so a looping voice is replayed when its sound runs out;
/// a start part-way into a clip plays a copy of the clip's remaining samples first.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Caps the idle aliases kept per clip, not the shots that may sound together: if ten
    /// overlapping shots of a clip end, eight aliases are kept and two unloaded.
    /// </summary>
    const int OneShotsPerClip = 8;

    sealed class ClipSound
    {
        public Sound Sound;
        public readonly List<Sound> FreeAliases = new();
    }

    struct Shot
    {
        public AudioClip Clip;
        public Sound Alias;
        /// <summary>
        /// Kept so SetVolume can work out the shot's level again: voice volume 0.5 with scale 0.6
        /// gives 0.3.
        /// </summary>
        public float Scale;
    }

    sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Main;          // an alias of Clip's sound
        public Sound Tail;          // an owned copy of the clip's samples from a start offset, while it plays
        /// <summary>
        /// HasMain stays true after a stop, so the alias can serve the next Play of the same clip.
        /// Started stays true while the voice is held.
        /// </summary>
        public bool HasMain, HasTail, Started, Loop, Paused;
        public float Volume = 1f, Pitch = 1f, Pan;
        public readonly List<Shot> Shots = new();
    }

    /// <summary>
    /// Keyed by object identity, so two clips with equal contents get separate sounds.
    /// </summary>
    readonly Dictionary<AudioClip, ClipSound> _clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> _voices = new();
    int _nextVoice;
    /// <summary>
    /// Counts towards Held, so a sound started while this is set is paused straight after it
    /// starts.
    /// </summary>
    bool _allPaused;

    public bool IsAvailable => Raylib.IsAudioDeviceReady();

    public void UploadClip(AudioClip clip)
    {
        // A repeated upload keeps the first Sound, so samples changed since then are not picked
        // up.
        if (_clips.ContainsKey(clip)) return;
        _clips[clip] = new ClipSound { Sound = LoadSamples(clip, 0) };
    }

    /// <summary>A Sound holding the clip's samples from frame <paramref name="startFrame"/> on (Raylib copies them).</summary>
    static Sound LoadSamples(AudioClip clip, int startFrame)
    {
        var samples = clip.Samples;
        // Samples are interleaved: 1000 floats in 2 channels are 500 frames, so a start at frame
        // 200 leaves 300 frames and moves the pointer 400 floats on.
        int frames = samples.Length / clip.channels - startFrame;
        // Gives a Sound with FrameCount 0, which the callers test for before playing or unloading
        // it.
        if (frames <= 0) return default;
        fixed (float* data = samples)
        {
            // Raylib-cs calls the frame count SampleCount; it is frames, not samples times channels.
            var wave = new Wave
            {
                SampleCount = (uint)frames,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = data + startFrame * clip.channels,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public int CreateVoice()
    {
        int id = ++_nextVoice;
        _voices[id] = new Voice();
        return id;
    }

    public void ReleaseVoice(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        // Stops the main sound before its alias is unloaded; this also frees a tail.
        StopMain(v);
        if (v.HasMain) Raylib.UnloadSoundAlias(v.Main);
        StopShots(v);
    }

    public void Play(int voice, AudioClip clip, bool loop, float startSeconds)
    {
        // An unknown voice, or a clip not uploaded or empty, returns before StopMain, so what the
        // voice was playing goes on.
        if (!_voices.TryGetValue(voice, out var v) || !_clips.TryGetValue(clip, out var sound) || sound.Sound.FrameCount == 0) return;
        StopMain(v);
        if (v.Clip != clip)
        {
            if (v.HasMain) Raylib.UnloadSoundAlias(v.Main);
            v.Main = Raylib.LoadSoundAlias(sound.Sound);
            v.HasMain = true;
            v.Clip = clip;
        }
        v.Loop = loop;
        v.Started = true;
        int startFrame = (int)(Math.Max(0f, startSeconds) * clip.frequency);
        // At 44100 Hz a start of 1.5 s is frame 66150. A start at or past the clip's end makes no
        // tail, and the clip plays from its beginning.
        if (startFrame > 0 && startFrame < clip.samples)
        {
            v.Tail = LoadSamples(clip, startFrame);
            v.HasTail = v.Tail.FrameCount > 0;
        }
        var playing = v.HasTail ? v.Tail : v.Main;
        Apply(v, playing, v.Volume);
        Raylib.PlaySound(playing);
        // The sound is started and then paused, so that a later ResumeSound has something to
        // resume.
        if (Held(v)) Raylib.PauseSound(playing);
    }

    public void Stop(int voice)
    {
        if (_voices.TryGetValue(voice, out var v)) StopMain(v);
    }

    void StopMain(Voice v)
    {
        v.Started = false;
        if (v.HasMain) Raylib.StopSound(v.Main);
        if (v.HasTail)
        {
            Raylib.StopSound(v.Tail);
            Raylib.UnloadSound(v.Tail);
            v.HasTail = false;
        }
    }

    public void PlayOneShot(int voice, AudioClip clip, float volumeScale)
    {
        if (!_voices.TryGetValue(voice, out var v) || !_clips.TryGetValue(clip, out var sound) || sound.Sound.FrameCount == 0) return;
        Sound alias;
        if (sound.FreeAliases.Count > 0)
        {
            alias = sound.FreeAliases[^1];
            sound.FreeAliases.RemoveAt(sound.FreeAliases.Count - 1);
        }
        else alias = Raylib.LoadSoundAlias(sound.Sound);
        // A pooled alias still carries the settings of its last shot, so they are overwritten
        // before it plays.
        Apply(v, alias, v.Volume * volumeScale);
        Raylib.PlaySound(alias);
        if (Held(v)) Raylib.PauseSound(alias);
        v.Shots.Add(new Shot { Clip = clip, Alias = alias, Scale = volumeScale });
    }

    public void StopOneShots(int voice)
    {
        if (_voices.TryGetValue(voice, out var v)) StopShots(v);
    }

    void StopShots(Voice v)
    {
        foreach (var shot in v.Shots)
        {
            Raylib.StopSound(shot.Alias);
            Recycle(shot);
        }
        v.Shots.Clear();
    }

    void Recycle(in Shot shot)
    {
        // The alias goes back to its clip's pool, not the voice's, so another voice can take it
        // next.
        if (_clips.TryGetValue(shot.Clip, out var sound) && sound.FreeAliases.Count < OneShotsPerClip) sound.FreeAliases.Add(shot.Alias);
        else Raylib.UnloadSoundAlias(shot.Alias);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused == paused) return;
        bool wasHeld = Held(v);
        v.Paused = paused;
        Hold(v, wasHeld);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Volume = Math.Clamp(volume, 0f, 1f);
        if (v.HasMain) Raylib.SetSoundVolume(v.Main, v.Volume);
        if (v.HasTail) Raylib.SetSoundVolume(v.Tail, v.Volume);
        foreach (var shot in v.Shots) Raylib.SetSoundVolume(shot.Alias, v.Volume * shot.Scale);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        // Read before the pitch changes, since Hold acts only on a difference between the old and
        // new state.
        bool wasHeld = Held(v);
        v.Pitch = float.IsFinite(pitch) ? pitch : 1f;
        // Pitch 0 means the sound stands still: hold it rather than hand Raylib a zero rate.
        if (v.Pitch > 0f)
        {
            if (v.HasMain) Raylib.SetSoundPitch(v.Main, v.Pitch);
            if (v.HasTail) Raylib.SetSoundPitch(v.Tail, v.Pitch);
            foreach (var shot in v.Shots) Raylib.SetSoundPitch(shot.Alias, v.Pitch);
        }
        Hold(v, wasHeld);
    }

    public void SetPan(int voice, float pan)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Pan = Math.Clamp(pan, -1f, 1f);
        float raylibPan = RaylibPan(v.Pan);
        if (v.HasMain) Raylib.SetSoundPan(v.Main, raylibPan);
        if (v.HasTail) Raylib.SetSoundPan(v.Tail, raylibPan);
        foreach (var shot in v.Shots) Raylib.SetSoundPan(shot.Alias, raylibPan);
    }

    // Raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
    static float RaylibPan(float pan) => (1f - pan) * 0.5f;

    public void SetLoop(int voice, bool loop)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Loop = loop;
    }

    public void PauseAll(bool paused)
    {
        if (_allPaused == paused) return;
        foreach (var v in _voices.Values)
        {
            bool wasHeld = Held(v);
            _allPaused = paused;
            Hold(v, wasHeld);
        }
        _allPaused = paused;
    }

    bool Held(Voice v) => _allPaused || v.Paused || v.Pitch <= 0f;

    /// <summary>
    /// Callers pass the state from before their change. A voice that is both paused and at pitch 0
    /// stays held when its pitch returns to 1, so nothing resumes.
    /// </summary>
    void Hold(Voice v, bool wasHeld)
    {
        bool held = Held(v);
        if (held == wasHeld) return;
        // The tail and the main alias do not sound together, so only the current one is switched.
        if (v.Started) Toggle(v.HasTail ? v.Tail : v.Main, held);
        foreach (var shot in v.Shots) Toggle(shot.Alias, held);
    }

    static void Toggle(Sound s, bool pause)
    {
        if (pause) Raylib.PauseSound(s);
        else Raylib.ResumeSound(s);
    }

    public void Update()
    {
        foreach (var v in _voices.Values)
        {
            // Raylib reports a paused sound as not playing; without this check a held voice would
            // be taken as finished, and its loop restarted.
            if (Held(v)) continue;
            // Runs backwards so that RemoveAt shifts only entries already visited.
            for (int i = v.Shots.Count - 1; i >= 0; i--)
            {
                if (Raylib.IsSoundPlaying(v.Shots[i].Alias)) continue;
                Recycle(v.Shots[i]);
                v.Shots.RemoveAt(i);
            }
            if (!v.Started) continue;
            if (v.HasTail)
            {
                if (Raylib.IsSoundPlaying(v.Tail)) continue;
                Raylib.UnloadSound(v.Tail);
                v.HasTail = false;
                // Play gave its settings to the tail alone, so the main alias needs them before
                // its first pass.
                if (v.Loop) { Apply(v, v.Main, v.Volume); Raylib.PlaySound(v.Main); }
                else v.Started = false;
            }
            else if (!Raylib.IsSoundPlaying(v.Main))
            {
                if (v.Loop) Raylib.PlaySound(v.Main);
                else v.Started = false;
            }
        }
    }

    void Apply(Voice v, Sound s, float volume)
    {
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        // Raylib keeps its earlier rate when the pitch is zero or below; the voice is held then,
        // and SetPitch sets a rate before resuming.
        if (v.Pitch > 0f) Raylib.SetSoundPitch(s, v.Pitch);
        Raylib.SetSoundPan(s, RaylibPan(v.Pan));
    }

    public void Dispose()
    {
        // Voices go first, because releasing them returns shot aliases to the pools emptied below.
        // The ids are copied since ReleaseVoice removes from _voices.
        foreach (var id in new List<int>(_voices.Keys)) ReleaseVoice(id);
        foreach (var sound in _clips.Values)
        {
            // Aliases share the clip's samples, so they are unloaded before the Sound that owns
            // them.
            foreach (var alias in sound.FreeAliases) Raylib.UnloadSoundAlias(alias);
            if (sound.Sound.FrameCount > 0) Raylib.UnloadSound(sound.Sound);
        }
        _clips.Clear();
    }
}
