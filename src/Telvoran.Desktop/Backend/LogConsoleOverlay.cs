using Raylib_cs;
using Telvoran.Desktop.Hosting;
using Telvoran.Game;
using RColor = Raylib_cs.Color;

namespace Telvoran.Desktop.Backend;

/// <summary>
/// The in-game log console of tester mode: the last few hundred log lines over the game, coloured by level,
/// drawn while the console object is shown. Lines may be written on any thread; they land in a fixed ring
/// under a lock (no allocation), and the console takes them on the main thread when it draws. Hidden, it
/// draws nothing.
/// </summary>
public sealed class LogConsoleOverlay : IWindowOverlay, IDisposable
{
    public const int Capacity = 400;
    const int FontSize = 15, LineHeight = 18, Margin = 10;

    readonly object _gate = new();
    readonly (LogLevel Level, string Text)[] _ring = new (LogLevel, string)[Capacity];
    readonly (LogLevel Level, string Text)[] _shown = new (LogLevel, string)[Capacity];
    int _next, _count;

    public LogConsoleOverlay() => GameLog.LineWritten += Add;

    public void Add(LogLevel level, string line)
    {
        lock (_gate)
        {
            _ring[_next] = (level, line);
            _next = (_next + 1) % Capacity;
            if (_count < Capacity) _count++;
        }
    }

    /// <summary>The last <paramref name="max"/> lines, oldest first, copied into the console's own array.</summary>
    public ReadOnlySpan<(LogLevel Level, string Text)> Latest(int max)
    {
        lock (_gate)
        {
            int n = Math.Min(max, _count);
            for (int i = 0; i < n; i++) _shown[i] = _ring[(_next - n + i + Capacity) % Capacity];
            return _shown.AsSpan(0, n);
        }
    }

    static bool Shown()
    {
        var manager = Firebase_Manager_qx.mee;
        return manager.Exists() && manager.loggerObj != null && manager.loggerObj.activeSelf;
    }

    public void Draw(WindowRenderer renderer, int width, int height)
    {
        if (!Shown()) return;
        int panelHeight = height / 2;
        Raylib.DrawRectangle(0, 0, width, panelHeight, new RColor(0, 0, 0, 190));
        renderer.Fonts.Draw("LOG (F9 hides)", new Vector2(Margin, 4), FontSize, new RColor(150, 150, 150, 255), bold: true);
        int rows = Math.Max(1, (panelHeight - LineHeight - Margin) / LineHeight);
        var lines = Latest(rows);
        float y = LineHeight + 4;
        foreach (var (level, text) in lines)
        {
            renderer.Fonts.Draw(text, new Vector2(Margin, y), FontSize, Colour(level));
            y += LineHeight;
        }
    }

    static RColor Colour(LogLevel level) => level switch
    {
        LogLevel.Error => new RColor(255, 110, 100, 255),
        LogLevel.Warning => new RColor(255, 210, 90, 255),
        _ => new RColor(225, 225, 225, 255),
    };

    public bool Click(Vector2 pixel, int width, int height) => false;

    public void Dispose() => GameLog.LineWritten -= Add;
}

/// <summary>Several overlays drawn in order; a click goes to the topmost that takes it.</summary>
public sealed class OverlayStack(params IWindowOverlay[] overlays) : IWindowOverlay
{
    public void Draw(WindowRenderer renderer, int width, int height)
    {
        foreach (var overlay in overlays) overlay.Draw(renderer, width, height);
    }

    public bool Click(Vector2 pixel, int width, int height)
    {
        for (int i = overlays.Length - 1; i >= 0; i--)
            if (overlays[i].Click(pixel, width, height)) return true;
        return false;
    }
}
