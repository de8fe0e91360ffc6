using System.Runtime.CompilerServices;

namespace Vantorel.Engine;

/// <summary>
/// The single-precision arc tangent drawing takes a turned quad's angle with, worked out in the engine (a call into the
/// C library for each of thousands of quads a frame costs more than the arithmetic). It is fdlibm's atanf and atan2f,
/// step for step, so its results are bit for bit those of the C libraries that build on fdlibm's float functions (as
/// glibc does), the ones drawing used before, on every platform alike.
/// </summary>
/// <remarks>
/// From fdlibm: Copyright (C) 1993 by Sun Microsystems, Inc. All rights reserved. Developed at SunPro, a Sun
/// Microsystems, Inc. business. Permission to use, copy, modify, and distribute this software is freely granted,
/// provided that this notice is preserved.
/// </remarks>
internal static class FloatAtan
{
    private const float AtanHi0 = 4.6364760399e-01f, AtanHi1 = 7.8539812565e-01f, AtanHi2 = 9.8279368877e-01f, AtanHi3 = 1.5707962513e+00f;
    private const float AtanLo0 = 5.0121582440e-09f, AtanLo1 = 3.7748947079e-08f, AtanLo2 = 3.4473217170e-08f, AtanLo3 = 7.5497894159e-08f;
    private const float T0 = 3.3333334327e-01f, T1 = -2.0000000298e-01f, T2 = 1.4285714924e-01f, T3 = -1.1111110449e-01f,
        T4 = 9.0908870101e-02f, T5 = -7.6918758452e-02f, T6 = 6.6610731184e-02f, T7 = -5.8335702866e-02f,
        T8 = 4.9768779427e-02f, T9 = -3.6531571299e-02f, T10 = 1.6285819933e-02f;
    private const float Pi = 3.1415927410e+00f, PiOver2 = 1.5707963705e+00f, PiOver4 = 7.8539818525e-01f, PiLo = -8.7422776573e-08f;
    // Kept in fields so that the compiler cannot fold them in another precision.
    private static readonly float HalfPiPlusHalfPiLo = PiOver2 + 0.5f * PiLo, Tiny = 1.0e-30f;

    /// <summary>The arc tangent of <paramref name="x"/>, in radians.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Atan(float x)
    {
        int hx = BitConverter.SingleToInt32Bits(x);
        int ix = hx & 0x7fffffff;
        int id;
        if (ix >= 0x4c000000)
        {
            // |x| >= 2^25
            if (ix > 0x7f800000) return x + x; // NaN
            return hx > 0 ? AtanHi3 + AtanLo3 : -AtanHi3 - AtanLo3;
        }
        if (ix < 0x3ee00000)
        {
            // |x| < 0.4375
            if (ix < 0x31000000) return x; // |x| < 2^-29
            id = -1;
        }
        else
        {
            x = MathF.Abs(x);
            if (ix < 0x3f980000)
            {
                // |x| < 1.1875
                if (ix < 0x3f300000) { id = 0; x = (2.0f * x - 1.0f) / (2.0f + x); } // 7/16 <= |x| < 11/16
                else { id = 1; x = (x - 1.0f) / (x + 1.0f); } // 11/16 <= |x| < 19/16
            }
            else if (ix < 0x401c0000) { id = 2; x = (x - 1.5f) / (1.0f + 1.5f * x); } // |x| < 2.4375
            else { id = 3; x = -1.0f / x; } // 2.4375 <= |x| < 2^25
        }
        float z = x * x;
        float w = z * z;
        // The sum of T[i] z^(i+1) split into its odd and even terms.
        float s1 = z * (T0 + w * (T2 + w * (T4 + w * (T6 + w * (T8 + w * T10)))));
        float s2 = w * (T1 + w * (T3 + w * (T5 + w * (T7 + w * T9))));
        if (id < 0) return x - x * (s1 + s2);
        float r = id switch
        {
            0 => AtanHi0 - ((x * (s1 + s2) - AtanLo0) - x),
            1 => AtanHi1 - ((x * (s1 + s2) - AtanLo1) - x),
            2 => AtanHi2 - ((x * (s1 + s2) - AtanLo2) - x),
            _ => AtanHi3 - ((x * (s1 + s2) - AtanLo3) - x),
        };
        return hx < 0 ? -r : r;
    }

    /// <summary>The angle of the direction (<paramref name="x"/>, <paramref name="y"/>), in radians from −π to π.</summary>
    public static float Atan2(float y, float x)
    {
        int hx = BitConverter.SingleToInt32Bits(x), hy = BitConverter.SingleToInt32Bits(y);
        int ix = hx & 0x7fffffff, iy = hy & 0x7fffffff;
        if (ix > 0x7f800000 || iy > 0x7f800000) return x + y; // NaN
        if (hx == 0x3f800000) return Atan(y); // x = 1
        int m = ((hy >> 31) & 1) | ((hx >> 30) & 2); // 2 sign(x) + sign(y)
        if (iy == 0)
        {
            return m switch
            {
                0 or 1 => y, // atan(±0, +anything) = ±0
                2 => Pi + Tiny, // atan(+0, -anything) = π
                _ => -Pi - Tiny, // atan(-0, -anything) = -π
            };
        }
        if (ix == 0) return hy < 0 ? -PiOver2 - Tiny : PiOver2 + Tiny;
        if (ix == 0x7f800000)
        {
            if (iy == 0x7f800000)
                return m switch { 0 => PiOver4 + Tiny, 1 => -PiOver4 - Tiny, 2 => 3.0f * PiOver4 + Tiny, _ => -3.0f * PiOver4 - Tiny };
            return m switch { 0 => 0f, 1 => -0f, 2 => Pi + Tiny, _ => -Pi - Tiny };
        }
        if (iy == 0x7f800000) return hy < 0 ? -PiOver2 - Tiny : PiOver2 + Tiny;
        int k = (iy - ix) >> 23;
        float z;
        if (k > 60) z = HalfPiPlusHalfPiLo; // |y/x| > 2^60
        else if (hx < 0 && k < -60) z = 0f; // |y|/x < -2^60
        else z = Atan(MathF.Abs(y / x));
        return m switch
        {
            0 => z, // atan(+, +)
            1 => -z, // atan(-, +)
            2 => Pi - (z - PiLo), // atan(+, -)
            _ => (z - PiLo) - Pi, // atan(-, -)
        };
    }
}
