using Vantorel.Engine;

namespace Vantorel.SagaMap;

/// <summary>
/// Fills the space beside a path element with pictures chosen at random but always the same for the same element
/// index (the generator is seeded with it).
/// </summary>
public class HNZSagaMapImageHolderGroupLogic : MonoBehaviour
{
    [Serializable]
    public class SagaMapImageHolderDefinition
    {
        public HNZSagaMapImageHolder[] primaryImageHolders = Array.Empty<HNZSagaMapImageHolder>();
        public int minPrimaryVisible = 1, maxPrimaryVisible = 1;
        public bool randomizeAllSecondaryHolders;
    }

    public bool doNotRandomize;
    public List<SagaMapImageHolderDefinition> imageHolderDefinitions = new();
    public HNZSagaMapImageHolderConfiguration? config;

    public void Randomize(int argPathElementIndex)
    {
        if (doNotRandomize || config is null) return;
        foreach (var child in transform.Children.ToArray()) child.gameObject.SetActive(false);
        var mask = config.emptySpaceMask;
        if (mask.Length > 0 && mask[((argPathElementIndex % mask.Length) + mask.Length) % mask.Length]) return;
        if (imageHolderDefinitions.Count == 0) return;
        var rng = new Random(argPathElementIndex);
        var definition = imageHolderDefinitions[rng.Next(imageHolderDefinitions.Count)];
        var primaries = definition.primaryImageHolders;
        if (primaries.Length == 0) return;
        int count = definition.minPrimaryVisible == 1 && definition.maxPrimaryVisible == 1
            ? 1 : rng.Next(definition.minPrimaryVisible, definition.maxPrimaryVisible + 1);
        if (count == 1)
        {
            primaries[rng.Next(primaries.Length)].Randomize(rng, config, false);
            return;
        }
        // Each holder paired with a random number and sorted by it.
        var shuffled = primaries.Select(h => (h, key: rng.Next())).OrderBy(p => p.key).Select(p => p.h).ToArray();
        for (int i = 0; i < Math.Min(count, shuffled.Length); i++)
            shuffled[i].Randomize(rng, config, i > 0 && !definition.randomizeAllSecondaryHolders);
    }
}
