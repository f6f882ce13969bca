namespace Telvoran.Engine;

/// <summary>Runs the tweens of scene objects.</summary>
public sealed class TweenSystem : EngineSystem
{
}
