namespace Vantorel.Game.Playfield;

/// <summary>What a collected brick is told (nothing yet; a value).</summary>
public struct CollectParameters { }
