/*
 * Checks that a table already in steady play costs nothing extra: repeated drags allocate no
 * bytes, and a table at rest leaves the runtime's VisualVersion unchanged. Each test builds its
 * own FieldWorld, stops the clock service, plays some frames to get past start-up work, and only
 * then takes the baseline it compares against.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Services.Interfaces;
using Klondike.Tests.Support;

namespace Klondike.Tests.Field;

public sealed class SteadyPlayTests
{
    [Fact]
    public void Dragging_runs_around_and_letting_them_fly_back_allocates_nothing_after_warm_up()
    {
        using var world = new FieldWorld();
        world.ClearTable();
        // The clock's label takes a new text each second; this measures the drags and flights.
        world.Scene.Get<ITimeService>().Stop();
        world.Lay(world.Tableau(0), "5D", "9S^", "8H^", "7C^");
        world.Lay(world.Tableau(3), "KD", "QS^", "JH^");
        world.Settle();
        var nine = world.Card("9S");
        var queen = world.Card("QS");
        var nineGrab = nine.Position.Value + new Vector3(0f, 0.6f, 0f);
        var queenGrab = queen.Position.Value + new Vector3(0f, 0.6f, 0f);
        var away = new Vector3(1.5f, -6f, 0f);
        var stage = new BuildingStage();
        world.Runtime.Renderer = stage;

        // One cycle runs before the baselines are read, so buffers and caches filled on first use
        // stay out of the measurement.
        Cycle();
        var startFrame = Time.FrameCount;
        var startBuilds = stage.Builds;
        var allocated = Allocations.Least(() =>
        {
            for (var i = 0; i < 4; i++) Cycle();
        });
        var frames = Time.FrameCount - startFrame;

        // The two 40-frame waits alone give 4 * 80 = 320 frames, so a lower count means the cycles
        // did not really play.
        Assert.True(frames >= 300, $"only {frames} frames were played");
        Assert.True(stage.Builds - startBuilds >= frames / 2, $"the draw list was built {stage.Builds - startBuilds} times in {frames} frames");
        Assert.True(allocated == 0, $"{allocated} bytes allocated over {frames} frames of drags and flights");
        // Unchanged counts show that the runs went back to their columns.
        Assert.Equal(4, world.Tableau(0).Cards.Count);
        Assert.Equal(3, world.Tableau(3).Cards.Count);

        void Cycle()
        {
            world.DragPointer(nineGrab, nineGrab + away, steps: 30);
            world.Frames(40);
            world.DragPointer(queenGrab, queenGrab - away, steps: 30);
            world.Frames(40);
        }
    }

    [Fact]
    public void A_resting_table_asks_for_no_redraw()
    {
        using var world = new FieldWorld();
        world.NewMatch();
        // The clock's label is redrawn once a second; the table itself must not be.
        world.Scene.Get<ITimeService>().Stop();
        world.Frames(70);
        // Read only after 70 frames, so redraws caused by the new match do not count.
        var version = world.Runtime.VisualVersion;

        world.Frames(120);

        Assert.Equal(version, world.Runtime.VisualVersion);
    }
}
