using Klondike.Engine.Audio;
using Klondike.Engine.Core;
using Klondike.Engine.Logging;
using Klondike.Engine.Rendering;
using Klondike.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using EngineTexture = Klondike.Engine.Rendering.Texture;

namespace Klondike.Desktop;

/// <summary>The game's window: runs the engine's frame at 60 a second and draws only when something visible changed.</summary>
public sealed class DesktopGame : Game
{
    public const int StartWidth = 1280;
    public const int StartHeight = 720;
    public const string Title = "Klondike";

    /// <summary>Names a PNG file to write once the first second has been drawn.</summary>
    public const string ScreenshotVariable = "KLONDIKE_SCREENSHOT";

    private const int ScreenshotFrame = 60;

    private readonly GraphicsDeviceManager _graphics;
    private readonly Action? _buildScene;
    private readonly RenderStage _stage = new();
    private readonly MousePointerSource _pointer = new();
    private readonly string? _screenshotPath = Environment.GetEnvironmentVariable(ScreenshotVariable);
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private FontLibrary? _fonts;
    private FontTextMeasurer? _measurer;
    private DrawListPainter? _painter;
    private IAudioBackend? _audio;
    private bool _f12Down;
    private bool _resizing;
    private TimeSpan _nextDue;
    private long _updates;
    private bool _ready;

