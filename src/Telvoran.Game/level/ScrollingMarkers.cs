/*
 * Scrolls marker textures by moving the material's offset each frame. Each component looks up its
 * renderer once in Start, and its Update does nothing while the renderer or material is missing.
 * Offsets come from the game clock rather than a running sum, so markers with equal speeds stay in
 * step.
 */
namespace Telvoran.Game;

/// <summary>A save-point marker whose texture runs diagonally.</summary>
public class SavePointEffect : Component
{
    public float scrollSpeed = 0.6f;
    MeshRenderer? _renderer;

    protected override void Start() => _renderer = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        if (_renderer?.material == null) return;
        float o = Time.time * scrollSpeed;
        // Equal and opposite offsets give the diagonal: at 5 seconds and speed 0.6 the offset is
        // (3, -3).
        _renderer.material.SetTextureOffset("_MainTex", new Vector2(o, -o));
    }
}

/// <summary>The arrow strip before a turn; it runs along the road.</summary>
public class ArrowForTurnings : Component
{
    public float scrollSpeed = 0.6f;
    MeshRenderer? _renderer;

    protected override void Start() => _renderer = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        if (_renderer?.material == null) return;
        // Only the first coordinate moves; the second is held at 1, which keeps the motion along
        // one axis.
        _renderer.material.SetTextureOffset("_BaseMap", new Vector2(Time.time * scrollSpeed, 1f));
    }
}

/// <summary>A marker that scrolls only while a camera sees it, and offers share and video buttons.</summary>
public class Target_Point_ForShare : Component
{
    public float scrollSpeed = 0.6f;
    public bool playerWatchingMe;
    MeshRenderer? _renderer;

    protected override void Start() => _renderer = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        // Scrolling resumes at the offset for the current time, not where it stopped, because
        // nothing accumulates while unseen.
        if (!playerWatchingMe || _renderer?.material == null) return;
        float o = Time.time * scrollSpeed;
        _renderer.material.SetTextureOffset("_MainTex", new Vector2(o, -o));
    }

    protected override void OnBecameVisible() => playerWatchingMe = true;
    protected override void OnBecameInvisible() => playerWatchingMe = false;

    public void ClickedShare() => GameLog.Info("ClickedInvite");

    public void ClickedWatchVideo()
    {
        GameLog.Info("ClickedWatchVideo");
        Firebase_Manager_qx.countWatchedVideo += 1;
    }
}
