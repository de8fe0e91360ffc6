using StbImageSharp;

namespace Vantorel.Engine;

/// <summary>
/// An image in memory: RGBA bytes, rows from the top. Changes become visible after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private byte[] pixels;
    private static Texture2D? white;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = false) : base(width, height)
    {
        Format = format;
        MipMaps = mipChain;
        pixels = new byte[width * height * 4];
    }

    public TextureFormat Format { get; private set; }
    public bool MipMaps { get; set; }

    /// <summary>A shared 4×4 opaque white texture (plain colour quads use it).</summary>
    public static Texture2D whiteTexture
    {
        get
        {
            if (white is null || white.destroyed)
            {
                var t = new Texture2D(4, 4) { Name = "white" };
                Array.Fill(t.pixels, (byte)255);
                t.Apply();
                white = t;
            }
            return white;
        }
    }

    /// <summary>The RGBA bytes, rows from the top (do not change without calling <see cref="Apply"/>).</summary>
    public byte[] RawPixels => pixels;

    /// <summary>The longest side of an image that is decoded (a 4096-pixel square is 64 MiB of pixels); larger ones are refused unread.</summary>
    public const int MaxImageSide = 4096;

    /// <summary>Decodes PNG or JPEG bytes into this texture, resizing it. False (and the texture unchanged) on bad data or an image with a side over <see cref="MaxImageSide"/>.</summary>
    public bool LoadImage(byte[] data)
    {
        if (data is null || data.Length == 0) return false;
        if (!PngChunksFit(data))
        {
            EngineLog.Warning($"An image of {data.Length} bytes is refused: a PNG chunk claims more bytes than the file holds.");
            return false;
        }
        if (HeaderOf(data) is { } info
            && (info.Width > MaxImageSide || info.Height > MaxImageSide || info.Width <= 0 || info.Height <= 0))
        {
            EngineLog.Warning($"An image of {info.Width}×{info.Height} pixels is refused: its sides may be at most {MaxImageSide} pixels.");
            return false;
        }
        ImageResult image;
        try { image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e)
        {
            EngineLog.Warning($"Could not decode an image of {data.Length} bytes: {e.Message}");
            return false;
        }
        Width = image.Width;
        Height = image.Height;
        pixels = image.Data;
        Format = TextureFormat.RGBA32;
        Apply();
        return true;
    }

    private static readonly byte[] PngSignature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>
    /// For PNG data: every chunk's stated length fits in the bytes that follow it. The decoder makes a buffer of the
    /// stated length before it reads, so a 100-byte file could otherwise ask for gigabytes. Other data passes.
    /// </summary>
    private static bool PngChunksFit(byte[] data)
    {
        if (data.Length < PngSignature.Length || !data.AsSpan(0, PngSignature.Length).SequenceEqual(PngSignature)) return true;
        long pos = PngSignature.Length;
        while (pos + 8 <= data.Length)
        {
            long length = (uint)(data[pos] << 24 | data[pos + 1] << 16 | data[pos + 2] << 8 | data[pos + 3]);
            if (pos + 12 + length > data.Length) return false;
            if (data[pos + 4] == 'I' && data[pos + 5] == 'E' && data[pos + 6] == 'N' && data[pos + 7] == 'D') return true;
            pos += 12 + length;
        }
        return true;
    }

    private static ImageInfo? HeaderOf(byte[] data)
    {
        try { return ImageInfo.FromStream(new MemoryStream(data, writable: false)); }
        catch (Exception) { return null; /* not an image header the decoder knows: the decoder itself says why */ }
    }

    /// <summary>A texture decoded from PNG or JPEG bytes, or null when they are not an image.</summary>
    public static Texture2D? FromImage(byte[] data, string name = "")
    {
        var t = new Texture2D(1, 1) { Name = name };
        return t.LoadImage(data) ? t : null;
    }

    /// <summary>Replaces the size (contents become transparent black).</summary>
    public bool Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) return false;
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
        Apply();
        return true;
    }

    /// <summary>Pixel (x, y) with y counted from the bottom row, as texture coordinates are.</summary>
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = ((Height - 1 - y) * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= Width || (uint)y >= Height) return;
        int i = ((Height - 1 - y) * Width + x) * 4;
        var (r, g, b, a) = c.ToBytes();
        pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
    }

    /// <summary>Sets every pixel, the array ordered bottom row first, left to right.</summary>
    public void SetPixels(Color[] colors)
    {
        if (colors.Length != Width * Height) throw new ArgumentException("The colour array must hold one colour per pixel.", nameof(colors));
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                SetPixel(x, y, colors[y * Width + x]);
    }

    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false) => Version++;
}
