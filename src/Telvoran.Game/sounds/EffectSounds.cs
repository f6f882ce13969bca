/*
 * Synthesizes the short effect clips from oscillators, noise and filters, with no sample files.
 * Each method makes its own SoundBuffer of fixed length, layers voices into it at sample offsets,
 * in some cases filters or fades the sum, and returns it. SoundBank's recipe table calls these
 * methods and then scales each result to one peak, so the gains here only balance the layers
 * within a clip. The shared fields are tables that are only read, which lets SoundBank make clips
 * in parallel. Seeds are fixed so that a clip comes out the same on each run.
 */
namespace Telvoran.Game;

/// <summary>Horns, interface clicks, pick-ups, the crowd and the result jingles.</summary>
public static class EffectSounds
{
    /// <summary>
    /// Partials as multiples of the base pitch, paired by index with BellLevels, so both arrays
    /// must keep the same length. 2.76 and 5.4 are not whole multiples, which makes the tone ring
    /// like a bell instead of an organ.
    /// </summary>
    static readonly float[] BellRatios = [1f, 2.0f, 2.76f, 5.4f];
    static readonly float[] BellLevels = [1f, 0.45f, 0.35f, 0.15f];
    /// <summary>
    /// Neither upper partial is a whole multiple of the base, hence the clank; paired by index with
    /// MetalLevels.
    /// </summary>
    static readonly float[] MetalRatios = [1f, 1.63f, 2.71f];
    static readonly float[] MetalLevels = [1f, 0.6f, 0.35f];

    /// <summary>One firm honk: two reedy tones a major third apart.</summary>
    public static SoundBuffer Horn()
    {
        // The tones are held for 0.62 s and released over 0.07 s, so they end near 0.69 s, inside
        // the 0.75 s buffer. Lengthening a tone means lengthening the buffer too.
        var b = SoundBuffer.OfSeconds(0.75);
        var reed = new Instrument(Wave.Square, new Adsr(0.012f, 0.08f, 0.85f, 0.07f), 2400);
        Voices.Tone(b, 0, 0.62f, 415f, reed, 0.5f, 3);
        Voices.Tone(b, 0, 0.62f, 523f, reed, 0.4f, 5);
        b.HighPass(220);
        return b;
    }

    /// <summary>A brighter, lower "beep-beep" so the two horns are told apart at once.</summary>
    public static SoundBuffer Horn2()
    {
        var b = SoundBuffer.OfSeconds(0.7);
        var reed = new Instrument(Wave.Saw, new Adsr(0.008f, 0.05f, 0.9f, 0.05f), 3200);
        // The first beep ends at 0.24 s plus a 0.05 s release, which leaves about 0.03 s of
        // silence before the second at 0.32 s. Without that gap the two would run together.
        foreach (double at in new[] { 0.0, 0.32 })
        {
            int s = b.ToSamples(at);
            Voices.Tone(b, s, 0.24f, 349f, reed, 0.5f, 7);
            // 440 over 349 is about 1.26, the same major third as in Horn, so the two horns differ
            // in pitch, tone and rhythm but not in harmony.
            Voices.Tone(b, s, 0.24f, 440f, reed, 0.42f, 9);
        }
        b.HighPass(250);
        return b;
    }

    /// <summary>A sharp tick.</summary>
    public static SoundBuffer Click()
    {
        var b = SoundBuffer.OfSeconds(0.05);
        Voices.NoiseBurst(b, 0, 0.02f, 0.002f, 2500, 0, 0.8f, 13);
        Voices.Thump(b, 0, 3100, 0.004f, 0.6f);
        // Brings the last 5 ms down to zero so that the end of the buffer adds no second tick.
        b.FadeOut(0.005);
        return b;
    }

    /// <summary>A softer, rounder pop for menu buttons.</summary>
    public static SoundBuffer ButtonClick()
    {
        var b = SoundBuffer.OfSeconds(0.09);
        Voices.Thump(b, 0, 700, 0.012f, 0.8f, sweep: 1.0f);
        Voices.NoiseBurst(b, 0, 0.01f, 0.0015f, 3000, 0, 0.25f, 17);
        b.FadeOut(0.01);
        return b;
    }

    /// <summary>A clean 1 kHz beep, about 0.3 s.</summary>
    public static SoundBuffer WarningBeep()
    {
        // 0.26 s of tone and a 0.03 s release fit just inside the 0.3 s buffer.
        var b = SoundBuffer.OfSeconds(0.3);
        var beep = new Instrument(Wave.Square, new Adsr(0.004f, 0.05f, 0.8f, 0.03f), 2500);
        Voices.Tone(b, 0, 0.26f, 1000f, beep, 0.7f);
        return b;
    }

