namespace Telvoran.Game;

public enum Wave { Sine, Square, Saw, Triangle, Noise }

/// <summary>
/// Phase-accumulating oscillator. Square and saw are band-limited with polyBLEP so high notes
/// do not alias into hiss at our low sample rate.
/// </summary>
public struct Oscillator
{
    double _phase;
    NoiseSource _noise;

    public Oscillator(uint seed, double phase = 0)
    {
        _phase = phase;
        _noise = new NoiseSource(seed);
    }

    public float Next(Wave wave, double hz, int sampleRate)
    {
        double dt = hz / sampleRate;
        double p = _phase;
        float v = wave switch
        {
            Wave.Sine => MathF.Sin((float)(p * Math.Tau)),
            Wave.Square => (float)((p < 0.5 ? 1.0 : -1.0) + PolyBlep(p, dt) - PolyBlep(Frac(p + 0.5), dt)),
            Wave.Saw => (float)(2.0 * p - 1.0 - PolyBlep(p, dt)),
            Wave.Triangle => (float)(4.0 * Math.Abs(p - 0.5) - 1.0),
            _ => _noise.Next(),
        };
        p += dt;
        _phase = p - Math.Floor(p);
        return v;
    }

    static double Frac(double x) => x - Math.Floor(x);

    // Smooths the jump of a naive saw/square over one sample on each side of the edge.
    static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0;
    }
}

/// <summary>Seeded white noise (xorshift32): the same seed gives the same hiss every run.</summary>
public struct NoiseSource
{
    uint _state;

    public NoiseSource(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in -1..1.</summary>
    public float Next() => NextUnit() * 2f - 1f;

    /// <summary>Uniform in 0..1.</summary>
    public float NextUnit()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    public float Range(float min, float max) => min + NextUnit() * (max - min);

    /// <summary>A seed for another generator, drawn from this one.</summary>
    public uint NextSeed() => (uint)(NextUnit() * 16777216f) | 1u;
}

/// <summary>
/// Attack-decay-sustain-release: linear attack, exponential decay towards the sustain level,
/// linear release to exact silence so a note never ends on a click.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    public static Adsr Pluck(float decay, float release = 0.02f) => new(0.002f, decay, 0f, release);

    /// <summary>Level at <paramref name="t"/> seconds into a note held for <paramref name="gate"/> seconds.</summary>
    public float At(float t, float gate)
    {
        if (t < 0) return 0;
        if (t < gate) return Held(t);
        if (Release <= 0) return 0;
        float r = 1f - (t - gate) / Release;
        return r <= 0 ? 0 : Held(gate) * r;
    }

    float Held(float t)
    {
        if (t < Attack) return t / Attack;
        if (Decay <= 0) return Sustain;
        return Sustain + (1f - Sustain) * MathF.Exp(-4f * (t - Attack) / Decay);
    }
}

/// <summary>One-pole low-pass, 6 dB per octave.</summary>
public struct LowPass
{
    readonly float _a;
    float _y;

    public LowPass(float cutoffHz, int sampleRate) => _a = Coefficient(cutoffHz, sampleRate);

    public static float Coefficient(float cutoffHz, int sampleRate)
        => 1f - MathF.Exp(-MathF.Tau * Math.Min(cutoffHz, sampleRate * 0.49f) / sampleRate);

    public float Process(float x) => _y += _a * (x - _y);

    /// <summary>For a sweeping cutoff: the caller passes the coefficient each sample.</summary>
    public float Process(float x, float coefficient) => _y += coefficient * (x - _y);
}

/// <summary>One-pole high-pass, 6 dB per octave; also keeps sounds free of DC.</summary>
public struct HighPass
{
    readonly float _a;
    float _y, _xPrev;

    public HighPass(float cutoffHz, int sampleRate)
    {
        float rc = 1f / (MathF.Tau * cutoffHz);
        float dt = 1f / sampleRate;
        _a = rc / (rc + dt);
    }

    public float Process(float x)
    {
        _y = _a * (_y + x - _xPrev);
        _xPrev = x;
        return _y;
    }
}

/// <summary>Note names and pitches (A4 = 440 Hz, MIDI 69).</summary>
public static class Notes
{
    public static float Hz(double midi) => (float)(440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0));

    /// <summary>"C4" is 60, "F#5" 78, "Bb3" 58.</summary>
    public static int Midi(string name)
    {
        if (!TryMidi(name, out int midi)) throw new FormatException("not a note name: \"" + name + "\"");
        return midi;
    }

    public static bool TryMidi(string name, out int midi)
    {
        midi = 0;
        if (name.Length < 2) return false;
        int pc = PitchClass(name[0]);
        if (pc < 0) return false;
        int i = 1;
        if (name[i] == '#') { pc++; i++; }
        else if (name[i] == 'b') { pc--; i++; }
        if (!int.TryParse(name.AsSpan(i), out int octave) || octave < 0 || octave > 9) return false;
        midi = 12 * (octave + 1) + pc;
        return true;
    }

    public static int PitchClass(char letter) => letter switch
    {
        'C' => 0,
        'D' => 2,
        'E' => 4,
        'F' => 5,
        'G' => 7,
        'A' => 9,
        'B' => 11,
        _ => -1,
    };
}
