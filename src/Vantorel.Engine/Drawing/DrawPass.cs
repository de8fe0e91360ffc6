namespace Vantorel.Engine;

/// <summary>A group of commands drawn into one target (the screen when <see cref="Target"/> is null).</summary>
public struct DrawPass
{
    public RenderTexture? Target;
    public bool Clear;
    public Color ClearColor;
    public int Start;
    public int Count;
}
