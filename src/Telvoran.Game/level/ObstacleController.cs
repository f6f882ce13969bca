/*
 * Moves one obstacle along the pattern chosen by its type, and only while the player's run is
 * alive. Update advances a stored angle or height through StepHang or StepRise, then writes it to
 * the transform; the rotating kind turns the transform directly. The two reached flags remember
 * the direction of travel between frames.
 */
namespace Telvoran.Game;

public enum obstacleType { hang = 0, vertical = 1, rotateObject = 2, SpringPlatform = 3 }

/// <summary>
/// A moving obstacle. Motion is counted per frame, not per second (except the rotating kind), so it
/// keeps the rhythm players learn on each course.
/// </summary>
public class ObstacleController : Component
{
    public obstacleType _obstacleType;
    public int zRotation;
    public float yPosition;
    public float rotateSpeed;
    public bool isHangReached;
    public bool isVerticalRammerReached;

    protected override void Update()
    {
        if (!M_GameManager.PlayerCarAlive) return;
        switch (_obstacleType)
        {
            case obstacleType.hang:
                StepHang();
                transform.eulerAngles = new Vector3(0, 0, zRotation);
                break;
            case obstacleType.vertical:
                StepRise(0.001f, 0.1f, 0.001f);
                // Overwrites the whole local position, so x and z stay 0 and the obstacle's place
                // on the course has to come from its parent.
                transform.localPosition = new Vector3(0, yPosition, 0);
                break;
            case obstacleType.SpringPlatform:
                StepRise(0.3f, 2.0f, 0.05f);
                transform.localPosition = new Vector3(0, yPosition, 0);
                break;
            case obstacleType.rotateObject:
                transform.Rotate(new Vector3(0, rotateSpeed * Time.deltaTime, 0));
                break;
        }
    }

    void StepHang()
    {
        // At 69 the step reaches 70, flips the direction and drops back to 69 in the same frame,
        // so 70 is never shown, while -70 is.
        if (!isHangReached)
        {
            if (zRotation <= 69) zRotation += 1;
            if (zRotation >= 70)
            {
                isHangReached = true;
                zRotation -= 1;
            }
        }
        else
        {
            if (zRotation >= -69) zRotation -= 1;
            if (zRotation <= -70) isHangReached = false;
        }
    }

    void StepRise(float rise, float top, float fall)
    {
        // The height may overshoot both ends by less than one step: the spring climbs by 0.3 to
        // about 2.1, turns at once to about 2.05, then sinks by 0.05 a frame.
        if (!isVerticalRammerReached)
        {
            if (yPosition < top) yPosition += rise;
            if (yPosition >= top)
            {
                isVerticalRammerReached = true;
                yPosition -= fall;
            }
        }
        else
        {
            if (yPosition > 0) yPosition -= fall;
            if (yPosition <= 0) isVerticalRammerReached = false;
        }
    }
}
