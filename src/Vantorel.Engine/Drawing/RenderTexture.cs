using StbImageSharp;

namespace Vantorel.Engine;

/// <summary>A texture that cameras can draw into and images can show.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 0) : base(width, height) { Depth = depth; }

    public int Depth { get; }

    /// <summary>Counts the frames a camera drew into it (headless hosts draw nothing but still count).</summary>
    public int FramesRendered { get; internal set; }

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        Width = width;
        Height = height;
        Version++;
    }

    /// <summary>The host's read-back of what was drawn into a render texture (RGBA, top row first); none where the host draws nothing.</summary>
    public static Func<RenderTexture, byte[]?>? PixelReader { get; set; }

    /// <summary>A copy of the current contents (transparent where the host cannot read them back).</summary>
    public Texture2D ReadPixels()
    {
        var copy = new Texture2D(Width, Height);
        if (PixelReader?.Invoke(this) is { } data && data.Length == copy.RawPixels.Length) Array.Copy(data, copy.RawPixels, data.Length);
        copy.Apply();
        return copy;
    }
}
