/*
 * Decorates a path element with pictures that depend only on its index and the setup. The group
 * logic hides its children, consults the empty-space mask, then seeds a generator and picks a
 * definition, a number of primary holders and the holders themselves. Each chosen holder takes its
 * sprite from the configuration and may fill its secondary holders. One generator passes through
 * all of these steps, so adding, removing or reordering a draw changes the pictures that follow.
 */
using Vantorel.Engine;

namespace Vantorel.SagaMap;

public enum SagaMapImageHolderType { A = 0, B = 1, C = 2, D = 3, E = 4, F = 5, G = 6, H = 7 }

/// <summary>The decoration pictures by holder type, and which path elements stay empty.</summary>
public class HNZSagaMapImageHolderConfiguration
{
    /// <summary>
    /// Repeats along the path: with three entries, elements 0, 3 and 6 share the first one, and
    /// true leaves an element bare.
    /// </summary>
    public bool[] emptySpaceMask = { false };
    public Sprite[] a_Sprites = Array.Empty<Sprite>(), b_Sprites = Array.Empty<Sprite>(), c_Sprites = Array.Empty<Sprite>(), d_Sprites = Array.Empty<Sprite>();
    public Sprite[] e_Sprites = Array.Empty<Sprite>(), f_Sprites = Array.Empty<Sprite>(), g_Sprites = Array.Empty<Sprite>(), h_Sprites = Array.Empty<Sprite>();

    public Sprite GetRandomSprite(Random rng, SagaMapImageHolderType holderType)
    {
        var sprites = holderType switch
        {
            SagaMapImageHolderType.A => a_Sprites,
            SagaMapImageHolderType.B => b_Sprites,
            SagaMapImageHolderType.C => c_Sprites,
            SagaMapImageHolderType.D => d_Sprites,
            SagaMapImageHolderType.E => e_Sprites,
            SagaMapImageHolderType.F => f_Sprites,
            SagaMapImageHolderType.G => g_Sprites,
            SagaMapImageHolderType.H => h_Sprites,
            _ => throw new ArgumentOutOfRangeException(nameof(holderType)),
        };
        return sprites[rng.Next(sprites.Length)];
    }
}

/// <summary>One place for a decoration picture, with the places that come with it.</summary>
public class HNZSagaMapImageHolder : MonoBehaviour
{
    public SagaMapImageHolderType holderType;
    public SpriteRenderer? spriteRenderer;
    public HNZSagaMapImageHolder[] secondaryImageHoldersRequired = Array.Empty<HNZSagaMapImageHolder>();
    public HNZSagaMapImageHolder[] secondaryImageHoldersRandomized = Array.Empty<HNZSagaMapImageHolder>();

    public void Randomize(Random rng, HNZSagaMapImageHolderConfiguration config, bool skipSecondary)
    {
        Fill(rng, config);
        // The secondary holders are left as they are, neither filled nor hidden.
        if (skipSecondary) return;
        foreach (var h in secondaryImageHoldersRequired) h.Fill(rng, config);
        foreach (var h in secondaryImageHoldersRandomized)
        {
            if (rng.Next(2) == 1) h.Fill(rng, config);
            else h.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Does not go on to this holder's own secondary holders, so filling reaches one level down
    /// from a primary.
    /// </summary>
    private void Fill(Random rng, HNZSagaMapImageHolderConfiguration config)
    {
        gameObject.SetActive(true);
        if (spriteRenderer is not null) spriteRenderer.sprite = config.GetRandomSprite(rng, holderType);
    }
}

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
        // Returns before anything is hidden, so the children keep the state they already have.
        if (doNotRandomize || config is null) return;
        // Hiding comes first, so an element that gets a new index shows nothing of its old one,
        // and a masked element stays bare. Chosen holders switch themselves back on.
        foreach (var child in transform.Children.ToArray()) child.gameObject.SetActive(false);
        var mask = config.emptySpaceMask;
        // The double remainder keeps the position in range for a negative index: with three
        // entries, -1 gives -1 + 3 = 2.
        if (mask.Length > 0 && mask[((argPathElementIndex % mask.Length) + mask.Length) % mask.Length]) return;
        if (imageHolderDefinitions.Count == 0) return;
        var rng = new Random(argPathElementIndex);
        var definition = imageHolderDefinitions[rng.Next(imageHolderDefinitions.Count)];
        var primaries = definition.primaryImageHolders;
        if (primaries.Length == 0) return;
        // The upper bound of Next is exclusive, hence the + 1: a minimum of 2 and a maximum of 3
        // draw from 2 and 3. The fixed 1 to 1 case uses up no random number.
        int count = definition.minPrimaryVisible == 1 && definition.maxPrimaryVisible == 1
            ? 1 : rng.Next(definition.minPrimaryVisible, definition.maxPrimaryVisible + 1);
        if (count == 1)
        {
            primaries[rng.Next(primaries.Length)].Randomize(rng, config, false);
            return;
        }
        // Each holder paired with a random number and sorted by it.
        var shuffled = primaries.Select(h => (h, key: rng.Next())).OrderBy(p => p.key).Select(p => p.h).ToArray();
        // A count above the number of holders shows them all, and 0 shows none. Only the first
        // holder fills its secondary ones, unless the definition asks for all.
        for (int i = 0; i < Math.Min(count, shuffled.Length); i++)
            shuffled[i].Randomize(rng, config, i > 0 && !definition.randomizeAllSecondaryHolders);
    }
}
