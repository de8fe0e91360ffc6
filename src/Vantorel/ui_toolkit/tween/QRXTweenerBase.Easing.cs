/*
 * Turns a tween's raw factor into a shaped one with stateless functions, which EaseValue picks by
 * style and EaseEndValue corrects at the ends. In the Back, Cube, Quad and Quartic families, Out
 * is In turned about the centre, 1 - In(1 - t), and InOut plays In at half size up to 0.5, then
 * Out at half size. Nothing here clamps: factors outside 0..1 go straight into the formulas, and
 * the Back and Elastic curves leave 0..1 even for factors inside it.
 */
namespace Vantorel.UI;

// The easing table. Powers, sines and cosines run in double precision; results are floats.
public abstract partial class QRXTweenerBase
{
    /// <summary>
    /// Sets how far the Back curves swing past their ends: with this value BackIn dips to about
    /// -0.1, near t = 0.42.
    /// </summary>
    private const float BACK_OVERSHOOT = 1.70158f;

    /// <summary>Shapes a raw factor with an easing style; Linear and unknown styles give the factor unchanged.</summary>
    public static float EaseValue(TweenEasing argEaseStyle, float argTweenFactor) => argEaseStyle switch
    {
        TweenEasing.BackIn => BackIn(argTweenFactor),
        TweenEasing.BackOut => BackOut(argTweenFactor),
        TweenEasing.BackInOut => BackInOut(argTweenFactor),
        TweenEasing.CubeIn => CubeIn(argTweenFactor),
        TweenEasing.CubeOut => CubeOut(argTweenFactor),
        TweenEasing.CubeInOut => CubeInOut(argTweenFactor),
        TweenEasing.ElasticIn => ElasticIn(argTweenFactor),
        TweenEasing.ElasticOut => ElasticOut(argTweenFactor),
        TweenEasing.ElasticInOut => ElasticInOut(argTweenFactor),
        TweenEasing.ExpoIn => ExpoIn(argTweenFactor),
        TweenEasing.ExpoOut => ExpoOut(argTweenFactor),
        TweenEasing.ExpoInOut => ExpoInOut(argTweenFactor),
        TweenEasing.QuadIn => QuadIn(argTweenFactor),
        TweenEasing.QuadOut => QuadOut(argTweenFactor),
        TweenEasing.QuadInOut => QuadInOut(argTweenFactor),
        TweenEasing.SineIn => SineIn(argTweenFactor),
        TweenEasing.SineOut => SineOut(argTweenFactor),
        TweenEasing.SineInOut => SineInOut(argTweenFactor),
        TweenEasing.IOSEaseIn => IOSEaseIn(argTweenFactor),
        TweenEasing.IOSEaseOut => IOSEaseOut(argTweenFactor),
        TweenEasing.IOSEaseInOut => IOSEaseInOut(argTweenFactor),
        TweenEasing.QuarticIn => QuarticIn(argTweenFactor),
        TweenEasing.QuarticOut => QuarticOut(argTweenFactor),
        TweenEasing.QuarticInOut => QuarticInOut(argTweenFactor),
        TweenEasing.BounceIn => BounceIn(argTweenFactor),
        TweenEasing.BounceOut => BounceOut(argTweenFactor),
        TweenEasing.BounceInOut => BounceInOut(argTweenFactor),
        _ => argTweenFactor,
    };

    /// <summary>
    /// The shaped value a finished tweener shows at the end factor (0 or 1). The exponential easings never reach
    /// their end points by formula (they stop 2^-10 short), so an ended tweener would miss its end pose; here they
    /// give the end factor itself. Every other easing already meets its end points.
    /// </summary>
    public static float EaseEndValue(TweenEasing argEaseStyle, float argEndFactor)
    {
        // The style pattern groups all three names, so the end test guards each of them. ExpoOut
        // at 1 gives 1 here, where its formula gives about 0.99902; a factor of 0.999 still takes
        // the formula.
        if ((argEndFactor == 0f || argEndFactor == 1f)
            && argEaseStyle is TweenEasing.ExpoIn or TweenEasing.ExpoOut or TweenEasing.ExpoInOut)
            return argEndFactor;
        return EaseValue(argEaseStyle, argEndFactor);
    }

    public static float Linear(float t) => t;

    public static float BackIn(float t) => t * t * ((BACK_OVERSHOOT + 1f) * t - BACK_OVERSHOOT);
    public static float BackOut(float t) => 1f - BackIn(1f - t);
    /// <summary>
    /// Both halves meet at 0.5. At t = 0.25 the result is half of BackIn(0.5), -0.0877, so about
    /// -0.044.
    /// </summary>
    public static float BackInOut(float t) => t <= 0.5f ? 0.5f * BackIn(2f * t) : 0.5f * BackOut(2f * t - 1f) + 0.5f;

    public static float CubeIn(float t) => t * t * t;
    public static float CubeOut(float t) { float u = 1f - t; return 1f - u * u * u; }
    /// <summary>
    /// For t = 0.25, v is 0.5 and the result 0.5 * 0.125 = 0.0625; t = 0.75 gives 0.9375, its
    /// mirror.
    /// </summary>
    public static float CubeInOut(float t) { if (t <= 0.5f) { float v = 2f * t; return 0.5f * v * v * v; } return 0.5f * CubeOut(2f * t - 1f) + 0.5f; }

