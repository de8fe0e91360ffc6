namespace Vantorel.Game.Playfield;

/// <summary>Marker on bricks that carry the line-clear component (the clear-cut palette colours them apart).</summary>
public interface IBrickLineClear { }
