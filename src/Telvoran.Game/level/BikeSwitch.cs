/*
 * Spawns the vehicle the player drives by copying one entry of a template array, and hands it to
 * the camera and the controls. CurrentBikeActive does the copying and places the copy at the
 * mission's start point; PlaceAgain runs the same path, then moves the copy to a pose given by the
 * caller. Both leave the result in CurrentBike, and the latest instance to wake is reachable
 * through a static field.
 */
namespace Telvoran.Game;

/// <summary>Places the chosen vehicle at the level's start and points the follow camera at it.</summary>
public class BikeSwitch : Component
{
    public static BikeSwitch? mee;

    public Transform[] Bikes = Array.Empty<Transform>();
    public Transform? MyCamera;

    /// <summary>The copy placed for this run, if any.</summary>
    public GameObject? CurrentBike { get; private set; }

    protected override void Awake() => mee = this;

    /// <summary>
    /// A fresh copy of vehicle <paramref name="current"/> at <paramref name="position"/>, facing level along
    /// <paramref name="forward"/> and at rest, with the camera behind it (a continue after the water).
    /// </summary>
    public GameObject? PlaceAgain(int current, Vector3 position, Vector3 forward)
    {
        // Cleared first so that an index outside the array, or an empty slot, gives null here
        // instead of the vehicle from an earlier call.
        CurrentBike = null;
        CurrentBikeActive(current);
        if (CurrentBike == null) return null;
        var t = CurrentBike.transform;
        t.position = position;
        // Dropping forward's height puts the look target level with the vehicle, so it gets a
        // heading but no pitch.
        t.LookAt(position + new Vector3(forward.X, 0, forward.Z));
        CurrentBike.GetComponent<Rigidbody>()?.ResetMotion();
        // The camera already snapped to the start point inside CurrentBikeActive, so it must snap
        // again after the move.
        MyCamera?.gameObject.GetComponent<FollowCamera>()?.SnapBehindTarget();
        return CurrentBike;
    }

    public void CurrentBikeActive(int current)
    {
        for (int i = 0; i < Bikes.Length; i++)
        {
            var template = Bikes[i];
            if (template == null) continue;
            if (i != current)
            {
                // Templates not chosen lose control, because CarControl skips its input step while
                // activeControl is false.
                var kit = template.gameObject.GetComponent<BikeController>();
                if (kit != null) kit.activeControl = false;
                continue;
            }
            var mission = MissionController.max;
            var copy = Instantiate(template.gameObject);
            copy.SetActive(true);
            if (mission.Exists() && mission.levelStartPoint != null)
            {
                copy.transform.position = mission.levelStartPoint.transform.position;
                if (mission.rampLookAtObject != null)
                {
                    var look = mission.rampLookAtObject.position;
                    // The target takes the copy's own height: from height 2 towards an object at
                    // height 10 it still aims at height 2, so the vehicle starts level.
                    copy.transform.LookAt(new Vector3(look.X, copy.transform.position.Y, look.Z));
                }
            }
            copy.GetComponent<Rigidbody>()?.ResetMotion();
            var controller = copy.GetComponent<BikeController>();
            var follow = MyCamera?.gameObject.GetComponent<FollowCamera>();
            if (follow != null)
            {
                follow.target = copy.transform;
                follow.viewSwitchIndex = 0;
                if (controller != null)
                {
                    follow.cameraView = controller.settings.cameraView;
                    follow.rider = controller.settings.rider;
                }
                follow.SnapBehindTarget();
            }
            if (controller != null) controller.activeControl = true;
            CurrentBike = copy;
        }
    }

    internal static void ResetStatics() => mee = null;
}
