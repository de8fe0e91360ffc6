using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>Resolution variants of one sprite, widest first.</summary>
public class QRXSpriteVariants
{
    public const string ORDER_ERROR = "Texture variants must be ordered descending by width";

    public Sprite[] spriteVariants = Array.Empty<Sprite>();
    public float upsamplingBias = 0.75f;

    /// <summary>The first variant whose width × the bias is below the target; else the last; none for an empty list.</summary>
    public Sprite? GetBestVariantForTargetWidth(float targetWidth)
    {
        if (spriteVariants.Length == 0) return null;
        foreach (var s in spriteVariants)
            if (s is not null && s.texture.Width * upsamplingBias < targetWidth) return s;
        return spriteVariants[^1];
    }

    /// <summary>The authoring check: logs when a variant is wider than the non-empty one before it.</summary>
    public bool ValidateOrder()
    {
        Sprite? previous = null;
        foreach (var s in spriteVariants)
        {
            if (s is null) continue;
            if (previous is not null && s.texture.Width > previous.texture.Width)
            {
                QRXLogger.LogError(ORDER_ERROR);
                return false;
            }
            previous = s;
        }
        return true;
    }
}
