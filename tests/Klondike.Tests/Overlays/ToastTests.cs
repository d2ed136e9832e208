/*
 * Follows the toast from its creation through showing, replacing and shrinking messages to its
 * destruction. Messages enter through the game's OnMessage, the world is stepped at 60 frames a
 * second, and the results are read from the alpha and position of ToastBG and the text of
 * ToastLabel. The timings rest on one timeline: a fade-in with a rise of 20 within 0.25 seconds, a
 * hold of two seconds and a fade-out that is over by 2.65 seconds. At least two frames pass
 * between loading and the first message, so that the toast can connect to the game first.
 */
using System.Numerics;
using Klondike.Engine.Container;
using Klondike.Engine.Core;
using Klondike.Engine.UI;
using Klondike.Models;
using Klondike.Presenters.UI;
using Klondike.Tests.Support;

namespace Klondike.Tests.Overlays;

public sealed class ToastTests
{
    [Fact]
    public void The_toast_builds_itself_after_the_first_scene_wakes_as_a_kept_transparent_box_near_the_bottom()
    {
        using var world = new TestWorld();
        Presenters.CodeBuiltOverlays.Register(world.Runtime);
        // Registering alone creates nothing; the object appears when the scene wakes.
        Assert.Equal(0, Overlays.CountRoots(ToastPresenter.RootName));

        world.Wake();

        var root = Overlays.Find(ToastPresenter.RootName);
        Assert.True(root.IsKeptAcrossLoads);
        Assert.NotNull(root.GetComponent<ToastPresenter>());

        var canvasObject = Overlays.Find("ToastCanvas");
        Assert.Same(root.Transform, canvasObject.Transform.Parent);
        var canvas = canvasObject.GetComponent<Canvas>()!;
        Assert.Equal(999, canvas.SortingOrder);
        Assert.Equal(1f, canvas.ScaleFactor);
        // Without a raycaster the toast takes no taps, so what lies under it stays usable.
        Assert.Null(canvasObject.GetComponent<GraphicRaycaster>());

        var box = Overlays.Find("ToastBG");
        var rect = box.RectTransform!;
        Assert.Equal(new Vector2(0.5f, 0.15f), rect.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 0.15f), rect.AnchorMax);
        Assert.Equal(new Vector2(800f, 140f), rect.SizeDelta);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        var image = box.GetComponent<Image>()!;
        Assert.Equal((new Color(0.1f, 0.1f, 0.1f, 0.95f), null), (image.Color, image.Sprite));
        Assert.Equal(0f, box.GetComponent<CanvasGroup>()!.Alpha);

