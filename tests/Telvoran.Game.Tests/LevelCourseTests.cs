/*
 * Checks the geometry, timing and rewards of the shipped courses without running the game. The
 * courses are loaded once into a shared lazy array, and Course hands a test the level and layout
 * at an index. Most checks walk the layout's path in pairs, where a point marked Jump is a lip and
 * the stretch to the next point is a gap. They collect what LevelProbe's rays meet, while a small
 * ballistic simulation covers the jumps and a set of sampled poses covers the moving obstacles.
 */
namespace Telvoran.Game.Tests;

/// <summary>The ten shipped courses, checked against what a driver meets on them.</summary>
public class LevelCourseTests
{
    const float SeventyKmh = 70 / 3.6f;
    /// <summary>
    /// Filled on first use and shared by the tests of this class, so they must not change a layout.
    /// A course that loads with an error stays in the array as a result that is not Ok, and fails
    /// in Course.
    /// </summary>
    static readonly Lazy<LevelLoadResult[]> Shipped = new(() =>
        Enumerable.Range(0, LevelLoader.LevelCount).Select(LevelLoader.Load).ToArray());

    public static TheoryData<int> Levels => new(Enumerable.Range(0, LevelLoader.LevelCount));

    /// <summary>
    /// The assertion comes before the null-forgiving reads, so a course that failed to load shows
    /// the loader's own error instead of a null reference further on.
    /// </summary>
    static (CourseLevel Level, CourseLayout Layout) Course(int index)
    {
        var result = Shipped.Value[index];
        Assert.True(result.Ok, result.Error?.ToString());
        return (result.Level!, result.Layout!);
    }

    [Fact]
    public void AllTenShippedLevelsLoadAndGrowLongerWithBiggerRewards()
    {
        var courses = Enumerable.Range(0, LevelLoader.LevelCount).Select(Course).ToList();

        Assert.InRange(courses[0].Layout.FinishDistance, 650, 800);
        Assert.InRange(courses[^1].Layout.FinishDistance, 1900, 2200);
        // Compares neighbours from the second course on. Length and reward must rise strictly,
        // while the obstacle count may stay level but not drop.
        for (var i = 1; i < courses.Count; i++)
        {
            Assert.True(courses[i].Layout.FinishDistance > courses[i - 1].Layout.FinishDistance, $"level index {i} is not longer than the one before");
            Assert.True(courses[i].Level.Reward > courses[i - 1].Level.Reward, $"level index {i} pays no more than the one before");
            Assert.True(courses[i].Layout.Obstacles.Count >= courses[i - 1].Layout.Obstacles.Count, $"level index {i} has fewer obstacles");
        }
    }

    [Fact]
    public void EveryObstacleKindAppearsOnSomeCourse()
    {
        var kinds = Enumerable.Range(0, LevelLoader.LevelCount).SelectMany(i => Course(i).Layout.Obstacles).Select(o => o.Kind).ToHashSet();
        // The sets must match exactly, so a kind added to the enum fails here until some course
        // places it.
        Assert.Equal(Enum.GetValues<CourseObstacleKind>().ToHashSet(), kinds);
    }

    [Theory, MemberData(nameof(Levels))]
    public void TheCountdownLeavesAboutFortyPercentOverSeventyKmh(int index)
    {
        var (level, layout) = Course(index);
        // The countdown freezes on 1 and ends the run there, so a second less is there to drive in.
        var available = level.MissionValue - 1;
        var atSeventy = layout.FinishDistance / SeventyKmh;

        // A course of 700 m takes 36 s at 70 km/h, so 48.6 to 57.6 s must be available, which a
        // whole-number countdown of 50 to 58 gives.
        Assert.InRange(available / atSeventy, 1.35f, 1.6f);
        Assert.True(layout.EstimatedDriveSeconds < available, $"the driving line takes {layout.EstimatedDriveSeconds} s of {available}");
    }

