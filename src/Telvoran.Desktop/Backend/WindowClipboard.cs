using Raylib_cs;

namespace Telvoran.Desktop.Backend;

/// <summary>The window's clipboard, for what the player shares.</summary>
public static class WindowClipboard
{
    public static bool Copy(string text)
    {
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetClipboardText(text);
        return true;
    }
}
