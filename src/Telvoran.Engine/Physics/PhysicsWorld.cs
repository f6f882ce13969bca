namespace Telvoran.Engine;

/// <summary>The physics of the loaded scenes (to be filled in on Jitter2).</summary>
public sealed class PhysicsWorld : EngineSystem
{
}
