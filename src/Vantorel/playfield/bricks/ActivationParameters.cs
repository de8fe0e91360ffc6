namespace Vantorel.Game.Playfield;

/// <summary>What an activated prop is told (nothing yet; a value, made at every ball passing through a prop).</summary>
public struct ActivationParameters { }
