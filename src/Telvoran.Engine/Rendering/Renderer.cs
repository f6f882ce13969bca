namespace Telvoran.Engine;

/// <summary>Something drawn for a scene object; switching it off hides the drawing, not the object.</summary>
public abstract class Renderer : Component
{
}
