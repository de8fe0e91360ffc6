using System.Globalization;
using Vantorel.Engine;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Goals;

/// <summary>The colours of the four goal slots (the fourth is the optional fourth slot's).</summary>
public sealed class HNZGoalColors
{
    public Color goal1Color = Color.White, goal2Color = Color.White, goal3Color = Color.White, goal4Color = Color.White;

    /// <summary>The colour of a 1-based slot number (1 to 4).</summary>
    public Color ForNumber(int number) => number switch { <= 1 => goal1Color, 2 => goal2Color, 3 => goal3Color, _ => goal4Color };
}
