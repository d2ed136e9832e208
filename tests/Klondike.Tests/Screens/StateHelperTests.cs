/*
 * Checks the small components that tie scene objects to the models: canvases that follow the popup
 * or game state, objects that follow the orientation, dimming of disabled controls, click sounds
 * and buttons bound to commands. The tests assemble a few objects by hand instead of building the
 * screens, then wake the scene, run frames and change a model value or move the pointer. The order
 * matters, since components are configured before Wake and some settle only on the first frame.
 * Two nested classes record updates and layout calls for the tests to count.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.UI;
using Klondike.Helpers;
using Klondike.Models;
using Klondike.Presenters.UI;
using Klondike.Tests.Support;
using R3;

namespace Klondike.Tests.Screens;

public sealed class StateHelperTests
{
    /// <summary>
    /// Each row holds the listed popups, the current popup and whether the canvas should show. The
    /// auto-finish rule works one way: a list with Match also shows for AutoWin, but a list with
    /// AutoWin does not show for Match. An empty list matches nothing, not even None.
    /// </summary>
    public static TheoryData<Game.Popup[], Game.Popup, bool> PopupRows => new()
    {
        { [Game.Popup.Match], Game.Popup.Match, true },
        { [Game.Popup.Match], Game.Popup.AutoWin, true },
        { [Game.Popup.Match], Game.Popup.None, false },
        { [Game.Popup.Match], Game.Popup.Options, false },
        { [Game.Popup.Match], Game.Popup.Leaderboard, false },
        { [Game.Popup.Match], Game.Popup.Statistics, false },
        { [Game.Popup.Match], Game.Popup.NoMoves, false },
        { [Game.Popup.AutoWin], Game.Popup.AutoWin, true },
        { [Game.Popup.AutoWin], Game.Popup.Match, false },
        { [Game.Popup.Options], Game.Popup.AutoWin, false },
        { [Game.Popup.Options], Game.Popup.Options, true },
        { [Game.Popup.NoMoves], Game.Popup.NoMoves, true },
        { [], Game.Popup.None, false },
        { [], Game.Popup.Match, false },
    };

    [Theory]
    [MemberData(nameof(PopupRows))]
    public void A_popup_canvas_shows_for_its_listed_popups_and_for_the_auto_finish_offer_when_it_lists_match(Game.Popup[] list, Game.Popup popup, bool shown)
    {
        using var world = new TestWorld();
        var obj = new GameObject("Popup", ui: true);
        var canvas = obj.AddComponent<Canvas>();
        var child = new GameObject("Panel", ui: true, obj.Transform);
        // The list is filled before Wake so that it is complete when the presenter starts to
        // follow the popup.
        world.Add<GamePopupPresenter>(obj).VisibleInStates = [.. list];
        world.Wake();
        world.Frames();

        world.Popup.State.Value = popup;

        Assert.Equal(shown, canvas.Enabled);
        // Only the canvas is switched; the objects below it stay active in both outcomes.
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void A_game_state_canvas_keeps_the_scene_setting_until_start_then_follows_the_state_with_its_objects_still_running()
    {
        using var world = new TestWorld();
        var obj = new GameObject("Home", ui: true);
        var canvas = obj.AddComponent<Canvas>();
        canvas.Enabled = false;
        var child = new GameObject("Child", ui: true, obj.Transform);
        var counter = child.AddComponent<UpdateCounter>();
        world.Add<GameStatePresenter>(obj).VisibleInStates = [Game.State.Home];
        world.Wake();
        // Waking alone must not touch the canvas. The first frame then applies the state, which is
        // Home at this point, and turns it on.
        Assert.False(canvas.Enabled);

        world.Frames();
        Assert.True(canvas.Enabled);

        world.State.State.Value = Game.State.Dealing;
        // Read after the canvas has been told to hide, so the three further updates all fall in
        // the hidden period.
        var updates = counter.Updates;
        world.Frames(3);

        Assert.False(canvas.Enabled);
        Assert.Equal(updates + 3, counter.Updates);
    }

    [Fact]
    public void An_orientation_object_comes_back_when_its_orientation_returns_although_it_was_inactive_in_between()
    {
        using var world = new TestWorld();
        var row = new GameObject("Row", ui: true);
        world.Add<OrientationStatePresenter>(row).VisibleInStates = [Orientation.Landscape];
        world.Wake();
        world.Frames();
        // The orientation is not known yet, so even an object listed for landscape starts
        // inactive.
        Assert.False(row.ActiveSelf);

        world.Orientation.State.Value = Orientation.Portrait;
        Assert.False(row.ActiveSelf);
        // The object was switched off by its own presenter, so the presenter must go on listening
        // while inactive; if it stopped then, nothing would bring the row back. The second round
        // shows that this holds more than once.
        world.Orientation.State.Value = Orientation.Landscape;
        Assert.True(row.ActiveSelf);
        world.Orientation.State.Value = Orientation.Portrait;
        Assert.False(row.ActiveSelf);
        world.Orientation.State.Value = Orientation.Landscape;
        Assert.True(row.ActiveSelf);
    }

    [Fact]
    public void An_orientation_aware_view_started_while_the_orientation_is_unknown_lays_out_for_portrait_then_for_each_change()
    {
        using var world = new TestWorld();
        var view = world.Add<LayoutRecorder>(new GameObject("View", ui: true));
        world.Wake();
        world.Frames();

        world.Orientation.State.Value = Orientation.Landscape;
        world.Orientation.State.Value = Orientation.Portrait;
        world.Frames();

        // The first false comes from the start with an unknown orientation, which counts as
        // portrait, and the other two from the changes. Comparing the whole list also rules out
        // extra calls from the frames in between.
        Assert.Equal([false, true, false], view.Calls);
    }

    [Fact]
    public void A_control_switched_off_darkens_its_plate_icon_and_caption_keeping_their_alpha_and_gets_them_back()
    {
        using var world = new TestWorld();
        var obj = new GameObject("Button", ui: true);
        var image = obj.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        var icon = new GameObject("Icon", ui: true, obj.Transform).AddComponent<Image>();
        var caption = new GameObject("Caption", ui: true, obj.Transform).AddComponent<Label>();
        caption.Color = new Color(1f, 0.9f, 0.8f, 1f);
        var button = obj.AddComponent<Button>();
        // Only the plate is assigned; the icon and caption are child objects that the component
        // has to find itself.
        obj.AddComponent<InteractableColor>().Image = image;
        world.Wake();
        world.Frames(2);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), image.Color);

        button.Interactable = false;
        // Read before the next frame runs, to show that the plate's alpha does not drop at the
        // moment of switching off.
        Assert.Equal(0.8f, image.Color.A);
        world.Frames();
        // Red, green and blue are halved and alpha is kept: 0.2, 0.4, 0.6 at 0.8 becomes 0.1, 0.2,
        // 0.3 at 0.8. The icon was white, so it goes to 0.5 in each channel.
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.8f), image.Color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), icon.Color);
        Assert.Equal(new Color(0.5f, 0.45f, 0.4f, 1f), caption.Color);

        // Once dimmed, the control must cause no further visual changes while nothing else
        // happens, so the version has to stay the same over five frames.
        var version = world.Runtime.VisualVersion;
        world.Frames(5);
        Assert.Equal(version, world.Runtime.VisualVersion);

        button.Interactable = true;
        world.Frames();
        // Each part returns to its own earlier colour, not to a shared default.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), image.Color);
        Assert.Equal(Color.White, icon.Color);
        Assert.Equal(new Color(1f, 0.9f, 0.8f, 1f), caption.Color);
    }

    [Fact]
    public void A_control_inside_a_non_interactable_group_is_dimmed_on_the_first_frame()
    {
        using var world = new TestWorld();
        var group = new GameObject("Group", ui: true);
        // The button's own flag is left alone; it counts as disabled only through the group above
        // it.
        group.AddComponent<CanvasGroup>().Interactable = false;
        var obj = new GameObject("Button", ui: true, group.Transform);
        var image = obj.AddComponent<Image>();
        obj.AddComponent<Button>();
        obj.AddComponent<InteractableColor>().Image = image;
        world.Wake();

        world.Frames();

        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), image.Color);
    }

    /// <summary>
    /// The release decides. The second row lets go outside the control and still clicks, while the
    /// last is enabled at the press but disabled before the release and stays silent.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, 1)]
    [InlineData(true, true, true, 1)]
    [InlineData(false, false, false, 0)]
    [InlineData(true, false, false, 0)]
    public void A_released_press_on_a_control_plays_the_click_only_when_the_control_is_interactable_at_the_release(
        bool interactableAtPress, bool releaseOutside, bool interactableAtRelease, int clicks)
    {
        using var world = new TestWorld();
        var (button, _) = MakeCanvasButton(world);
        button.Interactable = interactableAtPress;
        world.Wake();
        world.Frames();

        world.Pointer.MoveTo(new Vector2(640f, 360f)).Press();
        world.Frames();
        button.Interactable = interactableAtRelease;
        world.Pointer.MoveTo(releaseOutside ? new Vector2(20f, 20f) : new Vector2(640f, 360f)).Release();
        world.Frames();

        // Repeat with a count of 0 gives an empty sequence, so the same comparison covers the
        // silent cases.
        Assert.Equal(Enumerable.Repeat(("button", 1f), clicks), world.Audio.Sfx);
    }

    [Fact]
    public void A_click_sound_without_an_audio_service_stays_silent()
    {
        using var world = new TestWorld();
        var obj = new GameObject("Canvas", ui: true);
        obj.AddComponent<Canvas>();
        obj.AddComponent<GraphicRaycaster>();
        var buttonObj = new GameObject("Button", ui: true, obj.Transform);
        buttonObj.AddComponent<Image>();
        buttonObj.AddComponent<Button>();
        // Made with new and not through the container, so it gets no audio service; the tap must
        // then pass without an exception.
        buttonObj.AddComponent(new InteractableSfx());
        world.Wake();
        world.Frames();

        world.Tap(new Vector2(640f, 360f));

        Assert.Empty(world.Audio.Sfx);
    }

    [Fact]
    public void A_button_bound_to_a_command_follows_its_can_execute_and_executes_it_until_the_binding_ends()
    {
        using var world = new TestWorld();
        var (button, _) = MakeCanvasButton(world);
        var executions = 0;
        // Counts executions of the command itself and outlives the binding, so it would still
        // notice a tap that got through after the binding ended.
        using var subscription = world.Popup.MatchCommand.Subscribe(_ => executions++);
        var binding = world.Popup.MatchCommand.BindTo(button);
        world.Wake();
        world.Frames();
        // The command cannot execute before a match is being played, and the binding passes that
        // on to the button.
        Assert.False(button.Interactable);

        world.State.State.Value = Game.State.Playing;
        Assert.True(button.Interactable);
        world.Tap(new Vector2(640f, 360f));
        Assert.Equal(1, executions);
        Assert.Equal(Game.Popup.Match, world.Popup.State.Value);

        binding.Dispose();
        // Executing the command took the game out of Playing. Putting it back makes the command
        // executable again, so the unchanged count is due to the ended binding and not to a
        // refused command.
        world.State.State.Value = Game.State.Playing;
        world.Tap(new Vector2(640f, 360f));
        Assert.Equal(1, executions);
    }

    /// <summary>
    /// Builds a button that a pointer can reach: a canvas with a raycaster above it and an image on
    /// it to be hit. The sound component is added through the world so that its services are
    /// injected, unlike in the silent test.
    /// </summary>
    private static (Button Button, GameObject Obj) MakeCanvasButton(TestWorld world)
    {
        var root = new GameObject("Canvas", ui: true);
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        var obj = new GameObject("Button", ui: true, root.Transform);
        obj.RectTransform!.SizeDelta = new Vector2(200f, 100f);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        world.Add<InteractableSfx>(obj);
        return (button, obj);
    }

    /// <summary>
    /// Counts its own updates, which shows whether an object still runs while its canvas is hidden.
    /// </summary>
    private sealed class UpdateCounter : Behaviour
    {
        public int Updates { get; private set; }

        protected override void Update() => Updates++;
    }

    /// <summary>
    /// Records the layout calls in order. It has to be added through the world, because its
    /// constructor takes the orientation model.
    /// </summary>
    private sealed class LayoutRecorder(OrientationState orientation) : OrientationAwarePresenter(orientation)
    {
        public List<bool> Calls { get; } = [];

        protected override void OnOrientationChanged(bool isLandscape) => Calls.Add(isLandscape);
    }
}