        var label = Overlays.Get<Label>("ToastLabel");
        Assert.Same(box.Transform, label.Transform.Parent);
        Assert.Equal((TextAlignment.Center, true, 24f, 40f), (label.Alignment, label.EnableAutoSizing, label.FontSizeMin, label.FontSizeMax));
        Assert.Equal(Color.White, label.Color);
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero), (label.RectTransform!.AnchorMin, label.RectTransform.AnchorMax, label.RectTransform.SizeDelta));

        // A later scene load neither removes it nor makes a second one.
        world.Runtime.LoadNewScene().Wake();
        // Called by hand on top of the new scene's wake: with a toast already kept, it must leave
        // the number of roots at one.
        ToastPresenter.Initialize();
        world.Frames();
        Assert.Equal(1, Overlays.CountRoots(ToastPresenter.RootName));
        Assert.False(root.IsDestroyed);
    }

    [Fact]
    public void A_second_toast_presenter_destroys_its_own_object_and_the_first_keeps_showing_messages()
    {
        using var world = new TestWorld();
        Overlays.Load(world);
        var intruder = new GameObject("Intruder");
        intruder.AddComponent<ToastPresenter>();
        // Checked before a frame has run: the second presenter must not build a canvas even for
        // the short time until it is destroyed.
        Assert.Equal(0, intruder.Transform.ChildCount);
        world.Frames(2);

        Assert.True(intruder.IsDestroyed);
        Assert.Single(world.Runtime.Persistent.FindAll<Canvas>(includeInactive: true), c => c.Name == "ToastCanvas");
        world.Game.OnMessage.OnNext("Refill the deck!");
        Assert.Equal("Refill the deck!", Overlays.Get<Label>("ToastLabel").Text);
    }

    [Fact]
    public void Without_a_scene_context_the_toast_stays_silent_and_shows_nothing()
    {
        using var world = new TestWorld();
        using var log = new LogCapture();
        // Building an empty context and disposing it leaves no current one, so the toast has no
        // container to ask.
        SceneContext.Build(_ => { }).Dispose();
        Assert.Null(SceneContext.Current);

        Overlays.Load(world);
        // Outlasts the ten injection tries, so the empty log covers the giving up as well as the
        // trying.
        world.Frames(20);
        world.Game.OnMessage.OnNext("Great Job! 🏆");

        Assert.Equal("", Overlays.Get<Label>("ToastLabel").Text);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_message_fades_in_while_rising_holds_two_seconds_and_fades_out_staying_risen()
    {
        using var world = new TestWorld();
        Overlays.Load(world);
        world.Frames(2);
        var group = Overlays.Get<CanvasGroup>("ToastBG");
        var rect = Overlays.Find("ToastBG").RectTransform!;

        world.Game.OnMessage.OnNext("Great Job! 🏆");
        Assert.Equal("Great Job! 🏆", Overlays.Get<Label>("ToastLabel").Text);

        world.Seconds(0.1f);
        Assert.InRange(group.Alpha, 0.1f, 0.99f);
        Assert.InRange(rect.AnchoredPosition.Y, 1f, 19f);

        // Together with the first 0.1 seconds this makes 15 frames, exactly the 0.25 seconds in
        // which fade and rise must finish.
        world.Seconds(0.15f);
        Assert.Equal((1f, 20f), (group.Alpha, rect.AnchoredPosition.Y));

        // Now at 2.15 seconds, just before the hold ends at 2.25.
        world.Seconds(1.9f);
        Assert.Equal(1f, group.Alpha);

        // Now at 2.4 seconds, 0.15 into the fade-out, so only a range is asserted.
        world.Seconds(0.25f);
        Assert.InRange(group.Alpha, 0.05f, 0.95f);

        world.Seconds(0.25f);
        Assert.Equal(0f, group.Alpha);
        // The fade-out changes the alpha only; the box goes back to zero when the next message
        // starts.
        Assert.Equal(new Vector2(0f, 20f), rect.AnchoredPosition);
    }

    [Fact]
    public void A_new_message_replaces_the_showing_one_at_once_and_gets_its_own_full_hold()
    {
        using var world = new TestWorld();
        Overlays.Load(world);
        world.Frames(2);
        var group = Overlays.Get<CanvasGroup>("ToastBG");
        var rect = Overlays.Find("ToastBG").RectTransform!;
        var label = Overlays.Get<Label>("ToastLabel");

        world.Game.OnMessage.OnNext("No moves available! 🛑");
        // 2.4 seconds lands inside the fade-out, so the second message meets a half-transparent
        // box.
        world.Seconds(2.4f);
        var fading = group.Alpha;
        Assert.InRange(fading, 0.05f, 0.95f);

        world.Game.OnMessage.OnNext("Great Job! 🏆");
        Assert.Equal("Great Job! 🏆", label.Text);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        // The position restarts at zero but the alpha carries on from where it was, so the box
        // does not blink when a message is replaced.
        Assert.Equal(fading, group.Alpha);

        world.Seconds(0.25f);
        Assert.Equal((1f, 20f), (group.Alpha, rect.AnchoredPosition.Y));

        // The first message's fade-out would have ended by now; the second one still holds.
        world.Seconds(1.9f);
        Assert.Equal(1f, group.Alpha);
        // 0.25 + 1.9 + 0.7 makes 2.85 seconds since the second message, past the end of its own
        // timeline.
        world.Seconds(0.7f);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void Messages_a_frame_apart_show_only_the_second_for_its_whole_timeline_and_an_empty_text_still_fades_the_box()
    {
        using var world = new TestWorld();
        Overlays.Load(world);
        world.Frames(2);
        var group = Overlays.Get<CanvasGroup>("ToastBG");
        var label = Overlays.Get<Label>("ToastLabel");

        world.Game.OnMessage.OnNext("No moves available! 🛑");
        // A single frame puts the second message at the very start of the first one's fade-in.
        world.Frames(1);
        world.Game.OnMessage.OnNext("");

        Assert.Equal("", label.Text);
        world.Seconds(1f);
        Assert.Equal(1f, group.Alpha);
        // 2.7 seconds after the empty message, so its fade-out is over; an empty text runs through
        // the same timeline as any other.
        world.Seconds(1.7f);
        Assert.Equal(0f, group.Alpha);
    }

    /// <summary>
    /// The short text may stay at the maximum of 40, while the long one must end between the
    /// minimum of 24 and 35, which proves that it was shrunk.
    /// </summary>
    [Theory]
    [InlineData("Refill the deck!", 36f, 40f)]
    [InlineData("Ad unavailable - Reward granted anyway! Ad unavailable. Please try again later. Manual mode. Finish your way! Completing Game...", 24f, 35f)]
    public void A_long_text_is_shrunk_to_fit_the_box_but_never_below_24(string message, float smallest, float largest)
    {
        using var world = new TestWorld();
        Overlays.Load(world);
        world.Frames(2);

        world.Game.OnMessage.OnNext(message);
        world.Frames(15);

        Assert.InRange(Overlays.Get<Label>("ToastLabel").ResolvedFontSize, smallest, largest);
    }

    [Fact]
    public void In_slow_motion_the_toast_lasts_longer_on_the_clock_and_a_destroyed_toast_ignores_messages()
    {
        using var world = new TestWorld();
        Overlays.Load(world);
        world.Frames(2);
        var group = Overlays.Get<CanvasGroup>("ToastBG");

        // The toast runs on scaled time: 3 seconds of frames advance it by 1.2, still in the hold,
        // and 7 seconds by 2.8, past its end at 2.65.
        Time.TimeScale = 0.4f;
        world.Game.OnMessage.OnNext("Great Job! 🏆");
        world.Seconds(3f);
        Assert.Equal(1f, group.Alpha);
        world.Seconds(4f);
        Assert.Equal(0f, group.Alpha);
        // The scale is static and outlives this world, so it is put back to normal.
        Time.TimeScale = 1f;

        using var log = new LogCapture();
        // Both are fetched before the destruction because Overlays.Get could not find them
        // afterwards.
        var presenter = Overlays.Get<ToastPresenter>(ToastPresenter.RootName);
        var label = Overlays.Get<Label>("ToastLabel");
        GameObject.DestroyImmediate(Overlays.Find(ToastPresenter.RootName));
        // Tries both ways in, the direct call and the game's message; neither may change the label
        // or log an error once the object is destroyed.
        presenter.ShowMessage("after");
        world.Game.OnMessage.OnNext("after");
        world.Frames(2);
        Assert.Equal("Great Job! 🏆", label.Text);
        Assert.Empty(log.Errors);
    }
}
