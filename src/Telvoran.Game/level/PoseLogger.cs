using System.Globalization;

namespace Telvoran.Game;

/// <summary>
/// A debug channel for driving the game from outside, off unless asked for: each frame it writes the
/// player vehicle's pose to standard output as one line, "pose X Y Z FX FY FZ KMH" (position, forward
/// and speed), and "pose finished LEFT" with the countdown's seconds left once the finish is crossed. A driver in another process reads it and
/// answers with real key presses into the window. With <see cref="Motion"/> it also writes what else moves
/// on screen, for measuring how smoothly it moves: "motion T CAM AI1 AI2 KMH OBSTACLES" (game time, the
/// camera's, the opponents' and a point on each moving obstacle, and the speed read-out shown).
/// </summary>
public sealed class PoseLogger : Component
{
    /// <summary>Also log the camera, the opponents, the obstacles and the speed read-out each frame.</summary>
    public static bool Motion;

    bool _finished;
    ObstacleController[]? _obstacles;

    protected override void LateUpdate()
    {
        var car = M_PlayerController.max;
        if (!car.Exists() || !car.gameObject.activeInHierarchy) return;
        if (M_PlayerController.levelfinishTriggered)
        {
            if (!_finished) Console.Out.WriteLine("pose finished " + (MissionController.max?.missionValue ?? 0).ToString(CultureInfo.InvariantCulture));
            _finished = true;
            return;
        }
        var p = car.transform.position;
        var f = car.transform.forward;
        var kit = car.GetComponent<BikeController>();
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"pose {p.X:0.###} {p.Y:0.###} {p.Z:0.###} {f.X:0.####} {f.Y:0.####} {f.Z:0.####} {kit?.bikeSpeed ?? 0:0.#}"));
        if (Motion) LogMotion();
    }

    void LogMotion()
    {
        _obstacles ??= GameObject.Find("Obstacles")?.GetComponentsInChildren<ObstacleController>() ?? Array.Empty<ObstacleController>();
        var line = new System.Text.StringBuilder("motion ");
        line.Append(Time.time.ToString("0.####", CultureInfo.InvariantCulture));
        Append(line, Camera.main?.transform);
        var ai = AiCars_Manager_qx.mee;
        Append(line, ai != null && ai.AiCar1AreReady ? ai.AiCar1 : null);
        Append(line, ai != null && ai.AiCar2AreReady ? ai.AiCar2 : null);
        line.Append(' ').Append(GameObject.Find("SpeedText")?.GetComponent<Text>()?.text ?? "-");
        // A point off each obstacle's pivot, so turning shows as well as moving.
        foreach (var o in _obstacles) Append(line, o.transform.TransformPoint(ObstaclePoint));
        Console.Out.WriteLine(line.ToString());
    }

    static readonly Vector3 ObstaclePoint = new(2f, -2f, 2f);

    static void Append(System.Text.StringBuilder line, Transform? t)
    {
        if (t == null || t.gameObject.IsDestroyed) line.Append(" - - -");
        else Append(line, t.position);
    }

    static void Append(System.Text.StringBuilder line, Vector3 p)
    {
        line.Append(string.Create(CultureInfo.InvariantCulture, $" {p.X:0.####} {p.Y:0.####} {p.Z:0.####}"));
    }
}
