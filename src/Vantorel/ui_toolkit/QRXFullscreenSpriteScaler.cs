using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>Stretches a sprite centred on a camera that looks at the origin over the whole view.</summary>
public class QRXFullscreenSpriteScaler : MonoBehaviour
{
    public SpriteRenderer? spriteRenderer;

    public void SetSpriteFullscreen()
    {
        var cam = Camera.main;
        if (cam is null || spriteRenderer is null) return;
        var corner = cam.ViewportToWorldPoint(new Vector3(1, 1, 0));
        var size = spriteRenderer.sprite?.WorldSize ?? Vector2.One;
        if (size.X == 0 || size.Y == 0) return;
        spriteRenderer.transform.LocalScale = new Vector3(2 * corner.X / size.X, 2 * corner.Y / size.Y, 1);
    }
}
