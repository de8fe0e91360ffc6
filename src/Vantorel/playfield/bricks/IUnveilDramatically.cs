namespace Vantorel.Game.Playfield;

/// <summary>Props with a reveal animation; they call <paramref name="onComplete"/> when it ends.</summary>
public interface IUnveilDramatically
{
    void OnUnveil(Action? onComplete);
}
