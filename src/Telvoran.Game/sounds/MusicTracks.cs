/*
 * Holds the music as data: instruments first, then four Song values that SoundBank hands to
 * Sequencer.Render. Static fields are initialized from top to bottom, so the instruments must stay
 * above the songs that use them. Each melody has 64 tokens, four bars of sixteen, and plays twice
 * in its eight-bar song; one token more or less shifts the notes after it against the chords. The
 * space ending each melody row keeps its last token apart from the next row's first.
 */
namespace Telvoran.Game;

/// <summary>The four music loops: three driving ones for the courses and a calmer one for the menu.</summary>
public static class MusicTracks
{
    /// <summary>
    /// Gate is the part of a step's held time that the note sounds. In Bg2 a sixteenth is 0.1 s, so
    /// a note is held for 0.08 s. The digit 3 on a three-note chord wraps to the root an octave up,
    /// which gives that song its octave bass.
    /// </summary>
    static readonly Instrument SawBass = new(Wave.Saw, new Adsr(0.004f, 0.25f, 0.5f, 0.05f), 650, Gate: 0.8f);
    static readonly Instrument SquareBass = new(Wave.Square, new Adsr(0.003f, 0.18f, 0.35f, 0.04f), 500, Gate: 0.7f);
    static readonly Instrument Arp = new(Wave.Square, Adsr.Pluck(0.16f, 0.03f), 2200, Gate: 0.6f);
    /// <summary>
    /// Shared by Bg2 and Menu, so a change is heard in both.
    /// </summary>
    static readonly Instrument TriangleArp = new(Wave.Triangle, Adsr.Pluck(0.2f, 0.03f), 3500, Gate: 0.6f);
    /// <summary>
    /// At 128 BPM a single step lasts about 0.117 s and is held for half of that, less than the
    /// 0.12 s decay, so the chord is let go before it settles.
    /// </summary>
    static readonly Instrument Stab = new(Wave.Saw, new Adsr(0.003f, 0.12f, 0.15f, 0.06f), 1800, DetuneCents: 9, Gate: 0.5f);
    static readonly Instrument Lead = new(Wave.Square, new Adsr(0.01f, 0.2f, 0.6f, 0.08f), 2600, DetuneCents: 6,
        VibratoHz: 5.5f, VibratoDepth: 0.004f);
    static readonly Instrument SawLead = new(Wave.Saw, new Adsr(0.008f, 0.15f, 0.55f, 0.07f), 3000, DetuneCents: 10,
        VibratoHz: 6f, VibratoDepth: 0.005f);
    /// <summary>
    /// Menu holds each chord for a full bar, about 2.4 s. Attack and decay take 1.4 s of it, and
    /// the 1.2 s release blends into the next bar's chord.
    /// </summary>
    static readonly Instrument Pad = new(Wave.Saw, new Adsr(0.6f, 0.8f, 0.7f, 1.2f), 900, DetuneCents: 12, Gate: 1f);
    /// <summary>
    /// In Menu the digit 3 is the seventh on the four-note chords, but the root an octave up on the
    /// plain G.
    /// </summary>
    static readonly Instrument SoftBass = new(Wave.Triangle, new Adsr(0.02f, 0.6f, 0.6f, 0.3f), 800, Gate: 0.95f);
    /// <summary>
    /// Menu's first note is held for six steps, about 0.9 s, of which this gate keeps 0.81 s.
    /// </summary>
    static readonly Instrument Bell = new(Wave.Sine, Adsr.Pluck(0.9f, 0.2f), 6000, Gate: 0.9f);