    [Theory, MemberData(nameof(Levels))]
    public void TheWarningMarkersSitFiveAndTwoHundredMetresBeforeTheFinish(int index)
    {
        var layout = Course(index).Layout;
        // Assert.Single makes a missing or doubled trigger fail here, before its distance is
        // measured. The finish is the trigger whose kind is None.
        float Along(CourseTriggerKind kind) => LevelProbe.DistanceAlong(layout, Assert.Single(layout.Triggers, t => t.Kind == kind).Center);

        var finish = Along(CourseTriggerKind.None);
        Assert.Equal(layout.FinishDistance, finish, 0.5f);
        Assert.Equal(500, finish - Along(CourseTriggerKind.fiveHunderedmtr), 0.5f);
        Assert.Equal(200, finish - Along(CourseTriggerKind.twoHunderedmtr), 0.5f);
        Assert.Equal(3, layout.Triggers.Count(t => t.Kind == CourseTriggerKind.star));
    }

    [Theory, MemberData(nameof(Levels))]
    public void TheCarStartsOnTheDeckFacingAlongItWithWaterUnderTheWholeCourse(int index)
    {
        var layout = Course(index).Layout;

        var deck = LevelProbe.SurfaceBelow(layout, layout.StartPoint.X, layout.StartPoint.Z, layout.StartPoint.Y);
        Assert.NotNull(deck);
        // The start point hangs a little above the deck: lower than 0.2 m and the car could begin
        // in the surface, higher than 1 m and it would drop onto it.
        Assert.InRange(layout.StartPoint.Y - deck.Value, 0.2f, 1f);
        var facing = Vector3.Normalize(layout.FacingPoint - layout.StartPoint);
        var along = Vector3.Normalize(layout.Path[3].Centre - layout.Path[1].Centre);
        // Both vectors have unit length, so the dot product is the cosine of the angle between
        // them; above 0.99 means within about 8 degrees, slope included.
        Assert.True(Vector3.Dot(facing, along) > 0.99f, "the start does not face along the deck");

        var water = layout.Water;
        Assert.Equal(0, water.SurfaceHeight);
        foreach (var box in layout.Boxes)
        {
            // The water's Center and Size are flat pairs whose Y is the world's Z. It is the
            // centre of each box that has to lie within them.
            Assert.InRange(box.Center.X, water.Center.X - water.Size.X / 2, water.Center.X + water.Size.X / 2);
            Assert.InRange(box.Center.Z, water.Center.Y - water.Size.Y / 2, water.Center.Y + water.Size.Y / 2);
        }
        Assert.All(layout.Path, p => Assert.True(p.Centre.Y > water.SurfaceHeight + 8));
    }

    [Theory, MemberData(nameof(Levels))]
    public void NoKerbOrRailTurnsABluntEndTowardsACarDrivingAlongTheDeck(int index)
    {
        var blunt = BluntEnds(Course(index).Layout);
        Assert.True(blunt.Count == 0, string.Join("; ", blunt.Take(10)));
    }

    [Theory, MemberData(nameof(Levels))]
    public void TheDeckAndItsEdgesAreSeamedPieceToPieceButEndAtTheStartTheGapsAndTheFinish(int index)
    {
        // A seamed end takes no contacts: a car that falls short of a landing must still meet its face.
        var (level, layout) = Course(index);
        // Each jump cuts the deck into one more run, and a run has one open back and one open
        // front: two jumps give three of each.
        var ends = 1 + level.Segments.Count(s => s is JumpSegment);
        var deck = layout.Boxes.Where(b => b.Kind is SurfaceKind.Deck or SurfaceKind.Ramp).ToList();
        Assert.Equal(ends, deck.Count(b => (b.Seams & BoxSeams.Back) == 0));
        Assert.Equal(ends, deck.Count(b => (b.Seams & BoxSeams.Front) == 0));
        // Relies on the boxes being listed in course order: the first deck piece is open behind at
        // the start, the last one open in front at the finish.
        Assert.Equal(BoxSeams.Front, deck[0].Seams);
        Assert.Equal(BoxSeams.Back, deck[^1].Seams);
        Assert.All(layout.Boxes.Where(b => b.Kind is SurfaceKind.Pillar or SurfaceKind.Structure), b => Assert.Equal(BoxSeams.None, b.Seams));
    }

