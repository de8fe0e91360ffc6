namespace Vantorel.Game.Playfield;

/// <summary>What a hit's visual effect is told (nothing yet; a value, made at every ball hit).</summary>
public struct EffectParameters { }
