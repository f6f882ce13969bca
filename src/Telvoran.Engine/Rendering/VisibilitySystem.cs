namespace Telvoran.Engine;

/// <summary>Tells renderers' components when they become visible or invisible to the main camera.</summary>
public sealed class VisibilitySystem : EngineSystem
{
}
