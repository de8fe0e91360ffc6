namespace Vantorel.Engine;

public enum MinMaxGradientMode { Color, TwoColors, Gradient, RandomColor }

/// <summary>A start colour of particles: one colour, a random one between two, or a gradient (evaluated or picked at random).</summary>
public struct MinMaxGradient
{
    public MinMaxGradientMode mode;
    public Color colorMin, colorMax;
    public Gradient? gradient;

    public MinMaxGradient(Color color) { mode = MinMaxGradientMode.Color; colorMin = colorMax = color; gradient = null; }
    public MinMaxGradient(Color min, Color max) { mode = MinMaxGradientMode.TwoColors; colorMin = min; colorMax = max; gradient = null; }
    public MinMaxGradient(Gradient gradient) { mode = MinMaxGradientMode.Gradient; colorMin = colorMax = Color.White; this.gradient = gradient; }

    public Color color { get => colorMax; set { colorMin = colorMax = value; mode = MinMaxGradientMode.Color; } }

    public static implicit operator MinMaxGradient(Color c) => new(c);
    public static implicit operator MinMaxGradient(Gradient g) => new(g);

    /// <summary>A colour for a new particle (<paramref name="random"/> in 0..1, <paramref name="time"/> the system's progress).</summary>
    public Color Pick(float random, float time) => mode switch
    {
        MinMaxGradientMode.TwoColors => Color.LerpUnclamped(colorMin, colorMax, random),
        MinMaxGradientMode.Gradient => gradient?.Evaluate(time) ?? Color.White,
        MinMaxGradientMode.RandomColor => gradient?.Evaluate(random) ?? Color.White,
        _ => colorMax,
    };
}
