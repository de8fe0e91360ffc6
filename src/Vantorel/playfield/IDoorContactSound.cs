namespace Vantorel.Game.Playfield;

/// <summary>On a door brick: whether it is locked now and the sound of a ball contact.</summary>
public interface IDoorContactSound
{
    bool IsLocked { get; }
    void PlayHitSound();
}