    /// <summary>"bg": A minor, 140 BPM, four on the floor with a running arpeggio.</summary>
    public static readonly Song Bg = new(140, 8, ["Am", "F", "C", "G", "Am", "F", "G", "E"],
    [
        new Track(SawBass, 0.5f, Octave: 2, Pattern: "0.0.0.00.0.0.0.3"),
        new Track(Arp, 0.12f, Octave: 4, Pattern: "0123210201232102"),
        new Track(Lead, 0.2f, Octave: 5, Echo: 0.3f, Melody:
            "A4 - . C5 - . E5 - D5 - C5 - B4 - A4 - " +
            "F4 - . A4 - . C5 - A4 - C5 - D5 - - - " +
            "E5 - . G5 - . E5 - D5 - C5 - D5 - E5 - " +
            "D5 - - - B4 - - - G4 - . G4 B4 - D5 - "),
    ])
    {
        Kick = "x...x...x...x...",
        Snare = "....x.......x...",
        Hat = "o.x.o.x.o.x.o.xo",
        OpenHat = "..............x.",
        Seed = 11,
    };

    /// <summary>"bg1": E minor, 128 BPM, a syncopated rock groove with chord stabs.</summary>
    public static readonly Song Bg1 = new(128, 8, ["Em", "C", "G", "D"],
    [
        new Track(SquareBass, 0.5f, Octave: 2, Pattern: "0..0..0.3..0.2.."),
        new Track(Stab, 0.2f, Octave: 4, Pattern: "..x...x...x..x.."),
        new Track(SawLead, 0.17f, Octave: 5, Echo: 0.25f, Melody:
            "E5 - . . G5 - . . B4 - . . E5 - D5 - " +
            "C5 - - - . . E5 - G5 - . . E5 - - - " +
            "D5 - . . B4 - . . G4 - . . B4 - D5 - " +
            "F#5 - - - E5 - D5 - A4 - - - . . . . "),
    ])
    {
        Kick = "x.....x.x.....x.",
        Snare = "....x.......x..o",
        Hat = "x.x.x.x.x.x.x.x.",
        Seed = 23,
    };

    /// <summary>"bg2": D minor, 150 BPM, a tense chase with sixteenth hats and octave bass.</summary>
    public static readonly Song Bg2 = new(150, 8, ["Dm", "Bb", "C", "A"],
    [
        new Track(SawBass, 0.45f, Octave: 2, Pattern: "0303030303030303"),
        new Track(TriangleArp, 0.14f, Octave: 5, Pattern: "0.2.1.2.0.2.1.2."),
        new Track(Lead, 0.19f, Octave: 5, Echo: 0.28f, Melody:
            "D5 . D5 F5 . D5 A5 . G5 . F5 . E5 . F5 . " +
            "D5 . D5 F5 . D5 Bb5 . A5 . F5 . D5 . F5 . " +
            "E5 . E5 G5 . E5 C6 . Bb5 . G5 . E5 . G5 . " +
            "C#6 - - - A5 - - - E5 - - - C#5 - E5 - "),
    ])
    {
        Kick = "x..x..x...x..x..",
        Snare = "....x.......x...",
        Hat = "xoxoxoxoxoxoxoxo",
        OpenHat = "......x.......x.",
        Seed = 37,
    };

    /// <summary>"BgMainmenu": C major, 100 BPM, a slow pad with a bell melody and a soft pulse.</summary>
    public static readonly Song Menu = new(100, 8, ["Cmaj7", "Am7", "Fmaj7", "G"],
    [
        new Track(Pad, 0.2f, Octave: 3, Pattern: "x---------------"),
        new Track(SoftBass, 0.4f, Octave: 2, Pattern: "0-------2---3---"),
        new Track(TriangleArp, 0.09f, Octave: 4, Pattern: "0.1.2.3.4.3.2.1."),
        new Track(Bell, 0.16f, Octave: 5, Echo: 0.35f, Melody:
            "E5 - - - - - G5 - - - B5 - - - - - " +
            "C6 - - - - - B5 - A5 - - - - - - - " +
            "A5 - - - - - G5 - F5 - - - E5 - - - " +
            "D5 - - - - - - - . . . . . . . . "),
    ])
    {
        Kick = "x.......x.......",
        Hat = "....o.......o...",
        DrumGain = 0.6f,
        LowPass = 5000,
        Seed = 41,
    };
}
