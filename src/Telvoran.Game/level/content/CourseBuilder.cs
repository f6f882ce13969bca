/*
 * Turns a validated list of segments into a finished layout in one pass by a single-use builder.
 * The laying methods move a running position and heading forward, appending boxes for the physics
 * and look, and stations, which are samples of the centre line in order of distance. Later steps
 * read those stations: checks first, then speed planning, then items, which find their place by
 * distance through At. The order in Run matters, because the driving line needs both the planned
 * speeds and the placed obstacles. A level that cannot be built stops the build with a
 * LevelFieldException naming the field.
 */
namespace Telvoran.Game;

/// <summary>
/// Lays a level's segments end to end from the origin, heading along +Z at the level's height, and dresses the
/// deck with triggers, obstacles and markers. Pure: the same level always gives the same layout. Problems only
/// the laid-out course shows (an item over a gap, a jump without run-up) are reported on the field at fault.
/// </summary>
internal sealed class CourseBuilder
{
    const float DeckThickness = 1f;
    /// <summary>
    /// Added to both ends of a box, so neighbouring pieces on a straight run overlap by 10 cm in
    /// total and leave no slit at the join.
    /// </summary>
    const float JoinOverlap = 0.05f;
    const float MaxPieceLength = 40f;
    const float MaxStationSpacing = 8f;
    const float MaxTurnStepDegrees = 3f;
    const float MaxBankStepDegrees = 0.75f;
    const float PillarSpacing = 32f;
    /// <summary>
    /// World height of the bottom of pillars and outside posts. The water plane is laid at 0, so
    /// they end 2 m below its surface.
    /// </summary>
    const float PillarFoot = -2f;
    const float MinDeckHeight = 8f;

    // The deck's edges: a kerb or a rail, both with their inner face the same way in from the deck's side so
    // a run of one meets the other flush, and both walls up to the same height for the physics.
    const float EdgeWidth = 0.4f;
    const float KerbHeight = 0.35f;
    const float RailHeight = 1f;
    const float WallHeight = 1.8f;
    // Where a wall starts further in than the deck edge before it, it starts with a flare angled out,
    // so a car running along the edge is steered in rather than stopped by a blunt end.
    const float FlareDegrees = 25f;
    const float FlareLength = 2.5f;

    const float StartDistance = 8f;
    /// <summary>
    /// Also sets the earliest place for a cross trigger: StartDistance + FacingAhead = 28 m.
    /// </summary>
    const float FacingAhead = 20f;
    const float StartLift = 0.5f;
    /// <summary>
    /// Must stay at or above StartDistance + FacingAhead (28 m), so that the start and facing
    /// points both lie on the first straight and their lookups in Run find deck.
    /// </summary>
    const float FirstStraight = 30f;
    const float FinishWarning500 = 500f;
    const float FinishWarning200 = 200f;

    // Speed planning for the driving line; the acceleration is a modest car's, so every car reaches the jump speeds.
    const float RunUpLength = 40f;
    const float BrakeRate = 4f;
    const float AccelerationRate = 2.5f;
    /// <summary>
    /// Sideways friction coefficient in the banked-curve formula of LayTurn.
    /// </summary>
    const float TurnGrip = 0.6f;
    const float NarrowSpeedShare = 0.85f;

    // How the driving line swerves round an obstacle: in over 40 m, held past it, out over 40 m.
    const float SwerveInStart = 55f, SwerveInEnd = 15f, SwerveOutStart = 6f, SwerveOutEnd = 46f;
    const float OppositeObstacleSpacing = 60f;
    const float PassClearance = 2f;
    /// <summary>
    /// Must exceed PassClearance with room to spare: in the tightest allowed lane the driving line
    /// passes 2 m from the obstacle's lane and keeps 2 m to the far deck edge.
    /// </summary>
    const float MinFreeLane = 4f;
    const float HangHeadingTolerance = 10f;

    static readonly float[] BothSides = [1f, -1f];

    enum Role { Deck, Turn, Kicker, Landing }

    struct Station
    {
        public Vector3 Centre;
        /// <summary>
        /// Sum of straight-line steps between station centres from the start, so it never falls
        /// from one station to the next. Over a jump it counts the straight line from lip to
        /// landing, not the flight arc.
        /// </summary>
        public float Distance;
        // Heading, slope, bank and width describe the piece leading up to this station.
        public float Heading, Slope, Bank, Width, Speed;
        public Role Role;
        public int Segment;
        /// <summary>
        /// Set on the landing's first station: the leg leading up to it is air, so there is no deck
        /// between it and the station before.
        /// </summary>
        public bool AfterGap;
    }

    /// <summary>
    /// The deck at one exact distance: the centre is interpolated, while the other values come from
    /// the leg that holds it.
    /// </summary>
    readonly struct Sample(Vector3 centre, SurfaceFrame frame, float heading, float width, Role role, int segment)
    {
        public readonly Vector3 Centre = centre;
        public readonly SurfaceFrame Frame = frame;
        public readonly float Heading = heading;
        public readonly float Width = width;
        public readonly Role Role = role;
        public readonly int Segment = segment;
    }

    /// <summary>
    /// KickStart, Lip and LandingTop are distances along the course; the gap lies between Lip and
    /// LandingTop.
    /// </summary>
    readonly record struct JumpSpan(int Segment, float KickStart, float Lip, float LandingTop, float Speed);

    readonly record struct TurnSpan(int Segment, float Start, TurnSegment Turn);

    readonly CourseLevel _level;
    readonly List<CourseBox> _boxes = new();
    readonly List<Station> _stations = new();
    readonly List<JumpSpan> _jumps = new();
    readonly List<TurnSpan> _turns = new();
    readonly List<TriggerVolume> _triggers = new();
    readonly List<MarkerPlacement> _markers = new();
    readonly List<ObstaclePlacement> _obstacles = new();
    /// <summary>
    /// The end of the deck laid so far, on the top surface. The next segment starts here, so each
    /// laying method must leave it at its own end.
    /// </summary>
    Vector3 _position;
    /// <summary>
    /// In radians, growing to the left; only turns change it.
    /// </summary>
    float _heading;
    // The inner face of the edge the last piece ended with, metres from its centre line; none after a gap
    // or an open edge.
    float? _lastEdgeInner;
    // Whether the next piece starts the deck afresh (at the start and after a gap), and where the boxes of the
    // last piece laid are, to open its front end when a gap or the end follows.
    bool _deckStarts = true;
    /// <summary>
    /// Half-open range into _boxes: the deck box, its edges and any flares of the last piece.
    /// EndDeck rewrites exactly these entries.
    /// </summary>
    int _lastPieceFirst, _lastPieceEnd;

    CourseBuilder(CourseLevel level) => _level = level;

    public static CourseLayout Build(CourseLevel level) => new CourseBuilder(level).Run();

