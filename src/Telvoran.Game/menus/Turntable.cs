/*
 * Spins its object about the vertical axis using unscaled time, so timeScale doesn't affect it.
 */
namespace Telvoran.Game;

/// <summary>Turns the showroom's vehicle slowly.</summary>
public sealed class Turntable : Component
{
    public float degreesPerSecond = 18f;
    protected override void Update() => transform.Rotate(new Vector3(0, degreesPerSecond * Time.unscaledDeltaTime, 0));
}
