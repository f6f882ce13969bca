namespace Telvoran.Game;

/// <summary>Without an advert manager, the first frame of the app opens the main menu.</summary>
public sealed class StartupStep : Component
{
    protected override void Start() => SceneManager.LoadSceneAsync(1);
}