    CourseLayout Run()
    {
        var segments = _level.Segments;
        // Expects at least one segment, as the first is read straight away. The pattern rejects
        // both another segment type and a straight that is too short.
        if (segments[0] is not StraightSegment { Length: >= FirstStraight })
            throw new LevelFieldException("segments[0]", $"the course must begin with a straight of at least {FirstStraight} m");
        // Keeps the finish line on the last segment, at least 10 m past its beginning, so the
        // finish can never fall in a gap or on a turn. With a run-out of 40 m the last segment
        // must be 50 m or longer.
        if (segments[^1] is not (StraightSegment or PlatformSegment) || SegmentLength(segments[^1]) < _level.Runout + 10)
            throw new LevelFieldException($"segments[{segments.Count - 1}]",
                $"the course must end with a straight or platform at least {JsonFields.Format(_level.Runout + 10)} m long (the run-out after the finish plus 10 m)");

        _position = new Vector3(0, _level.Height, 0);
        _lastEdgeInner = _level.DeckWidth / 2 - EdgeWidth; // the start is closed by its end wall
        // Seeds the list, since AddStation measures from the last station. No piece leads up to
        // this one, so its heading, slope and bank stay at zero.
        _stations.Add(new Station { Centre = _position, Width = _level.DeckWidth, Speed = _level.CruiseSpeed });
        for (var i = 0; i < segments.Count; i++) Lay(i, segments[i]);
        // Opens the front of the last piece laid; jumps do the same for their lip in LayJump.
        EndDeck();

        var length = _stations[^1].Distance;
        var finish = length - _level.Runout;
        CheckHeights();
        CheckCrossings();
        // Must come before BuildPath and DriveSeconds, which read the speeds it settles; until
        // then the stations hold only the wished speed of their segment.
        PlanSpeeds();

        var start = At(StartDistance)!.Value;
        var facing = At(StartDistance + FacingAhead)!.Value;
        // Runs first among the placing steps because it also proves the course long enough: the
        // 500 m marker must lie at 28 m or later, so the finish must be at 528 m or more.
        PlaceDistanceTriggers(finish);
        PlaceStars(finish);
        PlaceMarkers(finish);
        // Has to fill _obstacles before BuildPath runs below, as SwerveAt bends the driving line
        // round them.
        PlaceObstacles(finish);
        PlaceEnds(finish);
        PlacePillars();

        return new CourseLayout(
            Boxes: _boxes,
            Triggers: _triggers,
            Obstacles: _obstacles,
            Markers: _markers,
            Path: BuildPath(),
            Water: WaterUnderCourse(),
            StartPoint: start.Centre + start.Frame.Up * StartLift,
            FacingPoint: facing.Centre + facing.Frame.Up * StartLift,
            Length: length,
            FinishDistance: finish,
            EstimatedDriveSeconds: DriveSeconds(finish));
    }

    static float SegmentLength(CourseSegment segment) => segment switch
    {
        StraightSegment s => s.Length,
        PlatformSegment p => p.Length,
        _ => 0,
    };

    // ---- laying the deck ----

    void Lay(int index, CourseSegment segment)
    {
        // The speed handed on is a wish, not a result: PlanSpeeds later raises or lowers it for
        // jumps and braking.
        var cruise = _level.CruiseSpeed;
        var width = _level.DeckWidth;
        switch (segment)
        {
            case StraightSegment s:
                LayProfile(index, [(0, 0), (s.Length, 0)], width, s.Edges, SurfaceKind.Deck, cruise, Role.Deck);
                break;
            case NarrowSegment n:
                LayProfile(index, [(0, 0), (n.Length, 0)], n.Width, n.Edges, SurfaceKind.Deck, cruise * NarrowSpeedShare, Role.Deck);
                break;
            case PlatformSegment p:
                LayProfile(index, [(0, 0), (p.Length, 0)], p.Width, p.Edges, SurfaceKind.Deck, cruise, Role.Deck);
                break;
            case RampSegment r:
                LayProfile(index, RampProfile(r), width, r.Edges, SurfaceKind.Ramp, cruise, Role.Deck);
                break;
            case TurnSegment t:
                LayTurn(index, t, width);
                break;
            case JumpSegment j:
                LayJump(index, j, width);
                break;
        }
    }

    /// <summary>
    /// Samples the curve at least six times, and at most 5 m apart on longer ramps. A 20 m ramp
    /// rising 4 m gets 6 steps; its middle point is (10, 2) and its first step climbs only about
    /// 0.27 m. A negative rise gives the same curve downward.
    /// </summary>
    static List<(float U, float H)> RampProfile(RampSegment ramp)
    {
        // Half a cosine wave: level at both ends, so it meets the deck without a kink.
        var steps = Math.Max(6, (int)MathF.Ceiling(ramp.Length / 5));
        var points = new List<(float, float)>(steps + 1);
        for (var i = 0; i <= steps; i++)
            points.Add((ramp.Length * i / steps, ramp.Rise * (1 - MathF.Cos(MathF.PI * i / steps)) / 2));
        return points;
    }

    /// <summary>Lays a run of pieces along the current heading through profile points (forward, up) taken
    /// from the current position.</summary>
    void LayProfile(int segment, IReadOnlyList<(float U, float H)> profile, float width, EdgeKind edges,
        SurfaceKind kind, float speed, Role role)
    {
        // Taken once before the loop, because LayRun moves _position to the end of each run while
        // the profile points are all measured from the beginning.
        var origin = _position;
        var forward = CourseMath.Forward(_heading);
        // Point 0 is the starting point itself, so the first run goes from point 0 to point 1.
        for (var i = 1; i < profile.Count; i++)
        {
            var a = origin + forward * profile[i - 1].U + Vector3.UnitY * profile[i - 1].H;
            var b = origin + forward * profile[i].U + Vector3.UnitY * profile[i].H;
            LayRun(segment, a, b, _heading, 0, width, edges, kind, speed, role, JoinOverlap);
        }
    }

    /// <summary>A straight run from a to b: pieces no longer than the longest box, stations close enough
    /// for the driving line.</summary>
    void LayRun(int segment, Vector3 a, Vector3 b, float heading, float bank, float width, EdgeKind edges,
        SurfaceKind kind, float speed, Role role, float overlap)
    {
        // The two ends must differ, since the length is divided by below and in AddPiece. Boxes
        // and stations are split separately: 100 m gives 3 boxes of 33.3 m but 13 stations about
        // 7.7 m apart.
        var length = Vector3.Distance(a, b);
        var pieces = Math.Max(1, (int)MathF.Ceiling(length / MaxPieceLength));
        for (var p = 0; p < pieces; p++)
            AddPiece(Vector3.Lerp(a, b, (float)p / pieces), Vector3.Lerp(a, b, (float)(p + 1) / pieces), heading, bank, width, edges, kind, overlap);

        // The angle of climb in radians, from rise over length along the slope. The clamp keeps a
        // rounding error just past 1 from turning the arcsine into NaN.
        var slope = MathF.Asin(Math.Clamp((b.Y - a.Y) / length, -1f, 1f));
        var stations = Math.Max(1, (int)MathF.Ceiling(length / MaxStationSpacing));
        // Starts at 1 because the point a already has a station, either from the run before or
        // from the seed in Run.
        for (var k = 1; k <= stations; k++)
            AddStation(Vector3.Lerp(a, b, (float)k / stations), heading, slope, bank, width, speed, role, segment, afterGap: false);
        _position = b;
    }