    /// <summary>Collect sparkle: a quick rising arpeggio of small bells.</summary>
    public static SoundBuffer Star()
    {
        var b = SoundBuffer.OfSeconds(0.6);
        string[] notes = ["C6", "E6", "G6", "C7"];
        // Notes start every 45 ms, the last at 0.135 s, so each new bell sounds over the ringing
        // of those before it.
        for (int i = 0; i < notes.Length; i++)
            Voices.Bell(b, b.ToSamples(i * 0.045), Notes.Hz(Notes.Midi(notes[i])), 0.12f, 0.4f, BellRatios, BellLevels);
        Voices.NoiseBurst(b, 0, 0.4f, 0.12f, 7000, 0, 0.08f, 19, attack: 0.05f);
        b.FadeOut(0.03);
        return b;
    }

    /// <summary>The star-reveal ding: one clear bell.</summary>
    public static SoundBuffer StarSound()
    {
        var b = SoundBuffer.OfSeconds(1.2);
        Voices.Bell(b, 0, Notes.Hz(Notes.Midi("E6")), 0.3f, 0.5f, BellRatios, BellLevels);
        // B6 is a fifth above E6 and much quieter (0.15 against 0.5), so it colours the ding
        // without being heard as a second note.
        Voices.Bell(b, 0, Notes.Hz(Notes.Midi("B6")), 0.2f, 0.15f, BellRatios, BellLevels);
        b.FadeOut(0.05);
        return b;
    }

