namespace Telvoran.Game;

/// <summary>Keeps its scene object across scene loads, from the moment it is created.</summary>
public sealed class KeepAcrossScenes : Component
{
    protected override void Awake() => DontDestroyOnLoad(gameObject);
}
