using System.Globalization;

namespace Telvoran.Game;

/// <summary>
/// A debug channel for driving the game from outside, off unless asked for: each frame it writes the
/// player vehicle's pose to standard output as one line, "pose X Y Z FX FY FZ KMH" (position, forward
/// and speed), and "pose finished LEFT" with the countdown's seconds left once the finish is crossed. A driver in another process reads it and
/// answers with real key presses into the window.
/// </summary>
public sealed class PoseLogger : Component
{
    bool _finished;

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
    }
}
