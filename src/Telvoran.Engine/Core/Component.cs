using System.Diagnostics.CodeAnalysis;

using System.Collections;

namespace Telvoran.Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the moments a type overrides; which ones a type
/// overrides is looked up once per type (<see cref="ComponentTypeInfo"/>).
/// </summary>
public abstract class Component
{
    GameObject? _gameObject;
    bool _enabled = true;

    // Engine bookkeeping; reset on a copy.
    internal bool Awakened;
    internal bool Started;
    internal bool Registered;
    internal bool IsDestroyedFlag;
    internal bool StartQueued;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed => IsDestroyedFlag || (_gameObject?.IsDestroyed ?? true);

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject != null) _gameObject.Engine.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on a shown object.</summary>
    public bool isActiveAndEnabled => _enabled && !IsDestroyed && gameObject.activeInHierarchy;

    internal void Bind(GameObject owner) => _gameObject = owner;

    // The moments. Overriding one is what makes the engine call it.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnBecameVisible() { }
    protected internal virtual void OnBecameInvisible() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Called on a fresh copy before it wakes, to drop engine resources shared with the template.</summary>
    protected internal virtual void OnCopied() { }

    internal Component ShallowCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy._gameObject = null;
        copy.Awakened = copy.Started = copy.Registered = copy.IsDestroyedFlag = copy.StartQueued = false;
        return copy;
    }

    // Named delayed calls on scaled game time.
    public void Invoke(string methodName, float delay) => gameObject.Engine.Scheduler.Schedule(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float period)
        => gameObject.Engine.Scheduler.Schedule(this, methodName, delay, Math.Max(period, 0.0001f));
    public void CancelInvoke(string methodName) => _gameObject?.Engine.Scheduler.Cancel(this, methodName);
    public void CancelInvoke() => _gameObject?.Engine.Scheduler.CancelAll(this);
    public bool IsInvoking(string methodName) => _gameObject != null && gameObject.Engine.Scheduler.IsPending(this, methodName);

    // Routines that wait.
    public Coroutine StartCoroutine(IEnumerator routine) => gameObject.Engine.Routines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine != null) _gameObject?.Engine.Routines.Stop(routine); }
    public void StopAllCoroutines() => _gameObject?.Engine.Routines.StopAll(this);

    // Conveniences the components use, as in the scene scripts they were written as.
    protected static GameObject Instantiate(GameObject template, Transform? parent = null) => GameObject.Instantiate(template, parent);
    protected static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation)
        => GameObject.Instantiate(template, position, rotation);
    protected static void Destroy(GameObject? obj, float delay = 0f) => GameObject.Destroy(obj, delay);
    protected static void Destroy(Component? component) => GameObject.Destroy(component);
    protected static void DontDestroyOnLoad(GameObject obj) => GameObject.DontDestroyOnLoad(obj);
    protected static T? FindObjectOfType<T>() where T : class => GameObject.FindObjectOfType<T>();

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string value) => gameObject.CompareTag(value);

    public override string ToString() => GetType().Name + " on " + (_gameObject?.name ?? "(detached)");
}

public static class ComponentExtensions
{
    /// <summary>The engine's presence test: not null and not destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this Component? c) => c != null && !c.IsDestroyed;
    public static bool Exists([NotNullWhen(true)] this GameObject? o) => o != null && !o.IsDestroyed;
}
