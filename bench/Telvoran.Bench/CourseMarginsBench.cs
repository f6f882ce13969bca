using Telvoran.Game;
using Telvoran.Game.Tests;

namespace Telvoran.Bench;

/// <summary>
/// Seconds left on the countdown at the finish of each of the ten courses with vehicle 0, for the autopilot
/// and for the keyboard driver of the tests (late, in taps, through the keyboard input), at each physics
/// step and frame cap of the graphics presets (0.02 s at 60 FPS, 0.03 s at 50, 0.04 s at 30).
/// </summary>
public sealed class CourseMarginsBench : IBenchmark
{
    public string Name => "course-margins";

    public void Run()
    {
        Console.WriteLine("level  countdown   autopilot 0.02/60  0.03/50  0.04/30   keyboard 0.02/60  0.03/50  0.04/30   (seconds left; - not finished)");
        for (int level = 0; level < LevelLoader.LevelCount; level++)
        {
            var cells = new List<string>();
            int countdown = 0;
            foreach (bool keyboard in new[] { false, true })
                foreach (var (step, fps) in new[] { (0.02f, 60), (0.03f, 50), (0.04f, 30) })
                {
                    var (left, start) = Drive(level, keyboard, step, fps);
                    countdown = start;
                    cells.Add(left?.ToString() ?? "-");
                }
            Console.WriteLine($"{level + 1,5}  {countdown,9}   {cells[0],17}  {cells[1],7}  {cells[2],7}   {cells[3],16}  {cells[4],7}  {cells[5],7}");
        }
        GameLog.EchoToConsole = true;
    }

    static (int? Left, int Countdown) Drive(int level, bool keyboard, float step, int fps)
    {
        var (engine, host) = LevelFrames.OpenLevel(level, 0, 1f / fps, autopilot: !keyboard);
        engine.Clock.FixedDeltaTime = step;
        int countdown = MissionController.max!.missionValue;
        int? left;
        if (keyboard) left = KeyboardDriverRun.Drive(engine, host);
        else
        {
            for (int i = 0; i < fps * 300 && !M_PlayerController.levelfinishTriggered && LevelResult.Current == null; i++) host.Step();
            left = M_PlayerController.levelfinishTriggered ? MissionController.max!.missionValue : null;
        }
        LevelScene.Autopilot = false;
        return (left, countdown);
    }
}
