namespace Telvoran.Engine;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>The look of an immediate-mode label.</summary>
public sealed class GUIStyle
{
    public GUIStyle(string name) { this.name = name; }
    public string name { get; }
    public GUIStyleState normal { get; } = new();
    public int fontSize { get; set; } = 18;
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
}

public sealed class GUIStyleState
{
    public Color textColor { get; set; } = Color.white;
}

/// <summary>Named label styles, looked up by name.</summary>
public sealed class GUISkin
{
    readonly Dictionary<string, GUIStyle> _styles = new();

    public GUIStyle GetStyle(string name)
    {
        if (!_styles.TryGetValue(name, out var style))
        {
            style = new GUIStyle(name);
            _styles[name] = style;
        }
        return style;
    }
}

/// <summary>Immediate-mode labels: each call draws a label for the current frame only.</summary>
public static class GUI
{
    public static GUISkin skin { get; } = new();

    public static void Label(Rect position, string text, GUIStyle style)
        => GameEngine.Require().UI.QueueLabel(position, text, style.normal.textColor, style.fontSize, style.alignment);
}
