/*
 * Creates, places and removes the badge that sits on a UI element. Attach clears old badges under
 * the target, clones the template there, fills in the default text and, if the target carries a
 * QRXBadgeOptions, hands its struct to ApplyOptions for position, scale, text visibility and
 * colour. The setters can also be called later on the returned badge; those for text and image do
 * nothing when their component is missing.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>A notification badge stuck onto an element at a chosen corner; an element has at most one.</summary>
public class QRXBadge : MonoBehaviour
{
    public enum Location
    {
        TopRight = 0,
        TopCenter = 1,
        TopLeft = 2,
        MiddleLeft = 3,
        MiddleCenter = 4,
        MiddleRight = 5,
        BottomRight = 6,
        BottomCenter = 7,
        BottomLeft = 8,
    }

    public static readonly string DEFAULT_BADGE_TEXT = "1";

    public Text? textComponent;
    public Image? imageComponent;

    /// <summary>
    /// Null when the transform is not a RectTransform; both SetPosition overloads then leave the
    /// badge where it is.
    /// </summary>
    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>
    /// Replaces any badge under the transform with a shown copy of the template (templates are kept hidden) showing
    /// "1", placed by the element's options.
    /// </summary>
    public static QRXBadge? Attach(QRXBadge? argBadgeTemplate, Transform? argTransform)
    {
        if (argTransform is null || !argTransform || argBadgeTemplate is null || !argBadgeTemplate) return null;
        // Must come before the copy is made: Remove searches the target's children and would take
        // the new badge too.
        Remove(argTransform);
        var badge = EngineObject.Instantiate(argBadgeTemplate, argTransform, false);
        badge.gameObject.SetActive(true);
        // SetContent switches the text object on, so it runs before ApplyOptions, which may hide
        // the text again.
        badge.SetContent(DEFAULT_BADGE_TEXT);
        // Without an options component on the target's own object, the copy keeps the template's
        // placement, scale and colour.
        if (argTransform.gameObject.GetComponent<QRXBadgeOptions>() is { } options) badge.ApplyOptions(options.badgeOptions);
        return badge;
    }

    public static QRXBadge? Attach(QRXBadge? argBadgeTemplate, Component? argTarget)
        => argTarget is null || !argTarget ? null : Attach(argBadgeTemplate, argTarget.transform);

    /// <summary>Removes every badge on the transform or below it, shown or not (hidden at once, destroyed at the end of the frame).</summary>
    public static void Remove(Transform? argTransform)
    {
        if (argTransform is null || !argTransform) return;
        foreach (var badge in argTransform.gameObject.GetComponentsInChildren<QRXBadge>(true))
        {
            // Destruction is deferred, so a badge removed earlier in the same frame can still turn
            // up in this search.
            if (badge.gameObject.IsBeingDestroyed) continue;
            badge.gameObject.SetActive(false);
            EngineObject.Destroy(badge.gameObject);
        }
    }

    public static void Remove(Component? argTarget)
    {
        if (argTarget is null || !argTarget) return;
        Remove(argTarget.transform);
    }

    /// <summary>
    /// An undefined enum value falls back to the centre, in step with the zero factor from
    /// GetOffsetFactorForLocation.
    /// </summary>
    public static AnchorPreset GetAnchorPresetForLocation(Location argLocation) => argLocation switch
    {
        Location.TopRight => AnchorPreset.TopRight,
        Location.TopCenter => AnchorPreset.TopCenter,
        Location.TopLeft => AnchorPreset.TopLeft,
        Location.MiddleLeft => AnchorPreset.MiddleLeft,
        Location.MiddleCenter => AnchorPreset.MiddleCenter,
        Location.MiddleRight => AnchorPreset.MiddleRight,
        Location.BottomRight => AnchorPreset.BottomRight,
        Location.BottomCenter => AnchorPreset.BottomCenter,
        Location.BottomLeft => AnchorPreset.BottomLeft,
        _ => AnchorPreset.MiddleCenter,
    };

    /// <summary>
    /// Signs per axis: x is -1 at the left and 1 at the right, y is -1 at the bottom and 1 at the
    /// top, 0 in the middle. Multiplied by a half size, they lead from a centre to the matching
    /// edge or corner.
    /// </summary>
    public static Vector2 GetOffsetFactorForLocation(Location argLocation) => argLocation switch
    {
        Location.TopRight => new Vector2(1, 1),
        Location.TopCenter => new Vector2(0, 1),
        Location.TopLeft => new Vector2(-1, 1),
        Location.MiddleLeft => new Vector2(-1, 0),
        Location.MiddleCenter => new Vector2(0, 0),
        Location.MiddleRight => new Vector2(1, 0),
        Location.BottomRight => new Vector2(1, -1),
        Location.BottomCenter => new Vector2(0, -1),
        Location.BottomLeft => new Vector2(-1, -1),
        _ => Vector2.Zero,
    };

    /// <summary>
    /// Also shows a text hidden by SetTextComponentVisible, so hide it after setting the content,
    /// not before.
    /// </summary>
    public void SetContent(string argBadgeText)
    {
        if (!textComponent) return;
        textComponent!.gameObject.SetActive(true);
        textComponent.text = argBadgeText;
    }

    public void SetTextComponentVisible(bool argVisible)
    {
        if (textComponent) textComponent!.gameObject.SetActive(argVisible);
    }

    public void SetImageComponentColor(Color argColor)
    {
        if (imageComponent) imageComponent!.color = argColor;
    }

    public void SetImageComponentAlpha(float argAlpha)
    {
        if (imageComponent) imageComponent!.color = imageComponent.color.WithAlpha(argAlpha);
    }

    public void SetTextComponentAlpha(float argAlpha)
    {
        if (textComponent) textComponent!.color = textComponent.color.WithAlpha(argAlpha);
    }

    /// <summary>Anchored at the location's corner or edge, pivot from the preset, then moved by the offset.</summary>
    public void SetPosition(Location argLocation, PivotPreset argPivot, Vector2 argOffset)
    {
        var rt = rectTransform;
        if (rt is null) return;
        rt.SetAnchor(GetAnchorPresetForLocation(argLocation));
        rt.SetPivot(argPivot);
        // Clears the depth as well, which the two-dimensional anchored position below does not
        // carry.
        rt.LocalPosition = Vector3.Zero;
        rt.anchoredPosition = argOffset;
    }

    /// <summary>Next to a text rather than at an element's corner: the label's centre plus the location's factor times the text's half size.</summary>
    public void SetPosition(Text argLabel, Location argLocation, PivotPreset argPivot, Vector2 argOffset)
    {
        var rt = rectTransform;
        if (rt is null || !argLabel) return;
        rt.SetAnchor(AnchorPreset.MiddleCenter);
        rt.SetPivot(argPivot);
        var centre = argLabel.rectTransform.rect.Center;
        // Half the bounds of the text itself, not of the label's rect, so the badge follows the
        // text's extent.
        var extents = argLabel.textBounds.Size / 2f;
        var factor = GetOffsetFactorForLocation(argLocation);
        // With the centre at (0, 0), a 200 by 40 text, TopRight and an offset of (5, 5), this
        // gives (5 + 100, 5 + 20) = (105, 25).
        rt.LocalPosition = new Vector3(argOffset.X + centre.X + factor.X * extents.X, argOffset.Y + centre.Y + factor.Y * extents.Y, 0f);
    }

    public void SetScale(float argScale) => transform.LocalScale = new Vector3(argScale, argScale, argScale);

    public void ApplyOptions(QRXButtonBadgeOptions argOptions)
    {
        SetPosition(argOptions.badgeLocation, argOptions.pivot, argOptions.offset);
        SetScale(argOptions.scale);
        SetTextComponentVisible(argOptions.textVisible);
        // When the flag is off, the image colour stays as it was; an earlier custom colour is not
        // reset.
        if (argOptions.useCustomColor) SetImageComponentColor(argOptions.customColor);
    }
}
