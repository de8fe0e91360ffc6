namespace Vantorel.Game.Playfield;

/// <summary>Marker: this part of a brick takes damage.</summary>
public interface IBrickDamageTaker { }
