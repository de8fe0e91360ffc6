/*
 * Flattens the skins of the ordered ball collections into one list, finds one by id, and checks
 * the whole table for mistakes no single entry can see.
 */
using Vantorel.Core;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Progress;

/// <summary>Every ball collection, in order. Authored under content/BallShopConfigs.</summary>
[AssetFolder(FolderName)]
public sealed class BallShopConfigSO : VTLAsset, IBallRepository
{
    public const string FolderName = "BallShopConfigs";
    public const string DefaultName = "DEFAULT";

    public List<BallCollectionSO> ballCollections = new();

    /// <summary>
    /// Builds a new list on each call, so adding to or sorting the result leaves the collections
    /// unchanged.
    /// </summary>
    public List<BallCollectionEntrySO> GetAllEntries() => ballCollections.SelectMany(c => c.entries).ToList();

    public BallCollectionEntrySO? GetEntryById(string argId)
    {
        // Collection order decides: if two collections hold the same id, the earlier one's entry
        // is returned.
        foreach (var c in ballCollections)
            if (c.GetEntryById(argId) is { } e) return e;
        return null;
    }

    public static BallShopConfigSO? LoadDefault() => PlayfieldContent.TryLoad<BallShopConfigSO>(FolderName, DefaultName);

    public override IEnumerable<(string field, string problem)> Validate()
    {
        var all = GetAllEntries();
        if (all.Count == 0) yield return (nameof(ballCollections), "holds no ball");
        // An empty table reports this problem too, after the one above.
        if (!all.Any(e => e.isStartingBall)) yield return (nameof(ballCollections), "needs at least one starting ball");
        // Skins with an empty id take their template's name, so a shared template would give them
        // the same id. Just the first shared path is reported.
        var twice = all.GroupBy(e => e.stringBackedBallTemplate.GetFixedPath()).FirstOrDefault(g => g.Count() > 1);
        if (twice is not null) yield return (nameof(ballCollections), $"two skins share the template \"{twice.Key}\"");
    }
}
