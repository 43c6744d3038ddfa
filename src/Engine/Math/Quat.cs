using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// Rotation helpers in the engine's left-handed frame (x right, y up, z forward).
/// Euler angles are degrees: x pitch (positive nose-down), y yaw (positive turns right), z roll,
/// applied z first, then x, then y.
/// </summary>
public static class Quat
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static readonly Quaternion identity = Quaternion.Identity;

    /// <summary>Rotation from Euler degrees (z, then x, then y).</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    /// <summary>Rotation from Euler degrees (z, then x, then y).</summary>
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// Euler degrees of a rotation, each in 0 up to 360, with pitch in 0..90 or 270..360. At pitch ±90 (gimbal lock)
    /// the roll is folded into the yaw and read back as 0. A zero quaternion reads as no rotation.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        double n = x * x + y * y + z * z + w * w;
        if (!(n > 1e-30)) return Vector3.Zero;
        double s = 2.0 / n;
        // Images of the local axes: forward f, right r, up u.
        double fx = s * (x * z + w * y), fy = s * (y * z - w * x), fz = 1.0 - s * (x * x + y * y);
        double rx = 1.0 - s * (y * y + z * z), ry = s * (x * y + w * z), rz = s * (x * z - w * y);
        double uy = 1.0 - s * (x * x + z * z);
        double horizontal = Math.Sqrt(fx * fx + fz * fz);
        double pitch = Math.Atan2(-fy, horizontal);
        double yaw, roll;
        if (horizontal > 1e-6)
        {
            yaw = Math.Atan2(fx, fz);
            roll = Math.Atan2(ry, uy);
        }
        else
        {
            // Gimbal lock: fold the roll into the yaw.
            yaw = Math.Atan2(-rz, rx);
            roll = 0.0;
        }
        const double toDeg = 180.0 / Math.PI;
        return new Vector3(Wrap360((float)(pitch * toDeg)), Wrap360((float)(yaw * toDeg)), Wrap360((float)(roll * toDeg)));
    }

    /// <summary>An angle in degrees brought into 0 up to 360.</summary>
    public static float Wrap360(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0f) a += 360f;
        if (a >= 360f) a -= 360f;
        // Tiny negative values round to 360 after the addition above.
        return a >= 360f ? 0f : a;
    }

    /// <summary>Rotation of <paramref name="degrees"/> about <paramref name="axis"/>.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        float len = axis.Length();
        if (len < 1e-12f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / len, degrees * Deg2Rad);
    }

    /// <summary>
    /// The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>; identity when
    /// either is zero; half a turn about some axis perpendicular to <paramref name="from"/> when they are opposite.
    /// </summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        double lf = Math.Sqrt((double)from.X * from.X + (double)from.Y * from.Y + (double)from.Z * from.Z);
        double lt = Math.Sqrt((double)to.X * to.X + (double)to.Y * to.Y + (double)to.Z * to.Z);
        if (lf < 1e-12 || lt < 1e-12) return Quaternion.Identity;
        double ax = from.X / lf, ay = from.Y / lf, az = from.Z / lf;
        double bx = to.X / lt, by = to.Y / lt, bz = to.Z / lt;
        // Half-way quaternion (a × b, 1 + a·b), normalised; exact for small angles as well.
        double cx = ay * bz - az * by, cy = az * bx - ax * bz, cz = ax * by - ay * bx;
        double cw = 1.0 + ax * bx + ay * by + az * bz;
        double len = Math.Sqrt(cx * cx + cy * cy + cz * cz + cw * cw);
        if (len < 1e-12)
        {
            Vector3 a = new((float)ax, (float)ay, (float)az);
            Vector3 axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        return new Quaternion((float)(cx / len), (float)(cy / len), (float)(cz / len), (float)(cw / len));
    }

    /// <summary>Rotation that turns local +z onto <paramref name="forward"/> and local +y toward <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        float lf = forward.Length();
        if (lf < 1e-12f) return Quaternion.Identity;
        Vector3 f = forward / lf;
        Vector3 right = Vector3.Cross(up, f);
        float lr = right.Length();
        if (lr < 1e-6f) return FromToRotation(Vector3.UnitZ, f);
        right /= lr;
        Vector3 u = Vector3.Cross(f, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Look rotation with world up.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Angle in degrees (0..180) of the rotation that takes <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // The relative rotation conj(a)·b, in double; atan2 keeps small angles exact where acos of the dot does not.
        double ax = a.X, ay = a.Y, az = a.Z, aw = a.W, bx = b.X, by = b.Y, bz = b.Z, bw = b.W;
        double w = aw * bw + ax * bx + ay * by + az * bz;
        double x = aw * bx - ax * bw - ay * bz + az * by;
        double y = aw * by - ay * bw - az * bx + ax * bz;
        double z = aw * bz - az * bw - ax * by + ay * bx;
        double v = Math.Sqrt(x * x + y * y + z * z);
        if (v == 0.0) return 0f;
        return (float)(2.0 * Math.Atan2(v, Math.Abs(w)) * (180.0 / Math.PI));
    }

    /// <summary>Spherical interpolation with t clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>Spherical interpolation without clamping t.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = Quaternion.Normalize(a);
        b = Quaternion.Normalize(b);
        float d = Quaternion.Dot(a, b);
        if (d < 0f) { b = Quaternion.Negate(b); d = -d; }
        if (d > 0.9995f) return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
        float theta = MathF.Acos(Math.Clamp(d, -1f, 1f));
        float s = MathF.Sin(theta);
        float wa = MathF.Sin((1f - t) * theta) / s, wb = MathF.Sin(t * theta) / s;
        return Quaternion.Normalize(new Quaternion(
            a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb));
    }

    /// <summary>Normalised linear interpolation with t clamped to 0..1.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Lerp(a, b, Math.Clamp(t, 0f, 1f)));

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= 0f || angle <= maxDegrees) return to;
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>Applies a rotation to a vector.</summary>
    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
