namespace Telvoran.Game;

/// <summary>
/// Drives the player's vehicle along the course's driving line through the input axes, as a player
/// would: tests, benchmarks and track recording start levels with it.
/// </summary>
public sealed class AutopilotDriver : Component
{
    VehicleAutopilot? _pilot;
    M_PlayerController? _driving;

    protected override void Update()
    {
        var player = M_PlayerController.max;
        var layout = LevelContent.Current?.Layout;
        if (!player.Exists() || layout == null || !player.gameObject.activeInHierarchy)
        {
            GameEngine.Require().Input.SetGamepad(0, 0, false);
            return;
        }
        if (_pilot == null)
        {
            _pilot = gameObject.AddComponent<VehicleAutopilot>();
            _pilot.SetPath(layout.Path.Select(p => new AutopilotWaypoint(p.Position, p.TargetSpeed, p.Jump)).ToArray());
        }
        if (!ReferenceEquals(_driving, player))
        {
            _driving = player;
            _pilot.vehicle = player.transform;
        }
    }
}