    [Fact]
    public void AnEdgeStartingAfterAnOpenEdgeOrAWiderDeckStartsWithAFlare()
    {
        // Edges stop and start again twice here, once on the 12 m deck and once after the 20 m
        // platform, so the transitions are covered whatever the shipped courses contain.
        const string json = """
            {
              "name": "Edges", "missionValue": 60, "reward": 10, "deckWidth": 12, "height": 30,
              "segments": [
                { "type": "straight", "length": 60 },
                { "type": "straight", "length": 60, "edges": "none" },
                { "type": "straight", "length": 60 },
                { "type": "platform", "length": 60, "width": 20 },
                { "type": "straight", "length": 60, "edges": "none" },
                { "type": "turn", "direction": "left", "angle": 30, "radius": 120 },
                { "type": "straight", "length": 600 }
              ],
              "stars": [ { "at": 60 }, { "at": 100 }, { "at": 500 } ]
            }
            """;
        var result = LevelLoader.Parse("edges.json", json);
        Assert.True(result.Ok, result.Error?.ToString());
        var blunt = BluntEnds(result.Layout!);
        Assert.True(blunt.Count == 0, string.Join("; ", blunt.Take(10)));
    }

    /// <summary>Every place where a car driving along the deck, anywhere it can reach, would meet the end of a kerb or rail.</summary>
    static List<string> BluntEnds(CourseLayout layout)
    {
        var path = layout.Path;
        var blunt = new List<string>();
        static bool IsEdge(SurfaceKind kind) => kind is SurfaceKind.Kerb or SurfaceKind.Rail;
        for (var i = 0; i + 1 < path.Count; i++)
        {
            // There is no deck to drive on between a lip and its landing.
            if (path[i].Jump) continue;
            var (a, b) = (path[i].Centre, path[i + 1].Centre);
            var forward = Vector3.Normalize(new Vector3(b.X - a.X, 0, b.Z - a.Z));
            var right = LevelProbe.RightOf(a, b);
            // At bumper height, across all the deck a car can reach: out to an edge's inner face, or to the
            // deck's side where it has no edge.
            var half = MathF.Min(path[i].Width, path[i + 1].Width) / 2;
            // Looks straight down from 3 m above the deck, 0.2 m in from its side, for a kerb or
            // rail. Only the start of the stretch is probed, and the answer sets the limit for all
            // of it.
            bool Edged(float side) => LevelProbe.Cast(layout, a + right * (side * (half - 0.2f)) + Vector3.UnitY * 3f, -Vector3.UnitY, 4f, IsEdge) != null;
            // On a 12 m deck half is 6, so the scan reaches 5.55 m out on a side with an edge and
            // 5.95 m on an open one.
            var lowest = Edged(-1) ? -(half - 0.45f) : -(half - 0.05f);
            var highest = Edged(1) ? half - 0.45f : half - 0.05f;
            // The small slack keeps the last ray when rounding builds up: from -5.95 to 5.55 m is
            // exactly 46 steps, and a sum slightly too large would otherwise drop it.
            for (var lateral = lowest; lateral <= highest + 1e-3f; lateral += 0.25f)
            {
                var from = a + right * lateral + Vector3.UnitY * 0.5f;
                // Entry axis 2 is counted as running into the end of a piece; a ray entering
                // through a side or the top is not. The extra metre also catches an end standing
                // just past the next path point.
                if (LevelProbe.Cast(layout, from, forward, Vector3.Distance(a, b) + 1f, IsEdge) is { EntryAxis: 2 } hit)
                    blunt.Add($"{path[i].Distance + hit.Distance:0.0} m, {lateral:0.0} m right: the end of a {hit.Box.Kind}");
            }
        }
        return blunt;
    }

    [Theory, MemberData(nameof(Levels))]
    public void TheDeckIsUnbrokenAcrossItsWidthExceptAtJumpGaps(int index)
    {
        var layout = Course(index).Layout;
        var path = layout.Path;
        var holes = new List<string>();
        for (var i = 0; i + 1 < path.Count; i++)
        {
            if (path[i].Jump) continue;
            var (a, b) = (path[i].Centre, path[i + 1].Centre);
            // Across a joint the probes swing with the bend, as the deck edge of a real curve would, so they
            // also look into the wedge between two pieces meeting at an angle.
            var right = LevelProbe.RightOf(a, b);
            // At a joint the probe direction is the average of the two pieces' right vectors, so
            // neighbouring pieces are probed along the same line there. Next to a gap, or at
            // either end of the course, the piece's own direction is used.
            var before = i > 0 && !path[i - 1].Jump ? Vector3.Normalize(right + LevelProbe.RightOf(path[i - 1].Centre, a)) : right;
            var after = i + 2 < path.Count && !path[i + 1].Jump ? Vector3.Normalize(right + LevelProbe.RightOf(b, path[i + 2].Centre)) : right;
            var edge = MathF.Min(path[i].Width, path[i + 1].Width) * 0.45f;
            // Rounding up keeps the probes at most 0.5 m apart, and the loop includes both ends: a
            // 7.2 m piece gets 15 steps and 16 rows.
            var steps = (int)MathF.Ceiling(Vector3.Distance(a, b) / 0.5f);
            for (var k = 0; k <= steps; k++)
            {
                var t = (float)k / steps;
                var centre = Vector3.Lerp(a, b, t);
                var across = Vector3.Normalize(Vector3.Lerp(before, after, t));
                foreach (var lateral in new[] { -edge, 0, edge })
                {
                    var probe = centre + across * lateral;
                    if (LevelProbe.SurfaceBelow(layout, probe.X, probe.Z, centre.Y) == null)
                        holes.Add($"{path[i].Distance + (path[i + 1].Distance - path[i].Distance) * t:0.0} m, {lateral:0.0} m right");
                }
            }
        }
        Assert.True(holes.Count == 0, "no deck under: " + string.Join("; ", holes.Take(10)));
    }

