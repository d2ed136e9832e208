/*
 * Checks the demo table in a real window, once by the colours in a capture and once by dragging a
 * card with true mouse events. Both tests rebuild the scene in the shared window, wait for frames
 * to pass and read positions through Invoke. Those positions have y pointing up, while captures
 * and the mouse tool count rows downwards, hence the flips against the height.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;
using Klondike.Engine.UI;

namespace Klondike.Desktop.Tests;

public sealed class DemoSceneTests
{
    [WindowFact]
    public void The_table_shows_felt_white_cards_and_the_label_in_its_colour()
    {
        var window = GameWindow.Shared;
        window.Reset(() => DemoScene.Build());
        window.WaitFrames(2);

        var shot = window.Capture();
        var (card, label, felt) = window.Invoke(_ => (DemoScene.ScreenOf(DemoScene.Find("Card 2")), ScreenRect(DemoScene.Find("Message")), Camera.Main!.BackgroundColor));

        Assert.True(Pixels.Near(Pixels.At(shot, 3, 3), Pixels.Bytes(felt)), "felt at the corner");
        // Between the big suit and the card's bottom edge: plain white face.
        Assert.True(Pixels.Near(Pixels.At(shot, (int)card.X, shot.Height - (int)card.Y + 60), (255, 255, 255)), "a white face where the card lies");
        // The box's upper edge becomes the first row to count: with YMax at 700 in a capture 720
        // high, that is row 20.
        var inked = Pixels.Count(shot, (int)label.X, shot.Height - (int)label.YMax, (int)label.Width, (int)label.Height, Pixels.Bytes(DemoScene.LabelColor));
        Assert.True(inked > 1000, $"label-coloured pixels in the label's box: {inked}");
    }

    [WindowFact]
    public void A_real_pointer_drag_through_the_window_carries_the_top_card()
    {
        var window = GameWindow.Shared;
        window.Reset(() => DemoScene.Build());
        window.WaitFrames(2);
        var id = Xdo.WindowOf(window.ProcessId);
        var (before, grab) = window.Invoke(_ => (DemoScene.Find("Card 4").Transform.Position, DemoScene.ScreenOf(DemoScene.Find("Card 4"))));
        var windowX = (int)grab.X;
        var windowY = DesktopGame.StartHeight - (int)grab.Y;

        Xdo.Run("mousemove", "--window", id, windowX.ToString(Invariant), windowY.ToString(Invariant));
        // The game must have seen the pointer over the card before the button goes down, or the
        // press could miss it.
        window.WaitForMouse(windowX, windowY, pressed: false);
        Xdo.Run("mousedown", "1");
        Thread.Sleep(50);
        window.WaitForMouse(windowX, windowY, pressed: true);
        // Ten steps of 30 right and 15 up add up to the 300 and 150 awaited below; the pauses
        // spread them out in time, as a hand would.
        for (var i = 0; i < 10; i++)
        {
            Xdo.Run("mousemove_relative", "--", "30", "-15");
            Thread.Sleep(16);
        }

        window.WaitForMouse(windowX + 300, windowY - 150, pressed: true);
        window.WaitFrames(2);
        Xdo.Run("mouseup", "1");
        window.WaitForMouse(windowX + 300, windowY - 150, pressed: false);
        window.WaitFrames(2);

        var (after, dragged) = window.Invoke(_ => (DemoScene.Find("Card 4").Transform.Position, DemoScene.ScreenOf(DemoScene.Find("Card 4"))));
        var shot = window.Capture();
        // 300 px right and 150 px up at 72 px per world unit.
        Assert.Equal(before.X + 300f / 72f, after.X, 0.05f);
        // 150 / 72 is about 2.08 units; the tolerance of 0.05 allows 3.6 pixels.
        Assert.Equal(before.Y + 150f / 72f, after.Y, 0.05f);
        Assert.True(Pixels.Near(Pixels.At(shot, (int)dragged.X, shot.Height - (int)dragged.Y + 60), (255, 255, 255)), "the card is drawn where it was dropped");
    }

    private static readonly IFormatProvider Invariant = System.Globalization.CultureInfo.InvariantCulture;

    private static RectF ScreenRect(GameObject obj)
    {
        // Corners 0 and 2 lie opposite each other; taking the smaller and larger of each
        // coordinate works whichever comes first.
        Span<Vector3> corners = stackalloc Vector3[4];
        obj.RectTransform!.GetWorldCorners(corners);
        var min = Vector3.Min(corners[0], corners[2]);
        var max = Vector3.Max(corners[0], corners[2]);
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
