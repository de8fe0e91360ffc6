using Vantorel.Core;

namespace Vantorel.Game.Playfield;

/// <summary>The play-field background, sized to the field.</summary>
public interface IPlayfieldBackground : ISeam
{
    void AdjustSizeToPlayfield(float playFieldWidth, float playFieldHeight);
}
