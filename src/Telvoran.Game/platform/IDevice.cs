namespace Telvoran.Game;

/// <summary>What the game asks of the device it runs on.</summary>
public interface IDevice
{
    /// <summary>The device's model name, "unknown" when it cannot be told.</summary>
    string ModelName { get; }

    /// <summary>True when an app with this package id is installed.</summary>
    bool IsInstalled(string packageId);
}
