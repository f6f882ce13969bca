namespace Telvoran.Game;

/// <summary>Spins a collectable slowly about the vertical axis.</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 120f;
    protected override void Update() => transform.Rotate(new Vector3(0, degreesPerSecond * Time.deltaTime, 0));
}