    public static float ElasticIn(float t) => ElasticIn(t, 1f);
    public static float ElasticOut(float t) => ElasticOut(t, 1f);
    public static float ElasticInOut(float t) => ElasticInOut(t, 1f);

    /// <summary>
    /// Here t runs from 0 to d, not 0 to 1; the one-argument form passes d = 1.
    /// </summary>
    public static float ElasticIn(float t, float d)
    {
        // The formula leaves a small remainder at the start, about -0.0005 for d = 1, so the exact
        // end is returned instead.
        if (t == 0f) return 0f;
        if (t / d == 1f) return 1f;
        double u = t / d - 1.0;
        double p = 0.3 * d;
        // The quarter-period shift p / 4 puts the sine at -1 when t reaches d, so the curve
        // arrives at 1 as the swing grows. With d = 1, t = 0.5 gives -0.03125 * 0.5, about
        // -0.0156.
        return (float)(-Math.Pow(2.0, 10.0 * u) * Math.Sin((d * u - p / 4.0) * TWO_PI / p));
    }

    public static float ElasticOut(float t, float d)
    {
        if (t == 0f) return 0f;
        // Without this the decaying swing would still stand at about 1.0005 for d = 1.
        if (t / d == 1f) return 1f;
        double p = 0.3 * d;
        return (float)(Math.Pow(2.0, -10.0 * t / d) * Math.Sin((t - p / 4.0) * TWO_PI / p) + 1.0);
    }

    public static float ElasticInOut(float t, float d)
    {
        if (t == 0f) return 0f;
        // Rescales to 0..2, so 1 is the midpoint; both formulas below give 0.5 there, which keeps
        // the join smooth.
        float v = t / (d / 2f);
        if (v == 2f) return 1f;
        double p = 0.45 * d;
        double u = v - 1.0;
        double a = (d * u - p / 4.0) * TWO_PI / p;
        if (v < 1f) return (float)(-0.5 * Math.Pow(2.0, 10.0 * u) * Math.Sin(a));
        return (float)(0.5 * Math.Pow(2.0, -10.0 * u) * Math.Sin(a) + 1.0);
    }

    public static float ExpoIn(float t) => (float)Math.Pow(2.0, 10.0 * (t - 1.0));
    public static float ExpoOut(float t) => (float)(1.0 - Math.Pow(2.0, -10.0 * t));
    /// <summary>
    /// At exactly 0.5 the second branch runs and gives 0.5, because ExpoOut(0) is 0.
    /// </summary>
    public static float ExpoInOut(float t) => t < 0.5f ? 0.5f * ExpoIn(2f * t) : 0.5f * ExpoOut(2f * t - 1f) + 0.5f;

    public static float QuadIn(float t) => t * t;
    public static float QuadOut(float t) { float u = 1f - t; return 1f - u * u; }
    public static float QuadInOut(float t) { if (t <= 0.5f) { float v = 2f * t; return 0.5f * v * v; } return 0.5f * QuadOut(2f * t - 1f) + 0.5f; }

    public static float SineIn(float t) => (float)(1.0 - Math.Cos(t * (double)HALF_PI));
    public static float SineOut(float t) => (float)Math.Sin(t * (double)HALF_PI);
    public static float SineInOut(float t) => (float)(0.5 - 0.5 * Math.Cos(Math.PI * t));

    public static float IOSEaseIn(float t) => SineIn(t);
    public static float IOSEaseOut(float t) => SineOut(t);
    public static float IOSEaseInOut(float t) => SineInOut(t);

    public static float QuarticIn(float t) => t * t * t * t;
    public static float QuarticOut(float t) { float u = 1f - t; return 1f - u * u * u * u; }
    public static float QuarticInOut(float t) { if (t <= 0.5f) { float v = 2f * t; return 0.5f * v * v * v * v; } return 0.5f * QuarticOut(2f * t - 1f) + 0.5f; }

    public static float BounceOut(float t)
    {
        const float k = 7.5625f;
        // The factor k is 121/16, so this first arc reaches 1 at t = 4/11. Each later arc is the
        // same parabola centred on its own low point and lifted so that it meets its neighbours at
        // 1: at 8/11, both 0.25 + 0.75 and 0.0625 + 0.9375 do. Changing one number breaks a join.
        if (t < 4f / 11f) return k * t * t;
        if (t < 8f / 11f) { t -= 6f / 11f; return k * t * t + 0.75f; }
        if (t < 10f / 11f) { t -= 9f / 11f; return k * t * t + 0.9375f; }
        t -= 21f / 22f;
        return k * t * t + 0.984375f;
    }

    /// <summary>
    /// Derived from BounceOut, which holds the arcs, so an edit there changes all three bounce
    /// curves.
    /// </summary>
    public static float BounceIn(float t) => 1f - BounceOut(1f - t);
    public static float BounceInOut(float t) => t < 0.5f ? 0.5f * BounceIn(2f * t) : 0.5f * BounceOut(2f * t - 1f) + 0.5f;
}
