namespace Vantorel.Game.Screens;

/// <summary>The tuning of the reward flights (built in code with these values).</summary>
public sealed class OrbalonUIAnimationParameters
{
    public float rp_flyCurveVariance = 0.002f;
    public float rp_flyDuration = 1.2f;
    public float rp_flyDelay = 0.2f;
    public float rp_startScaleMultiplier = 2.1f;
    public float rp_flyDelayVariation = 0.05f;
    /// <summary>Height, in canvas units, of a rejected icon's hop.</summary>
    public float rp_bounceHeight = 1000f;
    /// <summary>Sideways length, in canvas units, of a rejected icon's hop.</summary>
    public float rp_bounceDistance = 1000f;
    public float rp_bounceRotation = 1000f;
    public float rp_bounceDuration = 0.75f;
    public float receiveItemsRevealDelay = 0.1f;
}
