namespace Telvoran.Engine;

/// <summary>The canvases, widgets, pointer hit testing and the immediate-mode labels of a frame.</summary>
public sealed class UiSystem : EngineSystem
{
}
