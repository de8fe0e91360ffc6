using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

/// <summary>What a palette reads of a live brick (the brick controller implements it).</summary>
public interface IPaletteBrick
{
    int GetHitpoints();
    /// <summary>The brick's grid position.</summary>
    VTLVector2 GetGridPosition();
    /// <summary>The colour of the core sprite; magenta for a brick without a visual.</summary>
    EngineColor GetCoreColor();
    /// <summary>The brick carries the line-clear component.</summary>
    bool CarriesLineClear { get; }
}
