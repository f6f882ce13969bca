namespace Telvoran.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A handle to a loaded scene: the name the active-scene query reports and its build position.</summary>
public readonly record struct Scene(string name, int buildIndex)
{
    public bool IsValid => buildIndex >= 0;
}

/// <summary>One scene of the build list: its name, alias names that lead to it, and the code that fills it.</summary>
public sealed class SceneDefinition(string name, Action build, params string[] aliases)
{
    public string Name { get; } = name;
    public IReadOnlyList<string> Aliases { get; } = aliases;
    public Action Build { get; } = build;
}

/// <summary>A pending background load; done once the scene has been built and woken.</summary>
public sealed class SceneLoadOperation : IWaitable
{
    internal SceneLoadOperation(int buildIndex, int framesLeft) { BuildIndex = buildIndex; FramesLeft = framesLeft; }
    internal int BuildIndex { get; }
    internal int FramesLeft { get; set; }
    public bool isDone { get; internal set; }
    public float progress => isDone ? 1f : 0.9f / Math.Max(1, FramesLeft);
    public bool KeepWaiting => !isDone;
}

internal sealed class SceneRuntime
{
    // Roots keep their order (finding by name and scene walks follow it) and join and leave in constant time,
    // so building or tearing down a big scene stays linear: a leaver leaves a hole, closed at the next read.
    readonly List<GameObject> _roots = new();
    readonly Dictionary<GameObject, int> _rootIndex = new(ReferenceEqualityComparer.Instance);
    int _holes;

    public SceneRuntime(string name, int buildIndex, bool live)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsLive = live;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLive { get; set; }
    public Scene Handle => new(Name, BuildIndex);
    public IReadOnlyList<GameObject> Roots
    {
        get
        {
            if (_holes > 0) CloseHoles();
            return _roots;
        }
    }

    public void AddRoot(GameObject go)
    {
        if (_rootIndex.TryAdd(go, _roots.Count)) _roots.Add(go);
    }

    public void RemoveRoot(GameObject go)
    {
        if (!_rootIndex.Remove(go, out int i)) return;
        _roots[i] = null!; // setting an element still tells a running enumeration that the list changed
        _holes++;
    }

    void CloseHoles()
    {
        int kept = 0;
        for (int i = 0; i < _roots.Count; i++)
        {
            var go = _roots[i];
            if (go == null) continue;
            _roots[kept] = go;
            _rootIndex[go] = kept++;
        }
        _roots.RemoveRange(kept, _roots.Count - kept);
        _holes = 0;
    }
}

/// <summary>The build list and the loaded scenes of one engine.</summary>
public sealed class SceneCatalog
{
    readonly GameEngine _engine;
    readonly List<SceneDefinition> _build = new();
    SceneRuntime? _building;
    SceneLoadOperation? _pending;

    internal SceneCatalog(GameEngine engine)
    {
        _engine = engine;
        Active = new SceneRuntime("(empty)", -1, live: true);
        Persistent = new SceneRuntime("DontDestroyOnLoad", -1, live: true);
    }

    internal SceneRuntime Active { get; private set; }
    internal SceneRuntime Persistent { get; }
    internal SceneRuntime SceneForNewObjects => _building ?? Active;

    /// <summary>Frames a background load takes before the new scene replaces the old one.</summary>
    public int BackgroundLoadFrames { get; set; } = 2;

    public event Action<Scene, LoadSceneMode>? sceneLoaded;

    public IReadOnlyList<SceneDefinition> BuildList => _build;

    public int Register(SceneDefinition definition)
    {
        _build.Add(definition);
        return _build.Count - 1;
    }

    public Scene ActiveScene => Active.Handle;