    /// <summary>
    /// A crowd cheer: many rising "yeah" voices of random pitch, a roar of shaped noise and
    /// scattered hand claps.
    /// </summary>
    public static SoundBuffer Cheer()
    {
        var b = SoundBuffer.OfSeconds(2.6);
        // One generator feeds the voices and then the claps in draw order. Adding, removing or
        // reordering a draw changes the values that follow it, and so the rest of the cheer.
        var rng = new NoiseSource(29);
        int rate = b.SampleRate;
        for (int v = 0; v < 28; v++)
        {
            float start = rng.Range(0f, 0.35f);
            float attack = rng.Range(0.06f, 0.3f);
            float hold = rng.Range(1.0f, 1.7f);
            float pitch = rng.Range(170f, 420f);
            float rise = rng.Range(0.1f, 0.35f);
            float vibHz = rng.Range(4.5f, 7f);
            float gain = rng.Range(0.3f, 1f);
            // Filters and oscillator are made anew for each voice because they carry state from
            // sample to sample; sharing them would smear the voices together.
            var vowelLow = new LowPass(rng.Range(1400f, 2200f), rate);
            var vowelLow2 = new LowPass(rng.Range(1400f, 2200f), rate);
            var chest = new HighPass(260, rate);
            var osc = new Oscillator(rng.NextSeed());
            int s0 = b.ToSamples(start);
            int n = b.ToSamples(hold + 0.6f);
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / rate;
                // Rises over the attack, stays at 1 until hold, then falls in a straight line for
                // 0.6 s: at hold + 0.3 s it is 0.5. The sample count above includes those same 0.6
                // s, so change both together.
                float env = Math.Min(1f, t / attack) * (t < hold ? 1f : Math.Max(0f, 1f - (t - hold) / 0.6f));
                // The pitch glides up towards pitch * (1 + rise), with about 63% of the rise done
                // after 0.25 s, and wavers by 2% either way. With pitch 200 and rise 0.3 it starts
                // at 200 Hz, passes 238 Hz at 0.25 s and nears 260 Hz.
                double hz = pitch * (1 + rise * (1 - MathF.Exp(-t / 0.25f))) * (1 + 0.02 * Math.Sin(MathF.Tau * vibHz * t));
                float x = chest.Process(vowelLow2.Process(vowelLow.Process(osc.Next(Wave.Saw, hz, rate))));
                b.Add(s0 + i, x * env * gain * 0.12f);
            }
        }
        Voices.NoiseBurst(b, 0, 2.6f, 1.1f, 400, 2600, 0.35f, 31, attack: 0.25f);
        // Claps start before 2.1 s, the moment the closing half-second fade begins.
        for (int c = 0; c < 70; c++)
            Voices.NoiseBurst(b, b.ToSamples(rng.Range(0.15f, 2.1f)), 0.05f, 0.007f, 900, 5000, rng.Range(0.2f, 0.55f),
                rng.NextSeed());
        b.FadeOut(0.5);
        return b;
    }

    /// <summary>"Ta-da": a quick rising fanfare into a held major chord with a cymbal.</summary>
    public static SoundBuffer LevelComplete()
    {
        var b = SoundBuffer.OfSeconds(2.2);
        var brass = new Instrument(Wave.Saw, new Adsr(0.01f, 0.1f, 0.75f, 0.08f), 2800, DetuneCents: 8);
        // Copies brass and replaces only the envelope and vibrato, so a change to the wave, cutoff
        // or detune of brass reaches the held chord as well.
        var held = brass with { Envelope = new Adsr(0.015f, 0.3f, 0.7f, 0.5f), VibratoHz = 5.5f, VibratoDepth = 0.006f };
        var bass = new Instrument(Wave.Triangle, new Adsr(0.005f, 0.3f, 0.6f, 0.3f), 1200);
        string[] run = ["G4", "C5", "E5", "G5"];
        for (int i = 0; i < run.Length; i++)
            Voices.Tone(b, b.ToSamples(i * 0.11), 0.09f, Notes.Hz(Notes.Midi(run[i])), brass, 0.3f, (uint)(40 + i));
        // The run's last note starts at 0.33 s and is held until 0.42 s; the chord, bass, kick and
        // cymbal share this one offset so that they land together.
        int hit = b.ToSamples(0.46);
        foreach (string n in new[] { "C5", "E5", "G5", "C6" })
            Voices.Tone(b, hit, 1.1f, Notes.Hz(Notes.Midi(n)), held, 0.2f, 50);
        Voices.Tone(b, hit, 1.1f, Notes.Hz(Notes.Midi("C3")), bass, 0.45f);
        Voices.Kick(b, hit, 0.5f, 51);
        Voices.NoiseBurst(b, hit, 1.6f, 0.35f, 5000, 0, 0.22f, 53);
        b.FadeOut(0.1);
        return b;
    }

    /// <summary>"Wah wah wah waah": four sinking notes on a muted brass tone, the last one wobbling.</summary>
    public static SoundBuffer LevelFail()
    {
        var b = SoundBuffer.OfSeconds(2.4);
        int rate = b.SampleRate;
        // Each note is a semitone below the one before.
        string[] notes = ["Bb4", "A4", "Ab4", "G4"];
        for (int k = 0; k < notes.Length; k++)
        {
            // Only the final note is long and gets the vibrato and the extra 5% drop.
            bool last = k == notes.Length - 1;
            float len = last ? 1.15f : 0.36f;
            float hz0 = Notes.Hz(Notes.Midi(notes[k]));
            int s0 = b.ToSamples(k * 0.42);
            int n = b.ToSamples(len);
            var osc = new Oscillator((uint)(60 + k));
            var mute = new LowPass(1000, rate);
            var mute2 = new LowPass(1000, rate);
            var body = new HighPass(150, rate);
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / rate;
                // Progress from 0 to 1 whatever the note's length, so the sag and the "wah"
                // stretch with the long last note. The cutoff starts at 350 Hz, peaks at 1850 Hz
                // near u = 0.36, and is back at 350 Hz from about u = 0.71 onwards.
                float u = t / len;
                // Pitch sags at the end of each note; the last one wobbles down further.
                double hz = hz0 * (1 - 0.03 * u * u) * (last ? 1 + 0.025 * Math.Sin(MathF.Tau * 5.5f * t) - 0.05 * u : 1);
                // The mute opens and closes once per note: the "wah".
                float cutoff = 350f + 1500f * MathF.Sin(MathF.PI * Math.Min(1f, u * 1.4f));
                // A 20 ms rise and a 60 ms fall keep each note from starting or stopping with a
                // click.
                float env = Math.Min(1f, t / 0.02f) * Math.Min(1f, (len - t) / 0.06f);
                // Worked out per sample because the cutoff moves, and given to both stages so that
                // they sweep as one steeper filter.
                float a = LowPass.Coefficient(cutoff, rate);
                float x = mute2.Process(mute.Process(osc.Next(Wave.Saw, hz, rate), a), a);
                b.Add(s0 + i, body.Process(x) * env * 0.6f);
            }
        }
        return b;
    }

    /// <summary>Choosing a vehicle: a metallic "click", a short slide, then a heavier "clack".</summary>
    public static SoundBuffer Reload()
    {
        var b = SoundBuffer.OfSeconds(0.45);
        Voices.NoiseBurst(b, 0, 0.03f, 0.004f, 3000, 0, 0.7f, 71);
        Voices.Bell(b, 0, 2300, 0.018f, 0.35f, MetalRatios, MetalLevels);
        Voices.NoiseBurst(b, b.ToSamples(0.04), 0.1f, 0.05f, 1500, 4000, 0.1f, 73, attack: 0.03f);
        // The slide runs from 0.04 to 0.14 s, so a 0.03 s gap sets off the clack. Its lower bell
        // (950 Hz against 2300) and added thump make it the heavier of the two.
        int clack = b.ToSamples(0.17);
        Voices.NoiseBurst(b, clack, 0.06f, 0.009f, 0, 1800, 0.9f, 79);
        Voices.Thump(b, clack, 240, 0.025f, 0.6f, sweep: 0.5f);
        Voices.Bell(b, clack, 950, 0.03f, 0.3f, MetalRatios, MetalLevels);
        b.FadeOut(0.03);
        return b;
    }
}
