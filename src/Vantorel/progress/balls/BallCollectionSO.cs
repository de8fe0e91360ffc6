using Vantorel.Core;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Progress;

/// <summary>The skins that arrive at one player level.</summary>
[AssetFolder(FolderName)]
public sealed class BallCollectionSO : VTLAsset
{
    public const string FolderName = "BallCollections";

    public List<BallCollectionEntrySO> entries = new();

    /// <summary>The lowest unlock level of the entries; the largest count when there are none.</summary>
    public int unlockLevel => GetMinUnlockLevel();

    public int GetMinUnlockLevel() => entries.Count == 0 ? int.MaxValue : entries.Min(e => e.unlockLevel);

    public List<BallCollectionEntrySO> GetAllEntries() => new(entries);

    public BallCollectionEntrySO? GetEntryById(string id) => entries.FirstOrDefault(e => string.Equals(e.ballId, id, StringComparison.Ordinal));

    public Ball2D? GetBallById(string id) => GetEntryById(id)?.ballTemplate;
}