    void AddStation(Vector3 centre, float heading, float slope, float bank, float width, float speed, Role role, int segment, bool afterGap)
    {
        // Distance builds on the last station, so stations must be added in driving order; At and
        // the speed sweeps depend on it.
        var previous = _stations[^1];
        _stations.Add(new Station
        {
            Centre = centre,
            Distance = previous.Distance + Vector3.Distance(previous.Centre, centre),
            Heading = heading,
            Slope = slope,
            Bank = bank,
            Width = width,
            Speed = speed,
            Role = role,
            Segment = segment,
            AfterGap = afterGap,
        });
    }

    /// <summary>One deck box whose top face runs along the centre line from a to b, with its edge strips.</summary>
    void AddPiece(Vector3 a, Vector3 b, float heading, float bank, float width, EdgeKind edges, SurfaceKind kind, float overlap)
    {
        var length = Vector3.Distance(a, b);
        // The travel direction comes from the two end points, so the slope of the box needs no
        // separate argument.
        var frame = CourseMath.Frame((b - a) / length, heading, bank);
        var rotation = frame.Rotation;
        var middle = (a + b) / 2;
        var boxLength = length + 2 * overlap;
        // A seam flag marks an end that runs on into a neighbour. The first piece after a start or
        // gap has an open back; its front is assumed to go on until EndDeck says otherwise.
        var seams = _deckStarts ? BoxSeams.Front : BoxSeams.Both;
        _deckStarts = false;
        _lastPieceFirst = _boxes.Count;
        // The centre is sunk by half the thickness along the deck's own up, not the world's, so
        // the top face stays on the centre line on slopes and banks too.
        _boxes.Add(new CourseBox(kind, middle - frame.Up * (DeckThickness / 2), new Vector3(width, DeckThickness, boxLength), rotation, Seams: seams));
        AddEdges(a, width, edges, frame, middle, boxLength, seams);
        _lastPieceEnd = _boxes.Count;
    }

    /// <summary>The deck ends here (a gap or the course's end follows): the last piece's front is a real end.</summary>
    void EndDeck()
    {
        // Clears the front flag on the deck box and its edge boxes alike. It must run before
        // another piece is laid, as the range covers only the latest one.
        for (var i = _lastPieceFirst; i < _lastPieceEnd; i++)
            _boxes[i] = _boxes[i] with { Seams = _boxes[i].Seams & ~BoxSeams.Front };
        _deckStarts = true;
    }

    /// <summary>The piece's kerbs or rails, with a flare where they start further in than the edge before.</summary>
    void AddEdges(Vector3 a, float width, EdgeKind edges, SurfaceFrame frame, Vector3 middle, float boxLength, BoxSeams seams)
    {
        var rotation = frame.Rotation;
        // Read before the field is overwritten below, since the flare test needs the previous edge
        // and the new one side by side.
        var previousInner = _lastEdgeInner;
        if (edges == EdgeKind.None)
        {
            // An open edge leaves no wall to meet, so the next piece with edges gets full flares.
            _lastEdgeInner = null;
            return;
        }
        var (edgeKind, edgeHeight) = edges == EdgeKind.Rail ? (SurfaceKind.Rail, RailHeight) : (SurfaceKind.Kerb, KerbHeight);
        // Distance from the centre line to the wall's inner face. A 12 m deck gives 6 - 0.4 = 5.6
        // m for kerbs and rails alike.
        var inner = width / 2 - EdgeWidth;
        _lastEdgeInner = inner;
        foreach (var side in BothSides)
        {
            var centre = middle + frame.Left * (side * (inner + EdgeWidth / 2)) + frame.Up * (edgeHeight / 2);
            // The amount passed after the rotation tops the visible strip up to the wall height:
            // 1.45 m over a kerb, 0.8 m over a rail.
            _boxes.Add(new CourseBox(edgeKind, centre, new Vector3(EdgeWidth, edgeHeight, boxLength), rotation, WallHeight - edgeHeight, seams));
            // No flare where the wall continues flush or the deck widens; 5 cm of slack absorbs
            // rounding. Only a wall that starts further in, or one after an open edge, goes on to
            // get one.
            if (previousInner is { } before && before <= inner + 0.05f) continue;
            // The flare reaches back to the wall before it, or out past the open edge.
            var flareRad = FlareDegrees * CourseMath.Deg2Rad;
            // The length needed to cover the sideways step at the flare angle, plus an edge width.
            // Narrowing from 12 m to 8 m moves the wall in by 2 m, which gives 2 / sin 25° + 0.4,
            // about 5.1 m.
            var flareLength = previousInner is { } wider ? (wider - inner) / MathF.Sin(flareRad) + EdgeWidth : FlareLength;
            var outward = frame.Left * side;
            var start = a + outward * (inner + EdgeWidth / 2) + frame.Up * (edgeHeight / 2);
            // The flare ends at the new wall's beginning and runs backward and outward from there,
            // so its centre lies half its length along that line.
            var flareCentre = start - frame.Forward * (flareLength / 2 * MathF.Cos(flareRad)) + outward * (flareLength / 2 * MathF.Sin(flareRad));
            // Positive yaw turns left, so the left flare (side 1) needs a negative angle to point
            // inward going forward. Multiplied on the right of the rotation, it acts in the deck's
            // own frame and follows slope and bank.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -side * flareRad);
            _boxes.Add(new CourseBox(edgeKind, flareCentre, new Vector3(EdgeWidth, edgeHeight, flareLength), rotation * turn, WallHeight - edgeHeight, BoxSeams.Both));
        }
    }

