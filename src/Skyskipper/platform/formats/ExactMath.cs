namespace Skyskipper.Platform;

/// <summary>
/// The arithmetic of the game's rules, giving the same bits on every processor, system and runtime,
/// so that a road's code, a run's inputs and a kept run mean the same thing on every machine.
/// <para>
/// Only + − × ÷, square roots and rounding to whole numbers are used here: IEEE 754 defines their
/// results to the bit, the same everywhere. <see cref="MathF"/>'s sines, arc tangents, powers and logarithms come from the
/// system's C library and may differ in their last bit from one system or release to the next; and
/// System.Numerics' blends and rotations may be worked out with fused multiply-adds or with vector
/// instructions that round differently, depending on what the processor offers (their bits change
/// with DOTNET_EnableAVX2=0 or DOTNET_EnableHWIntrinsic=0). The functions here reduce the angle by
/// hand and sum a series in double precision (a float is exact in double), then round once to
/// float: within one unit in the last place of the true value, nearly always the correctly rounded one.
/// </para>
/// <para>
/// The just-in-time compiler never fuses <c>a * b + c</c> written in plain scalar code into one
/// instruction (only the library's own Lerp and vector methods ask for that), so the sums below
/// round after every step wherever they run.
/// </para>
/// </summary>
public static class ExactMath
{
    // ---- Angles ----

    /// <summary>The sine of an angle in radians.</summary>
    public static float Sin(float radians)
    {
        if (!float.IsFinite(radians)) return float.NaN;
        // Zero keeps its sign, as the series' sum would not.
        if (radians == 0f) return radians;
        double r = ReduceQuarterTurns(radians, out int quarter);
        return (float)(quarter switch { 0 => SinKernel(r), 1 => CosKernel(r), 2 => -SinKernel(r), _ => -CosKernel(r) });
    }

    /// <summary>The cosine of an angle in radians.</summary>
    public static float Cos(float radians)
    {
        if (!float.IsFinite(radians)) return float.NaN;
        double r = ReduceQuarterTurns(radians, out int quarter);
        return (float)(quarter switch { 0 => CosKernel(r), 1 => -SinKernel(r), 2 => -CosKernel(r), _ => SinKernel(r) });
    }

    /// <summary>The tangent of an angle in radians.</summary>
    public static float Tan(float radians)
    {
        if (!float.IsFinite(radians)) return float.NaN;
        if (radians == 0f) return radians;
        double r = ReduceQuarterTurns(radians, out int quarter);
        double s = SinKernel(r), c = CosKernel(r);
        return (float)((quarter & 1) == 0 ? s / c : -c / s);
    }

    /// <summary>The angle in radians, from −π/2 to π/2, whose tangent is <paramref name="x"/>.</summary>
    public static float Atan(float x) => float.IsNaN(x) ? float.NaN : (float)Atan((double)x);

    /// <summary>
    /// The angle in radians, from −π to π, of the point (<paramref name="x"/>, <paramref name="y"/>),
    /// with the C library's answers for zeros and infinities.
    /// </summary>
    public static float Atan2(float y, float x) => float.IsNaN(x) || float.IsNaN(y) ? float.NaN : (float)Atan2((double)y, (double)x);

    /// <summary>The angle in radians, from −π/2 to π/2, whose sine is <paramref name="x"/>; NaN outside −1..1.</summary>
    public static float Asin(float x)
    {
        if (!(x >= -1f && x <= 1f)) return float.NaN;
        double d = x;
        // The square of a float is exact in double, and so is 1 − x² near |x| = 1, where it matters.
        return (float)Atan2(d, Math.Sqrt(1.0 - d * d));
    }

    /// <summary>The angle in radians, from 0 to π, whose cosine is <paramref name="x"/>; NaN outside −1..1.</summary>
    public static float Acos(float x)
    {
        if (!(x >= -1f && x <= 1f)) return float.NaN;
        double d = x;
        return (float)Atan2(Math.Sqrt(1.0 - d * d), d);
    }

    // ---- Powers ----

