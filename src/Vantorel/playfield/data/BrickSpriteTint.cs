namespace Vantorel.Game.Playfield;

/// <summary>A coloured sprite of a brick kind and the red component it was authored with (1 takes the brick colour unchanged).</summary>
public sealed class BrickSpriteTint
{
    public string sprite = "";
    public float red = 1f;
}