    void LayTurn(int segment, TurnSegment turn, float width)
    {
        // Recorded before any chord is laid, so Start is the distance at which the curve begins.
        _turns.Add(new TurnSpan(segment, _stations[^1].Distance, turn));
        // Number of steps needed to ease the bank in, and again to ease it out. A bank of 6
        // degrees takes 8, and the first chord gets 1/16 of it.
        var bankSteps = turn.Bank > 0 ? (int)MathF.Ceiling(turn.Bank / MaxBankStepDegrees) : 0;
        // Enough chords for a smooth curve and for both bank eases with two fully banked chords
        // between. A 30 degree turn banked at 6 would need 10 chords for the curve but gets 18 for
        // the bank; a 90 degree turn gets 30 either way.
        var steps = Math.Max(Math.Max(2, (int)MathF.Ceiling(turn.Angle / MaxTurnStepDegrees)), 2 * bankSteps + 2);
        var step = turn.Angle / steps * CourseMath.Deg2Rad;
        var sign = turn.Direction == TurnDirection.Left ? 1f : -1f;
        // Length of the straight line between two points on the circle one step apart, so the
        // stations lie on the true arc.
        var chord = 2 * turn.Radius * MathF.Sin(step / 2);
        // Long enough that the outer corners of neighbouring chords meet.
        var overlap = JoinOverlap + width / 2 * MathF.Tan(step / 2);
        var bankRad = turn.Bank * CourseMath.Deg2Rad;
        var tanBank = MathF.Tan(bankRad);
        // Square of the highest speed friction can hold on a banked curve: g·r·(μ + tan θ) / (1 -
        // μ·tan θ). The divisor stays positive only while the bank is below about 59 degrees.
        var grip = CourseMath.Gravity * turn.Radius * (TurnGrip + tanBank) / (1 - TurnGrip * tanBank);
        var speed = MathF.Min(_level.CruiseSpeed, MathF.Sqrt(grip));

        for (var k = 0; k < steps; k++)
        {
            // A chord points along the arc's direction at its middle, hence the half step.
            // Headings are counted from the turn's entry, so _heading must not change inside the
            // loop.
            var heading = _heading + sign * step * (k + 0.5f);
            // Ease the bank in and out so the edges never step by more than a fraction of a degree.
            var bank = bankSteps == 0 ? 0 : bankRad * MathF.Min(1, MathF.Min((k + 0.5f) / bankSteps, (steps - k - 0.5f) / bankSteps));
            // The outer edge goes up: the right edge on a left turn.
            var roll = -sign * bank;
            var a = _position;
            var b = a + CourseMath.Forward(heading) * chord;
            AddPiece(a, b, heading, roll, width, turn.Edges, SurfaceKind.Deck, overlap);
            AddStation(b, heading, 0, roll, width, speed, Role.Turn, segment, afterGap: false);
            _position = b;
        }
        // Adds the whole angle once, so the exit heading carries no error summed up over the
        // chords.
        _heading += sign * turn.Angle * CourseMath.Deg2Rad;
    }

    void LayJump(int segment, JumpSegment jump, float width)
    {
        // Taken before the kicker is laid; PlanSpeeds measures the run-up back from here.
        var kickStart = _stations[^1].Distance;

        // The kicker bends up evenly to its lip angle.
        var kickerSteps = Math.Max(4, (int)MathF.Ceiling(jump.KickerLength / 2));
        // Measured along the surface, so the kicker covers slightly less ground than its length. A
        // 6 m kicker with a 20 degree lip gets 4 pieces of 1.5 m at 5, 10, 15 and 20 degrees.
        var piece = jump.KickerLength / kickerSteps;
        var kicker = new List<(float U, float H)> { (0, 0) };
        float u = 0, h = 0;
        for (var i = 0; i < kickerSteps; i++)
        {
            var angle = jump.KickerAngle * CourseMath.Deg2Rad * (i + 1) / kickerSteps;
            u += piece * MathF.Cos(angle);
            h += piece * MathF.Sin(angle);
            kicker.Add((u, h));
        }
        LayProfile(segment, kicker, width, jump.Edges, SurfaceKind.Ramp, jump.Speed, Role.Kicker);
        var lip = _stations[^1].Distance;

        _lastEdgeInner = null; // the landing's edges start afresh after the gap
        // Must come after the kicker and before the landing, so that the piece opened is the one
        // at the lip.
        EndDeck();
        var shape = JumpShape.For(jump.Speed, jump.KickerAngle);
        if (shape.Gap < 3)
            throw new LevelFieldException($"segments[{segment}].speed", $"too slow to jump: the gap would be only {JsonFields.Format(shape.Gap)} m");

        var forward = CourseMath.Forward(_heading);
        var lipPoint = _position;
        // LandingTop is a height relative to the lip, so it is added to the lip point. This jump
        // of _position is the gap: no box is laid across it.
        _position = lipPoint + forward * (float)shape.Gap + Vector3.UnitY * (float)shape.LandingTop;
        var first = shape.Landing[0];
        // Slope of the landing's first stretch, so a lookup exactly at the landing top already
        // gets the tilt of the surface there. Needs at least two landing points.
        var landingSlope = MathF.Atan2((float)(shape.Landing[1].Y - first.Y), (float)(shape.Landing[1].X - first.X));
        // This station closes the flight leg. Without its AfterGap flag, At would report deck in
        // mid-air and the speed sweeps would brake or accelerate there.
        AddStation(_position, _heading, landingSlope, 0, width, jump.Speed, Role.Landing, segment, afterGap: true);
        var landingTop = _stations[^1].Distance;

        var landing = new List<(float U, float H)>(shape.Landing.Count);
        // The shape's points are shifted to start at (0, 0), because LayProfile measures from
        // _position, which already stands at the landing top.
        foreach (var (x, y) in shape.Landing) landing.Add(((float)(x - first.X), (float)(y - first.Y)));
        LayProfile(segment, landing, width, jump.Edges, SurfaceKind.Ramp, _level.CruiseSpeed, Role.Landing);

        _jumps.Add(new JumpSpan(segment, kickStart, lip, landingTop, jump.Speed));
    }

    // ---- checks on the laid course ----

    void CheckHeights()
    {
        // Stations suffice because the deck runs straight between them, so its lowest centre point
        // is always at one of them.
        foreach (var station in _stations)
            if (station.Centre.Y < MinDeckHeight)
                throw new LevelFieldException($"segments[{station.Segment}]",
                    $"the deck comes down to {JsonFields.Format(station.Centre.Y)} m above the water (at least {MinDeckHeight} m)");
    }

    void CheckCrossings()
    {
        for (var i = 0; i < _stations.Count; i++)
            for (var j = i + 1; j < _stations.Count; j++)
            {
                var a = _stations[i];
                var b = _stations[j];
                // Stations less than 100 m apart along the course are neighbours and naturally
                // close. Distances never fall, so the difference is not negative.
                if (b.Distance - a.Distance < 100) continue;
                var dx = a.Centre.X - b.Centre.X;
                var dz = a.Centre.Z - b.Centre.Z;
                // Half of both widths plus 6 m of air: two 12 m decks need 18 m between centre
                // lines. Closer stretches pass only with 14 m or more of height between them, as
                // on a bridge.
                var reach = (a.Width + b.Width) / 2 + 6;
                if (dx * dx + dz * dz < reach * reach && MathF.Abs(a.Centre.Y - b.Centre.Y) < 14)
                    throw new LevelFieldException($"segments[{b.Segment}]", $"the course runs into itself (near segments[{a.Segment}])");
            }
    }

