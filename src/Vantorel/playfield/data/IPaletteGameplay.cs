namespace Vantorel.Game.Playfield;

/// <summary>What palettes read of the running stage (set by the stage controller while one exists).</summary>
public interface IPaletteGameplay
{
    bool StageControllerExists { get; }
    /// <summary>Hit points of the stage's brick with the most, or none when the stage has no brick.</summary>
    int? HighestHitPoints { get; }
    /// <summary>Rows of the play-field metrics' grid, or none without metrics or grid.</summary>
    int? MetricsGridDown { get; }
}
