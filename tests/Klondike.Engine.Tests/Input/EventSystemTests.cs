/*
 * Checks how the event system turns a scripted pointer into down, up, click, drag and drop calls
 * on scene objects. A test builds a Table, places objects with colliders and plays pointer steps
 * that each run a frame; recorders append to the table's shared event list, which the assertions
 * read. The event system is reached through the static EventSystem.Current, which the Table
 * constructor connects to its pointer, so the table must be made first.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Physics;
using Klondike.Engine.UI;

namespace Klondike.Engine.Tests.Input;

public sealed class EventSystemTests
{
    [Fact]
    public void A_drag_released_over_another_object_drops_there_before_the_drag_ends()
    {
        var table = new Table();
        var card = table.Card("card", 0f, 0f, 10);
        table.Card("pile", 4f, 0f, 0);

        table.PressAt(Table.Screen(0f, 0f));
        // Half a unit is 36 pixels, enough to begin the drag. The recorder does not move its
        // object, so the card stays at the origin and the pile is alone under the pointer at x =
        // 4.
        table.MoveTo(Table.Screen(0.5f, 0f));
        table.MoveTo(Table.Screen(4f, 0f));
        table.ReleaseAt(Table.Screen(4f, 0f));

        Assert.Equal(["card:down", "card:begin", "card:drag", "card:drag", "card:up", "pile:drop", "card:end"], table.Events);
        // The recorder copies PointerDrag while handling the drop, so this also shows that the
        // dragged object is still set at that moment.
        Assert.Same(card.GameObject, table.Runtime.Scene.Find("pile")!.GetComponent<Recorder>()!.DroppedObject);
    }

    [Fact]
    public void Without_a_pointer_source_the_pointer_rests_released_at_the_origin_and_sends_nothing()
    {
        var table = new Table();
        // Centres the card on screen pixel (0, 0), where the pointer rests without a source. A
        // pointer wrongly taken as pressed there would hit the card and leave events.
        table.Card("corner", -640f / Table.PixelsPerUnit, -360f / Table.PixelsPerUnit, 10);
        EventSystem.Current.PointerSource = null;

        for (var i = 0; i < 3; i++) table.Frame();

        Assert.Empty(table.Events);
        Assert.Equal(Vector2.Zero, EventSystem.Current.PointerData.Position);
    }

    [Theory]
    [InlineData(9.9f, false)]
    [InlineData(10f, true)]
    public void A_drag_begins_once_the_pointer_is_ten_pixels_from_the_press(float distance, bool begins)
    {
        var table = new Table();
        table.Card("card", 0f, 0f, 10);
        var press = Table.Screen(0f, 0f);

        table.PressAt(press);
        // The factors 0.6 and 0.8 form a unit vector, so the move is exactly as long as the
        // distance: 10 gives (6, 8). The limit is inclusive, and a test along one axis would not
        // show that both count.
        table.MoveTo(press + new Vector2(distance * 0.6f, distance * 0.8f));

        Assert.Equal(begins, table.Events.Contains("card:begin"));
    }

    [Fact]
    public void Without_a_begin_drag_handler_nothing_drags_and_the_release_still_clicks()
    {
        var table = new Table();
        var obj = new GameObject("button");
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 2f);
        var clicks = 0;
        // The object handles clicks alone. The move of 36 pixels passes the drag limit but stays
        // inside the 2 x 2 box, so the release lands on the pressed object.
        obj.AddComponent(new ClickOnly(() => clicks++));

        table.PressAt(Table.Screen(0f, 0f));
        table.MoveTo(Table.Screen(0.5f, 0f));
        table.ReleaseAt(Table.Screen(0.5f, 0f));

        Assert.Equal(1, clicks);
        Assert.False(EventSystem.Current.PointerData.IsDragging);
    }

    [Theory]
    // Gaps between four taps on the same object, and the click counts they give.
    [InlineData(0.1f, 0.1f, 0.1f, new[] { 1, 2, 3, 4 })]
    [InlineData(0.35f, 0.1f, 0.5f, new[] { 1, 1, 2, 1 })]
    public void Presses_on_the_same_object_less_than_a_third_of_a_second_apart_count_up(float gap1, float gap2, float gap3, int[] counts)
    {
        var table = new Table();
        var card = table.Card("card", 0f, 0f, 10);
        var at = Table.Screen(0f, 0f);

        // A tap takes one frame pressed (1/60 s) and then the gap.
        foreach (var gap in new[] { gap1, gap2, gap3 }) table.Tap(at, gap - 1f / 60f);
        // In the second row 0.35 s is over a third of a second, so the second tap counts 1 again;
        // 0.1 s later the third counts 2, and 0.5 s later the fourth is back to 1.
        table.Tap(at);

        Assert.Equal(counts, card.ClickCounts);
    }

    [Fact]
    public void A_quick_press_on_another_object_starts_the_count_again()
    {
        var table = new Table();
        var a = table.Card("a", 0f, 0f, 10);
        var b = table.Card("b", 3f, 0f, 10);

        table.Tap(Table.Screen(0f, 0f));
        // With the default gap, presses are about 0.067 s apart, well within the limit, so the
        // change of object is what restarts the count.
        table.Tap(Table.Screen(3f, 0f));
        table.Tap(Table.Screen(3f, 0f));

        Assert.Equal([1], a.ClickCounts);
        Assert.Equal([1, 2], b.ClickCounts);
    }

    [Fact]
    public void A_release_elsewhere_sends_the_pointer_up_to_the_pressed_object_and_no_click()
    {
        var table = new Table();
        var button = new GameObject("button");
        button.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
        button.AddComponent(new Recorder(table.Events));
        // This is the recorder's own list, not a copy, so a click sent later would show up in it.
        var clicks = button.GetComponent<Recorder>()!.ClickCounts;

        table.PressAt(Table.Screen(0f, 0f));
        // The release is 200 pixels up, about 2.8 units, while the box reaches half a unit from
        // its centre, so nothing lies under the pointer.
        table.ReleaseAt(Table.Screen(0.1f, 0f) + new Vector2(0f, 200f));

        Assert.Contains("button:up", table.Events);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Events_go_to_the_nearest_handler_up_the_parents_and_a_failing_handler_is_logged()
    {
        var table = new Table();
        using var log = new LogCapture();
        var parent = new GameObject("parent");
        var recorder = parent.AddComponent(new Recorder(table.Events));
        var child = new GameObject("child", parent: parent.Transform);
        child.AddComponent<BoxCollider2D>();
        // The thrower sits beside the recorder on the parent. The expected list shows that its
        // exception stops neither the recorder's up event nor the click that follows.
        parent.AddComponent(new Throwing());

        table.Tap(Table.Screen(0f, 0f));

        Assert.Equal(["parent:down", "parent:up", "parent:click"], table.Events);
        Assert.Contains(log.Errors, e => e.StartsWith("IPointerUpHandler on 'parent' failed", StringComparison.Ordinal));
        Assert.Equal([1], recorder.ClickCounts);
    }

    private sealed class ClickOnly(Action onClick) : Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => onClick();
    }

    private sealed class Throwing : Behaviour, IPointerUpHandler
    {
        public void OnPointerUp(PointerEventData eventData) => throw new InvalidOperationException("boom");
    }
}