    void PlanSpeeds()
    {
        // Station is a struct and the list's indexer hands out copies, so the speeds are changed
        // through a span over the list's own storage. No station may be added while the span is in
        // use.
        var stations = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_stations);
        foreach (var jump in _jumps)
        {
            // The kicker must begin at 48 m or later: 8 m to the start plus 40 m of run-up.
            var runUpStart = jump.KickStart - RunUpLength;
            if (runUpStart < StartDistance)
                throw new LevelFieldException($"segments[{jump.Segment}]", $"a jump needs {RunUpLength} m of run-up after the start");
            for (var i = 0; i < stations.Length; i++)
            {
                ref var s = ref stations[i];
                if (s.Distance < runUpStart || s.Distance > jump.Lip) continue;
                // A station describes the leg before it, so a landing that sits exactly on the
                // run-up's beginning is allowed: its flight lies wholly before.
                if (s.Role == Role.Turn || (s.AfterGap && s.Distance > runUpStart))
                    throw new LevelFieldException($"segments[{jump.Segment}]", $"the kicker needs {RunUpLength} m of straight run-up before it");
                // Overrides the segment's own wish from the run-up to the lip, upward or downward,
                // even on a narrow stretch.
                s.Speed = jump.Speed;
            }
        }

        // Brake ahead of slower parts, but never across a gap: the lip keeps its jump speed.
        for (var i = stations.Length - 2; i >= 0; i--)
        {
            // Going backward lets one slow place limit all stations before it, step by step, up to
            // the nearest gap. With 10 m/s due 8 m further on, a station may hold at most √(100 +
            // 2·4·8), about 12.8 m/s.
            if (stations[i + 1].AfterGap) continue;
            var ds = stations[i + 1].Distance - stations[i].Distance;
            stations[i].Speed = MathF.Min(stations[i].Speed, MathF.Sqrt(stations[i + 1].Speed * stations[i + 1].Speed + 2 * BrakeRate * ds));
        }

