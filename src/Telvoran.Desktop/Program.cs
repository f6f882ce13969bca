namespace Telvoran.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("telvoran: the desktop host is not built yet");
        return 1;
    }
}
