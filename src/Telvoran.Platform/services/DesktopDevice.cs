namespace Telvoran.Platform;

/// <summary>The machine as the game sees a device: its model name from the firmware, installed apps from the settings.</summary>
public sealed class DesktopDevice : IDevice
{
    readonly HashSet<string> _installed;

    public DesktopDevice(IEnumerable<string> installedApps, string productNameFile = "/sys/class/dmi/id/product_name")
    {
        _installed = new HashSet<string>(installedApps, StringComparer.Ordinal);
        ModelName = ReadModel(productNameFile);
    }

    public string ModelName { get; }

    public bool IsInstalled(string packageId) => packageId != null && _installed.Contains(packageId);

    static string ReadModel(string path)
    {
        try
        {
            string name = File.Exists(path) ? File.ReadAllText(path).Trim() : "";
            return name.Length > 0 && name.Length <= 100 ? name : "unknown";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unknown";
        }
    }
}
