using System.Runtime.InteropServices;

namespace Telvoran.Engine;

/// <summary>
/// Knows the shown renderers, cameras and lights of the run, and once per frame, after the updates,
/// tells renderers' objects when they come into or leave the main camera's view.
/// </summary>
public sealed class VisibilitySystem : EngineSystem
{
    readonly SwapRemoveList<Renderer> _renderers = new();
    readonly List<Renderer> _leftWhileVisible = new();
    readonly List<Camera> _cameras = new();
    readonly List<Light> _lights = new();

    /// <summary>Enabled renderers on shown objects, in no particular order.</summary>
    public ReadOnlySpan<Renderer> ShownRenderers => _renderers.AsSpan();

    /// <summary>Enabled cameras on shown objects, in the order they were enabled.</summary>
    public ReadOnlySpan<Camera> Cameras => CollectionsMarshal.AsSpan(_cameras);

    /// <summary>Enabled lights on shown objects, in the order they were enabled.</summary>
    public ReadOnlySpan<Light> Lights => CollectionsMarshal.AsSpan(_lights);

    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].CompareTag(Camera.MainCameraTag)) return _cameras[i];
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>The first enabled directional light, or null.</summary>
    public Light? MainLight
    {
        get
        {
            for (int i = 0; i < _lights.Count; i++)
                if (_lights[i].type == LightType.Directional) return _lights[i];
            return null;
        }
    }

    internal void Register(Renderer r) => _renderers.Add(r);

    internal void Unregister(Renderer r)
    {
        _renderers.Remove(r);
        if (r.isVisible)
        {
            // Hidden, switched off or destroyed in view: the object hears of it at the next pass.
            r.isVisible = false;
            _leftWhileVisible.Add(r);
        }
    }

    internal void AddCamera(Camera c) => _cameras.Add(c);
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);
    internal void AddLight(Light l) => _lights.Add(l);
    internal void RemoveLight(Light l) => _lights.Remove(l);

    protected internal override void LateFrame() => UpdateVisibility();

    /// <summary>Tests every shown renderer against the main camera and delivers the changes.</summary>
    public void UpdateVisibility()
    {
        for (int i = 0; i < _leftWhileVisible.Count; i++) Deliver(_leftWhileVisible[i], visible: false);
        _leftWhileVisible.Clear();

        var camera = MainCamera;
        var frustum = camera != null ? camera.GetFrustum() : default;
        // Index loop on purpose: a delivered event may switch renderers on or off.
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            bool visible = camera != null && frustum.Intersects(r.bounds);
            if (visible == r.isVisible) continue;
            r.isVisible = visible;
            Deliver(r, visible);
        }
    }

    static void Deliver(Renderer r, bool visible)
    {
        var obj = r.gameObject;
        if (obj.IsDestroyed) return;
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyedFlag || !c.Awakened || !ComponentTypeInfo.For(c.GetType()).HasVisibility) continue;
            try
            {
                if (visible) c.OnBecameVisible();
                else c.OnBecameInvisible();
            }
            catch (Exception e) { Lifecycle.ReportException(c, e); }
        }
    }
}
