using System.Numerics;

namespace Telvoran.Platform;

public enum AdKind { Interstitial, RewardedVideo }

/// <summary>
/// The full-screen advert the player sees while a network shows one: a read-only state the window backend
/// draws over the last game frame (see <see cref="AdOverlayLook"/>), and the two things the player can do,
/// close it and click through.
/// </summary>
public sealed class AdOverlay
{
    readonly AdSimulation _simulation;
    AdShow? _show;
    int _shownSecondsLeft = -1;
    int _shownCloseCountdown = -1;
    bool _shownCompleted;

    internal AdOverlay(AdSimulation simulation) { _simulation = simulation; }

    public bool IsShowing => _show != null;
    public string NetworkName => _show?.NetworkName ?? "";
    public AdKind Kind => _show?.Kind ?? AdKind.Interstitial;
    public AdCreative Creative => _show?.Creative ?? AdCreative.None;

    /// <summary>Seconds the advert has run, and its full length.</summary>
    public float Elapsed { get; private set; }
    public float Length => _show?.Length ?? 0f;
    public float SecondsLeft => MathF.Max(0f, Length - Elapsed);

    /// <summary>0 to 1 along the progress bar.</summary>
    public float Progress => Length <= 0f ? 1f : MathF.Min(1f, Elapsed / Length);

    /// <summary>The advert has run its full length (for a rewarded video: the reward is earned).</summary>
    public bool Completed { get; private set; }

    /// <summary>Seconds until the close button works; 0 once it does.</summary>
    public float CloseCountdown => _show == null ? 0f : MathF.Max(0f, _show.CloseAfter - Elapsed);
    public bool CanClose => _show != null && (Completed || CloseCountdown <= 0f);

    /// <summary>Header line, for example "AD · ironSource · Rewarded video".</summary>
    public string HeaderText => _show?.HeaderText ?? "";

    /// <summary>The line beside the progress bar: time left, what closing now costs, or that it is done.</summary>
    public string StatusText { get; private set; } = "";

    /// <summary>What the close button shows: a countdown while it cannot be pressed, else a cross.</summary>
    public string CloseText { get; private set; } = "";

    /// <summary>The player closes the advert; false, and nothing happens, while the close button is counting down.</summary>
    public bool Close()
    {
        if (_show == null) return false;
        if (!CanClose)
        {
            GameLog.Info(_show.NetworkName + " (simulated): close pressed during the countdown, ignored");
            return false;
        }
        var show = _show;
        bool completed = Completed;
        _show = null;
        Elapsed = 0f;
        Completed = false;
        StatusText = CloseText = "";
        _simulation.AdvertClosed();
        show.Closed(completed);
        return true;
    }

    /// <summary>The player clicks the advert through to its advertiser.</summary>
    public void ClickThrough()
    {
        if (_show == null) return;
        GameLog.Info(_show.NetworkName + " (simulated): advert clicked: " + _show.Creative.Title);
        _show.Clicked();
    }

    /// <summary>A click at a point of a <paramref name="screenWidth"/> by <paramref name="screenHeight"/> screen; true when it hit a button.</summary>
    public bool ClickAt(Vector2 point, float screenWidth, float screenHeight)
    {
        if (_show == null) return false;
        var layout = AdOverlayLayout.For(screenWidth, screenHeight);
        if (layout.CloseButton.Contains(point)) return Close();
        if (layout.LearnMoreButton.Contains(point)) { ClickThrough(); return true; }
        return false;
    }

    internal void Open(AdShow show)
    {
        _show = show;
        Elapsed = 0f;
        Completed = show.Length <= 0f;
        _shownSecondsLeft = _shownCloseCountdown = -1;
        RefreshTexts();
        _simulation.AdvertOpened();
    }

    internal void Advance(float seconds)
    {
        if (_show == null || seconds <= 0f) return;
        Elapsed = MathF.Min(_show.Length, Elapsed + seconds);
        if (!Completed && Elapsed >= _show.Length)
        {
            Completed = true;
            _show.Completed();
        }
        RefreshTexts();
    }

    // Texts change once a second at most and come from cached tables, so drawing them allocates nothing.
    void RefreshTexts()
    {
        if (_show == null) return;
        int left = (int)MathF.Ceiling(SecondsLeft);
        int countdown = (int)MathF.Ceiling(CloseCountdown);
        if (left == _shownSecondsLeft && countdown == _shownCloseCountdown && Completed == _shownCompleted) return;
        _shownSecondsLeft = left;
        _shownCloseCountdown = countdown;
        _shownCompleted = Completed;
        StatusText = Completed
            ? (_show.Kind == AdKind.RewardedVideo ? AdOverlayLook.RewardEarnedText : AdOverlayLook.FinishedText)
            : AdOverlayLook.SecondsLeftText(_show.Kind, left);
        CloseText = CanClose ? AdOverlayLook.CloseGlyph : AdOverlayLook.Number(countdown);
    }
}

/// <summary>One advert on screen and what its network does when it completes, is clicked or is closed.</summary>
internal sealed class AdShow
{
    public required string NetworkName { get; init; }
    public required AdKind Kind { get; init; }
    public required AdCreative Creative { get; init; }
    public required float Length { get; init; }
    public required float CloseAfter { get; init; }
    public required string HeaderText { get; init; }
    public Action Completed { get; init; } = static () => { };
    public Action Clicked { get; init; } = static () => { };
    public required Action<bool> Closed { get; init; }
}
