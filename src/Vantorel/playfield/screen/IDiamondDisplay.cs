namespace Vantorel.Game.Playfield;

/// <summary>The diamond counter shown over the play field.</summary>
public interface IDiamondDisplay
{
    bool initialized { get; }
    void Init();
    void VanishImmediately();
    bool isShowing { get; }
    void Show(Action? onComplete);
    void Vanish(Action? onComplete);
    void CurrencyPulseAnimation(Action? onComplete);
    /// <summary>True while the pulse tween runs.</summary>
    bool isPulsing { get; }
}
