namespace Vantorel.Game.Playfield;

internal static class PlayfieldMath
{
    /// <summary>The remainder of a by n in 0..n-1 (the truncating remainder for a non-negative a).</summary>
    public static int Modulo(int a, int n)
    {
        int r = a % n;
        return r < 0 ? r + n : r;
    }
}

/// <summary>The random numbers of the play field's data (shuffles, palette picks). Tests may seed it.</summary>
public static class PlayfieldRandom
{
    [ThreadStatic] private static Random? source;

    public static Random Source
    {
        get => source ??= new Random();
        set => source = value;
    }

    /// <summary>A uniform integer from <paramref name="min"/> to <paramref name="maxExclusive"/> - 1 (min when the range is empty).</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : Source.Next(min, maxExclusive);

    /// <summary>A uniform number in 0..1.</summary>
    public static float Value() => (float)Source.NextDouble();
}
