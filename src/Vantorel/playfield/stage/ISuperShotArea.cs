namespace Vantorel.Game.Playfield;

/// <summary>The area shown while a supershot is granted; it calls back when its time has passed.</summary>
public interface ISuperShotArea
{
    void Init(float width, float height, float duration, Action onComplete);
}
