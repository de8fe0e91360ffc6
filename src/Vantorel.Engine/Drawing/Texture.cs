using StbImageSharp;

namespace Vantorel.Engine;

public enum TextureWrapMode { Clamp, Repeat }

public enum TextureFormat { RGBA32, ARGB32, RGB24, Alpha8 }

/// <summary>Something a quad can be textured with: an image in memory or a render target.</summary>
public abstract class Texture : EngineObject
{
    private static int nextId;

    protected Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>Unique per texture; the renderer keys its GPU copies by it.</summary>
    public int Id { get; }
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Grows whenever the contents change, so the renderer knows when to upload again.</summary>
    public int Version { get; protected set; }

    /// <summary>Frees the texture; drawing it afterwards draws nothing.</summary>
    public void Release() => destroyed = true;

    /// <summary>
    /// Where a host's renderer keeps its GPU copy of this texture, so that drawing finds it without a lookup: the
    /// renderer that made it (another renderer looks its own up), the copy, and the version it was made from.
    /// </summary>
    internal object? hostOwner, hostCopy;
    internal int hostVersion;
}
