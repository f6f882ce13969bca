namespace Telvoran.Game;

/// <summary>
/// One line of a song. Either <see cref="Pattern"/>, one character per sixteenth over the bar's
/// chord ('0'..'9' chord tone by index, counting up into the next octaves; 'x' the whole chord;
/// '-' holds; '.' rests), or <see cref="Melody"/>, space-separated notes per sixteenth ("E5", '-', '.').
/// Either one repeats over the song.
/// </summary>
public sealed record Track(Instrument Instrument, float Gain, int Octave = 4, string Pattern = "", string Melody = "",
    float Echo = 0);

/// <summary>A loop of music: tempo, chords per bar, drum lines and pitched tracks.</summary>
public sealed record Song(double Bpm, int Bars, string[] Chords, Track[] Tracks)
{
    /// <summary>Drum lines, one character per sixteenth: 'x' a hit, 'o' a soft hit, anything else silence.</summary>
    public string Kick { get; init; } = "";
    public string Snare { get; init; } = "";
    public string Hat { get; init; } = "";
    public string OpenHat { get; init; } = "";
    public float DrumGain { get; init; } = 1f;
    /// <summary>Zero leaves the mix unfiltered.</summary>
    public float LowPass { get; init; }
    public uint Seed { get; init; } = 1;
}

/// <summary>Renders a <see cref="Song"/> into a seamless loop.</summary>
public static class Sequencer
{
    public const int StepsPerBar = 16;

    /// <summary>Samples per sixteenth, whole so that every bar starts on an exact sample.</summary>
    public static int StepSamples(double bpm) => (int)Math.Round(SoundBank.SampleRate * 60.0 / bpm / 4.0, MidpointRounding.AwayFromZero);

    public static SoundBuffer Render(Song song)
    {
        int step = StepSamples(song.Bpm);
        int steps = song.Bars * StepsPerBar;
        var mix = new SoundBuffer(steps * step, looping: true);
        float stepSeconds = (float)step / mix.SampleRate;
        var chords = new Chord[song.Chords.Length];
        for (int i = 0; i < chords.Length; i++) chords[i] = Chord.Parse(song.Chords[i]);

        RenderDrums(mix, song, steps, step);
        uint seed = song.Seed;
        foreach (var track in song.Tracks)
        {
            var bus = track.Echo > 0 ? new SoundBuffer(mix.Length, looping: true) : mix;
            if (track.Melody.Length > 0)
                RenderMelody(bus, track, steps, step, stepSeconds, ref seed);
            else
                RenderPattern(bus, track, chords, steps, step, stepSeconds, ref seed);
            if (bus != mix)
            {
                // Dotted-eighth echo taps, wrapped round the loop like everything else.
                mix.Mix(bus, 1f);
                mix.Mix(bus, track.Echo, step * 3);
                mix.Mix(bus, track.Echo * track.Echo, step * 6);
                mix.Mix(bus, track.Echo * track.Echo * track.Echo, step * 9);
            }
        }
        mix.HighPass(25);
        if (song.LowPass > 0) mix.LowPass(song.LowPass);
        return mix;
    }

    static void RenderDrums(SoundBuffer mix, Song song, int steps, int step)
    {
        uint seed = song.Seed * 2654435761u;
        for (int s = 0; s < steps; s++)
        {
            int at = s * step;
            float k = Hit(song.Kick, s), sn = Hit(song.Snare, s), h = Hit(song.Hat, s), oh = Hit(song.OpenHat, s);
            if (k > 0) Voices.Kick(mix, at, 0.9f * k * song.DrumGain, ++seed);
            if (sn > 0) Voices.Snare(mix, at, 0.55f * sn * song.DrumGain, ++seed);
            if (h > 0) Voices.Hat(mix, at, 0.22f * h * song.DrumGain, open: false, ++seed);
            if (oh > 0) Voices.Hat(mix, at, 0.18f * oh * song.DrumGain, open: true, ++seed);
        }
    }

    static float Hit(string line, int s)
    {
        if (line.Length == 0) return 0;
        return line[s % line.Length] switch { 'x' => 1f, 'o' => 0.5f, _ => 0f };
    }

    static void RenderPattern(SoundBuffer bus, Track track, Chord[] chords, int steps, int step, float stepSeconds, ref uint seed)
    {
        string p = track.Pattern;
        for (int s = 0; s < steps; s++)
        {
            char c = p[s % p.Length];
            if (c == '-' || c == '.') continue;
            int held = HeldSteps(p, s, steps);
            float gate = held * stepSeconds * track.Instrument.Gate;
            var chord = chords[s / StepsPerBar % chords.Length];
            if (c == 'x')
            {
                float g = track.Gain / MathF.Sqrt(chord.Tones.Length);
                for (int k = 0; k < chord.Tones.Length; k++)
                    Voices.Tone(bus, s * step, gate, Notes.Hz(chord.Note(k, track.Octave)), track.Instrument, g, ++seed);
            }
            else if (c >= '0' && c <= '9')
                Voices.Tone(bus, s * step, gate, Notes.Hz(chord.Note(c - '0', track.Octave)), track.Instrument, track.Gain, ++seed);
            else
                throw new FormatException("unknown pattern step '" + c + "'");
        }
    }

    static int HeldSteps(string p, int s, int steps)
    {
        int held = 1;
        while (held < steps && p[(s + held) % p.Length] == '-') held++;
        return held;
    }

    static void RenderMelody(SoundBuffer bus, Track track, int steps, int step, float stepSeconds, ref uint seed)
    {
        string[] tokens = track.Melody.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int s = 0; s < steps; s++)
        {
            string t = tokens[s % tokens.Length];
            if (t == "-" || t == ".") continue;
            int held = 1;
            while (held < steps && tokens[(s + held) % tokens.Length] == "-") held++;
            float gate = held * stepSeconds * track.Instrument.Gate;
            Voices.Tone(bus, s * step, gate, Notes.Hz(Notes.Midi(t)), track.Instrument, track.Gain, ++seed);
        }
    }

    /// <summary>A chord symbol: root, then "m", "7", "maj7", "m7", "sus2" or "sus4".</summary>
    public readonly struct Chord
    {
        public Chord(int root, int[] tones) { Root = root; Tones = tones; }

        public int Root { get; }
        public int[] Tones { get; }

        /// <summary>Tone <paramref name="index"/> counted upwards from the root in <paramref name="octave"/>.</summary>
        public int Note(int index, int octave)
            => 12 * (octave + 1) + Root + Tones[index % Tones.Length] + 12 * (index / Tones.Length);

        public static Chord Parse(string symbol)
        {
            int root = symbol.Length > 0 ? Notes.PitchClass(symbol[0]) : -1;
            if (root < 0) throw new FormatException("not a chord: \"" + symbol + "\"");
            int i = 1;
            if (i < symbol.Length && symbol[i] == '#') { root++; i++; }
            else if (i < symbol.Length && symbol[i] == 'b') { root--; i++; }
            int[] tones = symbol[i..] switch
            {
                "" => [0, 4, 7],
                "m" => [0, 3, 7],
                "7" => [0, 4, 7, 10],
                "maj7" => [0, 4, 7, 11],
                "m7" => [0, 3, 7, 10],
                "sus2" => [0, 2, 7],
                "sus4" => [0, 5, 7],
                _ => throw new FormatException("not a chord: \"" + symbol + "\""),
            };
            return new Chord((root + 12) % 12, tones);
        }
    }
}
