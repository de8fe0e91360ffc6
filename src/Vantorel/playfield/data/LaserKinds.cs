namespace Vantorel.Game.Playfield;

/// <summary>The laser brick kinds the laser-placement queries count (held by the power-up manager).</summary>
public readonly record struct LaserKinds(BrickVizSO? LaserH, BrickVizSO? LaserV, BrickVizSO? LaserX);
