namespace Telvoran.Desktop.Hosting;

public static class ExitCodes
{
    /// <summary>The run ended as asked.</summary>
    public const int Ok = 0;

    /// <summary>Something the game cannot recover from: no display, an unwritable data folder, a crash.</summary>
    public const int Fault = 1;

    /// <summary>The command line was wrong.</summary>
    public const int BadArguments = 2;
}
