using System.Globalization;
using System.Numerics;
using System.Text;
using Vantorel.Engine;

namespace Vantorel.Core;

public static class StringExtensions
{
    /// <summary>
    /// One emoji: a single symbol code point from U+00A9 to U+3299, or a surrogate pair of the emoji blocks
    /// (high surrogate D83C, D83D or D83E).
    /// </summary>
    public const string EMOJI_REGEX_PATTERN =
        @"(?:[\u00A9\u00AE\u203C\u2049\u2122\u2139\u2194-\u2199\u21A9\u21AA\u231A\u231B\u2328\u23CF\u23E9-\u23F3\u23F8-\u23FA\u24C2\u25AA\u25AB\u25B6\u25C0\u25FB-\u25FE\u2600-\u27BF\u2934\u2935\u2B05-\u2B07\u2B1B\u2B1C\u2B50\u2B55\u3030\u303D\u3297\u3299]|\uD83C[\uDC04-\uDFFF]|\uD83D[\uDC00-\uDFFF]|\uD83E[\uDD00-\uDFFF])";

    public static int ToInt32(this string? s, int defaultValue)
        => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static float ToFloat(this string? s, float defaultValue)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
}

public static class StringBuilderExtensions
{
    /// <summary>Appends each string in order. (Call it as <c>StringBuilderExtensions.Append(sb, array)</c> with one array:
    /// the builder's own <c>Append(object)</c> would take a lone array.)</summary>
    public static StringBuilder Append(this StringBuilder sb, params string[] strings)
    {
        foreach (var s in strings) sb.Append(s);
        return sb;
    }

    /// <summary>Index of the first occurrence of <paramref name="toFind"/> at or after <paramref name="startIndex"/>, or −1.</summary>
    public static int IndexOf(this StringBuilder sb, string? toFind, int startIndex, bool ignoreCase)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(startIndex);
        if (sb.Length == 0 || string.IsNullOrEmpty(toFind) || startIndex >= sb.Length) return -1;
        int last = sb.Length - toFind.Length;
        for (int start = startIndex; start <= last; start++)
        {
            int k = 0;
            while (k < toFind.Length && Same(sb[start + k], toFind[k], ignoreCase)) k++;
            if (k == toFind.Length) return start;
        }
        return -1;
    }

    private static bool Same(char a, char b, bool ignoreCase) => a == b || (ignoreCase && char.ToLowerInvariant(a) == char.ToLowerInvariant(b));
}

public static class DateTimeExtensions
{
    public static readonly DateTime EPOCH_TIME = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Whole milliseconds from 1970-01-01 to the date's clock value (no time-zone conversion), toward zero.</summary>
    public static long MillisecondsSinceEpoch(this DateTime date) => (date.Ticks - EPOCH_TIME.Ticks) / TimeSpan.TicksPerMillisecond;

    public static long SecondsSinceEpoch(this DateTime date) => (date.Ticks - EPOCH_TIME.Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>The date as M/d/yy (for example 3/7/24).</summary>
    public static string ToShortDateStringNoLeadingZero(this DateTime date) => date.ToString("M/d/yy", CultureInfo.InvariantCulture);
}

public static class IntExtensions
{
    public static readonly string[] ROMAN_NUMERALS_HUNDREDS = { "", "C", "CC", "CCC", "CD", "D", "DC", "DCC", "DCCC", "CM" };
    public static readonly string[] ROMAN_NUMERALS_TENS = { "", "X", "XX", "XXX", "XL", "L", "LX", "LXX", "LXXX", "XC" };
    public static readonly string[] ROMAN_NUMERALS_ONES = { "", "I", "II", "III", "IV", "V", "VI", "VII", "VIII", "IX" };

    /// <summary>One "M" per thousand, then the hundreds, tens and ones; 0 gives the empty text.</summary>
    public static string ToRomanNumeral(this uint argNum)
    {
        var sb = new StringBuilder();
        sb.Append('M', (int)(argNum / 1000));
        uint rest = argNum % 1000;
        sb.Append(ROMAN_NUMERALS_HUNDREDS[rest / 100]);
        sb.Append(ROMAN_NUMERALS_TENS[rest / 10 % 10]);
        sb.Append(ROMAN_NUMERALS_ONES[rest % 10]);
        return sb.ToString();
    }
}

public static class ColorExtensions
{
    public static Color SetAlpha(this Color color, float alpha) => new(color.R, color.G, color.B, alpha);
}

public static class Vector3Extensions
{
    public static Vector3 SetX(this Vector3 v, float x) => new(x, v.Y, v.Z);
    public static Vector3 SetZ(this Vector3 v, float z) => new(v.X, v.Y, z);
}

public static class RectExtensions
{
    /// <summary>True when <paramref name="rectB"/> lies wholly inside <paramref name="rectA"/>, edges included.</summary>
    public static bool Contains(this Rect rectA, Rect rectB)
        => rectA.XMin <= rectB.XMin && rectA.XMax >= rectB.XMax && rectA.YMin <= rectB.YMin && rectA.YMax >= rectB.YMax;

