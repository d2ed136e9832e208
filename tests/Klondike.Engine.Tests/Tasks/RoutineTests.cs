/*
 * Checks coroutines started on a Behaviour: where in the frame they resume, which clock their
 * waits follow, and what ends them. StartCoroutine runs the body to its first yield, and
 * Runtime.Frame then moves it on. Host and Drawer write into a shared event list, so the order of
 * that list shows the order of the frame's stages.
 */
using System.Collections;
using Klondike.Engine.Core;

namespace Klondike.Engine.Tests.Tasks;

public sealed class RoutineTests
{
    private const float Dt = 1f / 60f;

    private readonly Runtime _runtime = Runtime.Reset();
    private readonly List<string> _events = [];
    private readonly Host _host;

    /// <summary>
    /// Wake runs after the host is added, so that its Update takes part from the first frame.
    /// </summary>
    public RoutineTests()
    {
        _host = new GameObject("host").AddComponent(new Host(_events));
        _runtime.Scene.Wake();
    }

    private sealed class Host(List<string> events) : Behaviour
    {
        internal protected override void Update() => events.Add("update");

        internal protected override void LateUpdate() => events.Add("late update");
    }

    private sealed class Drawer(List<string> events) : IFrameStage
    {
        public void Run() => events.Add("draw");
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++) _runtime.Frame(Dt);
    }

    [Fact]
    public void Routines_resume_after_the_update_and_end_of_frame_waits_after_drawing_in_the_same_frame()
    {
        _runtime.Renderer = new Drawer(_events);
        IEnumerator Body()
        {
            _events.Add("start");
            yield return null;
            _events.Add("next frame");
            yield return WaitForEndOfFrame.Instance;
            _events.Add("end of frame");
        }

        // The body logs "start" here, before a frame has run. One frame then carries it through
        // both waits, as the end-of-frame wait registered after the update is served once drawing
        // is done.
        _host.StartCoroutine(Body());
        Frames(1);

        Assert.Equal(["start", "update", "next frame", "late update", "draw", "end of frame"], _events);
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Waiting_seconds_counts_game_time_and_waiting_real_seconds_ignores_the_time_scale(float timeScale)
    {
        Time.TimeScale = timeScale;
        var gameWait = new WaitForSeconds(0.5f);
        double gameResume = -1, realResume = -1;
        IEnumerator WaitGame()
        {
            yield return gameWait;
            gameResume = Time.RealTime;
        }
        IEnumerator WaitReal()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            realResume = Time.RealTime;
        }

        _host.StartCoroutine(WaitGame());
        _host.StartCoroutine(WaitReal());
        // 400 frames make about 6.7 real seconds, ample for the slowest wait that ends: 0.5 / 0.4
        // = 1.25 seconds. At scale 0 game time stands still, so gameResume keeps its -1.
        Frames(400);

        Assert.InRange(realResume, 0.5 - 1e-6, 0.5 + Dt);
        if (timeScale == 0f) Assert.Equal(-1, gameResume);
        else Assert.InRange(gameResume, 0.5 / timeScale - 1e-6, 0.5 / timeScale + 2 * Dt);
    }

    [Fact]
    public void A_routine_stops_with_its_object_and_when_stopped_by_hand()
    {
        var steps = 0;
        IEnumerator Count()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }

        var routine = _host.StartCoroutine(Count());
        // This host gets a list of its own, which keeps its updates out of _events.
        var other = new GameObject("other").AddComponent(new Host([]));
        other.StartCoroutine(Count());
        Frames(2);
        // Two routines with three steps each: one when started and one in each of the two frames.
        Assert.Equal(6, steps);

        _host.StopCoroutine(routine);
        // Destroying the object must end its routine too; a survivor would push steps past 6 in
        // the next three frames.
        GameObject.DestroyImmediate(other.GameObject);
        Frames(3);

        Assert.True(routine.IsDone);
        Assert.Equal(6, steps);
    }
}
