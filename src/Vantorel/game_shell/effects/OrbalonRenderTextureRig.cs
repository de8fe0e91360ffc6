using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Game.Shell;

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