    public static float SmallerDimension(this Rect rect) => Math.Min(rect.Width, rect.Height);
    public static float LargerDimension(this Rect rect) => Math.Max(rect.Width, rect.Height);

    /// <summary>Larger dimension over smaller; 0 when the smaller is 0.</summary>
    public static float AspectRatio(this Rect rect)
    {
        float smaller = rect.SmallerDimension();
        return smaller == 0 ? 0 : rect.LargerDimension() / smaller;
    }
}

public static class SceneObjectExtensions
{
    public static T AddOrGetComponentIfExists<T>(this GameObject sceneObject) where T : Component, new()
        => sceneObject.GetComponent<T>() ?? sceneObject.AddComponent<T>();

    /// <summary>Sets the object's layer and, when asked, every descendant's.</summary>
    public static void SetLayer(this GameObject? sceneObject, int argLayerIndex, bool argSetRecursively)
    {
        if (!sceneObject) return;
        if (argSetRecursively) sceneObject!.SetLayerRecursively(argLayerIndex);
        else sceneObject!.Layer = argLayerIndex;
    }
}

public static class TransformExtensions
{
    public static void SetLocalPositionX(this Transform t, float x) { var p = t.LocalPosition; t.LocalPosition = new Vector3(x, p.Y, p.Z); }
    public static void SetLocalPositionY(this Transform t, float y) { var p = t.LocalPosition; t.LocalPosition = new Vector3(p.X, y, p.Z); }
    public static void SetLocalPosition(this Transform t, float x, float y, float z) => t.LocalPosition = new Vector3(x, y, z);
}

public static class DelegateExtensions
{
    /// <summary>Invokes the delegate with the arguments when it is set.</summary>
    public static object? InvokeNullCheck(this Delegate? source, params object?[]? parameters) => source?.DynamicInvoke(parameters);

    /// <summary>The action as an interface callback: none for none, else a callback that invokes it.</summary>
    public static Action? ConvertToUIAction(this Action? action) => action is null ? null : () => action();
}

public static class ButtonClickEventExtensions
{
    /// <summary>Adds a listener that invokes <paramref name="action"/>, when both the event and the action are there.</summary>
    public static void AddListener(this Vantorel.Engine.UI.UIEvent? clickEvent, Action? action)
    {
        if (clickEvent is not null && action is not null) clickEvent.AddListener(() => action());
    }
}

public static class AnimationExtensions
{
    public delegate void AnimationStateAction(ref AnimationState state);

    /// <summary>Poses the object at a fraction of the component's own clip.</summary>
    public static void SampleNormalizedTime(this Animation animation, float argNormalizedTime, bool argPlayAfterSample)
    {
        if (animation.clip is null) return;
        animation.SampleNormalizedTime(animation.clip, argNormalizedTime, argPlayAfterSample);
    }

    /// <summary>Poses the object at a fraction of the clip's length.</summary>
    public static void SampleNormalizedTime(this Animation animation, AnimationClip clip, float argNormalizedTime, bool argPlayAfterSample)
        => animation.SampleAnimationClipState(clip, (ref AnimationState state) => state.normalizedTime = argNormalizedTime, argPlayAfterSample);

    /// <summary>
    /// Stops the component, makes the clip its clip, applies the action to the clip's state, poses the object once
    /// from it and leaves the state playing only when asked. A clip without a state on the component is added under
    /// its own name first.
    /// </summary>
    public static void SampleAnimationClipState(this Animation animation, AnimationClip clip, AnimationStateAction? action, bool argPlayAfterSample)
    {
        if (action is null || clip is null) return;
        animation.Stop();
        animation.clip = clip;
        var state = animation[clip.name];
        if (state is null)
        {
            animation.AddClip(clip, clip.name);
            state = animation[clip.name]!;
        }
        action(ref state);
        state.enabled = true;
        state.weight = 1f;
        animation.Sample();
        state.enabled = argPlayAfterSample;
    }
}
