using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Klondike.Desktop;

/// <summary>The game's window.</summary>
internal sealed class DesktopGame : Game
{
    private static readonly Color Felt = new(0x1E, 0x6B, 0x3A);

    public DesktopGame()
    {
        var graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = false,
        };
        graphics.ApplyChanges();
        Window.AllowUserResizing = true;
        Window.Title = "Klondike";
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1d / 60d);
        IsMouseVisible = true;
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Felt);
        base.Draw(gameTime);
    }
}
