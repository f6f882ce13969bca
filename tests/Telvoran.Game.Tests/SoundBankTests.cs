/*
 * Checks the generated sound clips by measuring their samples, not by comparing them with stored
 * recordings. SoundTestBank makes the bank once and shares it between tests through a Lazy, next
 * to a hand-written list of names that drives the per-clip theories. The tests then look at level,
 * length, loop seams and pitch with the small measuring helpers Rms, Peak and StrongestFrequency.
 * One test leaves the bank aside and compares a looping SoundBuffer with a long plain one.
 */
using Telvoran.Game;

namespace Telvoran.Game.Tests;

/// <summary>The bank made once for the whole test run; making it takes a moment in Debug.</summary>
static class SoundTestBank
{
    /// <summary>
    /// Lazy runs GenerateAll on first use and holds other threads until it is done, so parallel
    /// test classes share one bank. An exception from it is kept and thrown again to each later
    /// caller.
    /// </summary>
    static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> Bank = new(SoundBank.GenerateAll);

    public static IReadOnlyDictionary<string, AudioClip> Clips => Bank.Value;

    // Every clip name the scenes and the vehicles play, written out here on purpose so a renamed clip fails.
    public static readonly string[] GameNames =
    [
        "bg", "bg1", "bg2", "BgMainmenu", "Horn", "Horn2", "CLICK", "ButtonClick", "warningbeep", "star",
        "Cheer", "levelcomplete", "levelfail", "starsound", "Reload",
        "engineStart", "IdleRPM", "highRPM", "gearing", "skid",
    ];

    public static readonly string[] Music = ["bg", "bg1", "bg2", "BgMainmenu"];

    /// <summary>
    /// Gives one theory row per name, so a failure points at the clip.
    /// </summary>
    public static TheoryData<string> AllNames() => new(GameNames);
}

public class SoundBankTests
{
    [Fact]
    public void The_bank_makes_exactly_the_clips_the_game_names()
    {
        // Both sides are sorted by ordinal value, so order does not matter, but a missing, extra
        // or repeated name fails.
        Assert.Equal(SoundTestBank.GameNames.Order(StringComparer.Ordinal), SoundBank.Names.Order(StringComparer.Ordinal));
        Assert.Equal(SoundTestBank.GameNames.Order(StringComparer.Ordinal), SoundTestBank.Clips.Keys.Order(StringComparer.Ordinal));
        Assert.Throws<ArgumentException>(() => SoundBank.Generate("horn")); // names are case-sensitive
    }

