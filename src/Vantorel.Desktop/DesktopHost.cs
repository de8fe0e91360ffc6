using Microsoft.Xna.Framework;
using Vantorel.Desktop.Rendering;
using Vantorel.Engine;

namespace Vantorel.Desktop;

/// <summary>Runs the engine in a MonoGame window: real time, mouse as touch, Escape as the back key.</summary>
public sealed class DesktopHost : Game
{
    private readonly GraphicsDeviceManager graphics;
    private readonly DesktopRenderer renderer = new();
    private readonly string sceneName;

    public DesktopHost(string sceneName)
    {
        this.sceneName = sceneName;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
        };
        Window.AllowUserResizing = true;
        IsMouseVisible = true;
        Runtime = new EngineRuntime { IsHeadless = false };
    }

    public EngineRuntime Runtime { get; }

    protected override void Initialize()
    {
        base.Initialize();
        renderer.Initialize(GraphicsDevice);
        Audio.DesktopAudio.Install(Runtime);
        VantorelGame.Install(Runtime);
        Runtime.Scenes.LoadScene(sceneName);
    }

    protected override void Update(GameTime gameTime)
    {
        Runtime.Screen.Width = GraphicsDevice.PresentationParameters.BackBufferWidth;
        Runtime.Screen.Height = GraphicsDevice.PresentationParameters.BackBufferHeight;
        Runtime.Tick(gameTime.ElapsedGameTime.TotalSeconds);
        if (Runtime.Application.QuitRequested) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        renderer.Draw(Runtime);
        base.Draw(gameTime);
    }
}
