namespace Telvoran.Engine;

/// <summary>A shape on a scene object that touches others; a trigger only reports contacts.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}
