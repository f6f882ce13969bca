/*
 * Finds two far-apart points for a course by moving its own transform and recording trigger
 * contacts. findStartAndEndNow clears the last result and starts a timer; each tick of loopCircle
 * puts the probe one step further round, and OnTriggerEnter fills startPoint and then endPoint. A
 * zero vector in either means nothing has been found yet.
 */
namespace Telvoran.Game;

/// <summary>
/// A development aid: sweeps a probe on a circle around a point and keeps the first contact as a
/// course's start and the farthest later one (beyond the radius) as its end.
/// </summary>
public class startEndTrigger_qx : Component
{
    public static startEndTrigger_qx? mee;

    public Vector3 startPoint;
    public Vector3 endPoint;
    public float fullCircleInRad;
    public float angleDelta = 0.05f;
    public float currentAngle = 0.02f;
    public float radiousToFindSE = 10f;
    public Vector3 randomInCircle;
    public Vector3 playerCarPos;

    protected override void Awake() => mee = this;

    protected override void Start()
    {
        fullCircleInRad = 6.2831855f;
        // A thirtieth of a full turn (0.20943952 x 30 is about 6.2832), so a sweep takes about 30
        // ticks of 0.1 s, or three seconds.
        angleDelta = 0.20943952f;
        GameLog.Info("angleDelta=" + angleDelta.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public static void findStartAndEndNow(Vector3 playerCarPos)
    {
        var f = mee;
        if (!f.Exists()) return;
        f.currentAngle = 0;
        f.playerCarPos = playerCarPos;
        f.startPoint = Vector3.Zero;
        f.endPoint = Vector3.Zero;
        f.InvokeRepeating(nameof(loopCircle), 1f, 0.1f);
    }

    public void loopCircle()
    {
        float r = radiousToFindSE;
        var p = playerCarPos;
        // The probe flies at twice the centre's height.
        randomInCircle = p + new Vector3(r * MathF.Cos(currentAngle), p.Y, r * MathF.Sin(currentAngle));
        currentAngle += angleDelta;
        transform.position = randomInCircle;
        if (currentAngle >= fullCircleInRad)
        {
            // Parking high above the course overwrites the position set just before, so the
            // closing step leaves no probe on the circle.
            CancelInvoke(nameof(loopCircle));
            transform.position = new Vector3(0, 5000, 0);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var x = other.transform.position;
        if (startPoint == Vector3.Zero)
        {
            startPoint = x;
            return;
        }
        float d = Vector3.Distance(startPoint, x);
        if (endPoint == Vector3.Zero)
        {
            // With a radius of 10, a contact 8 from the start is ignored, one at 12 becomes the
            // end, and a later one at 15 replaces it.
            if (d > radiousToFindSE)
            {
                endPoint = x;
                GameLog.Info("done finding...");
            }
        }
        else if (d > Vector3.Distance(startPoint, endPoint))
        {
            endPoint = x;
            GameLog.Info("done finding...");
        }
    }

    internal static void ResetStatics() => mee = null;
}
