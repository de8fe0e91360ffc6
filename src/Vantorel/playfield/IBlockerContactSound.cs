namespace Vantorel.Game.Playfield;

/// <summary>On a blocker brick: the sound of a ball contact (rate-limited by the blockers).</summary>
public interface IBlockerContactSound
{
    void PlaySound();
}
