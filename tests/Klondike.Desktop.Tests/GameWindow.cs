using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Klondike.Art;
using Klondike.Engine.Core;
using Klondike.Engine.Storage;
using Klondike.Scene;
using EngineTexture = Klondike.Engine.Rendering.Texture;

namespace Klondike.Desktop.Tests;

/// <summary>
/// The real game window, one for the whole test run (MonoGame keeps per-process GL state that a second
/// game in the same process trips over). It runs its own loop on a dedicated thread, the only one SDL
/// and MonoGame see; tests hand it work that runs after each tick's engine frames and wait for frames to pass.
/// Both wake the loop from a rest and keep it at its full rate, as the test's own input would.
/// </summary>
internal sealed class GameWindow
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private static readonly Lazy<GameWindow> Instance = new(() => new GameWindow());
    private static readonly Lazy<ArtLibrary> SharedArt = new(() => ArtLibrary.Create());

    private readonly ConcurrentQueue<Action> _work = new();
    private readonly ManualResetEventSlim _ready = new();
    private DesktopGame? _game;
    private Exception? _failure;
    private long _frames;

    private GameWindow()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "Game window" };
        thread.Start();
        if (!_ready.Wait(Patience)) throw new TimeoutException("The game window did not start.");
        if (_failure is not null) throw new InvalidOperationException("The game window failed to start.", _failure);
        // The X server resizes the new window to its start size a little later.
        WaitFrames(10);
    }

    public static GameWindow Shared => Instance.Value;

    /// <summary>The game's art, made once for the whole run.</summary>
    public static ArtLibrary Art => SharedArt.Value;

    public DesktopGame Game => _game ?? throw new InvalidOperationException("No game.");

    public int ProcessId => Environment.ProcessId;

    /// <summary>A fresh runtime with the desktop backends behind it and the given scene.</summary>
    public void Reset(Action? buildScene = null) => Invoke(g =>
    {
        Runtime.Reset();
        g.InstallBackends();
        DesktopGame.LoadScene(buildScene ?? (() => { }));
    });

    /// <summary>A fresh runtime with the game's scene over in-memory preferences; <paramref name="beforeLoad"/> runs just before it is built.</summary>
    public GameScene LoadGameScene(Action? beforeLoad = null)
    {
        GameScene? scene = null;
        Reset(() =>
        {
            Preferences.Use(PreferenceStore.InMemory());
            beforeLoad?.Invoke();
            scene = GameScene.Load(Art, []);
        });
        return scene ?? throw new InvalidOperationException("The game scene was not built.");
    }

    /// <summary>Resizes the window to an upright 540 by 960 and waits until the game sees it; disposing brings back the start size.</summary>
    public IDisposable Portrait() => Resize(540, 960);

    /// <summary>Resizes the window and waits until the game sees the new size; disposing brings back the start size.</summary>
    public IDisposable Resize(int width, int height)
    {
        var restore = new StartSize(this, Xdo.WindowOf(ProcessId));
        try
        {
            Xdo.Run("windowsize", restore.Window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
            WaitUntil(() => Screen.Width == width && Screen.Height == height);
        }
        catch
        {
            restore.Dispose();
            throw;
        }
        return restore;
    }

    /// <summary>Runs the work on the game thread after the next tick's engine frames and returns its result.</summary>
    public T Invoke<T>(Func<DesktopGame, T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Enqueue(() =>
        {
            try
            {
                done.SetResult(work(Game));
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        _game?.WakeUp();
        if (!done.Task.Wait(Patience)) throw new TimeoutException("The game thread did not run the work.");
        return done.Task.Result;
    }

    public void Invoke(Action<DesktopGame> work) => Invoke(g =>
    {
        work(g);
        return true;
    });

    /// <summary>Waits until the given number of frames have run after this call.</summary>
    public void WaitFrames(int count)
    {
        var target = Interlocked.Read(ref _frames) + count;
        var clock = Stopwatch.StartNew();
        while (Interlocked.Read(ref _frames) < target)
        {
            if (clock.Elapsed > Patience) throw new TimeoutException("Frames stopped coming.");
            _game?.WakeUp();
            Thread.Sleep(2);
        }
    }

    /// <summary>Waits, a frame at a time, until the condition holds on the game thread.</summary>
    public void WaitUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!Invoke(_ => condition()))
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("The window did not get there.");
            WaitFrames(1);
        }
    }

    /// <summary>Waits until the engine's pointer reads as given (window pixels from the top left).</summary>
    public void WaitForMouse(int windowX, int windowY, bool pressed) => WaitUntil(() =>
    {
        var state = Microsoft.Xna.Framework.Input.Mouse.GetState();
        return state.X == windowX && state.Y == windowY && (state.LeftButton == Microsoft.Xna.Framework.Input.ButtonState.Pressed) == pressed;
    });

    public EngineTexture Capture() => Invoke(g => g.CaptureScreen());

    private void Run()
    {
        try
        {
            Runtime.Reset();
            var game = new DesktopGame();
            game.Components.Add(new WorkPump(game, this));
            _game = game;
            game.Run();
        }
        catch (Exception e)
        {
            _failure = e;
            _ready.Set();
        }
    }

    // MonoGame updates its components once a tick, after the host's engine frames.
    private sealed class WorkPump(DesktopGame game, GameWindow window) : Microsoft.Xna.Framework.GameComponent(game)
    {
        private long _seenUpdates;

        public override void Update(Microsoft.Xna.Framework.GameTime gameTime)
        {
            while (window._work.TryDequeue(out var work)) work();
            if (game.Updates == _seenUpdates) return;
            _seenUpdates = game.Updates;
            Interlocked.Increment(ref window._frames);
            window._ready.Set();
        }
    }

    private sealed class StartSize(GameWindow window, string id) : IDisposable
    {
        public string Window => id;

        public void Dispose()
        {
            Xdo.Run("windowsize", id, DesktopGame.StartWidth.ToString(CultureInfo.InvariantCulture), DesktopGame.StartHeight.ToString(CultureInfo.InvariantCulture));
            window.WaitUntil(() => Screen.Width == DesktopGame.StartWidth && Screen.Height == DesktopGame.StartHeight);
        }
    }
}
