namespace Telvoran.Game;

/// <summary>
/// On the first launch after install, switches full-screen mode off and a second later on again, so the
/// game starts its life full screen; later launches leave the mode to the player.
/// </summary>
public sealed class FullScreenController : Component
{
    public const string EnableFullScreen = "EnableFullScreen";

    protected override void Awake()
    {
        if (PrefStore.GetInt(EnableFullScreen) != 0) return;
        Screen.fullScreen = false;
        Invoke(nameof(ShowFullScreen), 1f);
    }

    public void ShowFullScreen()
    {
        Screen.fullScreen = true;
        PrefStore.SetInt(EnableFullScreen, 1);
    }
}
