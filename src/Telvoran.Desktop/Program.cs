/*
 * Runs the game between two start marks, then ends the process with the game's exit code.
 */
using Telvoran.Desktop.Wiring;
using Telvoran.Desktop.Hosting;

namespace Telvoran.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartMarks.Mark("main");
        int code = GameApp.Run(args, GameSetup.Setup, windowEarly: true, leaveWindowToExit: ProcessEnd.Available);
        StartMarks.Mark("main-end");
        // Flush before ProcessEnd.Now, as nothing after that call is sure to run.
        StartMarks.Flush();
        ProcessEnd.Now(code);
        return code;
    }
}
