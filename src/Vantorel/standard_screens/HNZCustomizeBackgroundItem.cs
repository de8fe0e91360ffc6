/*
 * Draws a background option's thumbnail in a grid cell, showing the part of the picture that suits
 * the cell's shape. The base class's SetOption drives it: the view is reset, which releases the
 * former thumbnail, then LoadViewForOption fetches the new one and computes its UV rectangle. The
 * loaded handle stays in a field so that a later reset or destruction can release it.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

/// <summary>A grid item showing a background's thumbnail.</summary>
public class HNZCustomizeBackgroundItem : HNZCustomizeItem
{
    public const string WrongKindError = "HNZCustomizeBackgroundItem tried to load a resource definition that is not a HNZBackgroundDefinition.";
    public const string ThumbnailFailedError = "Failed to load the background thumbnail for background definition {0}.";

    public RawImage? targetImage;
    [NonSerialized] public QRXAsset<Texture>? loadedThumbnailAsset;

    public override void LoadViewForOption(HNZCustomizationOption? argOption, Vector2 argSize)
    {
        if (argOption is not HNZBackgroundOption bg)
        {
            QRXLogger.LogError(WrongKindError);
            return;
        }
        // The handle is stored before its asset is checked, so UnloadAssets also releases one that
        // came back without a texture.
        loadedThumbnailAsset = bg.LoadThumbnail();
        if (loadedThumbnailAsset?.asset is { } texture)
        {
            if (targetImage is null) return;
            targetImage.texture = texture;
            targetImage.uvRect = bg.GetUVRectForThumbnails(argSize.X, argSize.Y);
        }
        else QRXLogger.LogErrorFormat(ThumbnailFailedError, bg.name);
    }

    public override void ResetView()
    {
        base.ResetView();
        if (targetImage is null) return;
        targetImage.uvRect = new Rect(0f, 0f, 1f, 1f);
        targetImage.enabled = true;
    }

    public override void UnloadAssets()
    {
        // The image lets go of the thumbnail before the asset is unloaded, so it is not left
        // pointing at a released texture.
        if (targetImage is not null) targetImage.texture = Texture2D.whiteTexture;
        loadedThumbnailAsset.UnloadSafely();
        loadedThumbnailAsset = null;
    }
}
