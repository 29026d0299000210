using System.Diagnostics;
using DisasterDash.Desktop.Audio;
using DisasterDash.Desktop.Graphics;
using DisasterDash.Desktop.Input;
using DisasterDash.Game.Art;
using DisasterDash.Game.Scenes;
using DisasterDash.Platform.Core;
using DisasterDash.Platform.Diagnostics;
using DisasterDash.Platform.Storage;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using EngineTexture = DisasterDash.Platform.Rendering.Texture;

namespace DisasterDash.Desktop.Hosting;

/// <summary>
/// The MonoGame window: steps the engine once per frame with the real frame time, draws the world
/// through the main camera and the UI canvas over it, paces itself at 60 Hz with vsync, and F11
/// toggles borderless full screen. With --frames it runs a fixed 1/60 s step, optionally writes a
/// screenshot, prints frame times and exits.
/// </summary>
internal sealed class DesktopGame : Microsoft.Xna.Framework.Game
{
    private const float FixedFrame = 1f / 60f;

    private readonly DesktopOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly FrameTimes _times;
    private Engine? _engine;
    private GpuTextures? _textures;
    private QuadBatch? _batch;
    private WorldDrawer? _world;
    private UiPainter? _painter;
    private TextDrawer? _text;
    private long _lastStep;
    private long _frameStart;
    private int _framesDrawn;
    private bool _f11Held;
    private bool _resizing;
    private GameCloud? _cloud;
    private long _servicePeakMemory;
    private volatile bool _closeRequested;

    // The embedded service starts on a worker while the window opens and the scene is set up; the
    // splash's pictures are drawn beside it.
    private readonly Task<GameCloud>? _connecting;
    private readonly Task? _splashArt;

    /// <summary>
    /// Opens the window. The embedded cloud service starts and the splash's pictures are drawn on
    /// workers first, so they go on while the window and its graphics device are made.
    /// </summary>
    public static DesktopGame Open(DesktopOptions options)
    {
        if (options.Showcase)
            return new DesktopGame(options, null, null);
        string dataDir = options.Game.DataDir ?? DataFolder.Default;
        Task<GameCloud> connecting = Task.Run(() => GameCloud.Connect(options.Game.CloudUrl, dataDir));
        // Every start shows the splash or a screen with the same UI; a failure shows where the art is used.
        // The textures are kept for the upload ahead of their first draw, as those made later are.
        EngineTexture.RecordCreated();
        Task splashArt = BootScene.PrepareSplashAsync(ArtLibrary.Shared);
        return new DesktopGame(options, connecting, splashArt);
    }

