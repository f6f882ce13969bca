namespace Telvoran.Game;

/// <summary>Orientation of a deck surface: left (local +X), up (local +Y) and forward (local +Z).</summary>
internal readonly record struct SurfaceFrame(Vector3 Left, Vector3 Up, Vector3 Forward)
{
    public Vector3 Right => -Left;

    public Quaternion Rotation
    {
        get
        {
            // Row-vector convention: each row is where that local axis ends up in the world.
            var m = new Matrix4x4(
                Left.X, Left.Y, Left.Z, 0,
                Up.X, Up.Y, Up.Z, 0,
                Forward.X, Forward.Y, Forward.Z, 0,
                0, 0, 0, 1);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }
    }

    /// <summary>The same surface seen from the other way along it.</summary>
    public SurfaceFrame Reversed => new(-Left, Up, -Forward);
}

internal static class CourseMath
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Gravity = 9.81f;

    /// <summary>Horizontal forward for a heading in radians (0 along +Z; positive turns left, towards +X).</summary>
    public static Vector3 Forward(float heading) => new(MathF.Sin(heading), 0, MathF.Cos(heading));

    public static Vector3 Left(float heading) => new(MathF.Cos(heading), 0, -MathF.Sin(heading));

    public static Vector3 Right(float heading) => -Left(heading);

    /// <summary>Frame of a surface running along <paramref name="forward"/> (which lies in the upright plane of
    /// <paramref name="heading"/>), rolled by <paramref name="bank"/> radians; positive bank lifts the left edge.</summary>
    public static SurfaceFrame Frame(Vector3 forward, float heading, float bank)
    {
        var left = Left(heading);
        var up = Vector3.Normalize(Vector3.Cross(forward, left));
        if (bank == 0) return new SurfaceFrame(left, up, forward);
        var (sin, cos) = MathF.SinCos(bank);
        return new SurfaceFrame(left * cos + up * sin, up * cos - left * sin, forward);
    }

    public static SurfaceFrame Frame(float heading, float slope, float bank)
    {
        var (sinS, cosS) = MathF.SinCos(slope);
        var forward = new Vector3(MathF.Sin(heading) * cosS, sinS, MathF.Cos(heading) * cosS);
        return Frame(forward, heading, bank);
    }

    /// <summary>Heading of a horizontal direction (inverse of <see cref="Forward"/>).</summary>
    public static float HeadingOf(Vector3 direction) => MathF.Atan2(direction.X, direction.Z);

    /// <summary>0 before <paramref name="from"/>, 1 after <paramref name="to"/>, a half cosine between: the
    /// gentlest swerve for a given length.</summary>
    public static float Ease(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return (1 - MathF.Cos(MathF.PI * t)) / 2;
    }
}
