using Klondike.Engine.Logging;
using Klondike.Engine.Tasks;
using Klondike.Engine.Tweening;

namespace Klondike.Engine.Core;

/// <summary>Hooks the frame loop calls at fixed steps; the desktop host and the event system plug in here.</summary>
public interface IFrameStage
{
    void Run();
}

/// <summary>The running application: the scene, the frame loop and the per-frame services.</summary>
public sealed partial class Runtime
{
    private static Runtime? _current;

    private readonly List<ITickable> _tickables = [];
    private readonly List<ITickable> _tickBuffer = [];

    public Runtime()
    {
        Behaviours = new BehaviourRegistry();
        Routines = new RoutineRunner();
        Tasks = new GameTaskScheduler();
        Tweens = new TweenManager();
        Scene = new Scene(this);
        Persistent = new PersistentObjects(this);
    }

    /// <summary>The runtime the game runs in; created on first use.</summary>
    public static Runtime Current => _current ??= new Runtime();

    public MainThreadDispatcher Dispatcher { get; } = new();
    public Scene Scene { get; private set; }
    public PersistentObjects Persistent { get; }
    internal BehaviourRegistry Behaviours { get; }
    public RoutineRunner Routines { get; }
    public GameTaskScheduler Tasks { get; }
    public TweenManager Tweens { get; }

    /// <summary>Turns pointer input into events (step 3).</summary>
    public IFrameStage? Input { get; set; }

    /// <summary>Draws the frame when something visible changed (step 6).</summary>
    public IFrameStage? Renderer { get; set; }

    /// <summary>Grows whenever something visible changes; the renderer skips frames where it did not.</summary>
    public long VisualVersion { get; private set; }

    public long DrawnVersion { get; set; } = -1;

    public bool NeedsDraw => VisualVersion != DrawnVersion;

    public static void MarkVisualChange()
    {
        if (_current is not null) _current.VisualVersion++;
    }

    /// <summary>Starts afresh: a new scene, clock, tweens and tasks. Tests call this first.</summary>
    public static Runtime Reset()
    {
        _current?.Shutdown();
        Time.Reset();
        Screen.Reset();
        _current = new Runtime();
        return _current;
    }

    public void AddTickable(ITickable tickable)
    {
        if (!_tickables.Contains(tickable)) _tickables.Add(tickable);
    }

    public void RemoveTickable(ITickable tickable) => _tickables.Remove(tickable);

    /// <summary>Replaces the scene: every object not kept across loads is destroyed.</summary>
    public Scene LoadNewScene()
    {
        Scene.Unload();
        Scene = new Scene(this);
        return Scene;
    }

    /// <summary>One frame, in this order.</summary>
    public void Frame(float realDeltaSeconds)
    {
        // 1. Work posted from other threads.
        Dispatcher.RunPending();

        // 2. Time advances.
        Time.Advance(realDeltaSeconds);

        // 3. Pointer input becomes events.
        RunStage(Input);

        // 4. Start, update, then the container's ticks.
        Behaviours.StartPending();
        Behaviours.Update();
        Tick();

        // 5. Timed routines and tasks resume; tweens advance.
        Routines.Resume(RoutineRunner.Phase.Update);
        Tasks.Resume();
        Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);

        // 6. Late update, drawing, end of frame.
        Behaviours.LateUpdate();
        RunStage(Renderer);
        Routines.Resume(RoutineRunner.Phase.EndOfFrame);
        Scene.FlushDestroyed();
        Persistent.FlushDestroyed();
    }

    /// <summary>
    /// Seconds of real time until the next frame has work: zero while something runs every frame (a tween, a wait
    /// for the next frame, posted work, a picture to draw), else the nearest timed wait, infinity when nothing waits.
    /// Behaviours' updates and plain ticks poll: they run in whatever frames the host runs.
    /// </summary>
    public double SecondsUntilDue()
    {
        if (NeedsDraw || Dispatcher.HasPending || Tweens.IsAnyPlaying) return 0d;
        var due = Math.Min(Routines.RealSecondsUntilDue(), Time.RealSecondsFor(Tasks.GameSecondsUntilDue()));
        for (var i = 0; i < _tickables.Count && due > 0d; i++)
        {
            if (_tickables[i] is ITimedTickable timed) due = Math.Min(due, Time.RealSecondsFor(timed.GameSecondsUntilDue));
        }
        return due;
    }

    /// <summary>
    /// Lets real time pass without a frame while the host rests: the clocks and the timed ticks move on, and the
    /// next frame is a normal step, so nothing started in it takes one long stride.
    /// </summary>
    public void Rest(float realSeconds)
    {
        if (!(realSeconds > 0f) || float.IsInfinity(realSeconds)) return;
        Time.Rest(realSeconds);
        var gameSeconds = realSeconds * Time.TimeScale;
        _tickBuffer.Clear();
        _tickBuffer.AddRange(_tickables);
        for (var i = 0; i < _tickBuffer.Count; i++)
        {
            if (_tickBuffer[i] is ITimedTickable timed) timed.Rest(gameSeconds);
        }
        _tickBuffer.Clear();
    }

    public void SendApplicationPause(bool paused) => Behaviours.Broadcast(b => b.OnApplicationPause(paused));

    public void SendApplicationFocus(bool focused) => Behaviours.Broadcast(b => b.OnApplicationFocus(focused));

    public void SendApplicationQuit() => Behaviours.Broadcast(b => b.OnApplicationQuit());

    private void Tick()
    {
        _tickBuffer.Clear();
        _tickBuffer.AddRange(_tickables);
        for (var i = 0; i < _tickBuffer.Count; i++)
        {
            try
            {
                _tickBuffer[i].Tick();
            }
            catch (Exception e)
            {
                Log.Error("Tick failed: " + e);
            }
        }
    }

    private static void RunStage(IFrameStage? stage)
    {
        if (stage is null) return;
        try
        {
            stage.Run();
        }
        catch (Exception e)
        {
            Log.Error("Frame stage failed: " + e);
        }
    }

    private void Shutdown()
    {
        Tweens.KillAll();
        Tasks.Clear();
    }
}
