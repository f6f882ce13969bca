using Telvoran.Desktop.Wiring;
using Telvoran.Desktop.Hosting;

namespace Telvoran.Desktop;

public static class Program
{
    public static int Main(string[] args) => GameApp.Run(args, GameSetup.Setup);
}