    [Theory, MemberData(nameof(Levels))]
    public void ACarLeavingALipNearTheDrivingLineSpeedComesDownOnTheLanding(int index)
    {
        var layout = Course(index).Layout;
        var path = layout.Path;
        // Starts at 1 because the direction of take-off comes from the point before the lip.
        for (var i = 1; i + 1 < path.Count; i++)
        {
            if (!path[i].Jump) continue;
            foreach (var share in new[] { 0.85f, 1f, 1.05f })
            {
                var lip = path[i];
                var direction = Vector3.Normalize(lip.Centre - path[i - 1].Centre);
                // The direction keeps its vertical part, so a rising kicker throws the point
                // upwards. Starting 5 cm above the lip keeps the first ray out of the deck. With a
                // target speed of 20 m/s the three shares give 17, 20 and 21 m/s.
                var (kind, along, fromAbove) = Fly(layout, lip.Centre + Vector3.UnitY * 0.05f, direction * lip.TargetSpeed * share);
                var what = $"the jump at {lip.Distance:0} m taken at {share:0.00} x {lip.TargetSpeed} m/s";
                Assert.True(kind is SurfaceKind.Ramp, $"{what} comes down on {kind?.ToString() ?? "the water"}");
                // Meeting a ramp through any face but its top means the flight fell short and
                // struck the landing's front or side.
                Assert.True(fromAbove, $"{what} hits the landing's edge");
                Assert.InRange(along, path[i + 1].Distance, path[i + 1].Distance + 150);
            }
        }
    }

    [Theory, MemberData(nameof(Levels))]
    public void TheDrivingLinePassesEveryObstacleClearOfItsSweep(int index)
    {
        var layout = Course(index).Layout;
        const float carHalfWidth = 1.1f, carHeight = 1.6f;
        foreach (var obstacle in layout.Obstacles)
        {
            // Finds the last path point at or before the obstacle. The obstacle must lie before
            // the final point, since the next one is read too. At 103 m between points at 100 and
            // 108 m, t is 0.375.
            var i = layout.Path.ToList().FindLastIndex(p => p.Distance <= obstacle.Distance);
            var (here, next) = (layout.Path[i], layout.Path[i + 1]);
            var t = (obstacle.Distance - here.Distance) / (next.Distance - here.Distance);
            var centre = Vector3.Lerp(here.Centre, next.Centre, t);
            var right = LevelProbe.RightOf(here.Centre, next.Centre);
            // Offset of the driving line from the deck's centre at the obstacle, positive to the
            // right; the sweep below is measured on the same axis so the two can be compared.
            var line = Vector3.Dot(Vector3.Lerp(here.Position, next.Position, t) - centre, right);

            // Move the parts as the obstacle controller does and keep every corner that comes down to car height.
            float low = float.MaxValue, high = float.MinValue;
            foreach (var pose in Poses(obstacle))
                foreach (var part in obstacle.Parts)
                    foreach (var corner in Corners(part))
                    {
                        var world = pose(corner);
                        var height = world.Y - centre.Y;
                        // Corners well below the deck or above the car's roof cannot touch it, so
                        // they do not widen the sweep.
                        if (height < -0.3f || height > carHeight) continue;
                        var lateral = Vector3.Dot(world - centre, right);
                        low = MathF.Min(low, lateral);
                        high = MathF.Max(high, lateral);
                    }

            var what = $"{obstacle.Kind} at {obstacle.Distance} m";
            // If no corner came to car height, low and high still hold their opposite extremes and
            // this fails, so an obstacle out of reach cannot pass as cleared.
            Assert.True(low < high, $"{what} never reaches car height");
            // The line is the car's middle, so half its width is added on either side: a sweep of
            // -1 to 2 m needs the line beyond 3.1 or below -2.1 m.
            Assert.True(line > high + carHalfWidth || line < low - carHalfWidth, $"{what} sweeps {low:0.0}..{high:0.0} m, the line runs at {line:0.0} m");
            Assert.InRange(MathF.Abs(line), 0, here.Width / 2 - carHalfWidth);
        }
    }

