/*
 * Checks how the runtime lets a host sleep between frames: `SecondsUntilDue` tells how much real
 * time may pass before there is work, and `Rest` moves the clocks over that time without running a
 * frame. The constructor brings the runtime to an idle state, and each test then adds the waits,
 * tweens, ticks or posted work it needs. Game time is real time multiplied by `Time.TimeScale`, so
 * most expected numbers are a conversion between the two.
 */
using System.Collections;
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Tasks;
using Klondike.Engine.Tweening;

namespace Klondike.Engine.Tests.Core;

public sealed class RestTests
{
    private const float Dt = 1f / 60f;

    private readonly Runtime _runtime = Runtime.Reset();
    private readonly Host _host;

    public RestTests()
    {
        _host = new GameObject("host").AddComponent(new Host());
        _runtime.Scene.Wake();
        // Runs the host's first frame now, so that its start-up is not counted as waiting work.
        _runtime.Frame(Dt);
        // As after a drawn frame: no picture waits.
        _runtime.DrawnVersion = _runtime.VisualVersion;
    }

    /// <summary>
    /// Public because the test method that takes it as a parameter is public.
    /// </summary>
    public enum Waiting
    {
        Nothing,
        GameDelay,
        RealSeconds,
        GameSeconds,
        NextFrame,
        Tween,
        PausedTween,
        PostedWork,
        VisualChange,
    }

    /// <summary>
    /// Game waits are divided by the time scale: 0.5 s at scale 0.25 takes 2 s of real time, and at
    /// scale 0 the wait never comes due. Real-time waits ignore the scale. Work for the very next
    /// frame gives 0, and nothing to do, or only a paused tween, gives infinity.
    /// </summary>
    [Theory]
    [InlineData(Waiting.Nothing, 1f, double.PositiveInfinity)]
    [InlineData(Waiting.GameDelay, 1f, 0.5)]
    [InlineData(Waiting.GameDelay, 0.5f, 1.0)]
    [InlineData(Waiting.GameDelay, 0f, double.PositiveInfinity)]
    [InlineData(Waiting.RealSeconds, 0f, 0.3)]
    [InlineData(Waiting.GameSeconds, 0.25f, 2.0)]
    [InlineData(Waiting.NextFrame, 1f, 0.0)]
    [InlineData(Waiting.Tween, 1f, 0.0)]
    [InlineData(Waiting.PausedTween, 1f, double.PositiveInfinity)]
    [InlineData(Waiting.PostedWork, 1f, 0.0)]
    [InlineData(Waiting.VisualChange, 1f, 0.0)]
    public void The_engine_says_how_much_real_time_passes_before_its_next_work(Waiting waiting, float timeScale, double seconds)
    {
        Time.TimeScale = timeScale;
        switch (waiting)
        {
            case Waiting.GameDelay:
                // Runs synchronously up to its await, so the delay is already registered when the
                // runtime is asked.
                WaitAsync(500).Forget();
                break;
            case Waiting.RealSeconds:
                _host.StartCoroutine(Wait(new WaitForSecondsRealtime(0.3f)));
                break;
            case Waiting.GameSeconds:
                _host.StartCoroutine(Wait(new WaitForSeconds(0.5f)));
                break;
            case Waiting.NextFrame:
                _host.StartCoroutine(Wait(null));
                break;
            case Waiting.Tween:
                _host.Transform.TweenMoveX(3f, 1f);
                break;
            case Waiting.PausedTween:
                _host.Transform.TweenMoveX(3f, 1f).Pause();
                break;
            case Waiting.PostedWork:
                _runtime.Dispatcher.Post(() => { });
                break;
            case Waiting.VisualChange:
                Runtime.MarkVisualChange();
                break;
        }

        Assert.Equal(seconds, _runtime.SecondsUntilDue(), 4);
    }

    [Fact]
    public async Task Posting_work_tells_the_host_on_the_posting_thread()
    {
        var told = 0;
        // No frame runs in this test, so a count of 1 means that posting itself made the call,
        // while the work still waits in the queue. The increment is interlocked because the call
        // comes from another thread.
        _runtime.Dispatcher.Posted = () => Interlocked.Increment(ref told);

        await Task.Run(() => _runtime.Dispatcher.Post(() => { }));

        Assert.Equal(1, told);
        Assert.True(_runtime.Dispatcher.HasPending);
    }