    /// <summary>Objects at the top of the active and the kept scenes, for drawing and searching.</summary>
    public IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in Active.Roots) yield return r;
        foreach (var r in Persistent.Roots) yield return r;
    }

    internal void CopyRoots(List<GameObject> into)
    {
        into.Clear();
        into.AddRange(Active.Roots);
        into.AddRange(Persistent.Roots);
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _build.Count; i++)
        {
            var d = _build[i];
            if (d.Name == name) return i;
            foreach (var a in d.Aliases) if (a == name) return i;
        }
        return -1;
    }

    /// <summary>Loads at the end of this frame.</summary>
    public void Load(string name) => Load(Require(name));

    public void Load(int buildIndex)
    {
        CheckIndex(buildIndex);
        _pending = new SceneLoadOperation(buildIndex, 0);
    }

    /// <summary>Loads in the background: the current scene runs on for a few frames first.</summary>
    public SceneLoadOperation LoadAsync(string name) => LoadAsync(Require(name));

    public SceneLoadOperation LoadAsync(int buildIndex)
    {
        CheckIndex(buildIndex);
        var op = new SceneLoadOperation(buildIndex, BackgroundLoadFrames);
        _pending = op;
        return op;
    }

    int Require(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException("Scene '" + name + "' couldn't be loaded because it is not in the build list");
        return i;
    }

    void CheckIndex(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _build.Count)
            throw new ArgumentException("Scene with build index " + buildIndex + " couldn't be loaded because it is not in the build list");
    }

    /// <summary>The end-of-frame point where a due load replaces the active scene.</summary>
    internal void ProcessPendingLoad()
    {
        var op = _pending;
        if (op == null) return;
        if (op.FramesLeft > 0) { op.FramesLeft--; return; }
        _pending = null;
        LoadNow(op.BuildIndex);
        op.isDone = true;
    }

    /// <summary>Replaces the active scene at once; hosts use it for the first scene, before any frame runs.</summary>
    public void LoadNow(int buildIndex)
    {
        var def = _build[buildIndex];
        var old = Active;
        var roots = old.Roots.ToArray();
        foreach (var r in roots) _engine.Lifecycle.DestroyNow(r);
        _engine.NotifySceneUnloaded();

        var scene = new SceneRuntime(def.Name, buildIndex, live: false);
        Active = scene;
        _building = scene;
        try { def.Build(); }
        catch (Exception e) { GameLog.Error("Scene '" + def.Name + "' failed to build: " + e); }
        finally { _building = null; }

        scene.IsLive = true;
        foreach (var root in scene.Roots.ToArray())
            if (!root.IsDestroyed && root.activeInHierarchy) _engine.Lifecycle.ActivateTree(root);
        sceneLoaded?.Invoke(scene.Handle, LoadSceneMode.Single);
    }

    internal GameObject? FindObject(string name)
    {
        foreach (var root in AllRoots())
        {
            var found = FindIn(root, name);
            if (found != null) return found;
        }
        return null;
    }

    static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.activeInHierarchy) return null;
        if (go.name == name) return go;
        foreach (var c in go.transform.Children)
        {
            var f = FindIn(c.gameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    internal GameObject[] FindWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var root in AllRoots()) Collect(root, list, tag);
        return list.ToArray();
    }

    static void Collect(GameObject go, List<GameObject> into, string tag)
    {
        if (!go.activeInHierarchy) return;
        if (go.tag == tag) into.Add(go);
        foreach (var c in go.transform.Children) Collect(c.gameObject, into, tag);
    }

    internal T? FindComponent<T>(bool includeInactive) where T : class
    {
        foreach (var root in AllRoots())
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }
}

/// <summary>Static entry to the running engine's scenes, as the components use it.</summary>
public static class SceneManager
{
    static SceneCatalog Catalog => GameEngine.Require().Scenes;

    public static void LoadScene(string name) => Catalog.Load(name);
    public static void LoadScene(int buildIndex) => Catalog.Load(buildIndex);
    public static SceneLoadOperation LoadSceneAsync(string name) => Catalog.LoadAsync(name);
    public static SceneLoadOperation LoadSceneAsync(int buildIndex) => Catalog.LoadAsync(buildIndex);
    public static Scene GetActiveScene() => Catalog.ActiveScene;

    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => Catalog.sceneLoaded += value;
        remove => Catalog.sceneLoaded -= value;
    }
}
