namespace Telvoran.Game;

/// <summary>The device calls of the game's own platform layer that the services need.</summary>
#pragma warning disable CS8981 // the platform layer's own name
public static class qxtools
#pragma warning restore CS8981
{
    /// <summary>True when an app with this package id is installed; false when that cannot be told.</summary>
    public static bool isInstalled(string? bundleId) => !string.IsNullOrEmpty(bundleId) && OnlineServices.Device.IsInstalled(bundleId);

    /// <summary>The share sheet of the desktop: the text goes to the clipboard and a panel says so.</summary>
    public static void Share2020(string message, string tittle)
    {
        bool copied = OutsideApps.CopyToClipboard(message);
        SharePanel.Show(tittle, message, copied);
    }
}
