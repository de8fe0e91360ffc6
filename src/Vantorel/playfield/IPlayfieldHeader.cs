/*
 * Lets the play field refresh two header counters without passing their values.
 */
using Vantorel.Core;

namespace Vantorel.Game.Playfield;

/// <summary>The gameplay header's counters.</summary>
public interface IPlayfieldHeader : ISeam
{
    void UpdateBricksRemainingValue();
    void UpdateLinesRemainingValue();
}
