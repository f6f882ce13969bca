/*
 * Holds one node of the scene tree: its own shown flag, its component list and its place in a
 * scene, with the tree links kept in its Transform. A new object joins the scene's roots at once,
 * and a component attached to it is woken through the engine's Lifecycle only if the scene is live
 * and the object is shown. Showing, hiding and destroying hand over to that Lifecycle, which calls
 * the component hooks. ObjectCopier builds copies through the same constructor but fills the
 * component list directly. Lookups read the component list and walk the tree on each call, with
 * nothing cached.
 */
using System.Diagnostics.CodeAnalysis;

namespace Telvoran.Engine;

/// <summary>A scene object: a name, a tag, a transform, components, and whether it is shown.</summary>
public sealed class GameObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;

    /// <summary>Creates an object in the scene being built or, outside a build, in the active scene.</summary>
    public GameObject(string name = "GameObject")
    {
        this.name = name;
        transform = new Transform(this);
        Engine = GameEngine.Require();
        Scene = Engine.Scenes.SceneForNewObjects;
        Scene.AddRoot(this);
    }

    public GameObject(string name, Transform? parent) : this(name)
    {
        if (parent != null) transform.SetParent(parent, false);
    }

    internal GameEngine Engine { get; }
    internal SceneRuntime Scene { get; private set; }

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public Transform transform { get; }
    public IReadOnlyList<Component> Components => _components;
    public bool IsDestroyed { get; private set; }
    /// <summary>
    /// Set by Lifecycle.QueueDestroy so that repeated Destroy calls in one frame queue the object
    /// once.
    /// </summary>
    internal bool DestroyQueued { get; set; }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    public bool CompareTag(string value) => tag == value;

    public Scene scene => Scene.Handle;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        // Read before the flag changes, so that the call below can compare. Under a hidden parent
        // both readings are false, so switching this object on there changes only the flag and
        // runs no hooks.
        bool was = activeInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "The natively compiled build keeps the game's assemblies whole (TrimmerRootAssembly), so the members named here are there.")]
    public Component AddComponent(Type type) => AttachComponent((Component)Activator.CreateInstance(type)!);

    internal Component AttachComponent(Component c)
    {
        // Binding and listing come before waking, so that Awake can already use its object and
        // find its own component by lookup. In a scene that is not live, or on a hidden object,
        // the component stays asleep until ActivateTree reaches it.
        c.Bind(this);
        _components.Add(c);
        if (Scene.IsLive && activeInHierarchy) Engine.Lifecycle.Awaken(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // A component waiting in the destroy queue is still returned, since its flag is set only
        // when the destruction is carried out.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyedFlag) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyedFlag) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // A hidden object ends the search for its whole branch. Otherwise the search is
        // depth-first: the object itself, then the first child's entire branch, then the second
        // child's.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyedFlag) into.Add(t);
        foreach (var child in transform.Children) child.gameObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first shown object with this name in the loaded scenes, or null.</summary>
    public static GameObject? Find(string name) => GameEngine.Require().Scenes.FindObject(name);

    public static GameObject[] FindGameObjectsWithTag(string tag) => GameEngine.Require().Scenes.FindWithTag(tag);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => GameEngine.Require().Scenes.FindComponent<T>(includeInactive);

    /// <summary>Copies a template with its children and components; see <see cref="ObjectCopier"/>.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false)
        => ObjectCopier.Copy(template, parent, worldPositionStays);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCopier.Copy(template, parent, false);
        // Copy has already run Awake and OnEnable if the copy is live and shown, so those hooks
        // see the template's local placement and not these values.
        copy.transform.position = position;
        copy.transform.rotation = rotation;
        return copy;
    }

    public static T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
    {
        var copy = ObjectCopier.Copy(templateComponent.gameObject, parent, false);
        // CopyTree appends in the template's order, which lets the template component's index
        // select its counterpart in the copy: index 2 gives the copy's third component.
        int index = templateComponent.gameObject.IndexOfComponent(templateComponent);
        return (T)copy._components[index];
    }

    /// <summary>Removes the object at the end of the current frame (or after <paramref name="delay"/> seconds).</summary>
    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.Engine.Lifecycle.QueueDestroy(obj, delay);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyedFlag) return;
        component.gameObject.Engine.Lifecycle.QueueDestroy(component);
    }

    /// <summary>Keeps the object (a root) across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        // Passing a child keeps its whole hierarchy, since the move starts from the root.
        var root = obj.transform.root.gameObject;
        root.MoveToScene(root.Engine.Scenes.Persistent);
    }

    internal int IndexOfComponent(Component c) => _components.IndexOf(c);
    internal void RemoveComponentInternal(Component c) => _components.Remove(c);
    /// <summary>
    /// The list itself, not a copy: ObjectCopier adds to it directly to avoid waking a component
    /// early, and Lifecycle walks it by index because hooks may change it.
    /// </summary>
    internal List<Component> ComponentList => _components;

    internal void MoveToScene(SceneRuntime target)
    {
        if (Scene == target) return;
        // Only parentless objects stand in a scene's root list, so children just change their
        // Scene as the recursion reaches them.
        if (transform.parent == null) Scene.RemoveRoot(this);
        Scene = target;
        if (transform.parent == null) target.AddRoot(this);
        foreach (var child in transform.Children) child.gameObject.MoveToScene(target);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = activeInHierarchy;
        if (now == wasActive || !Scene.IsLive) return;
        if (now) Engine.Lifecycle.ActivateTree(this);
        else Engine.Lifecycle.DeactivateTree(this);
    }

    internal void MarkDestroyed() => IsDestroyed = true;
    /// <summary>
    /// Changes the flag without running hooks, for copies that have no components yet.
    /// </summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    public override string ToString() => name;
}
