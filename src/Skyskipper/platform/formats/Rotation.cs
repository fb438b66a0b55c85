namespace Skyskipper.Platform;

/// <summary>
/// Rotations in the game's frame: x right, y up, z forward. Euler angles are in degrees and apply
/// roll (z), then pitch (x), then yaw (y); a yaw of 0 faces +z and a yaw of 90 faces +x, and a
/// positive pitch tips the forward axis down. The rules turn things through here, so all of it is
/// worked out with <see cref="ExactMath"/>: the same bits on every machine.
/// </summary>
public static class Rotation
{
    public const float toRadians = MathF.PI / 180f;
    public const float toDegrees = 180f / MathF.PI;

    public static Quaternion Euler(float pitch, float yaw, float roll) =>
        ExactMath.FromYawPitchRoll(yaw * toRadians, pitch * toRadians, roll * toRadians);

    public static Quaternion Euler(Vector3 angles) => Euler(angles.X, angles.Y, angles.Z);

    /// <summary>The Euler angles (pitch, yaw, roll) of a rotation, each in 0..360.</summary>
    public static Vector3 EulerAngles(Quaternion q)
    {
        var forward = ExactMath.Rotate(Vector3.UnitZ, q);
        var right = ExactMath.Rotate(Vector3.UnitX, q);
        var up = ExactMath.Rotate(Vector3.UnitY, q);
        float pitch = ExactMath.Asin(Math.Clamp(-forward.Y, -1f, 1f));
        float yaw, roll;
        if (MathF.Abs(forward.Y) < 0.99999f)
        {
            yaw = ExactMath.Atan2(forward.X, forward.Z);
            roll = ExactMath.Atan2(right.Y, up.Y);
        }
        else
        {
            // Looking straight up or down: yaw and roll turn about the same axis, so roll takes none.
            yaw = ExactMath.Atan2(-right.Z, right.X);
            roll = 0f;
        }
        return new Vector3(Wrap(pitch * toDegrees), Wrap(yaw * toDegrees), Wrap(roll * toDegrees));
    }

    /// <summary>
    /// The rotation that turns the forward axis onto <paramref name="forward"/> while keeping the up
    /// axis as close to <paramref name="up"/> as it can.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (ExactMath.LengthSquared(forward) < 1e-12f) return Quaternion.Identity;
        var z = ExactMath.Normalize(forward);
        var x = ExactMath.Cross(up, z);
        if (ExactMath.LengthSquared(x) < 1e-12f)
        {
            // Forward is along up: any right axis will do; take the one the world's x suggests.
            x = ExactMath.Cross(Vector3.UnitZ, z);
            if (ExactMath.LengthSquared(x) < 1e-12f) x = Vector3.UnitX;
        }
        x = ExactMath.Normalize(x);
        var y = ExactMath.Cross(z, x);
        return ExactMath.Normalize(ExactMath.FromBasis(x, y, z));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The yaw, in degrees, of the look rotation towards <paramref name="direction"/>.</summary>
    /// <summary><paramref name="q"/> turned about its own up axis by <paramref name="degrees"/>, exactly as a transform turns.</summary>
    public static Quaternion AboutUp(Quaternion q, float degrees) =>
        ExactMath.Normalize(ExactMath.Multiply(q, ExactMath.FromAxisAngle(Vector3.UnitY, degrees * toRadians)));

    public static float Yaw(Vector3 direction) => ExactMath.Atan2(direction.X, direction.Z) * toDegrees;

    /// <summary>The angle in degrees between two rotations; 0 when they are equal within tolerance.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Abs(ExactMath.Dot(a, b));
        if (dot > 1f - 1e-6f) return 0f;
        return 2f * ExactMath.Acos(MathF.Min(dot, 1f)) * toDegrees;
    }

    /// <summary>Normalised linear blend from <paramref name="a"/> to <paramref name="b"/>, t limited to 0..1.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) =>
        ExactMath.Nlerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>The horizontal unit vector to the right of someone facing along <paramref name="d"/>.</summary>
    public static Vector3 RightOf(Vector3 d)
    {
        var r = new Vector3(d.Z, 0f, -d.X);
        float length = ExactMath.Length(r);
        return length > 0f ? r / length : Vector3.Zero;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        float distance = ExactMath.Length(delta);
        if (distance <= maxDistance || distance == 0f) return target;
        return current + delta / distance * maxDistance;
    }

    static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0f) degrees += 360f;
        return degrees >= 360f ? 0f : degrees;
    }
}
