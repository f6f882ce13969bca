namespace Telvoran.Engine.Tests;

/// <summary>A fresh engine with helpers to build a UI and drive the pointer like a player.</summary>
sealed class UiFixture : IDisposable
{
    public readonly GameEngine Engine = new();
    public readonly HeadlessHost Host;
    public readonly List<string> Warnings = new();
    readonly Action<LogLevel, string> _listener;

    public UiFixture()
    {
        Host = new HeadlessHost(Engine);
        _listener = (level, line) => { if (level == LogLevel.Warning) Warnings.Add(line); };
        GameLog.LineWritten += _listener;
    }

    public void Dispose() => GameLog.LineWritten -= _listener;

    public UiSystem UI => Engine.UI;

    public GameObject Canvas(string name = "Canvas", int order = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().sortingOrder = order;
        return go;
    }

    /// <summary>A UI object of a fixed size centred on (x, y) in y-up offsets from the parent's centre.</summary>
    public static GameObject Box(string name, GameObject parent, float w, float h, float x = 0, float y = 0)
    {
        var go = new GameObject(name, parent.transform);
        go.AddComponent<UIRect>().Centered(w, h, x, y);
        return go;
    }

    public static Image Img(GameObject go, Color? color = null)
    {
        var img = go.AddComponent<Image>();
        img.color = color ?? Color.white;
        return img;
    }

    public static (Button Button, List<string> Clicks) Btn(string name, GameObject parent, float w, float h, float x = 0, float y = 0)
    {
        var go = Box(name, parent, w, h, x, y);
        Img(go);
        var b = go.AddComponent<Button>();
        var clicks = new List<string>();
        b.onClick.AddListener(() => clicks.Add(name));
        return (b, clicks);
    }

    /// <summary>Canvas point (y down) of the centre of an object.</summary>
    public Vector2 CenterOf(GameObject go) => UI.ComputeCanvasRect(go).center;

    public void Press(Vector2 p) { Engine.Input.SetPointer(p); Engine.Input.SetKey(KeyCode.Mouse0, true); Host.Step(); }
    public void Release(Vector2 p) { Engine.Input.SetPointer(p); Engine.Input.SetKey(KeyCode.Mouse0, false); Host.Step(); }
    public void Tap(Vector2 p) { Press(p); Release(p); }
    public void Tap(GameObject go) => Tap(CenterOf(go));
}
