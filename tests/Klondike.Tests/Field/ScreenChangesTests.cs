/*
 * Guards partial redrawing: only the places on screen that really changed may be reported. Each
 * Build of the renderer compares with the Build before it, so tests first build once to set a
 * baseline and then read Changes after every step. Expected places come from BoundsOf, which picks
 * an object's items out of the draw list. Anything else that moves would add changes of its own,
 * so the table is settled first and, for drags and flips, the clock is stopped.
 */
using System.Numerics;
using Klondike.Ads.Sdk;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;
using Klondike.Engine.UI;
using Klondike.Services.Interfaces;
using Microsoft.Extensions.DependencyInjection;

namespace Klondike.Tests.Field;

/// <summary>What the draw list reports as changed on screen, frame to frame, while the table is played.</summary>
public sealed class ScreenChangesTests
{
    private readonly SceneRenderer _renderer = new();

    [Fact]
    public void A_drag_step_reports_the_dragged_cards_old_and_new_places_and_nothing_else()
    {
        using var world = new FieldWorld();
        world.ClearTable();
        world.Scene.Get<ITimeService>().Stop();
        world.Lay(world.Tableau(0), "5D", "9S^", "8H^");
        world.Lay(world.Tableau(3), "KD^");
        world.Settle();
        _renderer.Build();
        // A second build with nothing moved must report nothing, which shows that the scene is at
        // rest before the drag begins.
        Assert.Empty(_renderer.Build().Changes);
        var dragged = new[] { world.View(world.Card("9S")).GameObject, world.View(world.Card("8H")).GameObject };
        var grab = world.ScreenOf(world.Card("9S").Position.Value + new Vector3(0f, 0.6f, 0f));
        world.Pointer.MoveTo(grab).Press();
        world.Frames(1);
        for (var i = 1; i <= 3; i++)
        {
            // Three moves of 20 pixels each take the pointer past the drag threshold, so the cards
            // are already following when the baseline is taken.
            world.Pointer.MoveTo(grab + new Vector2(0f, -20f * i));
            world.Frames(1);
        }
        var before = BoundsOf(_renderer.Build(), dragged);

        // One move in both directions, so that the old and new bounds differ on either axis.
        world.Pointer.MoveTo(grab + new Vector2(60f, -120f));
        world.Frames(1);
        var list = _renderer.Build();
        var after = BoundsOf(list, dragged);

        // If everything were marked as changed, the list of single places would prove nothing.
        Assert.False(list.ChangedAll);
        Assert.NotEqual(before, after);
        Assert.All(before.Concat(after), place => Assert.Contains(place, list.Changes));
        // Together with the check before it, this makes the match exact: no place is missing and
        // none is extra.
        Assert.All(list.Changes, change => Assert.Contains(change, before.Concat(after)));
        world.Pointer.Release();
    }

    [Fact]
    public void A_flip_reports_changes_only_inside_the_card()
    {
        using var world = new FieldWorld();
        world.ClearTable();
        world.Scene.Get<ITimeService>().Stop();
        world.Lay(world.Tableau(2), "4C", "7C^");
        world.Lay(world.Tableau(5), "QH");
        world.Settle();
        var card = world.View(world.Card("QH")).GameObject;
        // The bounds at full width, taken before the flip. A flip only narrows the card, so every
        // change has to fall inside them.
        var rest = Around(BoundsOf(_renderer.Build(), card));
        Assert.Empty(_renderer.Build().Changes);

        world.Card("QH").Flip();
        var changes = new List<ScreenRect>();
        for (var i = 0; i < 45; i++)
        {
            world.Frames(1);
            // Built after every frame, because each build reports only what changed since the last
            // one.
            changes.AddRange(_renderer.Build().Changes);
        }

        Assert.NotEmpty(changes);
        Assert.All(changes, change => Assert.True(rest.Contains(change), $"{change} lies outside the card's {rest}"));
        Assert.Equal(rest, Around(BoundsOf(_renderer.Build(), card)));
    }

    [Fact]
    public void The_clock_tick_reports_the_old_and_new_time_and_nothing_else()
    {
        using var world = new FieldWorld();
        world.NewMatch();
        // The time is the only label in the block with a colon, and Single fails if that stops
        // being so.
        var clock = world.Runtime.Scene.Find("TimeBlock")!.GetComponentsInChildren<Label>().Single(l => l.Text.Contains(':'));
        var shown = BoundsOf(_renderer.Build(), clock.GameObject);
        var text = clock.Text;
        var changes = new List<ScreenRect>();
        var frames = 0;
        // Ninety frames are 1.5 seconds, enough for one change of the seconds. The limit keeps a
        // stopped clock from looping forever, and the check below then fails.
        while (clock.Text == text && frames++ < 90)
        {
            world.Frames(1);
            changes.AddRange(_renderer.Build().Changes);
        }
        var next = BoundsOf(_renderer.Build(), clock.GameObject);

        Assert.NotEqual(text, clock.Text);
        Assert.NotEmpty(changes);
        // Both sets of bounds are allowed, because the old digits must be cleared and the new ones
        // drawn.
        Assert.All(changes, change => Assert.Contains(change, shown.Concat(next)));
    }

    // The screen bounds of every item drawn by a component on or under one of the objects.
    private static List<ScreenRect> BoundsOf(DrawList list, params GameObject[] roots) =>
        [.. list.Items
            .Where(i => i.Owner is Component c && roots.Any(r => c.GameObject == r || c.Transform.IsChildOf(r.Transform)))
            .Select(i => i.Bounds.ClipTo(Screen.Width, Screen.Height))];

    /// <summary>
    /// The union starts from an empty rectangle, so it relies on Union ignoring an empty side.
    /// Otherwise the result would stretch to the screen's corner.
    /// </summary>
    private static ScreenRect Around(List<ScreenRect> rects) => rects.Aggregate(default(ScreenRect), (a, b) => a.Union(b));
}