    [Theory]
    [MemberData(nameof(SoundTestBank.AllNames), MemberType = typeof(SoundTestBank))]
    public void Each_clip_is_mono_audible_unclipped_and_made_the_same_every_time(string name)
    {
        var clip = SoundTestBank.Clips[name];
        Assert.Equal(name, clip.name);
        Assert.Equal(1, clip.channels);
        Assert.Equal(22050, clip.frequency);

        double sum = 0;
        float peak = 0;
        foreach (float v in clip.Samples)
        {
            Assert.True(float.IsFinite(v), name + " has a non-finite sample");
            sum += v * v;
            peak = Math.Max(peak, Math.Abs(v));
        }
        // The sum is kept in double, as adding hundreds of thousands of small squares in float
        // would lose precision.
        double rms = Math.Sqrt(sum / clip.Samples.Length);
        Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms:F4})");
        Assert.True(peak <= 0.95f, $"{name} peaks at {peak:F3}, too close to clipping");

        // Made alone, after the bank was made in parallel: the same samples.
        Assert.Equal(clip.Samples, SoundBank.Generate(name).Samples);
    }

    [Fact]
    public void A_second_run_of_the_whole_bank_gives_identical_samples()
    {
        var again = SoundBank.GenerateAll();
        foreach (string name in SoundTestBank.GameNames)
            Assert.True(again[name].Samples.AsSpan().SequenceEqual(SoundTestBank.Clips[name].Samples), name + " differs between runs");
    }

    [Theory]
    [InlineData("bg", 8, 20)]
    [InlineData("bg1", 8, 20)]
    [InlineData("bg2", 8, 20)]
    [InlineData("BgMainmenu", 8, 20)]
    [InlineData("IdleRPM", 0.5, 20)]
    [InlineData("highRPM", 0.5, 20)]
    public void Loops_have_their_length_and_run_from_the_end_into_the_start_without_a_jump(string name, double minSeconds, double maxSeconds)
    {
        Assert.Contains(name, SoundBank.LoopNames);
        var x = SoundTestBank.Clips[name].Samples;
        double seconds = x.Length / 22050.0;
        Assert.InRange(seconds, minSeconds, maxSeconds);

        // Across the seam the wave moves no more than it does just before and just after it.
        int n = x.Length;
        // When the loop restarts, the step heard is from the last sample to the first.
        float seam = Math.Abs(x[0] - x[n - 1]);
        float local = 0;
        // Takes the 32 steps after the start and the 32 before the end, which needs at least 34
        // samples; half a second has 11025.
        for (int i = 1; i <= 32; i++)
            local = Math.Max(local, Math.Max(Math.Abs(x[i] - x[i - 1]), Math.Abs(x[n - i] - x[n - i - 1])));
        // A local step of 0.02 allows a seam of 0.031. The added 0.001 keeps a very flat stretch
        // from failing on a tiny step.
        Assert.True(seam <= 1.5f * local + 1e-3f, $"{name}: jump of {seam:F4} at the seam, steps around it at most {local:F4}");

        // Neither end fades: the sound is as present at the seam as anywhere.
        int edge = 22050 / 100;
        // The edge is 220 samples, about 10 ms. Each end must hold over a quarter of the whole
        // clip's level.
        double whole = Rms(x, 0, n);
        Assert.True(Rms(x, 0, edge) > 0.25 * whole, name + " fades in at its start");
        Assert.True(Rms(x, n - edge, edge) > 0.25 * whole, name + " fades out at its end");
    }

    static double Rms(float[] x, int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++) sum += x[i] * x[i];
        return Math.Sqrt(sum / count);
    }

    [Fact]
    public void Music_sits_below_every_effect()
    {
        // Effects may peak at 0.95 at most, so with the 0.2 margin the music has to stay below
        // 0.75.
        float loudestMusic = SoundTestBank.Music.Max(n => Peak(SoundTestBank.Clips[n]));
        foreach (string name in SoundTestBank.GameNames.Except(SoundTestBank.Music))
            Assert.True(Peak(SoundTestBank.Clips[name]) > loudestMusic + 0.2f, name + " is not louder than the music");
    }

    [Theory]
    [InlineData("Horn", 300, 500)]
    [InlineData("Horn2", 300, 500)]
    [InlineData("warningbeep", 950, 1050)]
    public void Tones_sound_at_their_pitch(string name, double lowHz, double highHz)
    {
        // Skips the first 30 ms, so the attack does not blur the pitch, and measures the next 0.2
        // s. The clip must last at least 0.23 s or the read runs off its end.
        Assert.InRange(StrongestFrequency(SoundTestBank.Clips[name].Samples, 0.03, 0.2), lowHz, highHz);
    }

    [Fact]
    public void The_warning_beep_is_short_enough_for_the_last_seconds()
    {
        Assert.InRange(SoundTestBank.Clips["warningbeep"].length, 0.2f, 0.4f);
    }

    [Fact]
    public void A_looping_buffer_filters_and_wraps_exactly_like_an_endless_repeat()
    {
        // The same material in a 1000-sample loop and repeated three times in a long plain buffer:
        // the loop must equal the settled middle repeat, tails and filter state included.
        const int n = 1000;
        var loop = new SoundBuffer(n, looping: true);
        var plain = new SoundBuffer(3 * n, looping: false);
        var tone = new Instrument(Wave.Saw, new Adsr(0.001f, 0.01f, 0.5f, 0.005f), 2000);
        foreach (int offset in new[] { 0, n, 2 * n })
        {
            // Only 150 samples are left after position 850. The loop has to wrap the rest of the
            // note to its start, where the plain buffer has the tail of the repeat before.
            Voices.Tone(plain, offset + 850, 0.01f, 700, tone, 0.5f); // rings on past the end of the loop
            // Five whole cycles fit in n samples, so the sine itself has no jump where the loop
            // closes.
            for (int i = 0; i < n; i++) plain.Data[offset + i] += MathF.Sin(MathF.Tau * 5 * i / n) * 0.2f;
        }
        Voices.Tone(loop, 850, 0.01f, 700, tone, 0.5f);
        for (int i = 0; i < n; i++) loop.Data[i] += MathF.Sin(MathF.Tau * 5 * i / n) * 0.2f;

        foreach (var b in new[] { loop, plain })
        {
            b.LowPass(300);
            b.HighPass(40);
        }
        // Compares samples 1000 to 1999 of the plain buffer: the first repeat has taken up the
        // filters' start from rest, and its tail runs into this one.
        for (int i = 0; i < n; i++) Assert.Equal(plain.Data[n + i], loop.Data[i], 1e-3f);
    }

    static float Peak(AudioClip clip)
    {
        float peak = 0;
        foreach (float v in clip.Samples) peak = Math.Max(peak, Math.Abs(v));
        return peak;
    }

    /// <summary>The loudest frequency between 50 Hz and 4 kHz in a Hann-windowed stretch.</summary>
    static double StrongestFrequency(float[] x, double startSeconds, double seconds)
    {
        int start = (int)(startSeconds * 22050), len = (int)(seconds * 22050);
        double bestHz = 0, best = -1;
        // A 0.2 s stretch resolves about 5 Hz, so steps of 2 Hz do not skip over a peak.
        for (double hz = 50; hz <= 4000; hz += 2)
        {
            double w = Math.Tau * hz / 22050, re = 0, im = 0;
            for (int i = 0; i < len; i++)
            {
                // The window falls to zero at both ends, which keeps the cut edges from spreading
                // a tone over other frequencies.
                double v = x[start + i] * (0.5 - 0.5 * Math.Cos(Math.Tau * i / len));
                re += v * Math.Cos(w * i);
                im += v * Math.Sin(w * i);
            }
            // Squaring and adding the cosine and sine sums makes the result independent of the
            // tone's phase.
            double power = re * re + im * im;
            // On a tie the lower frequency stays. Best starts at -1, so even silence gives an
            // answer, 50 Hz.
            if (power > best) (best, bestHz) = (power, hz);
        }
        return bestHz;
    }
}
