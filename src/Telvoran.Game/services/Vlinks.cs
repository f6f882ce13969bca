namespace Telvoran.Game;

/// <summary>A house-video link record of the realtime database; a member the record lacks keeps its default.</summary>
public sealed class Vlinks
{
    /// <summary>The promotional video's address.</summary>
    public string? vlink;

    /// <summary>Opened when the player taps the video.</summary>
    public string? goTo;

    /// <summary>The promoted app's package id.</summary>
    public string? pid;

    /// <summary>A second video address, tried after a playback error.</summary>
    public string vlink2 = "";
}