    /// <summary>Where a point thrown from <paramref name="start"/> first meets the course: what it hits, how far
    /// along the course, and whether it came down through a top face.</summary>
    static (SurfaceKind? Kind, float Along, bool FromAbove) Fly(CourseLayout layout, Vector3 start, Vector3 velocity)
    {
        // With 2000 steps of 5 ms a flight is followed for at most 10 s; it also ends at height 0,
        // the water surface. Either way the returned kind is null.
        const float dt = 1 / 200f;
        var position = start;
        for (var step = 0; step < 2000 && position.Y > 0; step++)
        {
            // The position must be advanced with the velocity from the start of the step, before
            // gravity is added to it; together with the half-square term this follows the exact
            // parabola.
            var next = position + velocity * dt + new Vector3(0, -9.81f, 0) * (dt * dt / 2);
            velocity += new Vector3(0, -9.81f, 0) * dt;
            var move = next - position;
            // The ray covers just this step's move, about 0.1 m at 20 m/s, so consecutive rays
            // join up and a thin box cannot be skipped.
            if (LevelProbe.Cast(layout, position, move, move.Length(), _ => true) is { } hit)
                return (hit.Box.Kind, LevelProbe.DistanceAlong(layout, position + Vector3.Normalize(move) * hit.Distance), hit.ThroughTop);
            position = next;
        }
        return (null, 0, false);
    }

    /// <summary>
    /// Yields functions that carry a point from an obstacle's local space to the world, one for
    /// each sampled moment of its motion. Each captures variables declared inside its loop, so it
    /// keeps its own angle or height even if called later.
    /// </summary>
    static IEnumerable<Func<Vector3, Vector3>> Poses(ObstaclePlacement o)
    {
        switch (o.Kind)
        {
            case CourseObstacleKind.hang:
                // 71 poses, a roll about the Z axis through the obstacle's position every 2
                // degrees from -70 to 70.
                for (var z = -70; z <= 70; z += 2)
                {
                    var swing = Quaternion.CreateFromYawPitchRoll(0, 0, z * MathF.PI / 180);
                    yield return local => o.Position + Vector3.Transform(local, swing);
                }
                break;
            case CourseObstacleKind.rotateObject:
                for (var a = 0; a < 360; a += 5)
                {
                    // Concatenate applies the spin first and the placement's rotation second, so
                    // the obstacle turns about its own upright axis even when it is placed tilted.
                    var turned = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, a * MathF.PI / 180), o.Rotation);
                    yield return local => o.Position + Vector3.Transform(local, turned);
                }
                break;
            default:
                // Samples the bottom, middle and top of the rise: 0, 0.05 and 0.1 m for vertical,
                // 0, 1 and 2 m for the remaining kinds. The rise is added before the rotation, so
                // it follows the obstacle's own up direction.
                var top = o.Kind == CourseObstacleKind.vertical ? 0.1f : 2f;
                foreach (var rise in new[] { 0, top / 2, top })
                    yield return local => o.Position + Vector3.Transform(local + new Vector3(0, rise, 0), o.Rotation);
                break;
        }
    }

    static IEnumerable<Vector3> Corners(LocalBox box)
    {
        var h = box.Size / 2;
        // The three low bits of c choose the sign on X, Y and Z: 5 is binary 101, giving the
        // corner at +X, -Y, +Z.
        for (var c = 0; c < 8; c++)
            yield return box.Center + new Vector3((c & 1) == 0 ? -h.X : h.X, (c & 2) == 0 ? -h.Y : h.Y, (c & 4) == 0 ? -h.Z : h.Z);
    }
}
