namespace Telvoran.Game;

/// <summary>
/// The motorbike's engine, gearbox and tyres. The engine is a train of firings, each a short damped
/// knock from the exhaust; its rate sets the revolutions the listener hears.
/// </summary>
public static class VehicleSounds
{
    static readonly float[] MetalRatios = [1f, 1.63f, 2.71f];
    static readonly float[] MetalLevels = [1f, 0.6f, 0.35f];

    const float IdlePairsPerSecond = 18f;   // a twin at idle: two uneven firings per pair
    const float IdleLoopSeconds = 2f;
    const float HighFiringsPerSecond = 150f;
    const float HighLoopSeconds = 1f;

    /// <summary>The idle loop: a lumpy twin at about 1100 rpm, two seconds long.</summary>
    public static SoundBuffer IdleRpm()
    {
        var b = SoundBuffer.OfSeconds(IdleLoopSeconds, looping: true);
        var rng = new NoiseSource(101);
        int pairs = (int)(IdlePairsPerSecond * IdleLoopSeconds);
        double pairLength = (double)b.Length / pairs;
        for (int k = 0; k < pairs; k++)
        {
            // A slow surge, three times per loop, so the idle breathes without a seam.
            float surge = 1f + 0.12f * MathF.Sin(MathF.Tau * 3f * k / pairs);
            IdleFiring(b, (int)Math.Round(k * pairLength), surge * rng.Range(0.8f, 1.1f), rng.NextSeed());
            IdleFiring(b, (int)Math.Round((k + 0.46) * pairLength), surge * rng.Range(0.7f, 1f), rng.NextSeed());
        }
        b.LowPass(1500);
        b.HighPass(35);
        return b;
    }

    static void IdleFiring(SoundBuffer b, int at, float gain, uint seed)
    {
        Voices.Thump(b, at, 95, 0.014f, gain, sweep: 0.3f);
        Voices.Thump(b, at, 310, 0.005f, gain * 0.35f);
        Voices.NoiseBurst(b, at, 0.02f, 0.004f, 200, 1800, gain * 0.3f, seed);
    }

    /// <summary>
    /// Revs near the limiter, one second long; the game lowers the pitch for lower revolutions, so
    /// the loop carries the whole engine: firings, their harmonics and intake hiss.
    /// </summary>
    public static SoundBuffer HighRpm()
    {
        var b = SoundBuffer.OfSeconds(HighLoopSeconds, looping: true);
        var rng = new NoiseSource(131);
        int firings = (int)(HighFiringsPerSecond * HighLoopSeconds);
        double period = (double)b.Length / firings;
        for (int k = 0; k < firings; k++)
        {
            int at = (int)Math.Round(k * period);
            float g = rng.Range(0.85f, 1f);
            Voices.Thump(b, at, 420, 0.0035f, g * 0.8f, sweep: 0.2f);
            Voices.Thump(b, at, 1150, 0.0015f, g * 0.3f);
        }

        // Harmonics of the firing rate, each a whole number of cycles per loop.
        int n = b.Length;
        for (int h = 1; h <= 5; h++)
        {
            double cyclesPerSample = h * (double)firings / n;
            float level = 0.18f / h;
            for (int i = 0; i < n; i++)
                b.Data[i] += (float)Math.Sin(Math.Tau * cyclesPerSample * i) * level;
        }

        var hiss = new SoundBuffer(n, looping: true);
        var noise = new NoiseSource(137);
        for (int i = 0; i < n; i++) hiss.Data[i] = noise.Next();
        hiss.HighPass(900);
        hiss.LowPass(4000);
        b.Mix(hiss, 0.35f);

        b.LowPass(4500);
        b.HighPass(60);
        return b;
    }

