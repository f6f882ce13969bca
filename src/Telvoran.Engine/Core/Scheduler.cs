/*
 * Finds a component's parameterless method by name, binds it to a delegate and calls it once its
 * game time has come. Schedule appends entries; Run walks them in the order they were added, not
 * by due time. Cancelling only flags an entry as dead, and the list shrinks at the end of Run, so
 * an action may schedule or cancel calls during the walk.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Telvoran.Engine;

/// <summary>
/// Named delayed and repeating calls on scaled game time. They survive hiding and disabling of their
/// component; only its destruction or a cancel removes them.
/// </summary>
internal sealed class Scheduler
{
    sealed class Entry
    {
        public required Component Owner;
        public required string Name;
        public required Action Action;
        public double Due;
        public float Period;
        public bool Dead;
    }

    /// <summary>
    /// Shared by all schedulers, hence the lock; a null value records a failed lookup, so the type
    /// is not searched again.
    /// </summary>
    static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();
    static readonly object MethodsGate = new();
    static readonly Predicate<Entry> IsDead = static e => e.Dead;

    readonly GameEngine _engine;
    readonly List<Entry> _entries = new();
    /// <summary>
    /// Must equal the number of dead entries still in the list, as PendingCount subtracts it; flag
    /// entries through Kill only.
    /// </summary>
    int _deadCount;

    public Scheduler(GameEngine engine) { _engine = engine; }

    public int PendingCount => _entries.Count - _deadCount;

    public void Schedule(Component owner, string name, float delay, float period)
    {
        var method = Resolve(owner.GetType(), name);
        if (method == null)
        {
            GameLog.Warning("Trying to Invoke method: " + owner.GetType().Name + "." + name + " couldn't be called.");
            return;
        }
        var action = (Action)Delegate.CreateDelegate(typeof(Action), owner, method);
        _entries.Add(new Entry
        {
            Owner = owner,
            Name = name,
            Action = action,
            Due = _engine.Clock.Time + Math.Max(0f, delay),
            Period = period,
        });
    }

    /// <summary>
    /// A lookup on a derived type does not return a base class's private methods, so each level is
    /// searched by itself, most derived first.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The natively compiled build keeps the game's assemblies whole (TrimmerRootAssembly), so the members named here are there.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The natively compiled build keeps the game's assemblies whole (TrimmerRootAssembly), so the members named here are there.")]
    static MethodInfo? Resolve(Type type, string name)
    {
        lock (MethodsGate)
        {
            if (Methods.TryGetValue((type, name), out var m)) return m;
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    null, Type.EmptyTypes, null);
            Methods[(type, name)] = m;
            return m;
        }
    }

    public void Cancel(Component owner, string name)
    {
        foreach (var e in _entries)
            if (!e.Dead && ReferenceEquals(e.Owner, owner) && e.Name == name) Kill(e);
    }

    public void CancelAll(Component owner)
    {
        foreach (var e in _entries)
            if (!e.Dead && ReferenceEquals(e.Owner, owner)) Kill(e);
    }

    public bool IsPending(Component owner, string name)
    {
        foreach (var e in _entries)
            if (!e.Dead && ReferenceEquals(e.Owner, owner) && e.Name == name) return true;
        return false;
    }

    void Kill(Entry e)
    {
        e.Dead = true;
        _deadCount++;
    }

    /// <summary>Runs every call that is due; a repeating call runs at most once per frame.</summary>
    public void Run(double now)
    {
        // Calls added by an action land past n and wait for the next Run, so a zero-delay call
        // that reschedules itself cannot loop here.
        int n = _entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (e.Dead) continue;
            if (e.Owner.IsDestroyed) { Kill(e); continue; }
            if (e.Due > now) continue;
            if (e.Period > 0f)
            {
                // With Due 1.0 and Period 0.5, now 1.2 gives 1.5 and keeps the rhythm; now 1.7
                // finds 1.5 already past and gives 2.2, dropping missed beats.
                e.Due += e.Period;
                if (e.Due <= now) e.Due = now + e.Period;
            }
            else Kill(e);
            // The entry is already moved on or killed, so an action that throws is not retried.
            try { e.Action(); }
            catch (Exception ex) { Lifecycle.ReportException(e.Owner, ex); }
        }
        if (_deadCount > 0)
        {
            _entries.RemoveAll(IsDead);
            _deadCount = 0;
        }
    }
}
