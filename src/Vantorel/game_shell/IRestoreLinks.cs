using Vantorel.Core;

namespace Vantorel.Game.Shell;

/// <summary>Restore links carried by launch links (the game logic's).</summary>
public interface IRestoreLinks : ISeam
{
    void AttemptRestoreFromUrl(string launchUrl);

    /// <summary>Applies the restore links parked before the game logic's first update.</summary>
    void ApplyParkedRestoreLinks();
}
