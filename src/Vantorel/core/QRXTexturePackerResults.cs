namespace Vantorel.Core;

/// <summary>A rectangle in pixels or, once normalised, in 0..1 texture coordinates.</summary>
public struct QRXRect
{
    public float x, y, width, height;

    public QRXRect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public override readonly string ToString() => $"({x}, {y}, {width}, {height})";
}

/// <summary>What a texture packer produced: the packed texture's size and where each source image went in it.</summary>
public struct QRXTexturePackerResults
{
    public int width;
    public int height;
    public QRXRect[] packedRects;
}

/// <summary>
/// The packer results as the native packing library reads them: each member of the rectangles as its own array.
/// (The native library itself does not exist on the desktop; this record and its normalisation are complete.)
/// </summary>
public class QRXTexturePackerResultsAndroidProxy
{
    public const string NativeInterfaceName = "com.quillfern.qrxnativeandroidutils.QRXTexturePackerResults";

    public QRXTexturePackerResults results;

    public QRXTexturePackerResultsAndroidProxy(QRXTexturePackerResults argResults) => results = argResults;

    private QRXRect[] Rects => results.packedRects ?? Array.Empty<QRXRect>();

    public int GetWidth() => results.width;
    public int GetHeight() => results.height;
    public float[] GetPackedTextureX() => Rects.Select(r => r.x).ToArray();
    public float[] GetPackedTextureY() => Rects.Select(r => r.y).ToArray();
    public float[] GetPackedTextureWidth() => Rects.Select(r => r.width).ToArray();
    public float[] GetPackedTextureHeight() => Rects.Select(r => r.height).ToArray();

    /// <summary>Turns pixel rectangles into 0..1 texture coordinates of the packed texture.</summary>
    public void NormalizePackedRects()
    {
        var rects = Rects;
        for (var i = 0; i < rects.Length; i++)
        {
            rects[i].x /= results.width;
            rects[i].width /= results.width;
            rects[i].y /= results.height;
            rects[i].height /= results.height;
        }
    }
}
