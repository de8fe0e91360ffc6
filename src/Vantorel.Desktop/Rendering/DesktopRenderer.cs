using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vantorel.Engine;

namespace Vantorel.Desktop.Rendering;

/// <summary>Turns what the engine describes for a frame into draw calls on the GPU.</summary>
public sealed class DesktopRenderer : IDisposable
{
    private GraphicsDevice? device;

    public void Initialize(GraphicsDevice graphicsDevice) => device = graphicsDevice;

    public void Draw(EngineRuntime runtime)
    {
        device?.Clear(new Microsoft.Xna.Framework.Color(24, 26, 38));
    }

    public void Dispose() { }
}
