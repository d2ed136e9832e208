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

/// <summary>The game's window: runs the engine's frame at its target frame rate and draws only when something visible changed.</summary>
public sealed class DesktopGame : Game
{
    public const int StartWidth = 1280;
    public const int StartHeight = 720;
    public const string Title = "Klondike";

    /// <summary>Names a PNG file to write once the first second has been drawn.</summary>
    public const string ScreenshotVariable = "KLONDIKE_SCREENSHOT";

    private const int ScreenshotFrame = 60;
    private const int DefaultFrameRate = 60;

    private readonly GraphicsDeviceManager _graphics;
    private readonly Action? _buildScene;
    private readonly RenderStage _stage = new();
    private readonly MousePointerSource _pointer = new();
    private readonly string? _screenshotPath = Environment.GetEnvironmentVariable(ScreenshotVariable);
    private readonly FrameScheduler _scheduler;
    private readonly ScreenshotKey _screenshotKey = new();
    private readonly SdlEventWait _events = new();
    private FontLibrary? _fonts;
    private FontTextMeasurer? _measurer;
    private DrawListPainter? _painter;
    private SubBufferPresenter? _subBuffer;
    private IAudioBackend? _audio;
    private long _updates;
    private bool _ready;
    private bool _firstPictureShown;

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
            // Everything is drawn back to front with no depth test; a depth buffer would only take memory.
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        _graphics.ApplyChanges();
        Window.AllowUserResizing = true;
        Window.Title = Title;
        // The scheduler paces the frames; MonoGame runs one update and at most one draw per tick and never waits.
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        _scheduler = new FrameScheduler(() => clock.Elapsed, FrameStep());
        IsMouseVisible = true;
    }

    /// <summary>Frames run so far.</summary>
    public long Updates => _updates;

    /// <summary>Times the window was actually drawn.</summary>
    public long Draws { get; private set; }

    /// <summary>Times the window was shown only the rectangles that changed, instead of a swap.</summary>
    public long PartialShows { get; private set; }

    /// <summary>Times the engine rebuilt its draw list.</summary>
    public long Builds => _stage.Builds;

    /// <summary>Whether the loop last waited as a rest rather than for its next step.</summary>
    public bool IsResting => _scheduler.IsResting;

    /// <summary>Has the loop run at its full rate for a while, waking it at once if it rests; safe from any thread.</summary>
    public void WakeUp() => _events.Wake();

    internal DrawListPainter Painter => _painter ?? throw new InvalidOperationException("The window is not initialised yet.");

    /// <summary>Fonts being loaded on another thread while the window comes up; loaded at initialisation when unset.</summary>
    internal Task<FontLibrary>? Fonts { get; init; }

    /// <summary>The sound system being started on another thread while the window comes up; started at initialisation when unset.</summary>
    internal Task<IAudioBackend>? Audio { get; init; }

    /// <summary>The scene being built on another thread while the window comes up; it ends before the backends go in.</summary>
    internal Task? SceneBuilding { get; init; }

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
        runtime.Dispatcher.Posted = _events.Wake;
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

    /// <summary>Has the next Draw paint the whole window afresh instead of only what changed.</summary>
    internal void RepaintAll() => _stage.RepaintAll();

    /// <summary>Brings the picture in the back buffer up to date and reads the whole of it back (RGBA, rows from the top).</summary>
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
        XRequestErrors.Install();
        _fonts = Fonts?.GetAwaiter().GetResult() ?? FontLibrary.Load();
        _measurer = _fonts.HasFonts ? new FontTextMeasurer(_fonts) : null;
        _painter = new DrawListPainter(GraphicsDevice, _fonts);
        StartupClock.Mark("fonts and painter");
        _audio = Audio?.GetAwaiter().GetResult() ?? SoundEffectAudioBackend.Create();
        StartupClock.Mark("audio");
        _painter.WarmUp();
        StartupClock.Mark("drawing states compiled");
        if (_painter.KeepsPictureInBackBuffer) _subBuffer = SubBufferPresenter.TryCreate();
        SceneBuilding?.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing).GetAwaiter().GetResult();
        Window.ClientSizeChanged += OnClientSizeChanged;
        _screenshotKey.Watch(Window);
        InstallBackends();
        _ready = true;
        if (_buildScene is not null) LoadScene(_buildScene);
        StartupClock.Mark("scene");
    }

    protected override void Update(GameTime gameTime)
    {
        _scheduler.Step = FrameStep();
        var steps = _scheduler.BeginTick();
        if (_scheduler.Rested > TimeSpan.Zero) Runtime.Current.Rest((float)_scheduler.Rested.TotalSeconds);
        for (var i = 0; i < steps; i++) RunFrame();
        if (_audio is SoundEffectAudioBackend) SoundEffectAudioBackend.PauseWhenSilent();
        // Shown only what changed, the window would keep what the display server lost or refused until those parts change.
        if (SdlMouseEvents.TakeExposed() | XRequestErrors.TakeRefused()) _stage.RepaintAll();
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
        if (!ShowChangedParts()) base.EndDraw();
        _painter?.Unshown.Clear();
        if (!_firstPictureShown) ReportFirstPicture();
        SleepUntilNextTick();
    }

    protected override void OnActivated(object sender, EventArgs args)
    {
        base.OnActivated(sender, args);
        if (!_ready) return;
        Runtime.Current.SendApplicationFocus(true);
        Runtime.Current.SendApplicationPause(false);
        Runtime.MarkVisualChange();
        _stage.RepaintAll();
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

    private void RunFrame()
    {
        _updates++;
        if (_screenshotKey.TakePress() && ScreenshotKey.NextPath() is { } shot) SaveScreenshot(shot);
        var runtime = Runtime.Current;
        runtime.Frame((float)_scheduler.Step.TotalSeconds);
        _scheduler.EndFrame(moving: _pointer.TakeStirred() || runtime.SecondsUntilDue() <= 0d, changed: _stage.HasPendingDraw);
        if (_screenshotPath is not null && _updates == ScreenshotFrame) SaveScreenshot(_screenshotPath);
    }

    private static TimeSpan FrameStep()
    {
        var rate = Screen.TargetFrameRate > 0 ? Screen.TargetFrameRate : DefaultFrameRate;
        return TimeSpan.FromTicks(TimeSpan.TicksPerSecond / rate);
    }

    // At the end of each tick: sleep until the next step, or, while nothing moves, rest until the engine's next
    // timed work, input or posted work, whichever comes first.
    private void SleepUntilNextTick()
    {
        if (_events.TakeWake()) _scheduler.StayAwake();
        var wait = _scheduler.PlanWait(_scheduler.MayRest && _events.CanWait ? EngineDue() : TimeSpan.Zero);
        if (wait <= TimeSpan.Zero) return;
        if (!_scheduler.IsResting)
        {
            Thread.Sleep((int)Math.Ceiling(wait.TotalMilliseconds));
            return;
        }

        if (_events.Wait(wait)) _scheduler.StayAwake();
    }

    private static TimeSpan EngineDue()
    {
        var seconds = Runtime.Current.SecondsUntilDue();
        // A millisecond over, so the frame that ends the rest finds the work due.
        return seconds >= FrameScheduler.MaxRest.TotalSeconds ? FrameScheduler.MaxRest : TimeSpan.FromSeconds(Math.Max(0d, seconds) + 0.001);
    }

    private void ReportFirstPicture()
    {
        _firstPictureShown = true;
        Log.Info("First picture drawn " + StartupClock.Milliseconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " ms after launch.");
        // What start-up made and dropped (pixel buffers, JSON, the scene's builders) goes now, in one collection.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
        StartupClock.Mark("start-up garbage collected");
    }

    // After a partial repaint of a picture kept in the back buffer, the window is sent only the repainted rectangles.
    private bool ShowChangedParts()
    {
        if (_subBuffer is null || _painter is not { KeepsPictureInBackBuffer: true } painter) return false;
        var unshown = painter.Unshown;
        if (unshown.All || unshown.IsEmpty || !_subBuffer.Show(unshown.Rectangles)) return false;
        PartialShows++;
        return true;
    }

    private void PaintRecorded()
    {
        if (_painter is null) return;
        _painter.PaintKept(_stage.List, _stage.Dirty);
        _stage.Dirty.Clear();
    }

    // The player sized the window, and the back buffer follows. Applied through the device manager the size would be
    // set on the window too, and in quick resizing that puts back a size the player has already left.
    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        _graphics.PreferredBackBufferWidth = bounds.Width;
        _graphics.PreferredBackBufferHeight = bounds.Height;
        var parameters = GraphicsDevice.PresentationParameters;
        parameters.BackBufferWidth = bounds.Width;
        parameters.BackBufferHeight = bounds.Height;
        Screen.SetSize(bounds.Width, bounds.Height);
        Runtime.MarkVisualChange();
        _stage.RepaintAll();
    }
}