        // A car pulling away from the start must make every lip at its speed.
        var speed = 0f;
        for (var i = 1; i < stations.Length; i++)
        {
            // The car stands at StartDistance, so the deck behind it gives no run-up.
            if (stations[i].Distance <= StartDistance) continue;
            // The speed is carried over the flight unchanged: the car lands as fast as it left the
            // lip.
            if (stations[i].AfterGap) continue;
            // Of the leg that contains the start, only the part beyond it counts.
            var ds = stations[i].Distance - MathF.Max(stations[i - 1].Distance, StartDistance);
            // Speed after constant acceleration from v over ds is √(v² + 2·a·ds), capped by the
            // plan. From rest, 20 m/s takes 400 / 5 = 80 m.
            speed = MathF.Min(stations[i].Speed, MathF.Sqrt(speed * speed + 2 * AccelerationRate * ds));
            // Tested only at a lip, the station just before a gap. Two percent of shortfall is let
            // through, so a 20 m/s jump is accepted from 19.6 m/s.
            if (i + 1 < stations.Length && stations[i + 1].AfterGap && speed < stations[i].Speed * 0.98f)
                throw new LevelFieldException($"segments[{stations[i].Segment}].speed",
                    $"a car cannot reach {JsonFields.Format(stations[i].Speed)} m/s by the lip (about {JsonFields.Format(speed)} m/s with this run-up)");
        }
    }

    float DriveSeconds(float finish)
    {
        float seconds = 0, speed = 0;
        for (var i = 1; i < _stations.Count; i++)
        {
            // Cuts the leg to the part between the start and the finish; a leg wholly outside
            // comes out empty and is skipped.
            var from = MathF.Max(_stations[i - 1].Distance, StartDistance);
            var to = MathF.Min(_stations[i].Distance, finish);
            if (to <= from) continue;
            var ds = to - from;
            if (_stations[i].AfterGap)
            {
                // The flight is timed at the speed held at the lip; the floor of 1 m/s keeps the
                // division finite.
                seconds += ds / MathF.Max(speed, 1);
                continue;
            }
            var next = MathF.Min(_stations[i].Speed, MathF.Sqrt(speed * speed + 2 * AccelerationRate * ds));
            // Time at the mean of the entry and exit speeds. From rest over 20 m the car reaches
            // 10 m/s, which takes 2·20 / 10 = 4 s.
            seconds += 2 * ds / MathF.Max(speed + next, 0.1f);
            speed = next;
        }
        return seconds;
    }

    // ---- finding places along the course ----

    /// <summary>The deck at a distance along the course, or nothing over a gap or off the ends.</summary>
    Sample? At(float distance)
    {
        if (distance < 0 || distance > _stations[^1].Distance) return null;
        // Binary search for the first station at or past the distance. Starting at 1 guarantees a
        // station before it to interpolate from.
        int lo = 1, hi = _stations.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (_stations[mid].Distance < distance) lo = mid + 1; else hi = mid;
        }
        var a = _stations[lo - 1];
        var b = _stations[lo];
        // Both rims of the gap count as deck, with 1 mm of slack for rounding, so items may sit
        // exactly at the lip or the landing top.
        if (b.AfterGap && distance > a.Distance + 1e-3f && distance < b.Distance - 1e-3f) return null;
        var t = b.Distance > a.Distance ? (distance - a.Distance) / (b.Distance - a.Distance) : 0;
        // Only the centre is blended. Heading, slope, bank and width are taken from b, because
        // they describe the whole leg leading up to it.
        return new Sample(Vector3.Lerp(a.Centre, b.Centre, t), CourseMath.Frame(b.Heading, b.Slope, b.Bank), b.Heading, b.Width, b.Role, b.Segment);
    }

    /// <summary>The deck at a distance, or a complaint on <paramref name="field"/> naming what is there instead.</summary>
    Sample DeckAt(string field, float distance, float first, float last)
    {
        if (distance < first || distance > last)
            throw new LevelFieldException(field, $"{JsonFields.Format(distance)} m is off the course (from {JsonFields.Format(first)} to {JsonFields.Format(last)} m)");
        if (At(distance) is { } sample) return sample;
        // With the range already checked, a missing sample can only mean a gap, so a matching jump
        // exists. The same holds in AddCrossTrigger.
        var jump = _jumps.First(j => distance > j.Lip && distance < j.LandingTop);
        throw new LevelFieldException(field, $"{JsonFields.Format(distance)} m is over the gap of the jump in segments[{jump.Segment}]");
    }

    void PlaceDistanceTriggers(float finish)
    {
        AddCrossTrigger(CourseTriggerKind.None, "runout", finish);
        AddCrossTrigger(CourseTriggerKind.fiveHunderedmtr, "500 m marker", finish - FinishWarning500);
        AddCrossTrigger(CourseTriggerKind.twoHunderedmtr, "200 m marker", finish - FinishWarning200);
    }

    void AddCrossTrigger(CourseTriggerKind kind, string what, float distance)
    {
        if (distance < StartDistance + FacingAhead)
            throw new LevelFieldException("segments", $"the course is too short: the {what} would be {JsonFields.Format(distance)} m from the start");
        if (At(distance) is not { } at)
        {
            var jump = _jumps.First(j => distance > j.Lip && distance < j.LandingTop);
            throw new LevelFieldException($"segments[{jump.Segment}]", $"the {what} ({JsonFields.Format(distance)} m) falls in this jump's gap");
        }
        // Raised by half its 6 m height, the volume stands on the deck. It reaches 1 m past each
        // side, so a car on the edge still passes through it.
        _triggers.Add(new TriggerVolume(kind, distance, at.Centre + at.Frame.Up * 3, new Vector3(at.Width + 2, 6, 2), at.Frame.Rotation));
    }

    void PlaceStars(float finish)
    {
        for (var i = 0; i < _level.Stars.Count; i++)
        {
            var star = _level.Stars[i];
            var at = DeckAt($"stars[{i}].at", star.At, StartDistance + 10, finish);
            // Keeps the star's centre at least 1.2 m from the deck side: on a 12 m deck the offset
            // may run from -4.8 to 4.8, positive to the right.
            if (MathF.Abs(star.Offset) > at.Width / 2 - 1.2f)
                throw new LevelFieldException($"stars[{i}].offset", $"{JsonFields.Format(star.Offset)} m is off the {JsonFields.Format(at.Width)} m deck");
            var centre = at.Centre + at.Frame.Right * star.Offset + at.Frame.Up * 1.2f;
            _triggers.Add(new TriggerVolume(CourseTriggerKind.star, star.At, centre, new Vector3(2.2f), at.Frame.Rotation));
        }
    }

    void PlaceMarkers(float finish)
    {
        foreach (var span in _turns)
        {
            var turn = span.Turn;
            // The arrow board hangs over the outer edge, high enough to drive under.
            var outward = turn.Direction == TurnDirection.Left ? 1f : -1f;
            var arc = turn.Radius * turn.Angle * CourseMath.Deg2Rad;
            // The first board hangs 5 m before the turn, the next ones an eighth of a circle plus
            // 5 m apart, and none in the last 10 m. A 90 degree turn of radius 40 m has a 62.8 m
            // arc and gets two, at -5 and about 31.4 m.
            for (var along = -5f; along < arc - 10; along += turn.Radius * MathF.PI / 4 + 5)
            {
                // A turn may follow a landing closely, so the board ahead of it can fall over the
                // gap; it is then left out.
                if (At(span.Start + along) is not { } at) continue;
                // Slope and bank are dropped so the post and board stand upright on a banked turn.
                var flat = CourseMath.Frame(at.Heading, 0, 0);
                var edge = at.Centre + flat.Right * (outward * (at.Width / 2 - 0.2f));
                _boxes.Add(new CourseBox(SurfaceKind.Structure, edge + Vector3.UnitY * 2.5f, new Vector3(0.3f, 5f, 0.3f), flat.Rotation));
                // The board is 3.4 m wide and centred 1.7 m in, so its outer end lines up with the
                // deck side; its lower edge hangs 3.8 m up.
                var board = at.Centre + flat.Right * (outward * (at.Width / 2 - 1.7f)) + Vector3.UnitY * 4.4f;
                _markers.Add(new MarkerPlacement(CourseMarkerKind.TurnArrow, span.Start + along, board, flat.Reversed.Rotation,
                    new Vector3(3.4f, 1.2f, 0.15f), turn.Direction));
            }
        }

        for (var i = 0; i < _level.SavePoints.Count; i++)
        {
            var at = DeckAt($"savePoints[{i}]", _level.SavePoints[i], StartDistance, finish);
            _markers.Add(new MarkerPlacement(CourseMarkerKind.SavePoint, _level.SavePoints[i], at.Centre + at.Frame.Up * 0.03f,
                at.Frame.Rotation, new Vector3(at.Width - 1, 0.04f, 2.5f), TurnDirection.None));
        }

        if (_level.ShareTarget is { } share)
        {
            var at = DeckAt("shareTarget.at", share.At, StartDistance + 10, finish);
            var flat = CourseMath.Frame(at.Heading, 0, 0);
            var outward = share.Side == CourseSide.Right ? 1f : -1f;
            var foot = at.Centre + flat.Right * (outward * (at.Width / 2 + 3));
            var board = foot + Vector3.UnitY * 4;
            // The post runs from below the water to the board's lower edge, which is half of its
            // 2.8 m height under the centre.
            var postHeight = board.Y - 1.4f - PillarFoot;
            _boxes.Add(new CourseBox(SurfaceKind.Structure, new Vector3(foot.X, PillarFoot + postHeight / 2, foot.Z), new Vector3(0.4f, postHeight, 0.4f), flat.Rotation));
            _markers.Add(new MarkerPlacement(CourseMarkerKind.ShareTarget, share.At, board, flat.Reversed.Rotation,
                new Vector3(4.5f, 2.8f, 0.2f), TurnDirection.None));
        }
    }

    void PlaceObstacles(float finish)
    {
        var obstacles = _level.Obstacles;
        for (var i = 0; i < obstacles.Count; i++)
        {
            var item = obstacles[i];
            var field = $"obstacles[{i}]";
            // The first 48 m and the last 15 m before the finish stay free of obstacles.
            var at = DeckAt($"{field}.at", item.At, StartDistance + 40, finish - 15);
            if (at.Role is Role.Kicker or Role.Landing)
                throw new LevelFieldException($"{field}.at", $"{JsonFields.Format(item.At)} m is on the jump in segments[{at.Segment}]; obstacles stand on level deck");
            // The whole swerve, from 55 m before to 46 m after the obstacle, must miss the flight.
            // A gap from 300 to 330 m rules out obstacles between 254 and 385 m.
            foreach (var jump in _jumps)
                if (item.At + SwerveOutEnd > jump.Lip && item.At - SwerveInStart < jump.LandingTop)
                    throw new LevelFieldException($"{field}.at", $"too close to the jump in segments[{jump.Segment}]: the swerve round it would fall in the flight");

            // Without a set reach the obstacle covers its half of the deck less 1 m: 5 m of a 12 m
            // deck, which leaves a 7 m lane.
            var reach = item.Reach ?? at.Width / 2 - 1;
            if (at.Width - reach < MinFreeLane)
                throw new LevelFieldException(item.Reach == null ? $"{field}.at" : $"{field}.reach",
                    $"leaves a lane of only {JsonFields.Format(at.Width - reach)} m on the {JsonFields.Format(at.Width)} m deck (at least {MinFreeLane} m)");

            // Comparing with earlier items covers each pair once, whatever order the level lists
            // them in. Obstacles on the same side may stand closer, as the line stays on the other
            // side for both.
            for (var j = 0; j < i; j++)
                if (obstacles[j].Side != item.Side && MathF.Abs(obstacles[j].At - item.At) < OppositeObstacleSpacing)
                    throw new LevelFieldException($"{field}.at",
                        $"only {JsonFields.Format(MathF.Abs(obstacles[j].At - item.At))} m from obstacles[{j}] on the other side (at least {OppositeObstacleSpacing} m to swerve across)");

            if (item.Kind == CourseObstacleKind.hang)
            {
                // The swing is set in world angles about Z, so it only crosses the deck where the deck runs along Z.
                var off = MathF.Abs(MathF.IEEERemainder(at.Heading * CourseMath.Rad2Deg, 180));
                // The remainder by 180 treats both directions along Z alike: a heading of 175
                // degrees is 5 off and passes.
                if (off > HangHeadingTolerance)
                    throw new LevelFieldException($"{field}.at",
                        $"a hang obstacle swings across the Z axis, but the deck here heads {JsonFields.Format(off)} degrees off it (at most {HangHeadingTolerance})");
            }
            _obstacles.Add(BuildObstacle(item, at, reach));
        }
    }

    ObstaclePlacement BuildObstacle(ObstacleItem item, Sample at, float reach)
    {
        // Lateral positions here are to the driver's right; outward is the obstacle's own edge.
        var outward = item.Side == CourseSide.Right ? 1f : -1f;
        var half = at.Width / 2;
        // Where the obstacle's reach ends, measured from the centre line. On a 12 m deck with a
        // reach of 5, a right-hand obstacle takes the lane from 1 to 6 and a left-hand one from -6
        // to -1, always lowest first.
        var inner = outward * (half - reach);
        var (laneMin, laneMax) = outward > 0 ? (inner, half) : (-half, inner);
        var frame = at.Frame;
        Vector3 Lateral(float offset) => at.Centre + frame.Right * offset;

        switch (item.Kind)
        {
            case CourseObstacleKind.hang:
                {
                    const float head = 1.6f, headClearance = 0.4f, carHeight = 1.6f;
                    // Arm long enough that the head comes below car height across `reach` of the deck.
                    var pivotLateral = outward * (half - 0.5f);
                    var sideways = reach - 0.5f - head / 2;
                    var drop = carHeight - headClearance;
                    // Radius of the circle that rises by drop at a distance sideways from its
                    // lowest point: arm² = sideways² + (arm - drop)². A reach of 5 gives sideways
                    // 3.7 and drop 1.2, so an arm of about 6.3 m.
                    var arm = (sideways * sideways + drop * drop) / (2 * drop);
                    // At rest the head's underside hangs headClearance above the deck centre of
                    // the pivot.
                    var pivotHeight = arm + head / 2 + headClearance;
                    var pivot = Lateral(pivotLateral) + Vector3.UnitY * pivotHeight;
                    // How far the head gets beyond the pivot at 70 degrees, plus a head's width of
                    // room, so the near post stays out of its way.
                    var swingOut = arm * MathF.Sin(70 * CourseMath.Deg2Rad) + head;
                    var flat = CourseMath.Frame(at.Heading, 0, 0);
                    // A portal frame carries the pivot: a post beyond the swing over the water, one on the far edge, a beam.
                    var nearPost = at.Centre + flat.Right * (pivotLateral + outward * swingOut);
                    var farPost = Lateral(-outward * (half - 0.25f));
                    var top = pivot.Y + 0.3f;
                    AddPost(nearPost, PillarFoot, top, flat);
                    // The far post stands on the deck itself, while the near one stands beyond its
                    // side and goes down into the water.
                    AddPost(farPost, farPost.Y, top, flat);
                    var beamMid = (nearPost + farPost) / 2;
                    var beamLength = Vector3.Distance(new Vector3(nearPost.X, 0, nearPost.Z), new Vector3(farPost.X, 0, farPost.Z));
                    _boxes.Add(new CourseBox(SurfaceKind.Structure, new Vector3(beamMid.X, top + 0.3f, beamMid.Z), new Vector3(beamLength, 0.6f, 0.6f), flat.Rotation));
                    // Parts are given relative to the pivot and hang down from it, so turning the
                    // placement about its origin swings arm and head together.
                    var parts = new[]
                    {
                    new LocalBox(new Vector3(0, -arm / 2, 0), new Vector3(0.35f, arm, 0.35f)),
                    new LocalBox(new Vector3(0, -arm, 0), new Vector3(head)),
                };
                    // One end is the inner limit of the reach, the other the near post far outside
                    // the deck; min and max put them in order for either side.
                    var lo = MathF.Min(pivotLateral - outward * (reach - 0.5f), pivotLateral + outward * swingOut);
                    var hi = MathF.Max(pivotLateral - outward * (reach - 0.5f), pivotLateral + outward * swingOut);
                    return new ObstaclePlacement(item.Kind, item.At, item.Side, pivot, Quaternion.Identity, parts, 0, lo, hi);
                }
            case CourseObstacleKind.vertical:
                {
                    // Stands on the deck at rest, 1.6 m high, and fills the reach from the deck
                    // side inward.
                    var parts = new[] { new LocalBox(new Vector3(0, 0.8f, 0), new Vector3(reach, 1.6f, 3f)) };
                    return new ObstaclePlacement(item.Kind, item.At, item.Side, Lateral(outward * (half - reach / 2)), frame.Rotation, parts, 0, laneMin, laneMax);
                }
            case CourseObstacleKind.SpringPlatform:
                {
                    // Flush with the deck at rest; it kicks up 2 m.
                    var parts = new[] { new LocalBox(new Vector3(0, -0.25f, 0), new Vector3(reach, 0.5f, 4f)) };
                    return new ObstaclePlacement(item.Kind, item.At, item.Side, Lateral(outward * (half - reach / 2)), frame.Rotation, parts, 0, laneMin, laneMax);
                }
            default:
                {
                    // A bar turning on a post near the edge, sweeping `reach` in from it.
                    const float hubInset = 0.8f;
                    // The hub stands 0.8 m in from the side, so a bar this long ends exactly at
                    // the reach; the reach must be larger than the inset. A reach of 5 gives a 4.2
                    // m radius and an 8.4 m bar, half of it sweeping out past the edge.
                    var radius = reach - hubInset;
                    var hub = Lateral(outward * (half - hubInset));
                    // The post is fixed and goes with the course boxes; bar and hub block are
                    // parts of the obstacle, since they turn.
                    _boxes.Add(new CourseBox(SurfaceKind.Structure, hub + frame.Up * 0.5f, new Vector3(0.6f, 1f, 0.6f), frame.Rotation));
                    var parts = new[]
                    {
                    new LocalBox(new Vector3(0, 1f, 0), new Vector3(2 * radius, 0.5f, 0.6f)),
                    new LocalBox(new Vector3(0, 1f, 0), new Vector3(0.8f)),
                };
                    var lo = MathF.Min(inner, outward * (half - hubInset + radius));
                    var hi = MathF.Max(inner, outward * (half - hubInset + radius));
                    return new ObstaclePlacement(item.Kind, item.At, item.Side, hub, frame.Rotation, parts, item.RotateSpeed, lo, hi);
                }
        }
    }

    void AddPost(Vector3 foot, float bottom, float top, SurfaceFrame frame)
    {
        // Bottom and top are world heights; the foot gives only the place on the ground plane, its
        // height is ignored.
        var height = top - bottom;
        _boxes.Add(new CourseBox(SurfaceKind.Structure, new Vector3(foot.X, bottom + height / 2, foot.Z), new Vector3(0.5f, height, 0.5f), frame.Rotation));
    }

    void PlaceEnds(float finish)
    {
        // The finish lies on the last segment, as Run has checked, so there is deck here.
        var gate = At(finish)!.Value;
        var flat = CourseMath.Frame(gate.Heading, 0, 0);
        foreach (var side in BothSides)
        {
            var post = gate.Centre + flat.Left * (side * (gate.Width / 2 - 0.25f));
            _boxes.Add(new CourseBox(SurfaceKind.Structure, post + Vector3.UnitY * 3.25f, new Vector3(0.5f, 6.5f, 0.5f), flat.Rotation));
        }
        // Its underside is at 6.5 m, exactly on top of the two posts.
        _boxes.Add(new CourseBox(SurfaceKind.Structure, gate.Centre + Vector3.UnitY * 6.9f, new Vector3(gate.Width, 0.8f, 0.8f), flat.Rotation));

        // Low walls close both open ends of the deck.
        var first = _stations[0];
        var last = _stations[^1];
        // The first station has no leg before it, so the start wall takes its heading from the
        // second.
        var startFrame = CourseMath.Frame(_stations[1].Heading, 0, 0);
        var endFrame = CourseMath.Frame(last.Heading, 0, 0);
        // Set back by half its thickness, so the inner face is flush with the deck's end and takes
        // no driving room; the end wall mirrors it.
        _boxes.Add(new CourseBox(SurfaceKind.Structure, first.Centre - startFrame.Forward * 0.3f + Vector3.UnitY * 0.75f, new Vector3(first.Width, 1.5f, 0.6f), startFrame.Rotation));
        _boxes.Add(new CourseBox(SurfaceKind.Structure, last.Centre + endFrame.Forward * 0.3f + Vector3.UnitY * 0.75f, new Vector3(last.Width, 1.5f, 0.6f), endFrame.Rotation));
    }

    void PlacePillars()
    {
        var next = 0f;
        foreach (var station in _stations)
        {
            // Pillars stand only at stations, which keeps them out of the gaps. Spacing counts
            // from the last one placed, so it is 32 m or somewhat more.
            if (station.Distance < next) continue;
            next = station.Distance + PillarSpacing;
            var top = station.Centre.Y - DeckThickness;
            var height = top - PillarFoot;
            var flat = CourseMath.Frame(station.Heading, 0, 0);
            // Decks of 18 m or wider get a pair a third of the width out: at -6 and 6 m for 18 m.
            float[] laterals = station.Width >= 18 ? [-station.Width / 3, station.Width / 3] : [0f];
            foreach (var lateral in laterals)
            {
                var foot = station.Centre + flat.Right * lateral;
                _boxes.Add(new CourseBox(SurfaceKind.Pillar, new Vector3(foot.X, PillarFoot + height / 2, foot.Z), new Vector3(2.2f, height, 2.2f), flat.Rotation));
            }
        }
    }

    // ---- driving line and water ----

    List<PathPoint> BuildPath()
    {
        var path = new List<PathPoint>(_stations.Count);
        for (var i = 0; i < _stations.Count; i++)
        {
            var station = _stations[i];
            var lateral = SwerveAt(station.Distance, station.Width);
            var frame = CourseMath.Frame(station.Heading, station.Slope, station.Bank);
            // Marks the lip, the last point before the flight, for whoever follows the path.
            var jump = i + 1 < _stations.Count && _stations[i + 1].AfterGap;
            path.Add(new PathPoint(station.Centre + frame.Right * lateral, station.Centre, station.Distance, station.Speed, jump, station.Width));
        }
        return path;
    }

    /// <summary>How far right of the centre line the driving line runs, keeping clear of obstacles.</summary>
    float SwerveAt(float distance, float width)
    {
        float weights = 0, sum = 0;
        foreach (var obstacle in _obstacles)
        {
            // Rises before the obstacle and falls after it. For one at 200 m the swerve begins at
            // 145, is full from 185 to 206 and is over at 246 m.
            var weight = CourseMath.Ease(obstacle.Distance - SwerveInStart, obstacle.Distance - SwerveInEnd, distance)
                         * (1 - CourseMath.Ease(obstacle.Distance + SwerveOutStart, obstacle.Distance + SwerveOutEnd, distance));
            if (weight <= 0) continue;
            // Passes on the side away from the obstacle. A left-hand lane from -6 to -1 puts the
            // line at +1, right of the centre.
            var target = obstacle.Side == CourseSide.Left ? obstacle.LaneMax + PassClearance : obstacle.LaneMin - PassClearance;
            weights += weight;
            sum += weight * target;
        }
        // A total weight up to 1 gives a partial swerve; above 1, where swerves overlap, it
        // becomes a weighted mean, so nearby obstacles do not push the line twice as far.
        var lateral = sum / MathF.Max(1, weights);
        var limit = width / 2 - 1.2f;
        return Math.Clamp(lateral, -limit, limit);
    }

    WaterPlane WaterUnderCourse()
    {
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var station in _stations)
        {
            minX = MathF.Min(minX, station.Centre.X);
            maxX = MathF.Max(maxX, station.Centre.X);
            minZ = MathF.Min(minZ, station.Centre.Z);
            maxZ = MathF.Max(maxZ, station.Centre.Z);
        }
        const float margin = 250;
        // Centred under the course's bounding box with the margin on all sides: a course spanning
        // 600 m along Z gets water 1100 m long.
        return new WaterPlane(0, new Vector2((minX + maxX) / 2, (minZ + maxZ) / 2), new Vector2(maxX - minX + 2 * margin, maxZ - minZ + 2 * margin), 20);
    }
}
