using System.Collections.Concurrent;

namespace Telvoran.Platform;

/// <summary>
/// Work that other threads hand to the main thread: download completions, database answers, dynamic links.
/// It runs at the start of every frame, before the components' first frames and updates, so what a completion
/// changes is seen by the whole frame. An empty queue costs nothing.
/// </summary>
public sealed class MainThreadQueue : EngineSystem
{
    readonly ConcurrentQueue<Action> _pending = new();

    /// <summary>Queues <paramref name="work"/> for the next frame; safe from any thread.</summary>
    public void Post(Action work) => _pending.Enqueue(work);

    public bool IsEmpty => _pending.IsEmpty;

    /// <summary>Runs what is queued now; work queued while it runs waits for the next frame.</summary>
    public void RunPending()
    {
        int count = _pending.Count;
        for (int i = 0; i < count && _pending.TryDequeue(out var work); i++)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                // One broken continuation must not take the frame, or the other completions, with it.
                GameLog.Error("a completion failed: " + e);
            }
        }
    }

    protected override void BeginFrame() => RunPending();
}
