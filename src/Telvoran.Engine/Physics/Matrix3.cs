namespace Telvoran.Engine;

/// <summary>A symmetric 3x3 matrix for summing inertia tensors.</summary>
internal readonly record struct Matrix3(float M11, float M12, float M13, float M22, float M23, float M33)
{
    public static Matrix3 Zero => default;
    public static Matrix3 Diagonal(float v) => new(v, 0, 0, v, 0, 0);

    public static Matrix3 operator +(Matrix3 a, Matrix3 b)
        => new(a.M11 + b.M11, a.M12 + b.M12, a.M13 + b.M13, a.M22 + b.M22, a.M23 + b.M23, a.M33 + b.M33);

    public static Matrix3 operator *(Matrix3 a, float s)
        => new(a.M11 * s, a.M12 * s, a.M13 * s, a.M22 * s, a.M23 * s, a.M33 * s);

    /// <summary>
    /// Inertia of a solid box of unit density with full <paramref name="size"/>, turned by <paramref name="rotation"/>
    /// and centred at <paramref name="offset"/> from the point the tensor is taken about.
    /// </summary>
    public static Matrix3 SolidBox(Vector3 size, Quaternion rotation, Vector3 offset)
    {
        float v = size.X * size.Y * size.Z;
        float x2 = size.X * size.X, y2 = size.Y * size.Y, z2 = size.Z * size.Z;
        var d = new Vector3(v * (y2 + z2) / 12f, v * (x2 + z2) / 12f, v * (x2 + y2) / 12f);

        // R * diag(d) * R^T, from the rotated axes.
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        float E(int i, int j) => d.X * C(ax, i) * C(ax, j) + d.Y * C(ay, i) * C(ay, j) + d.Z * C(az, i) * C(az, j);
        var rotated = new Matrix3(E(0, 0), E(0, 1), E(0, 2), E(1, 1), E(1, 2), E(2, 2));

        // Parallel axes: v * (|o|^2 I - o o^T).
        float o2 = offset.LengthSquared();
        var shift = new Matrix3(
            v * (o2 - offset.X * offset.X), -v * offset.X * offset.Y, -v * offset.X * offset.Z,
            v * (o2 - offset.Y * offset.Y), -v * offset.Y * offset.Z,
            v * (o2 - offset.Z * offset.Z));
        return rotated + shift;
    }

    static float C(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}
