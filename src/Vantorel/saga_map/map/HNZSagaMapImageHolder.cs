/*
 * Shows a random picture in one holder and, unless told to skip them, in the holders attached to
 * it. Every draw comes from the caller's generator, so the same seed and the same order of calls
 * repeat the same pictures.
 */
using Vantorel.Engine;

namespace Vantorel.SagaMap;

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
        if (skipSecondary) return;
        foreach (var h in secondaryImageHoldersRequired) h.Fill(rng, config);
        foreach (var h in secondaryImageHoldersRandomized)
        {
            // An even chance for each optional holder; a losing one is hidden, so no picture from
            // an earlier run remains.
            if (rng.Next(2) == 1) h.Fill(rng, config);
            else h.gameObject.SetActive(false);
        }
    }

    private void Fill(Random rng, HNZSagaMapImageHolderConfiguration config)
    {
        gameObject.SetActive(true);
        if (spriteRenderer is not null) spriteRenderer.sprite = config.GetRandomSprite(rng, holderType);
    }
}
