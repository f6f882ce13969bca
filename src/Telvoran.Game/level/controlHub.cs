namespace Telvoran.Game;

/// <summary>The kit's control inputs, kept as scene data.</summary>
public sealed class controlHub : Component
{
    public float Vertical, Horizontal, VerticalMassShift, HorizontalMassShift;
    public bool ESPMode, rearBrakeOn, restartBike, fullRestartBike, reverse;
}
