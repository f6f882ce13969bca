namespace Telvoran.Game;

/// <summary>
/// A mono mixing buffer. A looping buffer wraps every write past its end round to its start, and
/// filters it as a ring, so whatever rings over the loop point continues at the top: loops made
/// here have no seam.
/// </summary>
public sealed class SoundBuffer
{
    public SoundBuffer(int length, bool looping, int sampleRate = SoundBank.SampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(length, 1);
        Data = new float[length];
        Looping = looping;
        SampleRate = sampleRate;
    }

    public static SoundBuffer OfSeconds(double seconds, bool looping = false)
        => new((int)Math.Round(seconds * SoundBank.SampleRate), looping);

    public float[] Data { get; }
    public int Length => Data.Length;
    public bool Looping { get; }
    public int SampleRate { get; }
    public double Seconds => (double)Length / SampleRate;

    public int ToSamples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Adds one sample; a one-shot drops what falls outside, a loop wraps it.</summary>
    public void Add(int index, float value)
    {
        if ((uint)index >= (uint)Data.Length)
        {
            if (!Looping) return;
            index %= Data.Length;
            if (index < 0) index += Data.Length;
        }
        Data[index] += value;
    }

    /// <summary>Mixes <paramref name="other"/> in at <paramref name="offset"/> samples (wrapping in a loop).</summary>
    public void Mix(SoundBuffer other, float gain, int offset = 0)
    {
        var src = other.Data;
        for (int i = 0; i < src.Length; i++) Add(offset + i, src[i] * gain);
    }

    public void LowPass(float cutoffHz)
    {
        var f = new LowPass(cutoffHz, SampleRate);
        if (Looping)
            for (int i = 0; i < Data.Length; i++) f.Process(Data[i]); // settle into the ring's steady state
        for (int i = 0; i < Data.Length; i++) Data[i] = f.Process(Data[i]);
    }

    public void HighPass(float cutoffHz)
    {
        var f = new HighPass(cutoffHz, SampleRate);
        if (Looping)
            for (int i = 0; i < Data.Length; i++) f.Process(Data[i]);
        for (int i = 0; i < Data.Length; i++) Data[i] = f.Process(Data[i]);
    }

    public float Peak()
    {
        float peak = 0;
        foreach (float v in Data) peak = Math.Max(peak, Math.Abs(v));
        return peak;
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peak"/>.</summary>
    public void Normalize(float peak)
    {
        float current = Peak();
        if (current <= 0) return;
        float g = peak / current;
        for (int i = 0; i < Data.Length; i++) Data[i] *= g;
    }

    /// <summary>Brings a one-shot's last samples down to silence so a cut tail does not click.</summary>
    public void FadeOut(double seconds)
    {
        int n = Math.Min(ToSamples(seconds), Data.Length);
        for (int i = 0; i < n; i++) Data[Data.Length - 1 - i] *= (float)i / n;
    }
}
