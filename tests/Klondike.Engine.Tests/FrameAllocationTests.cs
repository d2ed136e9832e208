/*
 * Checks that a busy scene allocates no managed memory per frame once it has settled. The one test
 * sets up a behaviour with ten routines, an async loop and sixty tweens, runs frames to warm up,
 * and then reads the thread's allocation counter around 600 more. The test's own code inside that
 * stretch is counted too, so delegates, lists and tweens are all made beforehand and reused.
 */
using System.Collections;
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Tasks;
using Klondike.Engine.Tweening;

namespace Klondike.Engine.Tests;

public sealed class FrameAllocationTests
{
    private const float Dt = 1f / 60f;

    private sealed class Spinner : Behaviour
    {
        /// <summary>
        /// One wait object serves all ten routines, so yielding it creates nothing.
        /// </summary>
        private static readonly WaitForSeconds Wait = new(0.1f);

        /// <summary>
        /// Counts updates and routine steps together.
        /// </summary>
        public int Ticks { get; private set; }

        internal protected override void Update() => Ticks++;

        public IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return Wait;
            }
        }
    }

    private bool _running = true;
    private int _taskSteps;
    private float _value;

    /// <summary>
    /// Called once and looping throughout, so its state machine is made before measuring starts;
    /// only the repeated awaits fall into the measured frames.
    /// </summary>
    private async Task TaskLoop()
    {
        while (_running)
        {
            await GameTask.NextFrame();
            _taskSteps++;
            await GameTask.Delay(50);
        }
    }

    [Fact]
    public void Steady_play_with_restarted_tweens_timed_routines_and_a_task_loop_allocates_nothing_per_frame()
    {
        var runtime = Runtime.Reset();
        var spinner = new GameObject("spinner").AddComponent(new Spinner());
        runtime.Scene.Wake();
        for (var i = 0; i < 10; i++) spinner.StartCoroutine(spinner.Tick());
        TaskLoop().Forget();

        var tweens = new List<Tween>();
        var moves = new List<(Transform Card, Tweener<Vector3> Move)>();
        var landed = 0;
        Action land = () => landed++;
        for (var i = 0; i < 15; i++)
        {
            var card = new GameObject("card" + i).Transform;
            // Without automatic killing a finished tween stays with the runtime, so it can be
            // restarted instead of being built again.
            var move = card.TweenMove(new Vector3(i, 1f, 0f), 0.3f).SetAutoKill(false).OnComplete(land);
            moves.Add((card, move));
            tweens.Add(move);
            tweens.Add(card.TweenPunchScale(new Vector3(0.2f), 0.2f, 1, 0.5f).SetAutoKill(false));
            // Two loops of 0.25 s need 0.5 s, longer than the time between restarts, so the
            // callback is tied to each step rather than to completion.
            tweens.Add(Tweens.To(() => _value, v => _value = v, i, 0.25f).SetAutoKill(false).SetLoops(2, LoopType.Yoyo).OnStepComplete(land));
            tweens.Add(Tweens.Sequence().SetAutoKill(false)
                .Append(card.TweenScale(1.1f, 0.1f))
                .AppendInterval(0.1f)
                .Join(card.TweenLocalRotate(new Vector3(0f, 0f, 30f), 0.2f, RotateMode.LocalAxisAdd))
                .OnComplete(land));
        }

        void Play(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                // Restarts everything each 20 frames, a third of a second, which is long enough
                // for the 0.3 s moves to land.
                if (f % 20 == 0)
                {
                    for (var i = 0; i < moves.Count; i++)
                    {
                        var (card, move) = moves[i];
                        // The target alternates between one unit above and one below the card's
                        // position, so the cards don't drift away over the rounds.
                        move.ChangeEndValue(card.Position + new Vector3(0f, f % 40 == 0 ? 1f : -1f, 0f), snapStartValue: true);
                    }
                    for (var i = 0; i < tweens.Count; i++) tweens[i].Restart();
                }
                runtime.Frame(Dt);
            }
        }

        // Four seconds of play, or twelve rounds of restarts, let one-off allocations happen
        // before the counter is read.
        Play(240);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Play(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        _running = false;

        Assert.Equal(0, allocated);
        // Four tweens for each of 15 cards; the two inside each sequence are not counted
        // separately.
        Assert.Equal(60, runtime.Tweens.Count);
        // Guards against an empty success, where nothing was allocated because nothing ran. Over
        // 200 task steps in 840 frames means that a round of the loop took less than 4.2 frames.
        Assert.True(landed > 600 && _taskSteps > 200 && spinner.Ticks > 600, $"landed {landed}, task steps {_taskSteps}, ticks {spinner.Ticks}");
    }
}
