namespace Telvoran.Game;

/// <summary>
/// A pitched voice: one or two oscillators (the second detuned for width), an envelope, a two-pole
/// low-pass for tone and an optional vibrato.
/// </summary>
public readonly record struct Instrument(
    Wave Wave,
    Adsr Envelope,
    float Cutoff,
    float DetuneCents = 0,
    float VibratoHz = 0,
    float VibratoDepth = 0,
    float Gate = 0.85f);

/// <summary>The sounds every clip is built from, written straight into a buffer.</summary>
public static class Voices
{
    /// <summary>A note <paramref name="gate"/> seconds long plus its release, starting at sample <paramref name="start"/>.</summary>
    public static void Tone(SoundBuffer b, int start, float gate, float hz, in Instrument ins, float gain, uint seed = 1)
    {
        int rate = b.SampleRate;
        int total = (int)((gate + ins.Envelope.Release) * rate) + 1;
        var o1 = new Oscillator(seed);
        var o2 = new Oscillator(seed * 7919u + 3u, 0.31);
        bool twin = ins.DetuneCents != 0;
        double ratio = Math.Pow(2.0, ins.DetuneCents / 1200.0);
        float g = twin ? gain * 0.6f : gain;
        var lp1 = new LowPass(ins.Cutoff, rate);
        var lp2 = new LowPass(ins.Cutoff, rate);
        double vibStep = Math.Tau * ins.VibratoHz / rate;
        for (int i = 0; i < total; i++)
        {
            float t = (float)i / rate;
            float env = ins.Envelope.At(t, gate);
            double f = hz;
            if (ins.VibratoDepth != 0)
                f *= 1.0 + ins.VibratoDepth * Math.Sin(vibStep * i) * Math.Min(1.0, t / 0.25); // vibrato eases in
            float v = o1.Next(ins.Wave, f, rate);
            if (twin) v += o2.Next(ins.Wave, f * ratio, rate);
            v = lp2.Process(lp1.Process(v));
            b.Add(start + i, v * env * g);
        }
    }

    /// <summary>Kick drum: a sine swept down from a punchy 150 Hz to a 45 Hz body, with a click on top.</summary>
    public static void Kick(SoundBuffer b, int start, float gain, uint seed)
    {
        int rate = b.SampleRate;
        int n = (int)(0.38f * rate);
        var noise = new NoiseSource(seed);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            double hz = 45 + 105 * Math.Exp(-t / 0.035);
            phase += hz / rate;
            float attack = Math.Min(1f, t / 0.0015f);
            float body = MathF.Sin((float)(phase * Math.Tau)) * MathF.Exp(-t / 0.13f) * attack;
            float click = noise.Next() * MathF.Exp(-t / 0.002f) * 0.25f;
            float tail = Math.Min(1f, (n - i) / (0.02f * rate)); // land at silence
            b.Add(start + i, (body + click) * tail * gain);
        }
    }

    /// <summary>Snare: a short 185 Hz drum tone under band-limited noise for the wires.</summary>
    public static void Snare(SoundBuffer b, int start, float gain, uint seed)
    {
        int rate = b.SampleRate;
        int n = (int)(0.22f * rate);
        var noise = new NoiseSource(seed);
        var hp = new HighPass(1200, rate);
        var lp = new LowPass(7000, rate);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float attack = Math.Min(1f, t / 0.001f);
            float tone = MathF.Sin(MathF.Tau * 185f * t) * MathF.Exp(-t / 0.045f) * 0.55f;
            float wires = lp.Process(hp.Process(noise.Next())) * MathF.Exp(-t / 0.065f);
            float tail = Math.Min(1f, (n - i) / (0.02f * rate));
            b.Add(start + i, (tone + wires) * attack * tail * gain);
        }
    }

    /// <summary>Hi-hat from high-passed noise; open hats ring longer.</summary>
    public static void Hat(SoundBuffer b, int start, float gain, bool open, uint seed)
    {
        int rate = b.SampleRate;
        float tau = open ? 0.08f : 0.014f;
        int n = (int)((open ? 0.3f : 0.07f) * rate);
        var noise = new NoiseSource(seed);
        var hp1 = new HighPass(6500, rate);
        var hp2 = new HighPass(6500, rate);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float tail = Math.Min(1f, (n - i) / (0.01f * rate));
            b.Add(start + i, hp2.Process(hp1.Process(noise.Next())) * MathF.Exp(-t / tau) * tail * gain);
        }
    }

    /// <summary>
    /// Filtered noise with an exponential decay: claps, clicks, cymbals and hiss. A zero band edge
    /// leaves that side open.
    /// </summary>
    public static void NoiseBurst(SoundBuffer b, int start, float seconds, float decay, float highPassHz, float lowPassHz,
        float gain, uint seed, float attack = 0.0005f)
    {
        int rate = b.SampleRate;
        int n = (int)(seconds * rate);
        var noise = new NoiseSource(seed);
        var hp = new HighPass(highPassHz > 0 ? highPassHz : 1, rate);
        var lp = new LowPass(lowPassHz > 0 ? lowPassHz : rate, rate);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float env = Math.Min(1f, t / attack) * MathF.Exp(-t / decay) * Math.Min(1f, (n - i) / (0.003f * rate));
            float v = noise.Next();
            if (highPassHz > 0) v = hp.Process(v);
            if (lowPassHz > 0) v = lp.Process(v);
            b.Add(start + i, v * env * gain);
        }
    }

    /// <summary>
    /// A struck metal or glass tone: sine partials at the given ratios of <paramref name="hz"/>,
    /// the higher ones dying faster, as a real bell's do.
    /// </summary>
    public static void Bell(SoundBuffer b, int start, float hz, float decay, float gain, ReadOnlySpan<float> ratios,
        ReadOnlySpan<float> levels)
    {
        int rate = b.SampleRate;
        int n = (int)(decay * 5f * rate);
        for (int p = 0; p < ratios.Length; p++)
        {
            float f = hz * ratios[p];
            if (f >= rate * 0.45f) continue;
            float tau = decay / (1f + p * 0.8f);
            float g = gain * levels[p];
            float w = MathF.Tau * f / rate;
            for (int i = 0; i < n; i++)
            {
                float t = (float)i / rate;
                float env = Math.Min(1f, t / 0.0015f) * MathF.Exp(-t / tau) * Math.Min(1f, (n - i) / (0.01f * rate));
                b.Add(start + i, MathF.Sin(w * i) * env * g);
            }
        }
    }

    /// <summary>A damped sine: a thump, a knock or one engine firing.</summary>
    public static void Thump(SoundBuffer b, int start, float hz, float decay, float gain, float sweep = 0)
    {
        int rate = b.SampleRate;
        int n = (int)(decay * 6f * rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            phase += hz * (1.0 + sweep * Math.Exp(-t / decay)) / rate;
            float env = Math.Min(1f, t / 0.001f) * MathF.Exp(-t / decay) * Math.Min(1f, (n - i) / (0.005f * rate));
            b.Add(start + i, MathF.Sin((float)(phase * Math.Tau)) * env * gain);
        }
    }
}
