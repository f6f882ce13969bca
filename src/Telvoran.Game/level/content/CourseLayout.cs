namespace Telvoran.Game;

// Everything here is in metres, right-handed, +Y up, water surface at y = 0. An object's forward is its
// local +Z, its left local +X and its right local -X. Lateral offsets are measured to the driver's right.

/// <summary>What a course box is made of, so the scene can pick its material and collider.</summary>
public enum SurfaceKind { Deck, Ramp, Rail, Kerb, Pillar, Structure }

/// <summary>A solid box of the course. <see cref="Size"/> is (width along local X, thickness along Y,
/// length along Z); the box is centred on <see cref="Center"/> and turned by <see cref="Rotation"/>.
/// <see cref="WallAbove"/> is how far its collider reaches above its drawn top: the edges of the deck are
/// walls taller than they look, so no car climbs a rail or rides over a kerb. <see cref="Seams"/> are the ends
/// where the deck or its edge runs on into the next piece.</summary>
public readonly record struct CourseBox(SurfaceKind Kind, Vector3 Center, Vector3 Size, Quaternion Rotation, float WallAbove = 0, BoxSeams Seams = BoxSeams.None)
{
    /// <summary>The collider's centre and size: the drawn box with <see cref="WallAbove"/> added on top.</summary>
    public (Vector3 Center, Vector3 Size) Collider =>
        WallAbove <= 0 ? (Center, Size)
        : (Center + Vector3.Transform(Vector3.UnitY, Rotation) * (WallAbove / 2), Size + new Vector3(0, WallAbove, 0));
}

/// <summary>Zone trigger kinds; the numbers match the zone trigger component's kinds so a cast maps them.</summary>
public enum CourseTriggerKind
{
    /// <summary>The finish line.</summary>
    None = 0,
    star = 1,
    fiveHunderedmtr = 2,
    twoHunderedmtr = 3,
}

/// <summary>A trigger box across or on the deck, <see cref="Distance"/> metres along the course.</summary>
public readonly record struct TriggerVolume(CourseTriggerKind Kind, float Distance, Vector3 Center, Vector3 Size, Quaternion Rotation);

/// <summary>A box in the moving part's own frame.</summary>
public readonly record struct LocalBox(Vector3 Center, Vector3 Size);

/// <summary>
/// A moving obstacle. Place an object at <see cref="Position"/> with <see cref="Rotation"/> and build
/// <see cref="Parts"/> in its frame. How the obstacle controller moves it, per kind:
/// hang — the object is the pivot; the controller sets its world rotation to (0, 0, swing), so Rotation is
/// identity and the course runs along ±Z there. vertical and SpringPlatform — the controller sets the local
/// position (0, rise, 0), so put it on a child of an object placed here. rotateObject — the controller turns
/// the object about its own up axis.
/// <see cref="LaneMin"/>..<see cref="LaneMax"/> is the lateral band (to the right of the centre line) the moving
/// parts can sweep at car height; the path keeps clear of it. Static supports are in the course boxes.
/// </summary>
public sealed record ObstaclePlacement(
    CourseObstacleKind Kind,
    float Distance,
    CourseSide Side,
    Vector3 Position,
    Quaternion Rotation,
    IReadOnlyList<LocalBox> Parts,
    float RotateSpeed,
    float LaneMin,
    float LaneMax);

public enum CourseMarkerKind { SavePoint, TurnArrow, ShareTarget }

/// <summary>A scrolling-texture marker: a thin box of <see cref="Size"/>. Its front face is the local +Z side,
/// turned back towards the approaching driver (floor strips face up instead). <see cref="Turn"/> tells an
/// arrow which way to point.</summary>
public readonly record struct MarkerPlacement(CourseMarkerKind Kind, float Distance, Vector3 Position, Quaternion Rotation, Vector3 Size, TurnDirection Turn);

/// <summary>
/// One point of the autopilot's driving line. <see cref="Position"/> is where to drive (the centre line moved
/// aside round obstacles), <see cref="Centre"/> the centre line on the deck surface, <see cref="Distance"/> the
/// centre line's distance from the course start. <see cref="Jump"/> marks a lip: from here to the next point the
/// car flies, so hold <see cref="TargetSpeed"/> (m/s) and keep the wheels straight.
/// </summary>
public readonly record struct PathPoint(Vector3 Position, Vector3 Centre, float Distance, float TargetSpeed, bool Jump, float Width);

/// <summary>The water under the course: a plane at <see cref="SurfaceHeight"/> covering <see cref="Size"/>
/// (x, z) round <see cref="Center"/> (x, z), and a trigger volume <see cref="Depth"/> deep below it named
/// <see cref="CourseLayout.WaterObjectName"/>.</summary>
public readonly record struct WaterPlane(float SurfaceHeight, Vector2 Center, Vector2 Size, float Depth);

/// <summary>A course ready to become scene objects.</summary>
public sealed record CourseLayout(
    IReadOnlyList<CourseBox> Boxes,
    IReadOnlyList<TriggerVolume> Triggers,
    IReadOnlyList<ObstaclePlacement> Obstacles,
    IReadOnlyList<MarkerPlacement> Markers,
    IReadOnlyList<PathPoint> Path,
    WaterPlane Water,
    Vector3 StartPoint,
    Vector3 FacingPoint,
    float Length,
    float FinishDistance,
    float EstimatedDriveSeconds)
{
    /// <summary>The water volume's object name; the vehicle fails the run on touching an object of this name.</summary>
    public const string WaterObjectName = "water";
}
