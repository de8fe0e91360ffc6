/*
 * Swaps an image's override sprite for a copy whose pixels per unit are multiplied by the scale.
 * Enabling the component or setting the scale runs ImageChanged, which finds or builds that copy
 * in a static cache shared between instances and keyed by source sprite, then by scale. Assigning
 * the image another sprite starts no refresh here, so ImageChanged must be called afterwards.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>Draws an image's sliced borders thinner (or thicker) by a variant sprite with more pixels per unit.</summary>
public class QRXUISpriteScale : MonoBehaviour
{
    private float scaleAmtField = 2f;
    public Image? targetImage;
    public Sprite? originalSprite;
    public float lastUpdateScaleAmt;
    private static readonly Dictionary<Sprite, Dictionary<int, Sprite>> runtimeLookupCache = new(ReferenceEqualityComparer.Instance);

    /// <summary>Kept within 0.01..100.</summary>
    public float scaleAmt
    {
        get => scaleAmtField;
        set { scaleAmtField = Math.Clamp(value, 0.01f, 100f); ImageChanged(); }
    }

    protected override void OnEnable() => ImageChanged();

    /// <summary>
    /// Turns the scale into whole hundredths: 1.5 and 1.501 both give 150, so they share whichever
    /// variant was built first.
    /// </summary>
    public static int KeyFor(float scale) => (int)Math.Round(scale * 100.0, MidpointRounding.ToEven);

    public void ImageChanged()
    {
        targetImage ??= GetComponent<Image>();
        if (targetImage is null) return;
        // Read from sprite, not from the overrideSprite set below, so repeated calls do not
        // multiply the scale again.
        originalSprite = targetImage.sprite;
        if (originalSprite is null) return;
        int key = KeyFor(scaleAmtField);
        Sprite variant;
        lock (runtimeLookupCache)
        {
            if (!runtimeLookupCache.TryGetValue(originalSprite, out var variants))
                runtimeLookupCache[originalSprite] = variants = new Dictionary<int, Sprite>();
            if (!variants.TryGetValue(key, out variant!))
            {
                var s = originalSprite;
                variant = new Sprite(s.texture, s.rect, s.pivot, s.pixelsPerUnit * scaleAmtField, s.border) { Name = s.Name };
                variants[key] = variant;
            }
        }
        lastUpdateScaleAmt = scaleAmtField;
        targetImage.overrideSprite = variant;
    }

    public static void ClearSpriteCache()
    {
        lock (runtimeLookupCache) runtimeLookupCache.Clear();
    }

    public void CacheClearMenu()
    {
        ClearSpriteCache();
        ImageChanged();
    }
}
