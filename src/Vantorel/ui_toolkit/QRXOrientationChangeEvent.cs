/*
 * Works out the orientation from the main camera's pixel size, or from its own rectangle when
 * there is no usable camera, and raises the matching event. A size change that keeps the
 * orientation, such as 800x600 to 900x600, ends at the early return.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>Raises an event when its view turns between portrait and landscape (on every size change of its rectangle).</summary>
public class QRXOrientationChangeEvent : MonoBehaviour, IRectTransformListener
{
    public enum Orientation { Neither, Portrait, Landscape }

    public Camera? mainCamera;
    public Orientation currentScreenOrientation = Orientation.Neither;
    [NonSerialized] private UIEvent? changedToLandscapeField, changedToPortraitField;
    public float viewWidth, viewHeight;

    public UIEvent changedToLandscape => changedToLandscapeField ??= new UIEvent();
    public UIEvent changedToPortrait => changedToPortraitField ??= new UIEvent();

    public void OnRectTransformDimensionsChange()
    {
        if (!isActiveAndEnabled) return;
        mainCamera ??= Camera.main;
        float w, h;
        if (mainCamera is not null && mainCamera) { w = viewWidth = mainCamera.pixelWidth; h = viewHeight = mainCamera.pixelHeight; }
        else
        {
            // Zero here tells that the size came from the rectangle, not from camera pixels.
            viewWidth = viewHeight = 0;
            var r = ((RectTransform)transform).rect;
            w = r.Width; h = r.Height;
        }
        if ((w > h && currentScreenOrientation == Orientation.Landscape) || (w < h && currentScreenOrientation == Orientation.Portrait)) return;
        // Stored before the event is raised, so listeners that read the field see the new
        // orientation. A square view counts as landscape.
        currentScreenOrientation = w < h ? Orientation.Portrait : Orientation.Landscape;
        if (currentScreenOrientation == Orientation.Portrait) changedToPortrait.Invoke();
        else changedToLandscape.Invoke();
    }
}
