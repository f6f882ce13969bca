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

    protected override void OnEnable() => max = this;

    internal static void ResetStatics() => max = null;
}