    /// <summary>e to the power <paramref name="x"/>.</summary>
    public static float Exp(float x) => float.IsNaN(x) ? float.NaN : (float)Exp((double)x);

    /// <summary>The natural logarithm: NaN below zero, −∞ at zero.</summary>
    public static float Log(float x)
    {
        if (float.IsNaN(x) || x < 0f) return float.NaN;
        if (x == 0f) return float.NegativeInfinity;
        if (float.IsPositiveInfinity(x)) return x;
        return (float)Log((double)x);
    }

    /// <summary>
    /// <paramref name="x"/> to the power <paramref name="y"/>, with the C library's answers for zeros,
    /// infinities and a negative base (a whole power of it has a sign; any other power is NaN).
    /// </summary>
    public static float Pow(float x, float y)
    {
        if (y == 0f || x == 1f) return 1f;
        if (float.IsNaN(x) || float.IsNaN(y)) return float.NaN;
        bool wholePower = float.IsFinite(y) && MathF.Floor(y) == y;
        // From 2^24 on every float is an even whole number.
        bool oddPower = wholePower && MathF.Abs(y) < 16777216f && ((long)y & 1) != 0;
        if (float.IsInfinity(y))
        {
            float size = MathF.Abs(x);
            if (size == 1f) return 1f;
            return (size < 1f) == (y > 0f) ? 0f : float.PositiveInfinity;
        }
        if (x == 0f)
        {
            float magnitude = y > 0f ? 0f : float.PositiveInfinity;
            return oddPower && float.IsNegative(x) ? -magnitude : magnitude;
        }
        if (x < 0f && !wholePower) return float.NaN;
        double power;
        if (float.IsInfinity(x)) power = y > 0f ? double.PositiveInfinity : 0.0;
        else power = Exp((double)y * Log((double)MathF.Abs(x)));
        return (float)(x < 0f && oddPower ? -power : power);
    }

    // ---- Vectors, one component after another ----

