namespace Telvoran.Platform;

/// <summary>
/// Dynamic links on the desktop: a link handed over (from the command line) waits until a handler listens,
/// then reaches it on the main thread, as a link that opened the app would. Only http and https links are taken.
/// </summary>
public sealed class DesktopDynamicLinks : IDynamicLinks
{
    readonly object _gate = new();
    readonly MainThreadQueue _queue;
    readonly List<string> _waiting = new();
    EventHandler<ReceivedDynamicLinkEventArgs>? _handlers;

    public DesktopDynamicLinks(MainThreadQueue queue) => _queue = queue;

    public event EventHandler<ReceivedDynamicLinkEventArgs>? DynamicLinkReceived
    {
        add
        {
            lock (_gate)
            {
                _handlers += value;
                foreach (var link in _waiting) Raise(link);
                _waiting.Clear();
            }
        }
        remove
        {
            lock (_gate) _handlers -= value;
        }
    }

    /// <summary>Hands a received link to the game; false (with one log line) when it is not an http(s) link.</summary>
    public bool Deliver(string link)
    {
        if (!OutsideText.IsHttp(link))
        {
            GameLog.Warning("dynamic link refused: only http and https links are taken, not '" + OutsideText.Shown(link) + "'");
            return false;
        }
        lock (_gate)
        {
            if (_handlers == null) _waiting.Add(link);
            else Raise(link);
        }
        return true;
    }

    void Raise(string link) => _queue.Post(() => _handlers?.Invoke(this, new ReceivedDynamicLinkEventArgs(link)));
}
