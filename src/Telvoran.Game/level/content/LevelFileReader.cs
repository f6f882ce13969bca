/*
 * Turns level JSON into a CourseLevel in one pass: Read parses the text, wraps the root object in
 * JsonFields and passes each nested object to a helper of its own. Helpers ask for fields by name
 * with their limits, make the checks that involve two values, and call RejectUnknown once their
 * reads are done. Text that is not JSON leaves as a LevelFieldException, which LevelLoader.Parse
 * turns into an error result. The lookup tables are the only shared state and are not changed
 * after they are built.
 */
using System.Text.Json;

namespace Telvoran.Game;

/// <summary>Turns the text of a level file into a <see cref="CourseLevel"/>, checking every field on the way.
/// Geometry that only shows once the course is laid out (gaps, lengths) is checked by the builder.</summary>
internal static class LevelFileReader
{
    /// <summary>
    /// Comments and trailing commas are let through for hand-edited files. Nesting deeper than 16
    /// makes the parser throw, so it is reported as invalid JSON; a segment sits only three levels
    /// down (root, array, object).
    /// </summary>
    static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16,
    };

    static readonly Dictionary<string, EdgeKind> Edges = new(StringComparer.Ordinal)
    {
        ["none"] = EdgeKind.None,
        ["kerb"] = EdgeKind.Kerb,
        ["rail"] = EdgeKind.Rail,
    };

    static readonly Dictionary<string, CourseSide> Sides = new(StringComparer.Ordinal)
    {
        ["left"] = CourseSide.Left,
        ["right"] = CourseSide.Right,
    };

    static readonly Dictionary<string, TurnDirection> Directions = new(StringComparer.Ordinal)
    {
        ["left"] = TurnDirection.Left,
        ["right"] = TurnDirection.Right,
    };

    /// <summary>
    /// Keys are compared ordinally and their casing is mixed: "SpringPlatform" starts with a
    /// capital, the others do not. Changing a key breaks the level files that use it.
    /// </summary>
    static readonly Dictionary<string, CourseObstacleKind> ObstacleKinds = new(StringComparer.Ordinal)
    {
        ["hang"] = CourseObstacleKind.hang,
        ["vertical"] = CourseObstacleKind.vertical,
        ["rotateObject"] = CourseObstacleKind.rotateObject,
        ["SpringPlatform"] = CourseObstacleKind.SpringPlatform,
    };

    /// <summary>
    /// Split at ", " to build SegmentTypeNames, so the separator must stay exactly that. A name
    /// added here also needs its own arm in ReadSegment, or it is read as a platform.
    /// </summary>
    const string SegmentTypes = "straight, rampUp, rampDown, jump, turn, narrow, platform";

    // Steeper than this and a car at cruising speed takes off over the crest of a ramp.
    const float MaxRampSlopeDegrees = 20f;

    public static CourseLevel Read(string fileName, string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" at line {line + 1}" : "";
            throw new LevelFieldException("(file)", $"not valid JSON{where}");
        }

        // The parsed elements are unusable once the document is disposed, so all reading must
        // finish inside this block. The ToList calls matter for that: Select alone would put off
        // ReadStar and ReadObstacle until after disposal.
        using (document)
        {
            var root = new JsonFields(document.RootElement, "");
            // Filled in while the constructor arguments are evaluated, which happens in written
            // order. DeckWidth must therefore stay above Segments; otherwise the width checks
            // would compare with 0, refusing every narrow segment and passing every platform.
            var deckWidth = 0f;
            var level = new CourseLevel(
                FileName: fileName,
                Name: root.Text("name", 60),
                MissionValue: root.Integer("missionValue", 10, 999),
                Reward: root.Integer("reward", 0, 100_000),
                DeckWidth: deckWidth = root.Number("deckWidth", 6, 30),
                Height: root.Number("height", 10, 150),
                CruiseSpeed: root.OptionalNumber("cruiseSpeed", 12, 45, 26),
                Runout: root.OptionalNumber("runout", 25, 200, 40),
                Segments: ReadSegments(root, deckWidth),
                Stars: root.Objects("stars", 3, 3).Select(ReadStar).ToList(),
                SavePoints: root.OptionalNumbers("savePoints", 20, 0, 20_000),
                ShareTarget: root.OptionalObject("shareTarget") is { } share ? ReadShareTarget(share) : null,
                Obstacles: root.OptionalObjects("obstacles", 100).Select(ReadObstacle).ToList())
            {
                Look = root.OptionalObject("look") is { } look ? ReadLook(look) : CourseLook.Default,
            };
            root.RejectUnknown();
            return level;
        }
    }

    static List<CourseSegment> ReadSegments(JsonFields root, float deckWidth)
    {
        var list = new List<CourseSegment>();
        foreach (var fields in root.Objects("segments", 1, 200)) list.Add(ReadSegment(fields, deckWidth));
        return list;
    }

    /// <summary>
    /// Only the chosen type's fields are read, so a "radius" on a straight is left for
    /// RejectUnknown. The last arm stands for "platform", the one name in SegmentTypes without an
    /// arm. Edges default to rail on turns, none on narrow segments and kerb elsewhere.
    /// </summary>
    static CourseSegment ReadSegment(JsonFields f, float deckWidth)
    {
        var type = f.Choice("type", SegmentTypeNames, "segment type");
        CourseSegment segment = type switch
        {
            "straight" => new StraightSegment(f.Number("length", 5, 1000), f.OptionalChoice("edges", Edges, "edge kind", EdgeKind.Kerb)),
            "rampUp" or "rampDown" => ReadRamp(f, type == "rampUp"),
            "jump" => new JumpSegment(
                f.Number("kickerLength", 4, 40),
                f.Number("kickerAngle", 10, 18),
                f.Number("speed", 15, 45),
                f.OptionalChoice("edges", Edges, "edge kind", EdgeKind.Kerb)),
            "turn" => new TurnSegment(
                f.Choice("direction", Directions, "turn direction"),
                f.Number("angle", 5, 180),
                f.Number("radius", 25, 1000),
                f.OptionalNumber("bank", 0, 15, 0),
                f.OptionalChoice("edges", Edges, "edge kind", EdgeKind.Rail)),
            "narrow" => new NarrowSegment(
                f.Number("length", 10, 400),
                NarrowWidth(f, deckWidth),
                f.OptionalChoice("edges", Edges, "edge kind", EdgeKind.None)),
            _ => new PlatformSegment(
                f.Number("length", 10, 400),
                PlatformWidth(f, deckWidth),
                f.OptionalChoice("edges", Edges, "edge kind", EdgeKind.Kerb)),
        };
        f.RejectUnknown();
        return segment;
    }

    /// <summary>
    /// Maps each name to itself because Choice takes a table, while the switch needs only the
    /// checked string.
    /// </summary>
    static readonly Dictionary<string, string> SegmentTypeNames =
        SegmentTypes.Split(", ").ToDictionary(name => name, name => name, StringComparer.Ordinal);

    static RampSegment ReadRamp(JsonFields f, bool up)
    {
        var length = f.Number("length", 20, 600);
        var heightField = up ? "rise" : "drop";
        var height = f.Number(heightField, 1, 60);
        // The ramp follows half a cosine wave, steepest in its middle.
        var steepest = MathF.Atan(MathF.PI * height / (2 * length)) * CourseMath.Rad2Deg;
        // A half cosine of height h over length L has slope pi * h / (2 * L) at its middle. Over
        // 100 m, a rise of 20 gives about 17.4 degrees and passes; 24 gives about 20.7 and is
        // refused.
        if (steepest > MaxRampSlopeDegrees)
            throw f.Invalid(heightField, $"too steep for a {JsonFields.Format(length)} m ramp ({JsonFields.Format(steepest)} degrees at its middle, at most {MaxRampSlopeDegrees})");
        // Files give both rise and drop as positive numbers; the direction becomes the sign here,
        // so a drop of 12 is stored as -12.
        return new RampSegment(length, up ? height : -height, f.OptionalChoice("edges", Edges, "edge kind", EdgeKind.Kerb));
    }

    /// <summary>
    /// Equal widths are refused too: a 6 m deck allows from 4 m to just under 6 m.
    /// </summary>
    static float NarrowWidth(JsonFields f, float deckWidth)
    {
        var width = f.Number("width", 4, 30);
        if (width >= deckWidth) throw f.Invalid("width", $"must be less than deckWidth ({JsonFields.Format(deckWidth)})");
        return width;
    }

    static float PlatformWidth(JsonFields f, float deckWidth)
    {
        var width = f.Number("width", 6, 60);
        if (width <= deckWidth) throw f.Invalid("width", $"must be more than deckWidth ({JsonFields.Format(deckWidth)})");
        return width;
    }

    static StarItem ReadStar(JsonFields f)
    {
        var star = new StarItem(f.Number("at", 0, 20_000), f.OptionalNumber("offset", -14, 14, 0));
        f.RejectUnknown();
        return star;
    }

    static ShareTargetItem ReadShareTarget(JsonFields f)
    {
        var share = new ShareTargetItem(f.Number("at", 0, 20_000), f.Choice("side", Sides, "side"));
        f.RejectUnknown();
        return share;
    }

    /// <summary>
    /// Built from the enum's member names, so renaming a member changes what level files must say.
    /// </summary>
    static readonly Dictionary<string, IslandSet> IslandSets =
        Enum.GetValues<IslandSet>().ToDictionary(set => set.ToString(), set => set, StringComparer.Ordinal);

    static CourseLook ReadLook(JsonFields f)
    {
        var d = CourseLook.Default;
        var look = new CourseLook(
            SkyTop: f.OptionalColour("skyTop", d.SkyTop),
            SkyHorizon: f.OptionalColour("skyHorizon", d.SkyHorizon),
            Sun: f.OptionalColour("sun", d.Sun),
            SunIntensity: f.OptionalNumber("sunIntensity", 0.2f, 2f, d.SunIntensity),
            SunHeight: f.OptionalNumber("sunHeight", 5, 90, d.SunHeight),
            SunBearing: f.OptionalNumber("sunBearing", -180, 360, d.SunBearing),
            Ambient: f.OptionalColour("ambient", d.Ambient),
            Fog: f.OptionalColour("fog", d.Fog),
            FogStart: f.OptionalNumber("fogStart", 20, 1200, d.FogStart),
            FogEnd: f.OptionalNumber("fogEnd", 100, 1400, d.FogEnd),
            Sea: f.OptionalColour("sea", d.Sea),
            Islands: f.OptionalChoice("islands", IslandSets, "island set", d.Islands),
            Deck: f.OptionalColour("deck", d.Deck),
            Kerb: f.OptionalColour("kerb", d.Kerb),
            Rail: f.OptionalColour("rail", d.Rail));
        // Compares the values after defaults are filled in, so a file that sets only fogStart can
        // still be refused, with fogEnd named as the field.
        if (look.FogEnd <= look.FogStart + 50)
            throw f.Invalid("fogEnd", $"must be at least 50 m beyond fogStart ({JsonFields.Format(look.FogStart)})");
        f.RejectUnknown();
        return look;
    }

    static ObstacleItem ReadObstacle(JsonFields f)
    {
        var kind = f.Choice("kind", ObstacleKinds, "obstacle kind");
        var at = f.Number("at", 0, 20_000);
        var side = f.Choice("side", Sides, "side");
        var reach = f.NumberOrNull("reach", 2, 20);
        var rotateSpeed = 0f;
        if (kind == CourseObstacleKind.rotateObject)
        {
            rotateSpeed = f.Number("rotateSpeed", -720, 720);
            // Either sign is accepted, but not a speed near zero: -90 passes, 5 does not.
            if (MathF.Abs(rotateSpeed) < 10) throw f.Invalid("rotateSpeed", "must turn at least 10 degrees per second");
        }
        else if (f.Has("rotateSpeed"))
        {
            // Checked before RejectUnknown so that the message gives the reason. Other kinds keep
            // a rotateSpeed of 0.
            throw f.Invalid("rotateSpeed", "only a rotateObject obstacle turns");
        }
        f.RejectUnknown();
        return new ObstacleItem(kind, at, side, reach, rotateSpeed);
    }
}
