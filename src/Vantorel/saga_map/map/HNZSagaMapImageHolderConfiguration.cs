/*
 * Maps each holder type to its own sprite array and draws one sprite from it with the caller's
 * generator.
 */
using Vantorel.Engine;

namespace Vantorel.SagaMap;

/// <summary>The decoration pictures by holder type, and which path elements stay empty.</summary>
public class HNZSagaMapImageHolderConfiguration
{
    /// <summary>
    /// The single false entry means that no path element is left empty.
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
        // The array for the type needs at least one sprite: for an empty one Next(0) returns 0 and
        // the index throws.
        return sprites[rng.Next(sprites.Length)];
    }
}
