/*
 * Maps tween progress to eased progress with one formula per ease value, keeping no state between
 * calls. Evaluate settles both ends first and then picks the formula; the bounce curve, pieced
 * together from four parabolas, has its own helper. An ease value without a case runs as linear.
 */
namespace Telvoran.Engine;

/// <summary>The ease curves: progress 0..1 in, eased progress out (0 at the start, 1 at the end, may overshoot between).</summary>
public static class Easing
{
    /// <summary>
    /// Makes the back curves leave the 0..1 range by about 0.1: easeOutBack peaks near 1.1 at t =
    /// 0.58, easeInBack dips to about -0.1 at t = 0.42.
    /// </summary>
    const float BackOvershoot = 1.70158f;

    public static float Evaluate(iTween.EaseType ease, float t)
    {
        // Both ends are answered exactly because some formulas miss them: easeInExpo would give
        // about 0.001 at t = 0, and easeOutExpo about 0.999 at t = 1.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case iTween.EaseType.linear: return t;
            case iTween.EaseType.spring:
                return (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
            case iTween.EaseType.easeInQuad: return t * t;
            case iTween.EaseType.easeOutQuad: return t * (2f - t);
            case iTween.EaseType.easeInOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case iTween.EaseType.easeInCubic: return t * t * t;
            case iTween.EaseType.easeOutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case iTween.EaseType.easeInOutCubic:
                {
                    if (t < 0.5f) return 4f * t * t * t;
                    float u = 2f * t - 2f;
                    return 0.5f * u * u * u + 1f;
                }
            case iTween.EaseType.easeInSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case iTween.EaseType.easeOutSine: return MathF.Sin(t * MathF.PI / 2f);
            case iTween.EaseType.easeInOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case iTween.EaseType.easeInBack: return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case iTween.EaseType.easeOutBack: { float u = t - 1f; return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f; }
            case iTween.EaseType.easeOutBounce: return Bounce(t);
            case iTween.EaseType.easeInExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case iTween.EaseType.easeOutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case iTween.EaseType.easeInOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            default: return t;
        }
    }

    static float Bounce(float t)
    {
        // n is d squared, so neighbouring pieces meet at 1. For t = 0.5 the second piece applies:
        // t becomes about -0.04545 and the result is 0.015625 + 0.75 = 0.765625.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
