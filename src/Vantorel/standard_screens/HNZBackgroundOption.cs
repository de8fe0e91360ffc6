/*
 * Works out which part of a background picture to show on a target of a given size, and whether to
 * turn it. Subclasses supply the pictures, while the four mode fields drive the shared arithmetic.
 * The background and thumbnail overloads both pass scaleMode to the three-argument
 * GetUVRectForBackground, which takes its crop position from the two offset methods. Rotation is
 * decided separately and does not alter the rectangle.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Standard;

public enum BgScaleMode { Crop = 0, ScaleToFit = 1, QuadFit = 2 }

public enum BgRotationMode { DontRotate = 0, RotateInLandscape = 1 }

public enum BgPortraitCropMode { Center = 0, Left = 1, Right = 2 }

public enum BgLandscapeCropMode { Bottom = 0, Center = 1, Top = 2 }

/// <summary>A background picture and how it is fitted to its target.</summary>
public abstract class HNZBackgroundOption : HNZCustomizationOption
{
    public BgScaleMode scaleMode;
    public BgRotationMode rotationMode;
    public BgPortraitCropMode portraitCropMode;
    public BgLandscapeCropMode landscapeCropMode;

    public abstract QRXAsset<Texture>? LoadBackground();
    public abstract QRXAsset<Texture>? LoadThumbnail();
    public virtual Rect GetUVRectForBackground(float argTargetWidth, float argTargetHeight) => GetUVRectForBackground(scaleMode, argTargetWidth, argTargetHeight);
    public virtual Rect GetUVRectForThumbnails(float argTargetWidth, float argTargetHeight) => GetUVRectForBackground(scaleMode, argTargetWidth, argTargetHeight);

    /// <summary>
    /// Share of the cut-off width that falls to the left of the visible part: 0 keeps the left
    /// edge, 1 the right.
    /// </summary>
    public float GetPortraitCropOffset() => portraitCropMode switch
    {
        BgPortraitCropMode.Left => 0f,
        BgPortraitCropMode.Right => 1f,
        _ => 0.5f,
    };

    public float GetLandscapeCropOffset() => landscapeCropMode switch
    {
        BgLandscapeCropMode.Bottom => 0f,
        BgLandscapeCropMode.Top => 1f,
        _ => 0.5f,
    };

    /// <summary>The part of the picture shown on a target of this size: cropped to its shape, whole, or mirrored twice over.</summary>
    public Rect GetUVRectForBackground(BgScaleMode argMode, float targetWidth, float targetHeight)
    {
        var uv = new Rect(0f, 0f, 1f, 1f);
        switch (argMode)
        {
            case BgScaleMode.QuadFit:
                // Coordinates run to 2 on both axes, so what appears past 1 depends on the
                // texture's wrap mode.
                return new Rect(0f, 0f, 2f, 2f);
            // A target without a positive width and height falls to the default and gets the whole
            // picture, which also avoids dividing by zero.
            case BgScaleMode.Crop when targetHeight > 0f && targetWidth > 0f:
                float a = targetWidth / targetHeight;
                if (a > 1f)
                {
                    // The picture's own size is not read, so the shares fit a square picture. A
                    // 1920 by 1080 target gives height 0.5625 and, centred, Y = 0.4375 * 0.5 =
                    // 0.21875.
                    uv.Height = 1f / a;
                    uv.Y = (1f - uv.Height) * GetLandscapeCropOffset();
                }
                else
                {
                    uv.Width = a;
                    uv.X = (1f - uv.Width) * GetPortraitCropOffset();
                }
                return uv;
            default:
                return uv;
        }
    }

    /// <summary>True when the picture is turned for a landscape target; the transform, when given, gets the turn (or none).</summary>
    public bool RotateBackgroundIfNeeded(float argWidth, float argHeight, Transform? transformToRotate)
    {
        // A square target is not turned, since the width must be strictly greater.
        bool rotate = rotationMode == BgRotationMode.RotateInLandscape && argWidth > argHeight;
        // Identity is written when no turn is needed, so a turn left from an earlier landscape
        // call is undone.
        if (transformToRotate is not null)
            transformToRotate.LocalRotation = rotate ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f) : Quaternion.Identity;
        return rotate;
    }
}
