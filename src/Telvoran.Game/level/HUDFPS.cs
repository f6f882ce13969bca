namespace Telvoran.Game;

/// <summary>
/// The in-level frame-rate meter: measures frames per second every half second and, while the watch is on,
/// warns through the quality checker once three samples at medium or high come in too slow.
/// </summary>
public class HUDFPS : Component
{
    /// <summary>The watch switch; off at app start, switched on by the level manager's delayed check.</summary>
    public static bool startCheckingQualityNow;

    public float updateInterval = 0.5f;
    public float accum;
    public int frames;
    public float timeleft;
    public float fps;
    public int warningCounter;
    public inGameQualityChecker? changeQualtiyWarning;

    protected override void Start() => timeleft = updateInterval;

    protected override void Update()
    {
        // A paused game (time scale 0, an advert up) is no measure of the machine: the frame is skipped,
        // so it never divides by zero nor counts as a slow sample.
        float frameTime = Time.deltaTime;
        float scale = Time.timeScale;
        if (scale <= 0f || frameTime <= 0f) return;

        timeleft -= frameTime;
        accum += scale / frameTime;
        frames++;
        if (timeleft <= 0f)
        {
            fps = accum / frames;
            timeleft = updateInterval;
            accum = 0f;
            frames = 0;
        }

        if (!startCheckingQualityNow || Time.frameCount % 20 != 0) return;
        int quality = inGameQualityChecker.currentQuality;
        bool slow = (quality == QualityPreset.Medium && fps < PoliceCar_Gameconfigs.FrameRateFor_LOW)
                    || (quality == QualityPreset.High && fps < PoliceCar_Gameconfigs.FrameRateFor_MED);
        if (!slow) return;
        warningCounter++;
        if (warningCounter != 3) return;
        startCheckingQualityNow = false;
        if (changeQualtiyWarning.Exists()) changeQualtiyWarning!.ShowQualityChecker();
    }

    internal static void ResetStatics() => startCheckingQualityNow = false;
}
