using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace DisasterDash.Bench;

/// <summary>
/// The yardstick of the start-up figures: a bare MonoGame window the size of the game's, drawing 12
/// full-screen layers and 300 sprites from textures it makes itself, that prints the time from its
/// process's start to its first drawn frame and exits. With the fill it only clears the screen.
/// </summary>
internal sealed class BareWindow : Microsoft.Xna.Framework.Game
{
    private const int Layers = 12;
    private const int Sprites = 300;

    private readonly bool _fillOnly;
    private SpriteBatch? _batch;
    private Texture2D? _layer;
    private Texture2D? _sprite;
    private int _frames;

    public BareWindow(bool fillOnly)
    {
        _fillOnly = fillOnly;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = true,
        };
        IsFixedTimeStep = true;
    }

    public double FirstFrameMs { get; private set; } = -1;

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _layer = Made(1280, 720, 0x336699);
        _sprite = Made(64, 64, 0xcc8833);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(0x87, 0xce, 0xeb));
        if (!_fillOnly)
        {
            _batch!.Begin(blendState: BlendState.AlphaBlend);
            for (int i = 0; i < Layers; i++)
                _batch.Draw(_layer!, new Rectangle(0, 0, 1280, 720), Color.White * 0.2f);
            for (int i = 0; i < Sprites; i++)
                _batch.Draw(_sprite!, new Vector2(i * 37 % 1216, i * 53 % 656), Color.White);
            _batch.End();
        }
        base.Draw(gameTime);
        if (++_frames == 1)
            FirstFrameMs = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        if (_frames >= 2)
            Exit();
    }

    private Texture2D Made(int width, int height, int rgb)
    {
        var pixels = new Color[width * height];
        var colour = new Color((rgb >> 16) & 0xff, (rgb >> 8) & 0xff, rgb & 0xff);
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = colour;
        var texture = new Texture2D(GraphicsDevice, width, height);
        texture.SetData(pixels);
        return texture;
    }
}
