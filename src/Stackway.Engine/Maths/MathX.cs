using System.Numerics;

namespace Stackway.Engine.Maths;

/// <summary>Angles in degrees; Euler angles apply about z, then x, then y (y up, z forward, x right).</summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Repeat(float t, float length) => Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    public static float DeltaAngle(float a, float b)
    {
        float d = Repeat(b - a, 360f);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>Rotation from Euler degrees: about z first, then x, then y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        // Vector3.Transform(v, a * b) applies b first, so this is z, then x, then y.
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler degrees (x, y, z) in 0..360 for a rotation, inverse of <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Rotation matrix of Ry*Rx*Rz applied to column vectors.
        var m = Matrix4x4.CreateFromQuaternion(q);
        // System.Numerics matrices are row-vector: element m.M32 is row 3 col 2.
        // For v' = v * M, the column-vector matrix R = transpose(M), so R[i][j] = M[j][i].
        float sx = -m.M32; // R[1][2]
        // cos x from R[1][0], R[1][1] keeps x exact near ±90°, where asin of a clamped sine drifts.
        float cx = MathF.Sqrt(m.M12 * m.M12 + m.M22 * m.M22); // R[1][0], R[1][1]
        float x = MathF.Atan2(sx, cx);
        float y, z;
        if (cx > 1e-4f)
        {
            y = MathF.Atan2(m.M31, m.M33); // R[0][2], R[2][2]
            z = MathF.Atan2(m.M12, m.M22); // R[1][0], R[1][1]
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11); // gimbal lock: fold z into y
            z = 0;
        }
        return new Vector3(Norm360(x * Rad2Deg), Norm360(y * Rad2Deg), Norm360(z * Rad2Deg));
    }

    private static float Norm360(float a) { a %= 360f; if (a < 0) a += 360f; return a; }

    /// <summary>Rotation whose forward (+z) points along dir, with up as close to up as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Row-vector basis: rows are the images of x, y, z.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static float Angle(Quaternion a, Quaternion b)
    {
        // acos of a dot near 1 cannot resolve small angles in float; the half-angle's sine and cosine can.
        var r = Quaternion.Conjugate(a) * b;
        float s = new Vector3(r.X, r.Y, r.Z).Length();
        return 2f * MathF.Atan2(s, MathF.Abs(r.W)) * Rad2Deg;
    }

    /// <summary>
    /// Critically damped approach of <paramref name="target"/> that takes about <paramref name="smoothTime"/>
    /// seconds; <paramref name="velocity"/> is the caller's state between frames. It never overshoots.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt,
        float maxSpeed = float.PositiveInfinity)
    {
        if (!(dt > 0)) return current;
        smoothTime = MathF.Max(1e-4f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // a cheap, accurate stand-in for exp(-x) over the range a frame gives
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float maxChange = maxSpeed * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        float goal = current - change;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        float result = goal + (change + temp) * decay;
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    /// <inheritdoc cref="SmoothDamp(float, float, ref float, float, float, float)"/>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt,
        float maxSpeed = float.PositiveInfinity)
    {
        if (!(dt > 0)) return current;
        smoothTime = MathF.Max(1e-4f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        float maxChange = maxSpeed * smoothTime;
        float len = change.Length();
        if (len > maxChange) change *= maxChange / len;
        var goal = current - change;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        var result = goal + (change + temp) * decay;
        // past the target along the way we came: stop on it
        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = Vector3.Zero;
        }
        return result;
    }
}
