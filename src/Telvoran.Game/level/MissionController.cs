namespace Telvoran.Game;

/// <summary>The level content's record: the countdown, the start point and the point the vehicle faces.</summary>
public class MissionController : Component
{
    public static MissionController? max;

    public int missionValue;
    public List<GameObject> savePoints = new();
    public Transform? rampLookAtObject;
    public GameObject? levelStartPoint;
    public GameObject? LevelEndPoint;

    /// <summary>The save point of <see cref="savePoints"/> the vehicle passed last; null until it passes one.</summary>
    public GameObject? LastSavePoint { get; set; }

    /// <summary>Where a continue after the water puts the vehicle back: the last save point passed, else the start.</summary>
    public (Vector3 Position, Vector3 Forward)? RestartPlace()
    {
        const float lift = 0.5f; // as high above the deck as the start point
        if (LastSavePoint != null)
        {
            var t = LastSavePoint.transform;
            return (t.position + t.up * lift, t.forward);
        }
        if (levelStartPoint == null) return null;
        var start = levelStartPoint.transform.position;
        var ahead = rampLookAtObject != null ? rampLookAtObject.position - start : Vector3.UnitZ;
        return (start, ahead);
    }

    protected override void OnEnable() => max = this;

    internal static void ResetStatics() => max = null;
}
