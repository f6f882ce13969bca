namespace Telvoran.Game;

/// <summary>
/// Where a recorded track puts its car at a moment of play. Tracks hold 60 samples a second; playback follows
/// scaled game time and blends neighbouring samples, so a car keeps its pace at any frame rate and stands
/// still while the game is paused.
/// </summary>
public static class TrackPlayback
{
    public const float SamplesPerSecond = 60f;

    /// <summary>
    /// Moves <paramref name="car"/> to the track's pose at <paramref name="seconds"/> of playback and returns the
    /// index of the next sample; that index equals the sample count once the last sample is shown.
    /// </summary>
    public static int Show(Transform car, Vector3[] positions, Vector3[] rotations, double seconds)
    {
        int last = positions.Length - 1;
        double at = seconds * SamplesPerSecond;
        // Allowing for rounding in the summed frame times: the last sample shows on its own frame at 60 FPS.
        if (at >= last - 1e-4)
        {
            car.position = positions[last];
            car.rotation = MathUtil.FromEuler(rotations[last]);
            return positions.Length;
        }
        int i = Math.Max(0, (int)at);
        float u = (float)Math.Clamp(at - i, 0, 1);
        car.position = Vector3.Lerp(positions[i], positions[i + 1], u);
        car.rotation = Quaternion.Slerp(MathUtil.FromEuler(rotations[i]), MathUtil.FromEuler(rotations[i + 1]), u);
        return i + 1;
    }
}