    public static float Dot(Vector3 a, Vector3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    public static float LengthSquared(Vector3 v) => v.X * v.X + v.Y * v.Y + v.Z * v.Z;

    public static float Length(Vector3 v) => MathF.Sqrt(LengthSquared(v));

    public static float Distance(Vector3 a, Vector3 b) => Length(new Vector3(a.X - b.X, a.Y - b.Y, a.Z - b.Z));

    public static float DistanceSquared(Vector3 a, Vector3 b) => LengthSquared(new Vector3(a.X - b.X, a.Y - b.Y, a.Z - b.Z));

    /// <summary><paramref name="v"/> at length 1; a zero vector stays zero.</summary>
    public static Vector3 Normalize(Vector3 v)
    {
        float length = Length(v);
        return length > 0f ? new Vector3(v.X / length, v.Y / length, v.Z / length) : Vector3.Zero;
    }

    public static Vector3 Cross(Vector3 a, Vector3 b) =>
        new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    /// <summary>From <paramref name="a"/> (at 0) to <paramref name="b"/> (at 1), and on beyond them: t is not held to 0..1.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);

    // ---- Rotations ----

    /// <summary>The rotation <paramref name="a"/>·<paramref name="b"/>: <paramref name="b"/> first, then <paramref name="a"/>.</summary>
    public static Quaternion Multiply(Quaternion a, Quaternion b)
    {
        float crossX = a.Y * b.Z - a.Z * b.Y;
        float crossY = a.Z * b.X - a.X * b.Z;
        float crossZ = a.X * b.Y - a.Y * b.X;
        float dot = a.X * b.X + a.Y * b.Y + a.Z * b.Z;
        return new Quaternion(
            a.X * b.W + b.X * a.W + crossX,
            a.Y * b.W + b.Y * a.W + crossY,
            a.Z * b.W + b.Z * a.W + crossZ,
            a.W * b.W - dot);
    }

    public static float Dot(Quaternion a, Quaternion b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;

    /// <summary><paramref name="q"/> at length 1; a zero quaternion gives no rotation.</summary>
    public static Quaternion Normalize(Quaternion q)
    {
        float length = MathF.Sqrt(Dot(q, q));
        return length > 0f ? new Quaternion(q.X / length, q.Y / length, q.Z / length, q.W / length) : Quaternion.Identity;
    }

    /// <summary>The rotation that undoes <paramref name="q"/>.</summary>
    public static Quaternion Inverse(Quaternion q)
    {
        float lengthSquared = Dot(q, q);
        return new Quaternion(-q.X / lengthSquared, -q.Y / lengthSquared, -q.Z / lengthSquared, q.W / lengthSquared);
    }

    /// <summary><paramref name="v"/> turned by the unit rotation <paramref name="q"/>.</summary>
    public static Vector3 Rotate(Vector3 v, Quaternion q)
    {
        // The rotation's matrix, its entries doubled products of the quaternion's parts.
        float x2 = q.X + q.X, y2 = q.Y + q.Y, z2 = q.Z + q.Z;
        float wx = q.W * x2, wy = q.W * y2, wz = q.W * z2;
        float xx = q.X * x2, xy = q.X * y2, xz = q.X * z2;
        float yy = q.Y * y2, yz = q.Y * z2, zz = q.Z * z2;
        return new Vector3(
            v.X * (1f - yy - zz) + v.Y * (xy - wz) + v.Z * (xz + wy),
            v.X * (xy + wz) + v.Y * (1f - xx - zz) + v.Z * (yz - wx),
            v.X * (xz - wy) + v.Y * (yz + wx) + v.Z * (1f - xx - yy));
    }

    /// <summary>The turn of <paramref name="radians"/> about the unit axis <paramref name="axis"/>.</summary>
    public static Quaternion FromAxisAngle(Vector3 axis, float radians)
    {
        float half = radians * 0.5f;
        float s = Sin(half);
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, Cos(half));
    }

    /// <summary>Roll about z, then pitch about x, then yaw about y; all in radians.</summary>
    public static Quaternion FromYawPitchRoll(float yaw, float pitch, float roll)
    {
        float halfRoll = roll * 0.5f, halfPitch = pitch * 0.5f, halfYaw = yaw * 0.5f;
        float sr = Sin(halfRoll), cr = Cos(halfRoll);
        float sp = Sin(halfPitch), cp = Cos(halfPitch);
        float sy = Sin(halfYaw), cy = Cos(halfYaw);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    /// <summary>
    /// The rotation that turns the world's x, y and z axes onto <paramref name="x"/>, <paramref name="y"/>
    /// and <paramref name="z"/>, which must be unit vectors at right angles (a right-handed basis).
    /// </summary>
    public static Quaternion FromBasis(Vector3 x, Vector3 y, Vector3 z)
    {
        // Worked out from the largest of w, x, y and z, whose square root is furthest from zero.
        float trace = x.X + y.Y + z.Z;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f);
            float k = 0.5f / s;
            return new Quaternion((y.Z - z.Y) * k, (z.X - x.Z) * k, (x.Y - y.X) * k, s * 0.5f);
        }
        if (x.X >= y.Y && x.X >= z.Z)
        {
            float s = MathF.Sqrt(1f + x.X - y.Y - z.Z);
            float k = 0.5f / s;
            return new Quaternion(s * 0.5f, (x.Y + y.X) * k, (x.Z + z.X) * k, (y.Z - z.Y) * k);
        }
        if (y.Y > z.Z)
        {
            float s = MathF.Sqrt(1f + y.Y - x.X - z.Z);
            float k = 0.5f / s;
            return new Quaternion((y.X + x.Y) * k, s * 0.5f, (z.Y + y.Z) * k, (z.X - x.Z) * k);
        }
        {
            float s = MathF.Sqrt(1f + z.Z - x.X - y.Y);
            float k = 0.5f / s;
            return new Quaternion((z.X + x.Z) * k, (z.Y + y.Z) * k, s * 0.5f, (x.Y - y.X) * k);
        }
    }

