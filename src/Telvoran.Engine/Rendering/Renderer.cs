namespace Telvoran.Engine;

/// <summary>
/// Something drawn for a scene object; switching it off hides the drawing, not the object. A renderer
/// that is enabled on a shown object is known to the <see cref="VisibilitySystem"/>, which tells the
/// object's components when it comes into or leaves the main camera's view.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Inside the main camera's view at the last visibility pass.</summary>
    public bool isVisible { get; internal set; }

    public bool castShadows { get; set; } = true;
    public bool receiveShadows { get; set; } = true;

    /// <summary>
    /// Drawn out to the camera's far plane whatever the quality level's draw distance: for the big shapes a
    /// player steers by (the deck ahead), which must not end in the air on a short-sighted level.
    /// </summary>
    public bool ignoreDrawDistance { get; set; }

    /// <summary>
    /// Drawn after the other opaque meshes, whatever its distance: for a big surface that lies under
    /// everything (the sea), so the parts the course and the islands cover fail the depth test instead of
    /// being shaded first and painted over.
    /// </summary>
    public bool drawLast { get; set; }

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds bounds { get; }

    // Sealed so a renderer can never drop out of the registry by forgetting a base call.
    protected internal sealed override void OnEnable()
    {
        isVisible = false; // a fresh copy or a re-enabled renderer earns its event again
        gameObject.Engine.Visibility.Register(this);
    }

    protected internal sealed override void OnDisable() => gameObject.Engine.Visibility.Unregister(this);
}
