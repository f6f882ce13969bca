namespace Telvoran.Game;

/// <summary>
/// The volume over a save-point marker: the player vehicle passing through it makes it the place a
/// rewarded continue after the water starts from.
/// </summary>
public sealed class SavePointTrigger : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("totalbody")) return;
        var mission = MissionController.max;
        if (mission.Exists() && mission.savePoints.Contains(gameObject)) mission.LastSavePoint = gameObject;
    }
}