    /// <summary>The starter cranks, the engine catches with a flare of revs and settles to idle.</summary>
    public static SoundBuffer EngineStart()
    {
        var b = SoundBuffer.OfSeconds(1.35);
        int rate = b.SampleRate;

        // Starter gear engaging, then the motor whining against the compression strokes.
        Voices.Bell(b, 0, 1900, 0.02f, 0.25f, MetalRatios, MetalLevels);
        int crank = b.ToSamples(0.58);
        var starter = new Oscillator(151);
        var whine = new LowPass(1100, rate);
        for (int i = 0; i < crank; i++)
        {
            float t = (float)i / rate;
            float compression = 0.45f + 0.55f * MathF.Abs(MathF.Sin(MathF.PI * 9f * t));
            float env = Math.Min(1f, t / 0.03f) * Math.Min(1f, (crank - i) / (0.04f * rate));
            b.Add(i, whine.Process(starter.Next(Wave.Saw, 150 + 40 * t, rate)) * compression * env * 0.35f);
        }
        for (float t = 0.05f; t < 0.55f; t += 1f / 9f)
            Voices.Thump(b, b.ToSamples(t), 85, 0.02f, 0.25f);

        // Caught: the firings speed up to a flare, then fall back to the idle rate.
        var rng = new NoiseSource(157);
        for (double t = 0.5; t < 1.35;)
        {
            double u = (t - 0.5) / 0.22;
            double rateHz = t < 0.72 ? 12 + 58 * Math.Pow(u, 1.5) : 2 * IdlePairsPerSecond + 34 * Math.Exp(-(t - 0.72) / 0.09);
            float g = t < 0.8 ? 1.1f : 0.85f;
            IdleFiring(b, b.ToSamples(t), g * rng.Range(0.8f, 1.05f), rng.NextSeed());
            t += 1.0 / rateHz;
        }
        b.LowPass(1800);
        b.HighPass(35);
        b.FadeOut(0.2);
        return b;
    }

    /// <summary>A gear change: a low clunk through the frame and a small metallic click after it.</summary>
    public static SoundBuffer Gearing()
    {
        var b = SoundBuffer.OfSeconds(0.35);
        Voices.Thump(b, 0, 70, 0.04f, 0.8f, sweep: 1.0f);
        Voices.NoiseBurst(b, 0, 0.06f, 0.01f, 0, 1500, 0.6f, 171);
        Voices.Bell(b, 0, 1800, 0.03f, 0.25f, MetalRatios, MetalLevels);
        int click = b.ToSamples(0.07);
        Voices.Bell(b, click, 2600, 0.012f, 0.2f, MetalRatios, MetalLevels);
        Voices.NoiseBurst(b, click, 0.02f, 0.003f, 2000, 0, 0.25f, 173);
        b.FadeOut(0.03);
        return b;
    }

    /// <summary>A tyre screech of about a second: a wandering squeal over rubbery hiss.</summary>
    public static SoundBuffer Skid()
    {
        var b = SoundBuffer.OfSeconds(1.0);
        int rate = b.SampleRate;
        int n = b.Length;
        var wander = new SmoothRandom(181, 12f);
        var flutter = new SmoothRandom(191, 25f);
        var squeal = new Oscillator(193);
        var squeal2 = new Oscillator(197);
        var noise = new NoiseSource(199);
        var tone = new LowPass(3500, rate);
        var edge = new HighPass(500, rate);
        var hissLow = new HighPass(1500, rate);
        var hissHigh = new LowPass(6000, rate);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float env = Math.Min(1f, t / 0.04f) * Math.Min(1f, (n - i) / (0.25f * rate));
            double hz = 1050 + 90 * wander.Next(rate);
            float amp = 0.75f + 0.25f * flutter.Next(rate);
            float v = squeal.Next(Wave.Triangle, hz, rate) + 0.35f * squeal2.Next(Wave.Saw, hz * 1.51, rate);
            v = edge.Process(tone.Process(v)) * amp;
            float hiss = hissHigh.Process(hissLow.Process(noise.Next())) * 0.3f;
            b.Add(i, (v * 0.6f + hiss) * env);
        }
        return b;
    }

    /// <summary>Random values at a fixed rate, eased between, for slow wobbles.</summary>
    struct SmoothRandom
    {
        NoiseSource _rng;
        readonly float _hz;
        float _from, _to, _phase;

        public SmoothRandom(uint seed, float hz)
        {
            _rng = new NoiseSource(seed);
            _hz = hz;
            _from = _rng.Next();
            _to = _rng.Next();
            _phase = 0;
        }

        public float Next(int sampleRate)
        {
            _phase += _hz / sampleRate;
            if (_phase >= 1f)
            {
                _phase -= 1f;
                _from = _to;
                _to = _rng.Next();
            }
            float s = 0.5f - 0.5f * MathF.Cos(MathF.PI * _phase);
            return _from + (_to - _from) * s;
        }
    }
}
