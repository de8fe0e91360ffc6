using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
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

/// <summary>
/// A camera rig rendering a part of the world into a texture for an interface view. Rigs placed automatically stand
/// in one column far from the play field, each registered once and each on an area of its own, so no camera sees
/// another rig's content.
/// </summary>
public class OrbalonRenderTextureRig : MonoBehaviour
{
    public const string SizeError = "[OrbalonRenderTextureRig] Cannot create RenderTexture with negative or zero dimensions.";
    public static readonly Vector3 STACK_BOTTOM_POSITION = new(-200f, 0f, -100f);

    public Camera? renderTextureCamera;
    public readonly List<Camera> additionalRenderTextureCameras = new();
    public RenderTexture? renderTexture { get; set; }
    public bool isInitialized { get; set; }
    public Vector2 worldSpaceSize { get; set; }
    public Rect worldSpaceRect { get; set; }

    private static readonly RuntimeLocal<List<OrbalonRenderTextureRig>> rigs = new(() => new List<OrbalonRenderTextureRig>());
    /// <summary>The automatically placed rigs of this world, bottom first.</summary>
    public static List<OrbalonRenderTextureRig> activeRenderTextureRigs => rigs.Value!;

    public void Initialize(Vector2 argWorldSpaceSize, (int width, int height) argResolution, bool argAutoPosition, int argTextureDepth)
    {
        if (argResolution.width <= 0 || argResolution.height <= 0)
        {
            QRXLogger.LogError(SizeError);
            return;
        }
        worldSpaceSize = argWorldSpaceSize;
        renderTexture = new RenderTexture(argResolution.width, argResolution.height, argTextureDepth);
        if (renderTextureCamera is not null)
        {
            renderTextureCamera.targetTexture = renderTexture;
            renderTextureCamera.orthographic = true;
            renderTextureCamera.orthographicSize = argWorldSpaceSize.Y * 0.5f;
        }
        if (argAutoPosition) PlaceInStack();
        isInitialized = true;
    }

    /// <summary>
    /// Into the lowest gap of the column that is tall enough (between two rigs, or above the top one), registered
    /// once: the rigs never overlap.
    /// </summary>
    public void PlaceInStack()
    {
        var list = activeRenderTextureRigs;
        list.Remove(this);
        float h = worldSpaceSize.Y, y = STACK_BOTTOM_POSITION.Y;
        int index = list.Count;
        var ordered = list.OrderBy(r => r.worldSpaceRect.Y).ToList();
        for (int i = 0; i < ordered.Count; i++)
        {
            if (ordered[i].worldSpaceRect.Y - y >= h)
            {
                index = list.IndexOf(ordered[i]);
                break;
            }
            y = MathF.Max(y, ordered[i].worldSpaceRect.YMax);
        }
        worldSpaceRect = new Rect(STACK_BOTTOM_POSITION.X, y, worldSpaceSize.X, h);
        var c = worldSpaceRect.Center;
        transform.Position = new Vector3(c.X, c.Y, STACK_BOTTOM_POSITION.Z);
        list.Insert(Math.Min(index, list.Count), this);
    }

    public void AddRenderTextureCamera(Camera camera)
    {
        additionalRenderTextureCameras.Add(camera);
        camera.targetTexture = renderTexture;
    }

    public void SetRigActive(bool active)
    {
        foreach (var c in additionalRenderTextureCameras) if (c) c.gameObject.SetActive(active);
        gameObject.SetActive(active);
    }

    /// <summary>The texture's current contents as a new image; none before initialisation.</summary>
    public Texture2D? GetSnapshotTexture() => isInitialized && renderTexture is not null ? renderTexture.ReadPixels() : null;

    public static void RemoveRig(OrbalonRenderTextureRig? rig)
    {
        if (rig is null) return;
        activeRenderTextureRigs.Remove(rig);
        if (rig) Destroy(rig.gameObject);
    }

    protected override void OnDestroy()
    {
        if (!isInitialized) return;
        foreach (var c in additionalRenderTextureCameras) if (c) Destroy(c.gameObject);
        additionalRenderTextureCameras.Clear();
        activeRenderTextureRigs.Remove(this);
        if (renderTexture is not null) Destroy(renderTexture);
    }
}

/// <summary>Gives one float parameter of a renderer's own material a random value when its object starts.</summary>
public class OrbalonShaderParameterRandomizer : MonoBehaviour
{
    public Renderer? targetRenderer;
    public string shaderParameterName = "";
    public Vector2 randomRange = new(0f, 1f);

    protected override void Start()
    {
        if (targetRenderer is null) return;
        targetRenderer.material.SetFloat(shaderParameterName, randomRange.X + (float)PlayfieldRandom.Source.NextDouble() * (randomRange.Y - randomRange.X));
    }
}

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
        if (previewImage is not null) previewImage.enabled = false;
    }

    private System.Collections.IEnumerator Initialise()
    {
        while (!isInitialized && enabled)
        {
            if (previewImage is not null && renderTextureRig is not null)
            {
                var r = previewImage.rectTransform.WorldRect;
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
    protected override void OnDestroy() { if (isInitialized && renderTextureRig is not null && renderTextureRig) Destroy(renderTextureRig.gameObject); }
}
