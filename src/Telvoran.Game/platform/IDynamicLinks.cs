namespace Telvoran.Game;

/// <summary>A dynamic link as received, carried to the handler of <see cref="IDynamicLinks.DynamicLinkReceived"/>.</summary>
public sealed class ReceivedDynamicLinkEventArgs : EventArgs
{
    public ReceivedDynamicLinkEventArgs(string url) => Url = url;

    /// <summary>The full text of the link, as received.</summary>
    public string Url { get; }
}

/// <summary>
/// Incoming dynamic links. A link that arrives before anyone listens waits and goes to the first handler
/// that subscribes; handlers run on the main thread.
/// </summary>
public interface IDynamicLinks
{
    event EventHandler<ReceivedDynamicLinkEventArgs>? DynamicLinkReceived;
}