    /// <param name="buildScene">Builds the scene once the window and the backends are up.</param>
    public DesktopGame(Action? buildScene = null)
    {
        _buildScene = buildScene;
        var (width, height) = StartSizeFor(DisplayArea.Usable());
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = false,
        };
        _graphics.ApplyChanges();
        Window.AllowUserResizing = true;
        Window.Title = Title;
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1d / 60d);
        IsMouseVisible = true;
    }

    /// <summary>Frames run so far.</summary>
    public long Updates => _updates;

    /// <summary>Times the window was actually drawn.</summary>
    public long Draws { get; private set; }

    /// <summary>Times the engine rebuilt its draw list.</summary>
    public long Builds => _stage.Builds;

    internal DrawListPainter Painter => _painter ?? throw new InvalidOperationException("The window is not initialised yet.");

    /// <summary>Runs on the game thread at the start of every update, before the engine's frame; tests drive the game through it.</summary>
    internal Action? BeforeFrame { get; set; }

    /// <summary>The window's first size: 1280 x 720 where the display's usable area holds it, else the largest 16:9 size that fits.</summary>
    public static (int Width, int Height) StartSizeFor((int Width, int Height) usable)
    {
        var (w, h) = usable;
        if (w <= 0 || h <= 0 || (w >= StartWidth && h >= StartHeight)) return (StartWidth, StartHeight);
        var width = Math.Min(w, h * 16 / 9);
        return (width, width * 9 / 16);
    }

    /// <summary>Puts the desktop backends behind the current runtime; call again after <see cref="Runtime.Reset"/>.</summary>
    public void InstallBackends()
    {
        var runtime = Runtime.Current;
        runtime.Renderer = _stage;
        EventSystem.Current.PointerSource = _pointer;
        if (_measurer is not null) TextMeasure.Current = _measurer;
        if (_audio is not null) AudioEngine.Backend = _audio;
        Screen.SetSize(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        Runtime.MarkVisualChange();
    }

    /// <summary>Builds a scene into the current runtime, then wakes it; a failing builder is logged and the window stays up.</summary>
    public static void LoadScene(Action buildScene)
    {
        try
        {
            buildScene();
        }
        catch (Exception e)
        {
            Log.Error("Building the scene failed: " + e);
        }

        Runtime.Current.Scene.Wake();
    }

    /// <summary>Draws the current frame into the back buffer and reads it back (RGBA, rows from the top).</summary>
    public EngineTexture CaptureScreen()
    {
        _stage.Run();
        PaintRecorded();
        return ReadBackBuffer();
    }

    /// <summary>The back buffer as it stands (RGBA, rows from the top).</summary>
    internal EngineTexture ReadBackBuffer()
    {
        var width = GraphicsDevice.PresentationParameters.BackBufferWidth;
        var height = GraphicsDevice.PresentationParameters.BackBufferHeight;
        var pixels = new Microsoft.Xna.Framework.Color[width * height];
        GraphicsDevice.GetBackBufferData(pixels);
        var rgba = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            rgba[i * 4] = p.R;
            rgba[i * 4 + 1] = p.G;
            rgba[i * 4 + 2] = p.B;
            rgba[i * 4 + 3] = 255;
        }

        return new EngineTexture("screenshot", width, height, rgba);
    }

    /// <summary>Writes the current frame to a PNG file; false (and a logged error) when that failed.</summary>
    public bool SaveScreenshot(string path)
    {
        try
        {
            var shot = CaptureScreen();
            PngFile.Write(path, shot);
            Log.Info("Screenshot written to " + Path.GetFullPath(path));
            return true;
        }
        catch (Exception e)
        {
            Log.Error("Could not write screenshot " + path + ": " + e.Message);
            return false;
        }
    }

    protected override void Initialize()
    {
        base.Initialize();
        _fonts = FontLibrary.Load();
        _measurer = _fonts.HasFonts ? new FontTextMeasurer(_fonts) : null;
        _painter = new DrawListPainter(GraphicsDevice, _fonts);
        _audio = SoundEffectAudioBackend.Create();
        Window.ClientSizeChanged += OnClientSizeChanged;
        InstallBackends();
        _ready = true;
        if (_buildScene is not null) LoadScene(_buildScene);
    }

    protected override void Update(GameTime gameTime)
    {
        _updates++;
        ScheduleNextTick();
        BeforeFrame?.Invoke();
        CheckScreenshotKey();
        Runtime.Current.Frame((float)gameTime.ElapsedGameTime.TotalSeconds);
        if (_screenshotPath is not null && _updates == ScreenshotFrame) SaveScreenshot(_screenshotPath);
        base.Update(gameTime);
        if (_stage.HasPendingDraw) return;
        SuppressDraw();
        SleepUntilNextTick();
    }

    protected override void Draw(GameTime gameTime)
    {
        PaintRecorded();
        _stage.HasPendingDraw = false;
        Draws++;
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        SleepUntilNextTick();
    }

    protected override void OnActivated(object sender, EventArgs args)
    {
        base.OnActivated(sender, args);
        if (!_ready) return;
        Runtime.Current.SendApplicationFocus(true);
        Runtime.Current.SendApplicationPause(false);
        Runtime.MarkVisualChange();
    }

    protected override void OnDeactivated(object sender, EventArgs args)
    {
        base.OnDeactivated(sender, args);
        if (!_ready) return;
        Runtime.Current.SendApplicationFocus(false);
        Runtime.Current.SendApplicationPause(true);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        Log.Info("The window is closing; the game quits.");
        Runtime.Current.SendApplicationQuit();
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _painter?.Dispose();
            _fonts?.Dispose();
            (_audio as IDisposable)?.Dispose();
        }

        base.Dispose(disposing);
    }

    // MonoGame's fixed step busy-waits the last two milliseconds before each tick; sleeping
    // until the tick is due instead keeps a resting window at next to no CPU.
    private void ScheduleNextTick()
    {
        var now = _clock.Elapsed;
        if (now - _nextDue > TargetElapsedTime) _nextDue = now;
        _nextDue += TargetElapsedTime;
    }

    private void SleepUntilNextTick()
    {
        var remaining = _nextDue - _clock.Elapsed;
        if (remaining <= TimeSpan.Zero) return;
        Thread.Sleep((int)Math.Ceiling(remaining.TotalMilliseconds));
    }

    private void PaintRecorded()
    {
        var list = _stage.List;
        if (_painter is null) return;
        if (list is null) GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
        else _painter.Paint(list.ClearColor, list.Items);
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        _resizing = true;
        try
        {
            if (_graphics.PreferredBackBufferWidth != bounds.Width || _graphics.PreferredBackBufferHeight != bounds.Height)
            {
                _graphics.PreferredBackBufferWidth = bounds.Width;
                _graphics.PreferredBackBufferHeight = bounds.Height;
                _graphics.ApplyChanges();
            }

            Screen.SetSize(bounds.Width, bounds.Height);
            Runtime.MarkVisualChange();
        }
        finally
        {
            _resizing = false;
        }
    }

    private void CheckScreenshotKey()
    {
        var down = Keyboard.GetState().IsKeyDown(Keys.F12);
        if (down && !_f12Down) SaveScreenshot("klondike-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) + ".png");
        _f12Down = down;
    }
}
