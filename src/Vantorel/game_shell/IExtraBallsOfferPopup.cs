namespace Vantorel.Game.Shell;

/// <summary>The level-start popup's extra-balls video offer.</summary>
public interface IExtraBallsOfferPopup
{
    int selectedTierIndex { get; }
    /// <summary>The extra balls the offer gives at the selected tier.</summary>
    int availableExtraBalls { get; }
    void SetInteractable(bool interactable);
    /// <summary>Dismisses the popup; <paramref name="onDismissed"/> runs when it has gone.</summary>
    void Dismiss(Action onDismissed);
    /// <summary>The popup's play (the stage starts with the chosen boosts).</summary>
    void Play();
}
