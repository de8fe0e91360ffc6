using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Game.Shell;

/// <summary>
/// Cross-fades between what two sets of cameras see: each set renders into its own render texture, shown on two
/// interface images whose opacities are tweened against each other. The textures outlive a fade and are reused
/// while the size stays the same; a new camera size makes new ones.
/// </summary>
public class OrbalonRenderTextureCrossFader : MonoBehaviour
{
    public RawImage? fadeInImage, fadeOutImage;
    public RenderTexture? fadeInRenderTexture, fadeOutRenderTexture;
    /// <summary>The size the textures are made at (from the incoming camera).</summary>
    public (int width, int height) renderTextureSize;

    public void Initialize(Camera referenceCamera)
    {
        renderTextureSize = (referenceCamera.pixelWidth, referenceCamera.pixelHeight);
        foreach (var image in new[] { fadeInImage, fadeOutImage })
            if (image is not null) image.color = new Color(1f, 1f, 1f, 0f);
    }

    public QRXSequenceTweener GetCameraCrossFadeTweener(Camera inCamera, Camera outCamera, float duration, float delay, TweenEasing easing) =>
        GetCameraCrossFadeTweener(new List<Camera> { inCamera }, new List<Camera> { outCamera }, duration, delay, easing);

    public QRXSequenceTweener GetCameraCrossFadeTweener(List<Camera> inCameras, List<Camera> outCameras, float duration, float delay, TweenEasing easing)
    {
        var sequence = new QRXTweenSequencer();
        if (inCameras.Count > 0) renderTextureSize = (inCameras[0].pixelWidth, inCameras[0].pixelHeight);
        var (w, h) = (Math.Max(1, renderTextureSize.width), Math.Max(1, renderTextureSize.height));
        fadeInRenderTexture = Fit(fadeInRenderTexture, w, h);
        fadeOutRenderTexture = Fit(fadeOutRenderTexture, w, h);
        if (fadeInImage is not null) fadeInImage.texture = fadeInRenderTexture;
        if (fadeOutImage is not null) fadeOutImage.texture = fadeOutRenderTexture;
        sequence.AddTweener(new QRXGenericTweener((t, _) =>
        {
            SetAlpha(fadeInImage, t);
            SetAlpha(fadeOutImage, 1f - t);
        }, duration, 0f, easing));
        sequence.onSequenceStarted += () =>
        {
            foreach (var c in inCameras) { c.targetTexture = fadeInRenderTexture; c.gameObject.SetActive(true); }
            foreach (var c in outCameras) { c.targetTexture = fadeOutRenderTexture; c.gameObject.SetActive(true); }
            Show(fadeInImage, 0f);
            Show(fadeOutImage, 1f);
        };
        sequence.onSequenceCleanup += (_, _) =>
        {
            foreach (var c in inCameras) if (c) c.targetTexture = null;
            foreach (var c in outCameras) if (c) { c.targetTexture = null; c.gameObject.SetActive(false); }
            inCameras.Clear();
            outCameras.Clear();
            foreach (var image in new[] { fadeInImage, fadeOutImage })
                if (image is not null && image) { SetAlpha(image, 0f); image.gameObject.SetActive(false); }
            ClearRenderTextures();
        };
        return new QRXSequenceTweener(sequence, delay);
    }

    /// <summary>The texture kept when it has the size, else a new one.</summary>
    private static RenderTexture Fit(RenderTexture? texture, int w, int h) =>
        texture is not null && !texture.IsDestroyed && texture.Width == w && texture.Height == h ? texture : new RenderTexture(w, h);

    /// <summary>Takes the textures off the images (the textures themselves are kept for the next fade).</summary>
    public void ClearRenderTextures()
    {
        if (fadeInImage is not null) fadeInImage.texture = null;
        if (fadeOutImage is not null) fadeOutImage.texture = null;
    }

    protected override void OnDestroy()
    {
        ClearRenderTextures();
        if (fadeInRenderTexture is not null) Destroy(fadeInRenderTexture);
        if (fadeOutRenderTexture is not null) Destroy(fadeOutRenderTexture);
    }

    private static void Show(RawImage? image, float alpha)
    {
        if (image is null || !image) return;
        image.gameObject.SetActive(true);
        SetAlpha(image, alpha);
    }

    private static void SetAlpha(RawImage? image, float alpha)
    {
        if (image is not null && image) image.color = image.color.WithAlpha(alpha);
    }
}
