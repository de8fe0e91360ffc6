namespace Vantorel.Game.Playfield;

/// <summary>Props that act on a ball entering their trigger (the ball props, the special-ball props).</summary>
public interface IBallTriggerProp
{
    void OnBallEntered(Ball2D ball);
}
