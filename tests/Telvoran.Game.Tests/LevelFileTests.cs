/*
 * Checks the level loader against one small course held as text.
 * AFaultyFileGivesOneErrorNamingFileAndField passes its edits to Edit, which uses Locate to find
 * the node to change, then parses the result as fixture.json and compares the error line with a
 * pattern. TheFixtureItselfLoads shows that the unedited text is valid, without which the faulty
 * cases would prove little. The other tests cover the looks of the shipped courses, missing files
 * and level numbers out of range, and the tilt of banked turns, where HeadingAt tells which way
 * the deck bends.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Telvoran.Game.Tests;

/// <summary>
/// Changing a length in Fixture moves what follows it, and positions in the edits rely on that sum.
/// The 120 m straight, the turn (30 degrees at radius 100, about 52.4 m) and the 60 m straight put
/// the foot of the kicker near 232.4 m and its end near 242.4 m. Hence 238 lands on the kicker, 246
/// in the gap, and 180 on the straight that follows the right turn.
/// </summary>
public class LevelFileTests
{
    // A small course with one of each thing that can go wrong: banked turns both ways, a jump, a narrow part.
    const string Fixture = """
        {
          "name": "Fixture",
          "missionValue": 60,
          "reward": 10,
          "deckWidth": 12,
          "height": 30,
          "segments": [
            { "type": "straight", "length": 120 },
            { "type": "turn", "direction": "right", "angle": 30, "radius": 100, "bank": 10 },
            { "type": "straight", "length": 60 },
            { "type": "jump", "kickerLength": 10, "kickerAngle": 12, "speed": 22 },
            { "type": "straight", "length": 200 },
            { "type": "turn", "direction": "left", "angle": 30, "radius": 100, "bank": 10 },
            { "type": "narrow", "length": 40, "width": 8 },
            { "type": "straight", "length": 300 }
          ],
          "stars": [ { "at": 60 }, { "at": 100, "offset": 2 }, { "at": 500 } ],
          "obstacles": [
            { "kind": "vertical", "at": 80, "side": "left" },
            { "kind": "rotateObject", "at": 420, "side": "right", "rotateSpeed": 90 }
          ]
        }
        """;

    [Fact]
    public void Every_shipped_course_has_a_look_of_its_own()
    {
        var looks = Enumerable.Range(0, LevelLoader.LevelCount).Select(i => LevelLoader.Load(i).Level!.Look).ToList();
        // Distinct merges looks that compare equal, so two courses with the same look bring the
        // count below LevelCount.
        Assert.Equal(LevelLoader.LevelCount, looks.Distinct().Count());
        Assert.Equal(CourseLook.Default, LevelLoader.Parse("fixture.json", Fixture).Level!.Look);
    }

    [Fact]
    public void TheFixtureItselfLoads()
    {
        var result = LevelLoader.Parse("fixture.json", Fixture);
        Assert.True(result.Ok, result.Error?.ToString());
        Assert.Equal(60, result.Level!.MissionValue);
        Assert.Equal(10, result.Level.Reward);
    }

    // Edits: "path=json" sets a value (adding the field if needed), "-path" removes one; "raw:" replaces the file.
    // In the expected line "*" stands for a figure worked out from the geometry.
    [Theory]
    [InlineData("-missionValue", "fixture.json: missionValue: required field is missing")]
    [InlineData("missionValue=\"soon\"", "fixture.json: missionValue: expected a whole number, found a text")]
    [InlineData("missionValue=60.5", "fixture.json: missionValue: expected a whole number, found 60.5")]
    [InlineData("missionValue=5", "fixture.json: missionValue: 5 is out of range (10 to 999)")]
    [InlineData("-segments", "fixture.json: segments: required field is missing")]
    [InlineData("obstacles[0].kind=\"swing\"", "fixture.json: obstacles[0].kind: unknown obstacle kind 'swing'")]
    [InlineData("-obstacles[1].rotateSpeed", "fixture.json: obstacles[1].rotateSpeed: required field is missing")]
    [InlineData("obstacles[0].rotateSpeed=90", "fixture.json: obstacles[0].rotateSpeed: only a rotateObject obstacle turns")]
    [InlineData("obstacles[0].side=\"middle\"", "fixture.json: obstacles[0].side: unknown side 'middle'")]
    [InlineData("segments[1].type=\"loop\"", "fixture.json: segments[1].type: unknown segment type 'loop'")]
    [InlineData("segments[3].kickerAngle=25", "fixture.json: segments[3].kickerAngle: 25 is out of range (10 to 18)")]
    [InlineData("segments[0].lenght=100", "fixture.json: segments[0].lenght: unknown field")]
    [InlineData("colour=\"red\"", "fixture.json: colour: unknown field")]
    [InlineData("stars=[{\"at\":60}]", "fixture.json: stars: needs exactly 3 entries, found 1")]
    [InlineData("look={\"sea\":\"blue\"}", "fixture.json: look.sea: 'blue' is not a colour written #RRGGBB")]
    [InlineData("look={\"islands\":\"moon\"}", "fixture.json: look.islands: unknown island set 'moon'")]
    [InlineData("look={\"fogStart\":500,\"fogEnd\":520}", "fixture.json: look.fogEnd: must be at least 50 m beyond fogStart (500)")]
    [InlineData("look={\"skye\":\"#FFFFFF\"}", "fixture.json: look.skye: unknown field")]
    [InlineData("segments[6].width=12", "fixture.json: segments[6].width: must be less than deckWidth (12)")]
    [InlineData("segments[2]={\"type\":\"rampUp\",\"length\":30,\"rise\":20}", "fixture.json: segments[2].rise: too steep for a 30 m ramp (* degrees at its middle, at most 20)")]
    [InlineData("raw:{ \"name\": ", "fixture.json: (file): not valid JSON at line 1")]
    [InlineData("raw:[1, 2]", "fixture.json: (file): expected an object, found a list")]
    [InlineData("raw:{ \"name\": \"A\", \"name\": \"B\" }", "fixture.json: name: appears twice")]
    // Faults that only show once the course is laid out.
    [InlineData("segments[0].length=20", "fixture.json: segments[0]: the course must begin with a straight of at least 30 m")]
    [InlineData("segments[2].length=10", "fixture.json: segments[3]: the kicker needs 40 m of straight run-up before it")]
    [InlineData("height=12", "fixture.json: segments[3]: the deck comes down to * m above the water (at least 8 m)")]
    [InlineData("segments[4].length=20 | segments[7].length=50", "fixture.json: segments: the course is too short: the 500 m marker would be * m from the start")]
    [InlineData("stars[1].at=246", "fixture.json: stars[1].at: 246 m is over the gap of the jump in segments[3]")]
    [InlineData("stars[2].at=5000", "fixture.json: stars[2].at: 5000 m is off the course (from 18 to * m)")]
    [InlineData("stars[0].offset=6", "fixture.json: stars[0].offset: 6 m is off the 12 m deck")]
    [InlineData("obstacles[1].at=100", "fixture.json: obstacles[1].at: only 20 m from obstacles[0] on the other side (at least 60 m to swerve across)")]
    [InlineData("obstacles[0].reach=10", "fixture.json: obstacles[0].reach: leaves a lane of only 2 m on the 12 m deck (at least 4 m)")]
    [InlineData("obstacles[0].at=238", "fixture.json: obstacles[0].at: 238 m is on the jump in segments[3]; obstacles stand on level deck")]
    [InlineData("obstacles[0].kind=\"hang\" | obstacles[0].at=180", "fixture.json: obstacles[0].at: a hang obstacle swings across the Z axis, but the deck here heads * degrees off it (at most 10)")]
    [InlineData("segments[4].type=\"turn\" | segments[4].direction=\"left\" | segments[4].angle=180 | segments[4].radius=25 | -segments[4].length | segments[5].angle=180 | segments[5].radius=25",
        "fixture.json: segments[*]: the course runs into itself (near segments[*])")]
    public void AFaultyFileGivesOneErrorNamingFileAndField(string edits, string expected)
    {
        var result = LevelLoader.Parse("fixture.json", Edit(edits));

        Assert.False(result.Ok);
        Assert.Null(result.Layout);
        var line = result.Error!.ToString();
        Assert.DoesNotContain('\n', line);
        // Regex.Escape turns each star into an escaped star, which is then swapped for a run of
        // characters without spaces. So "down to * m above" accepts "down to 7.4 m above" but not
        // "down to about 7 m above", and the anchors refuse extra text.
        var pattern = "^" + Regex.Escape(expected).Replace(@"\*", "[^ ]+") + "$";
        Assert.Matches(pattern, line);
    }

    [Fact]
    public void MissingFilesAndLevelsOutsideTheTenAreReportedNotThrown()
    {
        var folder = Path.Combine(Path.GetTempPath(), "telvoran-no-levels-" + Guid.NewGuid().ToString("N"));

        var missing = LevelLoader.Load(folder, 3);
        // Levels count from 0 and file names from 1, so index 3 is level04.json.
        Assert.Equal("level04.json", missing.Error!.FileName);
        Assert.Equal("(file)", missing.Error.Field);
        Assert.StartsWith("not found", missing.Error.Message);

        Assert.Equal("level11.json: (file): there is no level 10 (levels are 0 to 9)", LevelLoader.Load(folder, 10).Error!.ToString());
        Assert.False(LevelLoader.Load(folder, -1).Ok);
    }

    [Fact]
    public void BankedTurnsRaiseTheirOuterEdge()
    {
        var layout = LevelLoader.Parse("fixture.json", Fixture).Layout!;

        int right = 0, left = 0;
        foreach (var box in layout.Boxes)
        {
            // The height of the turned X axis is the sine of the sideways tilt: 10 degrees gives
            // about 0.17. Pieces under 0.02, roughly 1 degree, count as level and are skipped. A
            // piece that only pitches keeps this axis level.
            var leftEdgeRise = Vector3.Transform(Vector3.UnitX, box.Rotation).Y;
            if (box.Kind != SurfaceKind.Deck || MathF.Abs(leftEdgeRise) < 0.02f) continue;
            // Which way the course bends here: a right turn's heading falls, and its outside is the left edge.
            var at = LevelProbe.DistanceAlong(layout, box.Center);
            // On a 100 m radius these 6 m turn the course by about 0.06 radians, far over the
            // 0.0001 limit. The plain subtraction holds only while the course stays clear of the
            // -Z direction, where the angle jumps by a full turn.
            var bend = HeadingAt(layout, at + 3) - HeadingAt(layout, at - 3);
            Assert.True(MathF.Abs(bend) > 1e-4f, $"a tilted deck piece at {at} m where the course runs straight");
            if (bend < 0) { Assert.True(leftEdgeRise > 0, $"right turn at {at} m"); right++; }
            else { Assert.True(leftEdgeRise < 0, $"left turn at {at} m"); left++; }
        }
        // Skipped boxes assert nothing, so the counts make sure that several banked pieces of each
        // hand were really examined.
        Assert.True(right > 3 && left > 3);
    }

    /// <summary>
    /// Finds the first path point at or beyond the distance and takes the direction of the piece
    /// that ends there. A distance before the start uses the first piece, and one past the end the
    /// last. The angle is 0 along +Z and grows towards +X; height plays no part. The path needs at
    /// least two points.
    /// </summary>
    static float HeadingAt(CourseLayout layout, float distance)
    {
        var path = layout.Path;
        var i = 1;
        while (i < path.Count - 1 && path[i].Distance < distance) i++;
        var d = path[i].Centre - path[i - 1].Centre;
        return MathF.Atan2(d.X, d.Z);
    }

    static string Edit(string edits)
    {
        // Broken syntax and repeated names cannot be held in a node tree, so those cases supply
        // the whole text.
        if (edits.StartsWith("raw:", StringComparison.Ordinal)) return edits["raw:".Length..];
        var root = JsonNode.Parse(Fixture)!.AsObject();
        foreach (var edit in edits.Split(" | "))
        {
            if (edit.StartsWith('-'))
            {
                var (parent, key) = Locate(root, edit[1..]);
                parent.AsObject().Remove(key);
            }
            else
            {
                var split = edit.IndexOf('=');
                var (parent, key) = Locate(root, edit[..split]);
                var value = JsonNode.Parse(edit[(split + 1)..]);
                // "segments[2]={...}" arrives with the segments array as parent and "2" as key, so
                // that entry is replaced; an object takes a new name as well as an existing one.
                if (parent is JsonArray array) array[int.Parse(key)] = value;
                else parent.AsObject()[key] = value;
            }
        }
        return root.ToJsonString();
    }

    /// <summary>The node holding the last step of a path such as "segments[3].kickerAngle", and that step.</summary>
    static (JsonNode Parent, string Key) Locate(JsonNode root, string path)
    {
        // "segments[3].kickerAngle" yields segments, 3 and kickerAngle.
        var steps = Regex.Matches(path, @"[^.\[\]]+").Select(m => m.Value).ToList();
        var node = root;
        // The loop stops one step short so that the caller gets the parent, which it needs to set
        // or remove the last step. For a single name such as "height" it does not run and the root
        // is returned.
        for (var i = 0; i < steps.Count - 1; i++)
            node = int.TryParse(steps[i], out var index) ? node[index]! : node[steps[i]]!;
        return (node, steps[^1]);
    }
}
