/*
 * Tests the drag handler on its own, with a hand-made camera and one tableau instead of the whole
 * scene. A drag goes BeginDrag, Drag, then either Drop followed by EndDrag, or EndDrag alone,
 * which sends the cards home. The handler keeps its state on the cards themselves: DragOrigin,
 * DragOffset, OrderToRestore and IsDragged. The tableau holds KS face down under 9H, 8C, 7D and 6S
 * face up, so a card's index is also its resting order.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;
using Klondike.Engine.UI;
using Klondike.Models;
using Klondike.Services;
using static Klondike.Tests.Support.TestCards;

namespace Klondike.Tests.Field;

public sealed class DragAndDropHandlerTests
{
    private readonly DragAndDropHandler _handler = new();
    private readonly Pile _tableau;

    public DragAndDropHandlerTests()
    {
        Runtime.Reset();
        Screen.SetSize(1000, 1000);
        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        // An orthographic size of 5 shows 10 world units over the 1000 pixels of height, which
        // gives the scale that At relies on.
        cameraObject.AddComponent(new Camera { IsMain = true, OrthographicSize = 5f });
        Runtime.Current.Scene.Wake();
        _tableau = Tableau(C("KS"), Up("9H"), Up("8C"), Up("7D"), Up("6S"));
    }

    // Screen (500, 500) is the world origin; 100 pixels are one world unit.
    private static PointerEventData At(float worldX, float worldY) => new() { Position = new Vector2(500f + worldX * 100f, 500f + worldY * 100f) };

    [Fact]
    public void A_run_keeps_its_fan_and_orders_while_it_follows_the_pointer()
    {
        var run = _tableau.SplitAt(_tableau.Cards[2])!;
        var before = run.Select(c => c.Position.Value).ToArray();

        // The pointer goes from (0.5, -1) to (2.5, 1), so each card must shift by (2, 2) from
        // where it was, whatever point was grabbed.
        _handler.BeginDrag(At(0.5f, -1f), run);
        _handler.Drag(At(2.5f, 1f));

        Assert.True(_handler.IsDragging);
        Assert.Equal([100, 101, 102], run.Select(c => c.Order.Value));
        Assert.All(run, c => Assert.True(c.IsDragged));
        for (var i = 0; i < run.Count; i++)
        {
            Assert.Equal(before[i], run[i].DragOrigin);
            // The run starts at index 2 of the pile, so its cards rested at orders 2, 3 and 4.
            Assert.Equal(i + 2, run[i].OrderToRestore);
            AssertNear(before[i] + new Vector3(2f, 2f, 0f), run[i].Position.Value);
        }
    }

    [Fact]
    public void The_handler_keeps_its_own_copy_of_the_run_while_the_pile_reuses_its_split_list()
    {
        var run = _tableau.SplitAt(_tableau.Cards[3])!;
        // A separate array is needed here because the next SplitAt changes the list that run
        // refers to.
        var grabbed = run.ToArray();
        _handler.BeginDrag(At(0f, 0f), run);
        // If the handler had kept the pile's list instead of a copy, this call would change which
        // cards the following Drag moves.
        _tableau.SplitAt(_tableau.Cards[0]);

        _handler.Drag(At(1f, 0f));

        Assert.Equal(grabbed, _tableau.Cards.Where(c => c.IsDragged));
        AssertNear(grabbed[0].DragOrigin + Vector3.UnitX, grabbed[0].Position.Value);
        AssertNear(_tableau.CalculateCardPosition(0, 5), _tableau.Cards[0].Position.Value);
    }

    [Fact]
    public void A_drop_leaves_the_cards_where_they_were_released_and_frees_the_handler()
    {
        var run = _tableau.SplitAt(_tableau.Cards[3])!.ToArray();
        _handler.BeginDrag(At(0f, 0f), run);
        _handler.Drag(At(1f, 1f));
        var released = run.Select(c => c.Position.Value).ToArray();

        _handler.Drop();
        // EndDrag still arrives after a successful drop. By then the drag is over, so it must not
        // send the cards back.
        _handler.EndDrag();

        Assert.False(_handler.IsDragging);
        Assert.All(run, c => Assert.False(c.IsDragged));
        Assert.Equal(released, run.Select(c => c.Position.Value));
        // Drop leaves the raised orders alone. Giving the cards their final place and order is up
        // to whoever accepts them.
        Assert.Equal([100, 101], run.Select(c => c.Order.Value));
    }

    [Fact]
    public void An_end_drag_without_a_drop_sends_the_run_back_to_its_origin_and_order()
    {
        var run = _tableau.SplitAt(_tableau.Cards[1])!.ToArray();
        var origins = run.Select(c => c.Position.Value).ToArray();
        _handler.BeginDrag(At(0f, 0f), run);
        _handler.Drag(At(-3f, 2f));

        _handler.EndDrag();

        Assert.False(_handler.IsDragging);
        Assert.Equal(origins, run.Select(c => c.Position.Value));
        // The run started at index 1, so the orders return to 1 to 4 instead of staying at 100 to
        // 103.
        Assert.Equal([1, 2, 3, 4], run.Select(c => c.Order.Value));
        Assert.All(run, c => Assert.False(c.IsDragged));
    }

    [Fact]
    public void Without_a_drag_or_with_an_empty_run_nothing_moves()
    {
        var top = _tableau.TopCard!;
        var place = top.Position.Value;

        // An empty run must not start a drag, so the three calls after it have nothing to act on.
        _handler.BeginDrag(At(0f, 0f), []);
        _handler.Drag(At(2f, 2f));
        _handler.Drop();
        _handler.EndDrag();

        Assert.False(_handler.IsDragging);
        Assert.Equal(place, top.Position.Value);
        Assert.Equal(4, top.Order.Value);
    }

    [Fact]
    public void Without_a_main_camera_the_pointer_counts_as_the_origin_and_the_cards_stay_put()
    {
        // This discards the camera made in the constructor, while the cards keep their places
        // because they do not belong to the runtime.
        Runtime.Reset();
        var run = _tableau.SplitAt(_tableau.Cards[4])!.ToArray();
        var place = run[0].Position.Value;

        _handler.BeginDrag(At(1f, 1f), run);
        _handler.Drag(At(3f, -2f));

        // With the pointer taken as the origin, the offset is the card's own position. Each later
        // drag then adds that offset to zero and lands on the same place.
        Assert.Equal(place, run[0].DragOffset);
        Assert.Equal(place, run[0].Position.Value);
    }

    /// <summary>
    /// Positions pass through the camera's screen-to-world conversion, so they are compared with a
    /// small tolerance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