    private DesktopGame(DesktopOptions options, Task<GameCloud>? connecting, Task? splashArt)
    {
        _connecting = connecting;
        _splashArt = splashArt;
        _times = new FrameTimes(options.AllocationTypes, options.AllocationSites ? new AllocationSites() : null);
        _options = options;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = !options.Uncapped,
            HardwareModeSwitch = false,
        };
        IsFixedTimeStep = !options.Uncapped;
        TargetElapsedTime = TimeSpan.FromSeconds(FixedFrame);
        IsMouseVisible = true;
        Window.Title = "Disaster Dash";
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        StartupTimeline.Mark("window_asked");
    }

    /// <summary>The frame-time figures gathered so far, as "name: value" lines.</summary>
    public IEnumerable<string> FrameReport => StartupTimeline.Report().Concat(_times.Report()).Concat(ServiceReport());

    /// <summary>Why the game could not start (a start scene that does not exist); null when it started.</summary>
    public string? StartFailure { get; private set; }

    /// <summary>Asks the window to close after the frame under way, as its close button does; safe from any thread.</summary>
    public void RequestClose() => _closeRequested = true;

    protected override void LoadContent()
    {
        StartupTimeline.Mark("device");
        _textures = new GpuTextures(GraphicsDevice);
        _batch = new QuadBatch(GraphicsDevice, _textures);
        _world = new WorldDrawer(GraphicsDevice, _batch);
        var host = new DesktopHostServices(this, cloudIsLocal: _options.Game.CloudUrl is null);
        var engine = new Engine(_options.Game.Seed, host) { InputSource = new DesktopInputSource(this) };
        _engine = engine;
        _text = new TextDrawer(FontFinder.FindDejaVuSans(), () => engine.Ui.CanvasScale);
        _painter = new UiPainter(_batch, _text, () => engine.Ui.CanvasScale);
        engine.Ui.TextMeasurer = _text;
        StartupTimeline.Mark("font");
        engine.Audio.Backend = MonoGameAudioBackend.Create();
        engine.CallbackProbe = _times.Sites;
        StartupTimeline.Mark("audio");
        // Map and character art no scene uses goes at each scene change, and with it the GPU copies nothing
        // draws any more (a scene reloaded with the same art lets nothing go and collects nothing).
        GpuTextures textures = _textures;
        ArtLibrary.Shared.FollowScenes(engine.Scenes);
        ArtLibrary.Shared.SetsReleased += _ => textures.FreeUnused();
        engine.Scenes.ActiveSceneChanged += (_, _) => textures.SceneShown();
        // The scene's labels, popups not yet shown among them, get their glyphs now rather than at their first showing.
        TextDrawer text = _text;
        engine.Scenes.ActiveSceneChanged += (_, _) => text.PrepareLabels(engine.Objects.All, GraphicsDevice);
        if (_options.Showcase)
        {
            engine.Scenes.Register(new ShowcaseScene());
            engine.Scenes.LoadScene(ShowcaseScene.Index);
            return;
        }
        // While the embedded service may still be starting: the first frame's shaders and text made
        // ready, and the splash's pictures sent to the GPU (a failure to draw them is the boot's to report).
        _batch.WarmUp();
        _text.WarmUp(GraphicsDevice);
        StartupTimeline.Mark("warm");
        if (_splashArt is not null)
            Task.WaitAny(_splashArt);
        _textures.UploadNew();
        StartupTimeline.Mark("splash_uploaded");
        string dataDir = _options.Game.DataDir ?? DataFolder.Default;
        _cloud = _connecting!.GetAwaiter().GetResult();
        StartupTimeline.Mark("cloud_waited");
        try
        {
            GameSetup.Configure(engine, _options.Game, dataDir, _cloud.Client);
            StartupTimeline.Mark("scene");
        }
        catch (UnknownSceneException ex)
        {
            StartFailure = ex.Message;
            Exit();
        }
    }

    protected override void Update(GameTime gameTime)
    {
        if (_closeRequested || StartFailure is not null)
        {
            Exit();
            return;
        }
        long now = Stopwatch.GetTimestamp();
        if (_frameStart == 0)
            _frameStart = now;
        // Counted frames and bot runs step by the fixed frame, so that a seed replays the same run.
        bool first = _lastStep == 0;
        float dt = _options.Frames is not null || _options.Game.Bot || first ? FixedFrame : (float)((now - _lastStep) / (double)Stopwatch.Frequency);
        _lastStep = now;
        ToggleFullScreenOnF11();
        _engine!.Step(dt);
        _times.UpdateDone();
        base.Update(gameTime);
        if (first)
            StartupTimeline.Mark("first_update");
    }

    protected override void Draw(GameTime gameTime)
    {
        if (StartFailure is not null)
            return;
        Engine engine = _engine!;
        _textures!.UploadNew();
        if (_framesDrawn == 0)
            StartupTimeline.Mark("uploaded");
        _world!.Draw(engine);
        engine.Ui.Render(_painter!);
        base.Draw(gameTime);

        _framesDrawn++;
        if (_framesDrawn == 1)
        {
            _times.FirstFrameDrawn();
            StartupTimeline.Mark("first_draw");
            if (Log.IsOn(LogLevel.Info))
            {
                foreach (string step in StartupTimeline.Report())
                    Log.Info(step);
            }
        }
        _times.Add(Stopwatch.GetTimestamp() - _frameStart);
        _frameStart = 0;
        if (_options.Frames is int frames && _framesDrawn >= frames)
        {
            if (_options.ScreenshotPath is string path)
                ScreenCapture.SavePng(GraphicsDevice, path);
            Exit();
        }
    }

    protected override void UnloadContent()
    {
        _text?.Dispose();
        GameCloud? cloud = _cloud ?? _connecting?.GetAwaiter().GetResult();
        _servicePeakMemory = cloud?.Service?.PeakMemory ?? 0;
        cloud?.Dispose();
        base.UnloadContent();
    }

    // The game's own cloud service runs in a process of its own: its memory is not the window's.
    private IEnumerable<string> ServiceReport()
    {
        if (_servicePeakMemory > 0)
            yield return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"cloud_service_peak_rss_mb: {_servicePeakMemory / (1024.0 * 1024.0):0.###}");
    }

    /// <summary>The window fills the screen (borderless).</summary>
    public bool IsFullScreen => _graphics.IsFullScreen;

    /// <summary>Fills the screen at its own resolution, or goes back to the window's size.</summary>
    public void SetFullScreen(bool on)
    {
        if (on == _graphics.IsFullScreen || GraphicsDevice is null)
            return;
        var mode = on ? GraphicsAdapterMode() : null;
        _graphics.PreferredBackBufferWidth = mode?.Width ?? _options.Width;
        _graphics.PreferredBackBufferHeight = mode?.Height ?? _options.Height;
        _graphics.ToggleFullScreen();
    }

    private void ToggleFullScreenOnF11()
    {
        bool held = IsActive && Keyboard.GetState().IsKeyDown(Keys.F11);
        if (held && !_f11Held)
            SetFullScreen(!_graphics.IsFullScreen);
        _f11Held = held;
    }

    private Microsoft.Xna.Framework.Graphics.DisplayMode GraphicsAdapterMode() => GraphicsDevice.Adapter.CurrentDisplayMode;

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing || _graphics.IsFullScreen)
            return;
        Rectangle client = Window.ClientBounds;
        if (client.Width <= 0 || client.Height <= 0)
            return; // minimised
        if (client.Width == _graphics.PreferredBackBufferWidth && client.Height == _graphics.PreferredBackBufferHeight)
            return;
        _resizing = true;
        _graphics.PreferredBackBufferWidth = client.Width;
        _graphics.PreferredBackBufferHeight = client.Height;
        _graphics.ApplyChanges();
        _resizing = false;
    }
}
