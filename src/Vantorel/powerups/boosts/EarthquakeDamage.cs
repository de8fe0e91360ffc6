using Vantorel.Game.Playfield;

namespace Vantorel.Game.Powerups;

/// <summary>One strike of the earthquake: the shares of hit points it takes and how it shakes.</summary>
public sealed class EarthquakeDamage
{
    public float hypocenterColumnPercentDamage = 1f;
    public float minPercentDamage = 0.15f;
    public float maxPercentDamage = 0.35f;
    public float percentChanceHypocenterDestroysHalfStep;
    public float animationDelay = 0.5f;
    public int numberOfBrickShakes = 6;
    public float brickShakeAmount = 0.1f;
    public float brickShakeDuration = 0.03f;
    public ScreenShakeParameters screenShakeParameters = new();

    /// <summary>
    /// The damage to a brick of <paramref name="hp"/> hit points <paramref name="distance"/> world units from the
    /// hypocentre's column on a grid <paramref name="across"/> cells wide: the column share in the column (and, by
    /// chance, within half a cell of it), else the share between the nearest and the farthest, rounded down.
    /// </summary>
    public int DamageFor(int hp, float distance, float across, Func<float> random)
    {
        if (distance == 0f) return (int)MathF.Ceiling(hypocenterColumnPercentDamage * hp);
        float t = across == 0f ? 0f : Math.Clamp(distance / across, 0f, 1f);
        int damage = (int)MathF.Floor((maxPercentDamage + (minPercentDamage - maxPercentDamage) * t) * hp);
        if (distance <= 0.5f && random() <= percentChanceHypocenterDestroysHalfStep)
            damage = (int)MathF.Ceiling(hypocenterColumnPercentDamage * hp);
        return damage;
    }
}
