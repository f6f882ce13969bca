using System.Diagnostics;
using Telvoran.Game;

namespace Telvoran.Platform;

/// <summary>
/// Opens links with the desktop's opener (xdg-open unless the settings name another), started with an
/// argument list and never through a shell, so nothing in a link can become a command. A market link has
/// no handler on the desktop: it becomes the app's store page in the browser. The clipboard is the host's,
/// handed in, since only the window has one.
/// </summary>
public sealed class SystemOpener : IOutsideApps
{
    readonly IReadOnlyList<string> _command;
    readonly string _storePage;
    readonly Func<string, bool> _clipboard;

    /// <param name="command">The opener and its leading arguments; the link is added as the last argument.</param>
    /// <param name="storePage">The store page address that a package id is appended to.</param>
    /// <param name="clipboard">Puts a text on the clipboard; false when there is none.</param>
    public SystemOpener(IReadOnlyList<string> command, string storePage, Func<string, bool> clipboard)
    {
        _command = command;
        _storePage = storePage;
        _clipboard = clipboard;
    }

    /// <summary>The address the browser is given for a link: a market details link becomes the store page; null when it has no page.</summary>
    public string? BrowserAddress(string url)
    {
        if (!url.StartsWith("market:", StringComparison.OrdinalIgnoreCase)) return url;
        const string details = "market://details?id=";
        if (!url.StartsWith(details, StringComparison.OrdinalIgnoreCase)) return null;
        string id = url[details.Length..];
        // Anything but a package id is not a store page.
        return OutsideApps.IsPackageId(id) ? _storePage + id : null;
    }

    public bool OpenUrl(string url)
    {
        if (!OutsideApps.IsOpenable(url)) return false;
        var address = BrowserAddress(url);
        if (address == null || !OutsideApps.IsOpenable(address))
        {
            GameLog.Warning("market link without a store page: not opened");
            return false;
        }
        if (_command.Count == 0 || string.IsNullOrWhiteSpace(_command[0]))
        {
            GameLog.Warning("no system opener is set: the link is not opened");
            return false;
        }
        var start = new ProcessStartInfo(_command[0]) { UseShellExecute = false };
        for (int i = 1; i < _command.Count; i++) start.ArgumentList.Add(_command[i]);
        start.ArgumentList.Add(address);
        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            GameLog.Warning("the system opener " + _command[0] + " could not be started: " + e.Message);
            return false;
        }
    }

    public bool CopyToClipboard(string text) => _clipboard(text);
}
