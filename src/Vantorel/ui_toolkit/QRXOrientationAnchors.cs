/*
 * Writes one of four sets of anchors to a RectTransform, picked by orientation and by whether the
 * device is a tablet. Enabling the component reads the orientation from orientationReference and
 * applies the matching set. It does not subscribe to that object's events, so a later turn takes
 * effect only when a caller invokes one of the public methods.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>Switches its rectangle's anchors between portrait and landscape values (tablet values when switched on).</summary>
public class QRXOrientationAnchors : MonoBehaviour
{
    public float portraitXMinimum, portraitXMaximum = 1, portraitYMinimum, portraitYMaximum = 1;
    public float landscapeXMinimum, landscapeXMaximum = 1, landscapeYMinimum, landscapeYMaximum = 1;
    public bool useTabletPortraitValues;
    public float tabletPortraitXMinimum, tabletPortraitXMaximum = 1, tabletPortraitYMinimum, tabletPortraitYMaximum = 1;
    public bool useTabletLandscapeValues;
    public float tabletLandscapeXMinimum, tabletLandscapeXMaximum = 1, tabletLandscapeYMinimum, tabletLandscapeYMaximum = 1;
    public QRXOrientationChangeEvent? orientationReference;
    public bool debugIsTabletOverride;
    [NonSerialized] private bool tabletChecked;
    [NonSerialized] private bool isTabletValue;
    public RectTransform? rectTransform;

    public bool isTablet
    {
        get
        {
            // The device is queried once, on first use. The flag is set before the call, so if the
            // query throws, later reads return false instead of trying again.
            if (!tabletChecked) { tabletChecked = true; isTabletValue = QRXUtil.IsDeviceTablet(); }
            return isTabletValue;
        }
    }

    protected override void Awake() => rectTransform = transform as RectTransform;

    protected override void OnEnable() => UpdateOrientationAnchors();

    public void UpdateOrientationAnchors()
    {
        // A missing reference, or one still at Neither, falls through to portrait.
        if (orientationReference is not null && orientationReference.currentScreenOrientation == QRXOrientationChangeEvent.Orientation.Landscape)
            SetLandscapeOrientation();
        else
            SetPortraitOrientation();
    }

    public void SetLandscapeOrientation()
    {
        // Calls made while inactive are dropped; OnEnable makes up for them by reading the current
        // orientation again.
        if (!isActiveAndEnabled) return;
        rectTransform ??= transform as RectTransform;
        if (rectTransform is null) return;
        // Being a tablet is not enough: without the matching use flag, a tablet gets the ordinary
        // landscape values.
        if (isTablet && useTabletLandscapeValues)
            Apply(tabletLandscapeXMinimum, tabletLandscapeXMaximum, tabletLandscapeYMinimum, tabletLandscapeYMaximum);
        else
            Apply(landscapeXMinimum, landscapeXMaximum, landscapeYMinimum, landscapeYMaximum);
    }

    public void SetPortraitOrientation()
    {
        if (!isActiveAndEnabled) return;
        rectTransform ??= transform as RectTransform;
        if (rectTransform is null) return;
        if (isTablet && useTabletPortraitValues)
            Apply(tabletPortraitXMinimum, tabletPortraitXMaximum, tabletPortraitYMinimum, tabletPortraitYMaximum);
        else
            Apply(portraitXMinimum, portraitXMaximum, portraitYMinimum, portraitYMaximum);
    }

    private void Apply(float xMin, float xMax, float yMin, float yMax)
    {
        // Callers must have checked rectTransform for null first.
        rectTransform!.anchorMin = new Vector2(xMin, yMin);
        rectTransform.anchorMax = new Vector2(xMax, yMax);
    }
}
