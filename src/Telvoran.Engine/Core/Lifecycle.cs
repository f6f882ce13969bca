/*
 * Drives the component hooks and keeps the state behind them. Awaken runs Awake and then Enable,
 * which registers the component in an UpdateList for each frame hook its type has and queues its
 * first Start; ProcessStarts marks it Started, and Run skips it until then. Disable takes it out
 * of the lists again, and ProcessDestroys carries out the queued destructions. The flags on each
 * Component (Awakened, Registered, StartQueued, Started, IsDestroyedFlag) let repeated or nested
 * calls return early. An exception from a hook is logged and does not stop the other components.
 */
namespace Telvoran.Engine;

/// <summary>
/// Wakes, enables, starts, updates, disables and destroys components at the defined points of a frame.
/// Components that join during a phase run from the next phase on; removals take effect at once.
/// </summary>
internal sealed class Lifecycle
{
    readonly GameEngine _engine;
    readonly UpdateList _update = new(), _fixed = new(), _late = new(), _focus = new(), _pause = new();
    List<Component> _pendingStart = new();
    List<Component> _startBuffer = new();
    readonly List<GameObject> _destroyQueue = new();
    readonly List<Component> _componentDestroyQueue = new();
    readonly List<(GameObject Obj, double At)> _delayedDestroys = new();

    public Lifecycle(GameEngine engine) { _engine = engine; }

    public int UpdateCount => _update.LiveCount;

    public void Awaken(Component c)
    {
        if (c.Awakened || c.IsDestroyedFlag) return;
        c.Awakened = true;
        Call(c, static x => x.Awake());
        // Awake may have destroyed, disabled or hidden the component, or already enabled it
        // through OnEnabledChanged; the Registered test then prevents a second OnEnable.
        if (!c.IsDestroyedFlag && c.enabled && c.gameObject.activeInHierarchy && !c.Registered) Enable(c);
    }

    void Enable(Component c)
    {
        Register(c);
        Call(c, static x => x.OnEnable());
    }

    void Register(Component c)
    {
        if (c.Registered) return;
        c.Registered = true;
        var info = ComponentTypeInfo.For(c.GetType());
        if (info.HasUpdate) _update.Add(c);
        if (info.HasFixedUpdate) _fixed.Add(c);
        if (info.HasLateUpdate) _late.Add(c);
        if (info.HasFocus) _focus.Add(c);
        if (info.HasPause) _pause.Add(c);
        // Start runs once in a component's life, so enabling it again later queues nothing.
        // StartQueued covers the time before: enable, disable, enable ahead of ProcessStarts
        // leaves one entry.
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
    }

    void Disable(Component c)
    {
        if (!c.Registered) return;
        Unregister(c);
        Call(c, static x => x.OnDisable());
    }

    void Unregister(Component c)
    {
        // The entry in _pendingStart stays; ProcessStarts drops it when it finds the component
        // unregistered.
        c.Registered = false;
        var info = ComponentTypeInfo.For(c.GetType());
        if (info.HasUpdate) _update.Remove(c);
        if (info.HasFixedUpdate) _fixed.Remove(c);
        if (info.HasLateUpdate) _late.Remove(c);
        if (info.HasFocus) _focus.Remove(c);
        if (info.HasPause) _pause.Remove(c);
    }

