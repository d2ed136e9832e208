/*
 * Checks which object receives a tap when UI lies over the card table, and how buttons and toggles
 * answer it. Each test creates a Table, adds canvases over it and taps through the table. Recorder
 * components are given the table's own Events list, so cards and UI objects write to one ordered
 * log, and a tap that reaches the wrong object shows up as an extra entry. Button and toggle
 * results are read from a counter and a list of notified values instead.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Tests.Input;
using Klondike.Engine.UI;
using R3;

namespace Klondike.Engine.Tests.UI;

public sealed class UiHitTests
{
    /// <summary>
    /// Plain is the blocking case; the others each change one thing that should let the tap
    /// through.
    /// </summary>
    public enum Setup { Plain, GroupPassesTaps, ParentGroupPassesTaps, CanvasDisabled, NoRaycaster, NotRaycastTarget }

    [Theory]
    [InlineData(Setup.Plain, false)]
    [InlineData(Setup.GroupPassesTaps, true)]
    [InlineData(Setup.ParentGroupPassesTaps, true)]
    [InlineData(Setup.CanvasDisabled, true)]
    [InlineData(Setup.NoRaycaster, true)]
    [InlineData(Setup.NotRaycastTarget, true)]
    public void A_screen_over_the_table_takes_the_tap_unless_it_lets_it_through(Setup setup, bool tableGetsIt)
    {
        var table = new Table();
        table.Card("card", 0f, 0f, 1);
        // NoRaycaster is decided here, when the canvas is built, and so has no case in the switch
        // below.
        var canvas = Ui.Canvas(raycaster: setup != Setup.NoRaycaster);
        var veil = Ui.Rect("Veil", canvas.Transform, Vector2.Zero);
        Ui.Stretch(veil);
        var image = Ui.Image("Dim", veil, new Vector2(400f, 400f));
        switch (setup)
        {
            case Setup.GroupPassesTaps: image.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            // The group sits on the image's parent, so this passes only if the setting reaches
            // down to children.
            case Setup.ParentGroupPassesTaps: veil.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case Setup.CanvasDisabled: canvas.Enabled = false; break;
            case Setup.NotRaycastTarget: image.RaycastTarget = false; break;
        }

        table.Tap(Table.Screen(0f, 0f));

        Assert.Equal(tableGetsIt, table.Events.Contains("card:click"));
    }

    [Fact]
    public void The_canvas_with_the_highest_sorting_order_takes_the_tap_whatever_the_hierarchy_order()
    {
        var table = new Table();
        // Top is created first, so Below comes later in the hierarchy and would win if that order
        // decided; only 999 against 950 puts Top in front.
        var top = Ui.Canvas("Top", sortingOrder: 999);
        var below = Ui.Canvas("Below", sortingOrder: 950);
        Ui.Image("TopImage", top.Transform, new Vector2(200f, 200f)).GameObject.AddComponent(new Recorder(table.Events));
        Ui.Image("BelowImage", below.Transform, new Vector2(200f, 200f)).GameObject.AddComponent(new Recorder(table.Events));

        table.Tap(new Vector2(640f, 360f));

        Assert.Equal(["TopImage:down", "TopImage:up", "TopImage:click"], table.Events);
    }

    [Fact]
    public void Within_a_canvas_the_graphic_drawn_last_is_hit_and_a_hit_never_falls_through_to_the_table()
    {
        var table = new Table();
        table.Card("card", 0f, 0f, 1);
        var canvas = Ui.Canvas();
        var back = Ui.Image("Back", canvas.Transform, new Vector2(300f, 300f));
        back.GameObject.AddComponent(new Recorder(table.Events));
        Ui.Image("Front", canvas.Transform, new Vector2(100f, 100f)).GameObject.AddComponent(new Recorder(table.Events));
        // An image with no handler at all still swallows the tap.
        Ui.Image("Blank", canvas.Transform, new Vector2(20f, 20f), position: new Vector2(120f, 0f));

        table.Tap(new Vector2(640f, 360f));
        // Blank covers 110 to 130 to the right of the centre and lies inside Back, which reaches
        // 150. If the tap fell through, Back's recorder would add events to the list.
        table.Tap(new Vector2(640f + 120f, 360f), gap: 1f);

        Assert.Equal(["Front:down", "Front:up", "Front:click"], table.Events);
    }

    [Fact]
    public void A_button_clicks_only_while_it_and_its_canvas_groups_are_interactable()
    {
        var table = new Table();
        var canvas = Ui.Canvas();
        var panel = Ui.Rect("Panel", canvas.Transform, new Vector2(400f, 400f));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var image = Ui.Image("Button", panel, new Vector2(100f, 50f));
        var button = image.GameObject.AddComponent<Button>();
        var clicks = 0;
        // A named local function gives equal delegates each time it is converted, so
        // RemoveListener can be passed the same listener that was added; two separate lambdas need
        // not be equal.
        void Count() => clicks++;
        button.OnClick.AddListener(Count);
        var at = new Vector2(640f, 360f);

        table.Tap(at, gap: 1f);
        group.Interactable = false;
        // The button's own Interactable is still true here; the answer comes from the group on its
        // parent.
        Assert.False(button.IsInteractable());
        table.Tap(at, gap: 1f);
        group.Interactable = true;
        button.Interactable = false;
        table.Tap(at, gap: 1f);
        button.Interactable = true;
        button.OnClick.RemoveListener(Count);
        // The button is interactable again, but its listener is gone, so only the first of the
        // four taps counts.
        table.Tap(at, gap: 1f);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_notifies_only_real_changes_made_with_notice()
    {
        var table = new Table();
        var canvas = Ui.Canvas();
        var toggle = Ui.Image("Toggle", canvas.Transform, new Vector2(100f, 50f)).GameObject.AddComponent<Toggle>();
        var check = Ui.Image("Check", toggle.Transform, new Vector2(20f, 20f));
        toggle.Graphic = check;
        var seen = new List<bool>();
        using var subscription = toggle.OnValueChanged.Subscribe(seen.Add);

        table.Tap(new Vector2(640f, 360f), gap: 1f);
        // The tap has already turned the toggle on, so this changes nothing and must stay silent.
        // The silent switch to off then makes the next assignment a real change, which gives the
        // second true.
        toggle.IsOn = true;
        toggle.SetIsOnWithoutNotify(false);
        toggle.IsOn = true;

        Assert.Equal([true, true], seen);
        Assert.True(check.Enabled);
        toggle.SetIsOnWithoutNotify(false);
        // The check mark follows the state even when the change is made without notice.
        Assert.False(check.Enabled);
    }
}
