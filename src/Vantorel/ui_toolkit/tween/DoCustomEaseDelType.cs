namespace Vantorel.UI;

/// <summary>Replaces the easing style of a tweener: raw factor in, shaped value out.</summary>
public delegate float DoCustomEaseDelType(float argTweenFactor);