    /// <summary>
    /// The straight blend from <paramref name="a"/> (at 0) to <paramref name="b"/> (at 1) the short
    /// way round, brought back to length 1.
    /// </summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        float keep = 1f - t;
        float take = Dot(a, b) >= 0f ? t : -t;
        return Normalize(new Quaternion(keep * a.X + take * b.X, keep * a.Y + take * b.Y, keep * a.Z + take * b.Z, keep * a.W + take * b.W));
    }

    /// <summary>The turn from <paramref name="a"/> (at 0) to <paramref name="b"/> (at 1) the short way round, at a steady rate.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        float cosine = Dot(a, b);
        bool flip = cosine < 0f;
        if (flip) cosine = -cosine;
        float keep, take;
        if (cosine > 1f - 1e-6f)
        {
            // Too close for the angle to tell: the straight blend is as good, and stays finite.
            keep = 1f - t;
            take = t;
        }
        else
        {
            float angle = Acos(cosine);
            float sine = Sin(angle);
            keep = Sin((1f - t) * angle) / sine;
            take = Sin(t * angle) / sine;
        }
        if (flip) take = -take;
        return new Quaternion(keep * a.X + take * b.X, keep * a.Y + take * b.Y, keep * a.Z + take * b.Z, keep * a.W + take * b.W);
    }

    // ---- The kernels, in double precision ----

    // π/2 in three parts: the first two have only 33 significant bits, so k times either is exact
    // for every k below 2^20, and the reduction loses nothing but the far end of the third.
    const double halfPi1 = 1.57079632673412561417e+00;
    const double halfPi2 = 6.07710050630396597660e-11;
    const double halfPi3 = 2.02226624879595063154e-21;
    const double twoOverPi = 6.36619772367581382433e-01;
    const double halfPi = 1.57079632679489661923;
    const double pi = 3.14159265358979323846;

    /// <summary>The angle less a whole number k of quarter turns, within ±π/4 (and a hair), and k mod 4.</summary>
    static double ReduceQuarterTurns(float radians, out int quarter)
    {
        double x = radians;
        // Under 2^19 radians k stays under 2^20, as the parts of π/2 need.
        if (Math.Abs(x) >= 524288.0) return ReduceFar(radians, out quarter);
        double k = Math.Round(x * twoOverPi);
        quarter = (int)((long)k & 3);
        if (k == 0.0) return x;
        double r = x - k * halfPi1;
        r -= k * halfPi2;
        r -= k * halfPi3;
        return r;
    }

    // 320 bits of 2/π after the point: enough for the largest float.
    static readonly ulong[] twoOverPiBits = { 0xA2F9836E4E441529UL, 0xFC2757D1F534DDC0UL, 0xDB6295993C439041UL, 0xFE5163ABDEBBC561UL, 0xB7246E3A424DD2E0UL };

    /// <summary>
    /// The same for an angle of half a million radians or more, as no rule has, exactly: the float
    /// is m·2^e for a whole m, and m times the bits of 2/π that fall near the point (the ones
    /// before them give whole turns) is the angle in quarter turns.
    /// </summary>
    static double ReduceFar(float radians, out int quarter)
    {
        int bits = BitConverter.SingleToInt32Bits(radians);
        uint m = (uint)(bits & 0x7FFFFF) | 0x800000u;
        int e = ((bits >> 23) & 0xFF) - 150;
        var window = new UInt128(TwoOverPiBits(e - 1), TwoOverPiBits(e + 63));
        // m·2^e·(2/π) mod 4 is m·window / 2^126; the product wraps at 2^128, which is whole turns.
        UInt128 product = m * window;
        int q = (int)(product >> 126);
        UInt128 fraction = product << 2;
        double r;
        if (fraction >> 127 != 0)
        {
            // Past half a quarter turn: the next quarter less what is left, worked out while still exact.
            q++;
            r = -WholeToDouble(UInt128.Zero - fraction);
        }
        else r = WholeToDouble(fraction);
        r *= halfPi;
        if (radians < 0f)
        {
            q = -q;
            r = -r;
        }
        quarter = q & 3;
        return r;
    }

    // 64 bits of 2/π from bit number start on (1 is the first after the point; none before it).
    static ulong TwoOverPiBits(int start)
    {
        if (start < 1) return start <= -63 ? 0UL : TwoOverPiBits(1) >> (1 - start);
        int word = (start - 1) >> 6, shift = (start - 1) & 63;
        ulong value = twoOverPiBits[word] << shift;
        return shift == 0 ? value : value | twoOverPiBits[word + 1] >> (64 - shift);
    }

    // A 128-bit fraction (the whole number over 2^128) in double, through two exact 53-bit parts.
    static double WholeToDouble(UInt128 fraction)
    {
        const ulong low53 = (1UL << 53) - 1;
        const double twoToThe53 = 9007199254740992.0;
        double high = (long)(ulong)(fraction >> 75);
        double low = (long)((ulong)(fraction >> 22) & low53);
        return high / twoToThe53 + low / twoToThe53 / twoToThe53;
    }

    // The Taylor series about 0, summed from the small end; within ±π/4 the first term left out is
    // below 1e-16 of the result.
    const double s3 = -1.0 / 6.0, s5 = 1.0 / 120.0, s7 = -1.0 / 5040.0, s9 = 1.0 / 362880.0;
    const double s11 = -1.0 / 39916800.0, s13 = 1.0 / 6227020800.0, s15 = -1.0 / 1307674368000.0;
    const double c2 = -1.0 / 2.0, c4 = 1.0 / 24.0, c6 = -1.0 / 720.0, c8 = 1.0 / 40320.0;
    const double c10 = -1.0 / 3628800.0, c12 = 1.0 / 479001600.0, c14 = -1.0 / 87178291200.0, c16 = 1.0 / 20922789888000.0;

    static double SinKernel(double r)
    {
        double z = r * r;
        double p = s15;
        p = p * z + s13;
        p = p * z + s11;
        p = p * z + s9;
        p = p * z + s7;
        p = p * z + s5;
        p = p * z + s3;
        return r + r * z * p;
    }

    static double CosKernel(double r)
    {
        double z = r * r;
        double p = c16;
        p = p * z + c14;
        p = p * z + c12;
        p = p * z + c10;
        p = p * z + c8;
        p = p * z + c6;
        p = p * z + c4;
        p = p * z + c2;
        return 1.0 + z * p;
    }

    static double Atan(double x)
    {
        if (double.IsInfinity(x)) return x > 0 ? halfPi : -halfPi;
        if (x == 0.0) return x;
        bool negative = x < 0;
        double a = Math.Abs(x);
        bool inverted = a > 1.0;
        if (inverted) a = 1.0 / a;
        // Three halvings of the angle, atan a = 2·atan(a / (1 + √(1 + a²))), bring it under π/32,
        // where the series needs eight terms.
        a /= 1.0 + Math.Sqrt(1.0 + a * a);
        a /= 1.0 + Math.Sqrt(1.0 + a * a);
        a /= 1.0 + Math.Sqrt(1.0 + a * a);
        double z = a * a;
        double p = 1.0 / 17.0;
        p = p * z - 1.0 / 15.0;
        p = p * z + 1.0 / 13.0;
        p = p * z - 1.0 / 11.0;
        p = p * z + 1.0 / 9.0;
        p = p * z - 1.0 / 7.0;
        p = p * z + 1.0 / 5.0;
        p = p * z - 1.0 / 3.0;
        double angle = 8.0 * (a + a * z * p);
        if (inverted) angle = halfPi - angle;
        return negative ? -angle : angle;
    }

    static double Atan2(double y, double x)
    {
        if (y == 0.0)
        {
            // The sign of zero says which side of the axis: +0 and −0 to the right, ±π to the left.
            bool left = x < 0.0 || (x == 0.0 && double.IsNegative(x));
            return left ? (double.IsNegative(y) ? -pi : pi) : y;
        }
        if (x == 0.0) return y > 0.0 ? halfPi : -halfPi;
        if (double.IsInfinity(x) || double.IsInfinity(y))
        {
            if (double.IsInfinity(x) && double.IsInfinity(y))
            {
                double corner = x > 0.0 ? pi / 4.0 : 3.0 * pi / 4.0;
                return y > 0.0 ? corner : -corner;
            }
            if (double.IsInfinity(y)) return y > 0.0 ? halfPi : -halfPi;
            if (x > 0.0) return y > 0.0 ? 0.0 : -0.0;
            return y > 0.0 ? pi : -pi;
        }
        // A float over a float never overflows nor vanishes in double.
        double angle = Atan(y / x);
        if (x > 0.0) return angle;
        return y > 0.0 ? angle + pi : angle - pi;
    }

    // ln 2 in two parts, the first short enough that k times it is exact for every k up to 2^21.
    const double ln2High = 6.93147180369123816490e-01;
    const double ln2Low = 1.90821492927058770002e-10;
    const double inverseLn2 = 1.44269504088896338700e+00;

    /// <summary>e^x for any x; overflows to ∞ past what any float holds, and vanishes to 0 below.</summary>
    static double Exp(double x)
    {
        if (double.IsNaN(x)) return x;
        if (x > 709.0) return double.PositiveInfinity;
        if (x < -745.0) return 0.0;
        double k = Math.Round(x * inverseLn2);
        double r = x - k * ln2High;
        r -= k * ln2Low;
        // e^r within ±ln2/2: the series to r^16/16!, its first term left out below 1e-19.
        double p = 1.0 / 20922789888000.0;
        p = p * r + 1.0 / 1307674368000.0;
        p = p * r + 1.0 / 87178291200.0;
        p = p * r + 1.0 / 6227020800.0;
        p = p * r + 1.0 / 479001600.0;
        p = p * r + 1.0 / 39916800.0;
        p = p * r + 1.0 / 3628800.0;
        p = p * r + 1.0 / 362880.0;
        p = p * r + 1.0 / 40320.0;
        p = p * r + 1.0 / 5040.0;
        p = p * r + 1.0 / 720.0;
        p = p * r + 1.0 / 120.0;
        p = p * r + 1.0 / 24.0;
        p = p * r + 1.0 / 6.0;
        p = p * r + 0.5;
        p = p * r + 1.0;
        double e = p * r + 1.0;
        // Times 2^k, in two halves so that neither power leaves the range of double.
        int n = (int)k;
        int half = n / 2;
        return e * PowerOfTwo(half) * PowerOfTwo(n - half);
    }

    static double PowerOfTwo(int n) => BitConverter.Int64BitsToDouble((long)(n + 1023) << 52);

    /// <summary>ln x for a positive finite x.</summary>
    static double Log(double x)
    {
        // x = m·2^e with m within √½..√2; then ln m = 2·atanh s, s = (m − 1)/(m + 1), |s| < 0.172.
        long bits = BitConverter.DoubleToInt64Bits(x);
        int e = (int)((bits >> 52) & 0x7FF);
        if (e == 0)
        {
            // Below the smallest normal double (no float gets here): scaled up first.
            return Log(x * 18014398509481984.0) - 54.0 * (ln2High + ln2Low);
        }
        e -= 1023;
        double m = BitConverter.Int64BitsToDouble((bits & 0x000FFFFFFFFFFFFFL) | 0x3FF0000000000000L);
        if (m > 1.41421356237309504880)
        {
            m *= 0.5;
            e++;
        }
        double s = (m - 1.0) / (m + 1.0);
        double z = s * s;
        double p = 1.0 / 21.0;
        p = p * z + 1.0 / 19.0;
        p = p * z + 1.0 / 17.0;
        p = p * z + 1.0 / 15.0;
        p = p * z + 1.0 / 13.0;
        p = p * z + 1.0 / 11.0;
        p = p * z + 1.0 / 9.0;
        p = p * z + 1.0 / 7.0;
        p = p * z + 1.0 / 5.0;
        p = p * z + 1.0 / 3.0;
        double lnM = 2.0 * (s + s * z * p);
        return e * ln2High + (e * ln2Low + lnM);
    }
}
