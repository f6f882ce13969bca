namespace Telvoran.Game;

/// <summary>What runs along the edges of a deck piece.</summary>
public enum EdgeKind { None, Kerb, Rail }

public enum TurnDirection { None, Left, Right }

/// <summary>Which half of the deck an item takes, seen by a driver going forward.</summary>
public enum CourseSide { Left, Right }

/// <summary>Obstacle kinds; the numbers match the obstacle controller's own kinds so a cast maps them.</summary>
public enum CourseObstacleKind { hang = 0, vertical = 1, rotateObject = 2, SpringPlatform = 3 }

/// <summary>One piece of the course, laid end to end from the start.</summary>
public abstract record CourseSegment(EdgeKind Edges);

public sealed record StraightSegment(float Length, EdgeKind Edges) : CourseSegment(Edges);

/// <summary>A smooth climb (positive rise) or descent (negative rise) that starts and ends level.</summary>
public sealed record RampSegment(float Length, float Rise, EdgeKind Edges) : CourseSegment(Edges);

/// <summary>A kicker of the given lip angle, the gap, and a landing placed where a car leaving the lip at
/// <see cref="Speed"/> comes down.</summary>
public sealed record JumpSegment(float KickerLength, float KickerAngle, float Speed, EdgeKind Edges) : CourseSegment(Edges);

/// <summary>A level turn (or a banked one, outer edge raised by <see cref="Bank"/> degrees).</summary>
public sealed record TurnSegment(TurnDirection Direction, float Angle, float Radius, float Bank, EdgeKind Edges) : CourseSegment(Edges);

public sealed record NarrowSegment(float Length, float Width, EdgeKind Edges) : CourseSegment(Edges);

public sealed record PlatformSegment(float Length, float Width, EdgeKind Edges) : CourseSegment(Edges);

/// <summary>A star <see cref="At"/> metres along the course, <see cref="Offset"/> metres right of the centre line.</summary>
public readonly record struct StarItem(float At, float Offset);

public readonly record struct ShareTargetItem(float At, CourseSide Side);

/// <summary>A moving obstacle on one half of the deck. <see cref="Reach"/> is how far it reaches in from its edge;
/// <see cref="RotateSpeed"/> (degrees per second) applies to rotating bars only.</summary>
public readonly record struct ObstacleItem(CourseObstacleKind Kind, float At, CourseSide Side, float? Reach, float RotateSpeed);

/// <summary>The sets of islands a course's sea can hold.</summary>
public enum IslandSet { green, rocky, desert, snowy, volcanic }

/// <summary>
/// How a course looks, so each is somewhere new: the sky (top and horizon), the sun's colour, strength and
/// height (the time of day), the ambient light, the fog's colour and distances, the sea, the islands, and
/// the deck, kerb and rail colours. Every field is optional in the level file; <see cref="Default"/> is the
/// look of a bright midday harbour.
/// </summary>
public sealed record CourseLook(
    Color SkyTop,
    Color SkyHorizon,
    Color Sun,
    float SunIntensity,
    float SunHeight,
    float SunBearing,
    Color Ambient,
    Color Fog,
    float FogStart,
    float FogEnd,
    Color Sea,
    IslandSet Islands,
    Color Deck,
    Color Kerb,
    Color Rail)
{
    public static readonly CourseLook Default = new(
        SkyTop: Color.FromHex(0x3D7CC9),
        SkyHorizon: Color.FromHex(0xBFD9EE),
        Sun: Color.FromHex(0xFFF4E0),
        SunIntensity: 1.15f,
        SunHeight: 48,
        SunBearing: 35,
        Ambient: new Color(0.45f, 0.5f, 0.58f),
        Fog: Color.FromHex(0xA9C7DE),
        FogStart: 180,
        FogEnd: 900,
        Sea: Color.FromHex(0x1F6F9F),
        Islands: IslandSet.green,
        Deck: Color.FromHex(0x3B4250),
        Kerb: Color.FromHex(0xC1121F),
        Rail: Color.FromHex(0xD62839));
}

/// <summary>A level as its file describes it, checked field by field.</summary>
public sealed record CourseLevel(
    string FileName,
    string Name,
    int MissionValue,
    int Reward,
    float DeckWidth,
    float Height,
    float CruiseSpeed,
    float Runout,
    IReadOnlyList<CourseSegment> Segments,
    IReadOnlyList<StarItem> Stars,
    IReadOnlyList<float> SavePoints,
    ShareTargetItem? ShareTarget,
    IReadOnlyList<ObstacleItem> Obstacles)
{
    public CourseLook Look { get; init; } = CourseLook.Default;
}
