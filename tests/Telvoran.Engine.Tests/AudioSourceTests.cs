/*
 * Checks how AudioSource keeps its playing state and clip position, and what the engine's audio
 * system passes on to the sound device. A HeadlessHost moves time on in steps of a hundredth of a
 * second, so positions follow from the seconds run. Tests on device traffic install a
 * RecordingBackend before playing, step the host so that changes reach it, and then read its list
 * of calls. Sources show up there by voice number, in the order in which their voices were made.
 */
namespace Telvoran.Engine.Tests;

public class AudioSourceTests
{
    /// <summary>Writes down what the audio system tells the sound device.</summary>
    sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Hold the last value set for each voice, as the call list notes that a volume was set but
        /// not which.
        /// </summary>
        public readonly Dictionary<int, float> Volume = new(), Pan = new();
        int _next;
        public bool IsAvailable => true;
        public void UploadClip(AudioClip clip) => Calls.Add("upload " + clip.name);
        /// <summary>
        /// Counts up from 1, so the first source to get a voice is the 1 in expected calls such as
        /// "play 1 one-second".
        /// </summary>
        public int CreateVoice() => ++_next;
        public void ReleaseVoice(int voice) => Calls.Add("release " + voice);
        public void Play(int voice, AudioClip clip, bool loop, float startSeconds) => Calls.Add($"play {voice} {clip.name}");
        public void Stop(int voice) => Calls.Add("stop " + voice);
        public void PlayOneShot(int voice, AudioClip clip, float volumeScale) => Calls.Add($"oneshot {voice} {clip.name} {volumeScale}");
        public void StopOneShots(int voice) => Calls.Add("stop-oneshots " + voice);
        public void SetPaused(int voice, bool paused) => Calls.Add($"paused {voice} {paused}");
        public void SetVolume(int voice, float volume) { Volume[voice] = volume; Calls.Add("volume " + voice); }
        public void SetPitch(int voice, float pitch) { }
        /// <summary>
        /// Leaves no entry in Calls, and neither do pitch and loop, so tests that compare the whole
        /// list are not disturbed by them.
        /// </summary>
        public void SetPan(int voice, float pan) => Pan[voice] = pan;
        public void SetLoop(int voice, bool loop) { }
        public void PauseAll(bool paused) => Calls.Add("pause-all " + paused);
        public void Update() { }
        /// <summary>
        /// Hands over a copy and empties the list, so that the next check sees only what was called
        /// since.
        /// </summary>
        public List<string> Take() { var c = Calls.ToList(); Calls.Clear(); return c; }
    }

    /// <summary>
    /// A silent mono clip whose length comes from its sample count: 1 second at 100 samples a
    /// second is 100 samples. The low rate keeps the arrays small.
    /// </summary>
    static AudioClip Clip(string name, float seconds, int frequency = 100)
        => new(name, new float[(int)(seconds * frequency)], 1, frequency);

    /// <summary>
    /// The engine has to be made first, because new game objects belong to the engine made last.
    /// </summary>
    static (GameEngine engine, HeadlessHost host, AudioSource source) Setup(AudioClip? clip = null)
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, 0.01f);
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.clip = clip ?? Clip("one-second", 1f);
        return (engine, host, source);
    }

    [Theory]
    // pitch, loop, seconds played, still playing, position in the clip
    [InlineData(1f, false, 0.95, true, 0.95f)]
    [InlineData(1f, false, 1.05, false, 0f)]
    [InlineData(2f, false, 0.45, true, 0.9f)]
    [InlineData(2f, false, 0.55, false, 0f)]
    [InlineData(0.5f, false, 1.95, true, 0.975f)]
    [InlineData(0f, false, 30.0, true, 0f)]
    [InlineData(1f, true, 10.5, true, 0.5f)]
    [InlineData(1.5f, true, 10.2, true, 0.3f)]
    public void Playing_follows_clip_length_pitch_and_loop(float pitch, bool loop, double seconds, bool playing, float position)
    {
        var (_, host, source) = Setup();
        source.pitch = pitch;
        source.loop = loop;
        source.Play();
        // The position is seconds times pitch, wrapped at the clip's one second when looping: 10.2
        // s at pitch 1.5 is 15.3, which leaves 0.3. Without looping, 0.55 s at pitch 2 is 1.1,
        // past the end, so the source stops and reads 0. Pitch 0 never gets to the end.
        host.Run(seconds);
        Assert.Equal(playing, source.isPlaying);
        // The tolerance of 0.02 is two host steps.
        Assert.Equal(position, source.time, 0.02f);
    }

    [Fact]
    public void Play_restarts_pause_holds_and_stop_rewinds()
    {
        var (_, host, source) = Setup();
        source.Play();
        host.Run(0.5);
        source.Play();
        Assert.Equal(0f, source.time);
        host.Run(0.3);
        source.Pause();
        // Two seconds are longer than the clip, so a pause that let the position run on would be
        // noticed.
        host.Run(2);
        Assert.False(source.isPlaying);
        Assert.Equal(0.3f, source.time, 0.02f);
        source.UnPause();
        host.Run(0.5);
        Assert.True(source.isPlaying);
        // Resumes from the held position: 0.3 + 0.5 = 0.8.
        Assert.Equal(0.8f, source.time, 0.02f);
        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);

        // Time runs on the real clock: a halted game does not halt its sounds.
        Time.timeScale = 0;
        source.Play();
        host.Run(1.1);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void One_shots_play_over_the_clip_and_stop_with_it()
    {
        var (engine, host, source) = Setup();
        var backend = new RecordingBackend();
        engine.Audio.SetBackend(backend);
        source.loop = true;
        source.Play();
        host.Step();
        source.PlayOneShot(Clip("gear", 0.2f), 0.5f);
        source.PlayOneShot(Clip("gear2", 0.6f));
        host.Step();
        // The number at the end is the volume scale, 0.5 as given here and 1 when the argument is
        // left out, as for gear2.
        Assert.Contains("oneshot 1 gear 0.5", backend.Calls);
        Assert.Contains("oneshot 1 gear2 1", backend.Calls);
        Assert.Contains("play 1 one-second", backend.Calls);

        source.loop = false;
        source.clip = null;   // the clip stops; the one-shots carry on and keep the source playing
        // After 0.3 s the 0.2 s shot is over but the 0.6 s one still sounds; 0.4 s later that has
        // ended too.
        host.Run(0.3);
        Assert.True(source.isPlaying);
        host.Run(0.4);
        Assert.False(source.isPlaying);

        source.clip = Clip("idle", 1f);
        source.Play();
        source.PlayOneShot(Clip("start", 2f));
        host.Step();
        backend.Take();
        source.Stop();
        host.Step();
        // Compares the whole list, so Stop must end the clip and its one-shots with one call each,
        // in this order.
        Assert.Equal(new[] { "stop 1", "stop-oneshots 1" }, backend.Take());
        Assert.False(source.isPlaying);

        // Nothing to play is refused with a warning and changes nothing.
        source.PlayOneShot(null);
        source.clip = null;
        source.Play();
        host.Step();
        Assert.False(source.isPlaying);
        Assert.Empty(backend.Take());
    }

    [Fact]
    public void Disabling_silences_enabling_does_not_restart_and_a_disabled_source_refuses_to_play()
    {
        var (engine, host, source) = Setup();
        var backend = new RecordingBackend();
        engine.Audio.SetBackend(backend);
        source.loop = true;
        source.Play();
        host.Step();
        source.enabled = false;
        Assert.False(source.isPlaying);
        Assert.Contains("release 1", backend.Calls);
        source.enabled = true;
        host.Run(0.5);
        Assert.False(source.isPlaying);

        source.Play();
        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying);
        source.Play();
        source.PlayOneShot(Clip("beep", 0.1f));
        Assert.False(source.isPlaying);
        source.gameObject.SetActive(true);
        // Refused sounds are not kept for later: the source stays silent after it is active again
        // and a step has passed.
        host.Step();
        Assert.False(source.isPlaying);

        // As the named-sound player does: switch the source back on, then play it.
        source.enabled = false;
        source.enabled = true;
        source.Play();
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void Global_pause_holds_every_source_where_it_is_until_it_ends()
    {
        var (engine, host, source) = Setup();
        var backend = new RecordingBackend();
        engine.Audio.SetBackend(backend);
        var late = new GameObject("late").AddComponent<AudioSource>();
        late.clip = Clip("late", 1f);
        source.Play();
        host.Run(0.4);
        backend.Take();

        AudioListener.pause = true;
        late.Play();                 // asked for during the pause: held at its start
        // Three seconds would outlast both one-second clips, so they are still playing only
        // because the pause holds their positions.
        host.Run(3);
        Assert.True(source.isPlaying);
        Assert.True(late.isPlaying);
        Assert.Equal(0.4f, source.time, 0.02f);
        Assert.Equal(0f, late.time);
        var during = backend.Take();
        Assert.Contains("pause-all True", during);
        // The late source counts as playing, yet its start is held back from the device until the
        // pause ends.
        Assert.DoesNotContain(during, c => c.StartsWith("play"));

        AudioListener.pause = false;
        host.Step();
        Assert.Contains("pause-all False", backend.Calls);
        Assert.Contains("play 2 late", backend.Calls);
        // The first source had 0.4 s behind it and passes its end at 1.1 s, while the late one
        // began only after the pause and is at about 0.7 s.
        host.Run(0.7);
        Assert.False(source.isPlaying);
        Assert.True(late.isPlaying);

        Assert.True(new GameEngine().Audio.Paused == false); // a new run starts unpaused
    }

    [Fact]
    public void Positional_sources_fade_with_distance_and_pan_towards_their_side()
    {
        var (engine, host, source) = Setup();
        var backend = new RecordingBackend();
        engine.Audio.SetBackend(backend);
        var ears = new GameObject("camera").AddComponent<AudioListener>();
        source.transform.position = ears.transform.right * 10f;
        source.volume = 0.8f;
        source.spatialBlend = 1f;
        source.Play();
        host.Step();
        // Ten units away the distance leaves a tenth of the volume: 0.8 x 0.1 = 0.08. The source
        // lies exactly to the right, which gives full pan.
        Assert.Equal(0.08f, backend.Volume[1], 4);
        Assert.Equal(1f, backend.Pan[1], 4);

        source.spatialBlend = 0.5f;
        host.Step();
        // Half blend lies midway between the plain gain of 1 and the distance gain of 0.1, which
        // is 0.55; the pan is halved too.
        Assert.Equal(0.8f * 0.55f, backend.Volume[1], 4);
        Assert.Equal(0.5f, backend.Pan[1], 4);

        source.mute = true;
        host.Step();
        Assert.Equal(0f, backend.Volume[1]);

        // Only changes reach the device.
        host.Step(5);
        // The three are 0.08, 0.44 and the mute's 0; the five steps without a change add none.
        Assert.Equal(3, backend.Calls.Count(c => c == "volume 1"));

        source.spatialBlend = 0f;
        source.mute = false;
        ears.enabled = false;
        source.transform.position = new Vector3(0, 0, 1000);
        host.Step();
        // Without spatial blend neither the distance of 1000 nor the disabled listener matters,
        // and the source's own volume arrives unchanged.
        Assert.Equal(0.8f, backend.Volume[1], 4);
    }

    [Fact]
    public void Sources_wait_for_play_unless_asked_and_copies_start_silent()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine, 0.01f);
        var template = new GameObject("horn");
        // Inactive while its sources are added, so that clip and playOnAwake are set before they
        // wake. Activating it then starts only the one that asked for it.
        template.SetActive(false);
        var quiet = template.AddComponent<AudioSource>();
        quiet.clip = Clip("horn", 1f);
        var auto = template.AddComponent<AudioSource>();
        auto.clip = Clip("music", 1f);
        auto.playOnAwake = true;
        template.SetActive(true);
        Assert.False(quiet.isPlaying);
        Assert.True(auto.isPlaying);

        quiet.Play();
        host.Run(0.5);
        // Copied while the quiet source is half a second into its clip, to show that a copy takes
        // over the settings but not the playing state or position.
        var copy = GameObject.Instantiate(template);
        var copies = copy.GetComponents<AudioSource>();
        Assert.False(copies[0].isPlaying);
        Assert.True(copies[1].isPlaying);           // wakes as the template did
        Assert.Equal(0f, copies[1].time);
        copies[0].Play();
        // The template's source reaches 0.5 + 0.6 = 1.1 s and has ended, while the copy is at 0.6
        // s, so each keeps its own position.
        host.Run(0.6);
        Assert.False(quiet.isPlaying);
        Assert.True(copies[0].isPlaying);
        // Two sources on the template and two on the copy; the one that has finished playing still
        // counts.
        Assert.Equal(4, engine.Audio.Sources.Length);
    }
}
