/*
 * Shows a world object in an interface image by parenting it to a camera rig and displaying the
 * rig's render texture. Init widens the image, attaches the object and starts a coroutine, which
 * sets up the rig once the preview image has a usable size. From then on isInitialized lets the
 * enable, disable and destroy handlers act on the rig.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Game.Shell;

/// <summary>Shows a world object inside an interface image through a render-texture rig placed far from the play field.</summary>
public class OrbalonUISpaceOrbalonViewRenderer : MonoBehaviour
{
    public RawImage? orbalonRenderImage, previewImage;
    public OrbalonRenderTextureRig? renderTextureRigPrefab, renderTextureRig;
    public Vector2 extendedBounds = new(0.4f, 0.4f);
    public bool isInitialized;

    public void Init(GameObject objectToRender)
    {
        if (orbalonRenderImage is not null)
        {
            var rt = orbalonRenderImage.rectTransform;
            // Half the extra goes on each side: 0.4 gives anchors -0.2 to 1.2, so the image spans
            // 1.4 times its parent, matching the 1.4 world units the rig is given.
            rt.anchorMin = new Vector2(-extendedBounds.X / 2f, -extendedBounds.Y / 2f);
            rt.anchorMax = new Vector2(1f + extendedBounds.X / 2f, 1f + extendedBounds.Y / 2f);
        }
        if (renderTextureRigPrefab is not null) renderTextureRig = Instantiate(renderTextureRigPrefab.gameObject).GetComponent<OrbalonRenderTextureRig>();
        if (renderTextureRig is not null)
        {
            objectToRender.transform.SetParent(renderTextureRig.transform, false);
            objectToRender.transform.LocalPosition = Vector3.Zero;
        }
        StartCoroutine(Initialise());
        // Only the drawing is turned off; the coroutine still measures this image's rectangle.
        if (previewImage is not null) previewImage.enabled = false;
    }

    private System.Collections.IEnumerator Initialise()
    {
        while (!isInitialized && enabled)
        {
            if (previewImage is not null && renderTextureRig is not null)
            {
                var r = previewImage.rectTransform.WorldRect;
                // Two texels per unit of the preview's rectangle, truncated; a size that comes to
                // zero is retried next frame, since the rig rejects it.
                int w = (int)(2f * r.Width), h = (int)(2f * r.Height);
                if (w > 0 && h > 0)
                {
                    renderTextureRig.Initialize(Vector2.One + extendedBounds, (w, h), true, 0);
                    if (orbalonRenderImage is not null)
                    {
                        orbalonRenderImage.texture = renderTextureRig.renderTexture;
                        orbalonRenderImage.color = Color.White;
                    }
                    isInitialized = true;
                    yield break;
                }
            }
            yield return null;
        }
    }

    protected override void OnEnable() { if (isInitialized) renderTextureRig?.gameObject.SetActive(true); }
    protected override void OnDisable() { if (isInitialized && renderTextureRig is not null && renderTextureRig) renderTextureRig.gameObject.SetActive(false); }
    /// <summary>
    /// The rendered object is the rig's child and goes with it; the rig's own OnDestroy frees the
    /// texture and its place in the column.
    /// </summary>
    protected override void OnDestroy() { if (isInitialized && renderTextureRig is not null && renderTextureRig) Destroy(renderTextureRig.gameObject); }
}