    public void ActivateTree(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyedFlag) continue;
            if (!c.Awakened) Awaken(c);
            else if (c.enabled && !c.Registered) Enable(c);
            if (!go.activeInHierarchy) return; // a wake-up may hide its own object
        }
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].gameObject.activeSelf) ActivateTree(children[i].gameObject);
    }

    public void DeactivateTree(GameObject go)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++) Disable(comps[i]);
        _engine.Routines.StopAllOnObject(go);
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].gameObject.activeSelf) DeactivateTree(children[i].gameObject);
    }

    public void OnEnabledChanged(Component c)
    {
        if (c.IsDestroyedFlag || !c.gameObject.Scene.IsLive || !c.gameObject.activeInHierarchy) return;
        if (c.enabled)
        {
            if (!c.Awakened) Awaken(c);
            else Enable(c);
        }
        else Disable(c);
    }

    public void ProcessStarts()
    {
        // Each round runs the Starts queued by the round before, so an object created in a Start
        // can also start in this call. The limit cuts endless chains: if every Start creates
        // another component, 16 run and the 17th waits for the next call.
        for (int round = 0; round < 16 && _pendingStart.Count > 0; round++)
        {
            (_startBuffer, _pendingStart) = (_pendingStart, _startBuffer);
            for (int i = 0; i < _startBuffer.Count; i++)
            {
                var c = _startBuffer[i];
                // Cleared even for a component that is skipped below, so that enabling it later
                // can queue its Start again.
                c.StartQueued = false;
                if (c.Started || !c.Registered || c.IsDestroyedFlag) continue;
                c.Started = true;
                Call(c, static x => x.Start());
            }
            _startBuffer.Clear();
        }
    }

    public void RunFixedUpdate() => Run(_fixed, Phase.Fixed);
    public void RunUpdate() => Run(_update, Phase.Update);
    public void RunLateUpdate() => Run(_late, Phase.Late);

    enum Phase { Fixed, Update, Late }

    static void Run(UpdateList list, Phase phase)
    {
        // Compaction happens only before the loop, since shifting entries during it would skip or
        // repeat components. The count is read once, so components added by a hook lie beyond it.
        list.Compact();
        int n = list.Count;
        var items = list.Items;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c == null || !c.Started) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Fixed: c.FixedUpdate(); break;
                    case Phase.Update: c.Update(); break;
                    default: c.LateUpdate(); break;
                }
            }
            catch (Exception e) { ReportException(c, e); }
        }
    }

    public void BroadcastFocus(bool focused)
    {
        _focus.Compact();
        // Unlike Run, this reads the count on each pass and does not ask for Started, so
        // components that register during the broadcast or have not started yet are reached too.
        for (int i = 0; i < _focus.Count; i++)
        {
            var c = _focus.Items[i];
            if (c == null) continue;
            try { c.OnApplicationFocus(focused); } catch (Exception e) { ReportException(c, e); }
        }
    }

    public void BroadcastPause(bool paused)
    {
        _pause.Compact();
        for (int i = 0; i < _pause.Count; i++)
        {
            var c = _pause.Items[i];
            if (c == null) continue;
            try { c.OnApplicationPause(paused); } catch (Exception e) { ReportException(c, e); }
        }
    }

    public void QueueDestroy(GameObject go, float delay)
    {
        if (delay > 0f)
        {
            // Due on the scaled clock: at Time 10 a delay of 2 gives 12, and a time scale of 0
            // holds it back. DestroyQueued stays false, so an immediate Destroy can still come
            // first.
            _delayedDestroys.Add((go, _engine.Clock.Time + delay));
            return;
        }
        if (go.DestroyQueued) return;
        go.DestroyQueued = true;
        _destroyQueue.Add(go);
    }

    public void QueueDestroy(Component c)
    {
        if (!_componentDestroyQueue.Contains(c)) _componentDestroyQueue.Add(c);
    }

    /// <summary>The end-of-frame point where queued destructions happen.</summary>
    public void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            double now = _engine.Clock.Time;
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroys[i].At <= now)
                {
                    QueueDestroy(_delayedDestroys[i].Obj, 0f);
                    _delayedDestroys.RemoveAt(i);
                }
            }
        }
        for (int i = 0; i < _componentDestroyQueue.Count; i++)
        {
            var c = _componentDestroyQueue[i];
            if (c.IsDestroyedFlag) continue;
            DestroyComponent(c);
            c.gameObject.RemoveComponentInternal(c);
        }
        _componentDestroyQueue.Clear();
        // The count is reread, so an object queued by an OnDestroy goes in the same pass; a
        // component queued from here on waits for the next call, its queue having been emptied
        // above.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    public void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        var parent = go.transform.parent;
        // Children go before their parent, and the top object is unlinked only after the whole
        // tree is torn down, so OnDestroy can still reach the parent.
        DestroyTree(go);
        if (parent != null) parent.RemoveChildForDestroy(go.transform);
        else go.Scene.RemoveRoot(go);
    }

    void DestroyTree(GameObject go)
    {
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i].gameObject);
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++) DestroyComponent(comps[i]);
        go.MarkDestroyed();
    }

    void DestroyComponent(Component c)
    {
        if (c.IsDestroyedFlag) return;
        // The destroyed flag is set after both hooks, so lookups still find the component inside
        // them. Scheduled calls and routines are cancelled last, which also covers those begun in
        // the hooks. OnDestroy is left out for a component that never woke.
        Disable(c);
        if (c.Awakened) Call(c, static x => x.OnDestroy());
        c.IsDestroyedFlag = true;
        _engine.Scheduler.CancelAll(c);
        _engine.Routines.StopAll(c);
    }

    static void Call(Component c, Action<Component> moment)
    {
        try { moment(c); }
        catch (Exception e) { ReportException(c, e); }
    }

    internal static void ReportException(Component c, Exception e)
        => GameLog.Error("Exception in " + c.GetType().Name + " on " + SafeName(c) + ": " + e);

    static string SafeName(Component c)
    {
        try { return c.gameObject.name; } catch (InvalidOperationException) { return "(detached)"; }
    }
}

/// <summary>An array-backed list whose removals leave holes, filled at the next compaction.</summary>
internal sealed class UpdateList
{
    Component?[] _items = new Component?[64];
    int _count;
    int _holes;

    public Component?[] Items => _items;
    public int Count => _count;
    public int LiveCount => _count - _holes;

    public void Add(Component c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_items[i], c))
            {
                // A hole keeps the other entries at their indexes, which the loop in Run relies
                // on.
                _items[i] = null;
                _holes++;
                return;
            }
        }
    }

    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        // Keeps the order: [A, null, C] becomes [A, C] with count 2, and the leftover slot is
        // cleared so that it holds no reference.
        for (int r = 0; r < _count; r++)
            if (_items[r] != null) _items[w++] = _items[r];
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = 0;
    }
}
