namespace Telvoran.Engine;

/// <summary>
/// A list of listeners a widget calls (a click, a value change). Listeners may add or remove listeners
/// while it runs; a listener that throws is logged and the others still run.
/// </summary>
public abstract class UiEventBase<TListener> where TListener : Delegate
{
    readonly List<TListener> _listeners = new();
    TListener[] _snapshot = [];
    bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(TListener listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>The listeners as they stand now; rebuilt only after a change, so invoking allocates nothing.</summary>
    protected TListener[] Snapshot()
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }
        return _snapshot;
    }

    protected void CopyListenersTo(UiEventBase<TListener> other)
    {
        foreach (var l in _listeners) other.AddListener(l);
    }

    protected static void Report(string eventName, Exception e) => GameLog.Error("Exception in " + eventName + " listener: " + e);
}

public sealed class UiEvent : UiEventBase<Action>
{
    public void Invoke()
    {
        foreach (var l in Snapshot())
        {
            try { l(); }
            catch (Exception e) { Report("UI event", e); }
        }
    }

    /// <summary>A separate event with the same listeners, for a copied widget.</summary>
    public UiEvent Clone()
    {
        var copy = new UiEvent();
        CopyListenersTo(copy);
        return copy;
    }
}

public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var l in Snapshot())
        {
            try { l(value); }
            catch (Exception e) { Report("UI event", e); }
        }
    }

    public UiEvent<T> Clone()
    {
        var copy = new UiEvent<T>();
        CopyListenersTo(copy);
        return copy;
    }
}