    [Fact]
    public void Resting_moves_the_clocks_so_timed_work_is_due_in_the_next_normal_frame()
    {
        var resumed = new List<string>();
        Time.TimeScale = 0.5f;
        // At half speed 400 ms of game time take 0.8 s of real time, so this delay ends after the
        // 0.6 s real-time wait.
        Resume(WaitAsync(400), "delay", resumed);
        _host.StartCoroutine(Record(new WaitForSecondsRealtime(0.6f), "real seconds", resumed));
        var (game, real, frames) = (Time.GameTime, Time.RealTime, Time.FrameCount);

        // Stops one frame short of the delay's end. The real-time wait is already overdue by then,
        // yet nothing resumes, because resting moves the clocks and leaves the frame count and the
        // waiting code alone.
        _runtime.Rest(0.8f - Dt);
        Assert.Equal((game + 0.4 - Dt / 2, real + 0.8 - Dt, frames), (Time.GameTime, Time.RealTime, Time.FrameCount), Close);
        Assert.Empty(resumed);

        _runtime.Frame(Dt);
        Assert.Equal(["real seconds", "delay"], resumed);
        // The frame's delta covers only the frame itself; the rested time must not leak into it,
        // or motion would jump.
        Assert.Equal((Dt, Dt * 0.5f), (Time.UnscaledDeltaTime, Time.DeltaTime));
    }

    [Fact]
    public void A_tween_started_in_the_first_frame_after_a_long_rest_starts_from_its_beginning()
    {
        // Covers 1 unit in 1 s linearly, so one frame moves it by `Dt`. Had the 5 s of rest
        // counted, it would already stand at 1.
        _host.OnUpdate = () => _host.Transform.TweenMoveX(1f, 1f).SetEase(Ease.Linear);
        _runtime.Rest(5f);

        _runtime.Frame(Dt);

        Assert.Equal(Dt, _host.Transform.Position.X, 4);
    }

    [Fact]
    public void Timed_ticks_say_when_they_are_due_and_catch_up_on_the_game_time_rested()
    {
        var timed = new Countdown(1f);
        _runtime.AddTickable(timed);
        Time.TimeScale = 0.5f;

        Assert.Equal(2.0, _runtime.SecondsUntilDue(), 4);
        // 1.5 s of real time at half speed are 0.75 s of game time, which leaves 0.25 s of game
        // time, or 0.5 s of real time.
        _runtime.Rest(1.5f);
        Assert.Equal(0.25f, timed.Left, 4);
        Assert.Equal(0.5, _runtime.SecondsUntilDue(), 4);
    }

    [Fact]
    public void Asking_when_work_is_due_and_resting_allocate_nothing()
    {
        _runtime.AddTickable(new Countdown(100f));
        WaitAsync(90_000).Forget();
        _host.StartCoroutine(Wait(new WaitForSecondsRealtime(80f)));
        _host.StartCoroutine(Wait(new WaitForSeconds(70f)));
        var due = 0d;
        void Rest(int times)
        {
            for (var i = 0; i < times; i++)
            {
                due += _runtime.SecondsUntilDue();
                _runtime.Rest(0.01f);
            }
        }

        // Warms up first, so that one-off allocations fall before the counter is read. The counter
        // covers the current thread only, so other threads don't disturb it.
        Rest(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Rest(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The 70 s wait is the nearest of the four. It shrinks by 0.01 s per round, from 70 to
        // about 68.9 over 110 rounds, so the average lies between 69 and 70.
        Assert.InRange(due, 110 * 69.0, 110 * 70.0);
    }

    /// <summary>
    /// Allows for rounding in the two clocks but wants the frame count exact. It has no hash
    /// function, so it suits comparisons only, not hashed collections.
    /// </summary>
    private static readonly IEqualityComparer<(double, double, int)> Close =
        EqualityComparer<(double, double, int)>.Create((a, b) => Math.Abs(a.Item1 - b.Item1) < 1e-5 && Math.Abs(a.Item2 - b.Item2) < 1e-5 && a.Item3 == b.Item3);

    private static async Task WaitAsync(int milliseconds) => await GameTask.Delay(milliseconds);

    /// <summary>
    /// Runs the continuation inline where the task completes, so the name is recorded within that
    /// frame and in order, instead of later on a pool thread.
    /// </summary>
    private static void Resume(Task task, string name, List<string> resumed) =>
        task.ContinueWith(_ => resumed.Add(name), TaskContinuationOptions.ExecuteSynchronously);

    private static IEnumerator Wait(object? wait)
    {
        yield return wait;
    }

    private static IEnumerator Record(object wait, string name, List<string> resumed)
    {
        yield return wait;
        resumed.Add(name);
    }

    private sealed class Host : Behaviour
    {
        public Action? OnUpdate { get; set; }

        internal protected override void Update()
        {
            var update = OnUpdate;
            // Cleared before the call, so the action runs once and may set a new one for the next
            // frame without losing it.
            OnUpdate = null;
            update?.Invoke();
        }
    }

    /// <summary>
    /// Only `Rest` moves it, since `Tick` is empty, so the tests see just the game time that
    /// resting passes on. It does not stop at zero.
    /// </summary>
    private sealed class Countdown(float seconds) : ITimedTickable
    {
        public float Left { get; private set; } = seconds;

        public double GameSecondsUntilDue => Left;

        public void Rest(float gameSeconds) => Left -= gameSeconds;

        public void Tick()
        {
        }
    }
}
