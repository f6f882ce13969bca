namespace Telvoran.Game;

/// <summary>A cover image that takes itself away three seconds after it first shows.</summary>
public sealed class FadeImage : Component
{
    public const float CoverSeconds = 3f;

    protected override void Start() => Invoke(nameof(DisableFadeImage), CoverSeconds);

    public void DisableFadeImage() => gameObject.SetActive(false);
}
