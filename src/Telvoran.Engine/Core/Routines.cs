/*
 * Steps iterators over many frames and resumes each when its wait is over. Start runs the first
 * step at once and lists the routine if it is not finished; Run goes through the list, checks the
 * waits stored in each Coroutine and calls Step, which advances to the next yield and stores the
 * new wait. Stopping only sets IsDone, and Run removes finished entries at its end, so a routine
 * may stop itself or others during the loop.
 */
using System.Collections;

namespace Telvoran.Engine;

/// <summary>A routine started by a component; finished once it runs out or is stopped.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner) { Owner = owner; }
    internal readonly Component Owner;
    /// <summary>
    /// The top is the innermost nested iterator, the one that Step advances.
    /// </summary>
    internal readonly Stack<IEnumerator> Frames = new();
    /// <summary>
    /// Due time on the scaled clock, as ResumeAtReal is on the real clock; 0 means no such wait.
    /// </summary>
    internal double ResumeAt;
    internal double ResumeAtReal;
    internal IWaitable? Wait;
    internal Coroutine? WaitFor;
    public bool IsDone { get; internal set; }
}

/// <summary>Something a routine can wait for; it resumes once <see cref="KeepWaiting"/> is false.</summary>
public interface IWaitable
{
    bool KeepWaiting { get; }
}

/// <summary>Wait a number of scaled seconds (halted while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait a number of real seconds.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitUntil(Func<bool> condition) : IWaitable
{
    public bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IWaitable
{
    public bool KeepWaiting => condition();
}

/// <summary>Resume in the next frame (same as yielding null).</summary>
public sealed class WaitForEndOfFrame
{
}

/// <summary>
/// Runs routines after the frame's updates. Each step runs until the routine yields; a yielded nested
/// routine runs at once, inside its parent. Routines stop when their object is hidden or destroyed.
/// </summary>
internal sealed class Routines
{
    readonly GameEngine _engine;
    readonly List<Coroutine> _running = new();
    static readonly Predicate<Coroutine> Finished = static c => c.IsDone;

    public Routines(GameEngine engine) { _engine = engine; }

    public int Count => _running.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner);
        if (!owner.gameObject.activeInHierarchy || owner.IsDestroyed)
        {
            GameLog.Warning("Coroutine couldn't be started because the game object '" + owner.gameObject.name + "' is inactive!");
            // The returned routine counts as done, so another one waiting for it is not held up.
            co.IsDone = true;
            return co;
        }
        co.Frames.Push(routine);
        Step(co);
        if (!co.IsDone) _running.Add(co);
        return co;
    }

    public void Stop(Coroutine co) => co.IsDone = true;

    public void StopAll(Component owner)
    {
        foreach (var co in _running)
            if (ReferenceEquals(co.Owner, owner)) co.IsDone = true;
    }

    public void StopAllOnObject(GameObject go)
    {
        foreach (var co in _running)
            if (ReferenceEquals(co.Owner.gameObject, go)) co.IsDone = true;
    }

    public void Run()
    {
        double now = _engine.Clock.Time, real = _engine.Clock.RealTime;
        // Routines started during the loop have already had their first step, so they are left
        // until the next call.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            if (co.IsDone) continue;
            if (co.Owner.IsDestroyed || !co.Owner.gameObject.activeInHierarchy) { co.IsDone = true; continue; }
            if (co.ResumeAt > now || co.ResumeAtReal > real) continue;
            if (co.Wait != null)
            {
                bool keep;
                try { keep = co.Wait.KeepWaiting; }
                catch (Exception e) { Lifecycle.ReportException(co.Owner, e); co.IsDone = true; continue; }
                if (keep) continue;
            }
            // Entries run in list order: a routine listed before the one it waits for resumes one
            // call after that one ends, while one listed behind it can resume in the same call.
            if (co.WaitFor != null && !co.WaitFor.IsDone) continue;
            Step(co);
        }
        _running.RemoveAll(Finished);
    }

    void Step(Coroutine co)
    {
        // Run asks for every stored wait to be over, so the old ones are cleared before a yield
        // sets its own.
        co.Wait = null;
        co.WaitFor = null;
        co.ResumeAt = 0;
        co.ResumeAtReal = 0;
        while (co.Frames.Count > 0)
        {
            var top = co.Frames.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Lifecycle.ReportException(co.Owner, e);
                co.IsDone = true;
                return;
            }
            if (co.IsDone) return; // stopped from inside
            if (!moved)
            {
                // The parent goes on at once, without losing a frame to the end of the nested
                // routine.
                co.Frames.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                case WaitForEndOfFrame:
                    return;
                case WaitForSeconds w:
                    // At Time 10 with 2 seconds, the first Run at Time 12 or later resumes it.
                    co.ResumeAt = _engine.Clock.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.ResumeAtReal = _engine.Clock.RealTime + r.Seconds;
                    return;
                // Tested before IEnumerator, so an object that is both is waited for and not
                // stepped.
                case IWaitable waitable:
                    co.Wait = waitable;
                    return;
                case Coroutine other:
                    co.WaitFor = other;
                    return;
                case IEnumerator nested:
                    co.Frames.Push(nested);
                    continue;
                default:
                    // Any other yielded value waits for the next Run, like null.
                    return;
            }
        }
        co.IsDone = true;
    }
}
