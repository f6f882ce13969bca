namespace Telvoran.Engine;

/// <summary>
/// What the device has, in MB, as the host measured it (or the settings say). Host facts, not game state:
/// they outlive a new engine, and a test sets them when it needs a weaker or stronger device.
/// </summary>
public static class SystemInfo
{
    /// <summary>Memory the device has in all; 0 when unknown.</summary>
    public static int systemMemorySize { get; set; }

    /// <summary>Memory the graphics driver has; 0 when unknown.</summary>
    public static int graphicsMemorySize { get; set; }
}
