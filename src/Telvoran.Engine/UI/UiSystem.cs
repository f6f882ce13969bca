namespace Telvoran.Engine;

/// <summary>The canvases, widgets, pointer hit testing and the immediate-mode labels of a frame.</summary>
public sealed class UiSystem : EngineSystem
{
    /// <summary>One immediate-mode label queued for this frame.</summary>
    public readonly record struct QueuedLabel(Rect Position, string Text, Color Color, int FontSize, TextAnchor Alignment);

    readonly List<QueuedLabel> _labels = new();

    /// <summary>Labels queued since the frame began, in call order.</summary>
    public IReadOnlyList<QueuedLabel> Labels => _labels;

    public void QueueLabel(Rect position, string text, Color color, int fontSize, TextAnchor alignment)
        => _labels.Add(new QueuedLabel(position, text, color, fontSize, alignment));

    protected internal override void BeginFrame() => _labels.Clear();
}
