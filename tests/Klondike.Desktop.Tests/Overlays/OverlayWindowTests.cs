/*
 * Drives the shared game window through the toast, the win celebration and the statistics popup,
 * then judges captured frames by their pixels. Each test calls Open first, which loads a scene
 * with the overlays registered and fills _scene. Commands and layout reads go through
 * window.Invoke, and WaitFrames lets the animations advance before Capture takes the picture.
 * WindowRect turns an object's layout into capture coordinates, so the colour checks follow the
 * real layout instead of fixed positions.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;
using Klondike.Models;
using Klondike.Presenters;
using Klondike.Scene;
using R3;
using EngineTexture = Klondike.Engine.Rendering.Texture;

namespace Klondike.Desktop.Tests.Overlays;

public sealed class OverlayWindowTests
{
    /// <summary>
    /// Null until Open assigns it, hence the null-forgiving uses in the tests. A test that skips
    /// Open would fail on its first access.
    /// </summary>
    private GameScene? _scene;

    [WindowFact]
    public void A_toast_with_an_emoji_shows_white_text_in_a_dark_box_near_the_bottom()
    {
        var window = Open();
        window.Invoke(_ => _scene!.Get<Game>().OnMessage.OnNext("Great Job! 🏆"));
        // The box and its text need frames to appear; a capture straight after the message could
        // miss them.
        window.WaitFrames(30);
        var shot = window.Capture();
        Screenshots.Save(shot, "toast.png");

        var box = window.Invoke(_ => WindowRect(Runtime.Current.Persistent.Find("ToastBG")!));
        Assert.Equal((800, 140), (box.Width, box.Height));
        // The box's middle band, left of the text: the dark box over the felt.
        var dark = Pixels.At(shot, box.X + 30, box.Y + box.Height / 2);
        Assert.True(dark.R < 40 && dark.G < 40 && dark.B < 40, $"a dark box, got {dark}");
        // With tolerance 40 a pixel counts as white when all three channels are at least 215,
        // which the dark box cannot reach.
        var white = Pixels.Count(shot, box.X, box.Y, box.Width, box.Height, (255, 255, 255), 40);
        Assert.True(white > 400, $"white text in the box: {white}");
        // The trophy after the words is drawn: ink right of the text's centre.
        var right = Pixels.Count(shot, box.X + box.Width / 2 + 60, box.Y, 140, box.Height, (255, 255, 255), 60);
        // For the 800-pixel box the strip runs from 460 to 600 pixels right of its left edge.
        // Tolerance 60 admits channels from 195 up, so softer ink counts too.
        Assert.True(right > 60, $"the emoji is drawn: {right}");
    }

    [WindowFact]
    public void The_win_celebration_darkens_the_screen_under_a_gold_victory_and_rains_suit_confetti()
    {
        var window = Open();
        window.Invoke(_ => _scene!.Get<Game>().WinAnimationCommand.Execute(Unit.Default));
        // Past the top of the text's first pulse, with the rain well under way.
        window.WaitFrames(70);
        var shot = window.Capture();
        Screenshots.Save(shot, "win.png");

        // The text's rectangle and the confetti count are read in one call, so they describe the
        // same moment.
        var (band, pieces) = window.Invoke(_ =>
        {
            var canvas = Runtime.Current.Persistent.Find("WinCelebrationCanvas")!;
            var count = 0;
            // Only direct children of the canvas are counted, so confetti must not be moved under
            // another parent without changing this loop.
            foreach (var child in canvas.Transform.Children) if (child.Name == "Confetti") count++;
            return (WindowRect(Runtime.Current.Persistent.Find("VictoryText")!), count);
        });
        Assert.InRange(pieces, 5, 26);
        var gold = CountWarm(shot, band.X, band.Y, band.Width, band.Height);
        Assert.True(gold > 1500, $"gold to orange letters in the victory band: {gold}");
        var felt = Pixels.Count(shot, 0, 0, shot.Width, shot.Height, Pixels.Bytes(GameWindow.Art.TableColor), 20);
        // Less than one percent of the picture may still look like bare table: in a 1280 by 720
        // capture, fewer than 9216 pixels.
        Assert.True(felt < shot.Width * shot.Height / 100, $"the veil darkens the whole table: {felt} felt pixels left");
    }

    [WindowFact]
    public void The_statistics_popup_shows_its_rows_on_a_panel_over_a_dimmed_screen()
    {
        var window = Open();
        window.Invoke(_ =>
        {
            // Three starts and two wins give the rows figures to show. They are registered before
            // the popup opens, and the test checks colours, not the numbers.
            var statistics = _scene!.Get<Statistics>();
            statistics.RegisterGameStarted();
            statistics.RegisterGameStarted();
            statistics.RegisterGameStarted();
            statistics.RegisterWin(1840, 263);
            statistics.RegisterWin(1510, 301);
            _scene.Get<GamePopup>().StatisticsCommand.Execute(Unit.Default);
        });
        window.WaitFrames(40);
        var shot = window.Capture();
        Screenshots.Save(shot, "statistics.png");

        var (panel, value) = window.Invoke(_ => (WindowRect(Runtime.Current.Persistent.Find("Panel")!), WindowRect(Runtime.Current.Persistent.Find("Win Rate_Row")!)));
        // Sampled 20 pixels inside the left edge at half height. Tolerance 6 accepts red and green
        // from 20 to 32 and blue from 25 to 37.
        var inside = Pixels.At(shot, panel.X + 20, panel.Y + panel.Height / 2);
        Assert.True(Pixels.Near(inside, (26, 26, 31), 6), $"the panel's colour, got {inside}");
        // Cyan here means red up to 76, green from 180 and blue from 205, which leaves out white
        // text because of its red.
        var cyan = Pixels.Count(shot, value.X, value.Y, value.Width, value.Height, (26, 230, 255), 50);
        Assert.True(cyan > 80, $"the win rate in cyan: {cyan}");
        var corner = Pixels.At(shot, 4, 4);
        Assert.True(corner.R + corner.G + corner.B < 120, $"the screen around the panel is dimmed: {corner}");
    }

    [WindowFact]
    public void In_a_portrait_window_the_panel_stands_upright_under_the_toast_and_the_victory_spans_the_width()
    {
        var window = Open();
        // The scope is disposed even when an assertion throws, which matters because other tests
        // use the same window.
        using (window.Portrait())
        {
            // Both are triggered in one call, so the toast and the panel are up together in the
            // same capture.
            window.Invoke(_ =>
            {
                _scene!.Get<GamePopup>().StatisticsCommand.Execute(Unit.Default);
                _scene.Get<Game>().OnMessage.OnNext("Refill the deck!");
            });
            window.WaitFrames(40);
            var shot = window.Capture();
            Screenshots.Save(shot, "statistics-portrait.png");

            var (panel, toast) = window.Invoke(_ => (WindowRect(Runtime.Current.Persistent.Find("Panel")!), WindowRect(Runtime.Current.Persistent.Find("ToastBG")!)));
            Assert.True(panel.Height > panel.Width, $"an upright panel: {panel}");
            Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.X + panel.Width <= 540 && panel.Y + panel.Height <= 960, $"the panel fits the window: {panel}");
            // The toast keeps its pixel height and narrows to the window; its text shows over the dimmed screen.
            Assert.Equal(140, toast.Height);
            Assert.True(toast.X >= 0 && toast.X + toast.Width <= 540, $"the toast fits the window's width: {toast}");
            // Pixels.Count does not clip to the picture, so the row starts at 0 and is exactly as
            // wide as the capture.
            var white = Pixels.Count(shot, 0, toast.Y, shot.Width, toast.Height, (255, 255, 255), 40);
            Assert.True(white > 300, $"the toast's text: {white}");

            window.Invoke(_ =>
            {
                // The statistics are closed first, so the victory text is judged without the panel
                // in front of it.
                _scene!.Get<Statistics>().CloseCommand.Execute(Unit.Default);
                _scene.Get<Game>().WinAnimationCommand.Execute(Unit.Default);
            });
            window.WaitFrames(70);
            shot = window.Capture();
            Screenshots.Save(shot, "win-portrait.png");

            var band = window.Invoke(_ => WindowRect(Runtime.Current.Persistent.Find("VictoryText")!));
            // In a 540-pixel capture the halves are columns 0 to 269 and 270 to 539. Both need
            // their own share of gold, so text pushed to one side fails.
            var (left, right) = (CountWarm(shot, 0, band.Y, shot.Width / 2, band.Height), CountWarm(shot, shot.Width / 2, band.Y, shot.Width / 2, band.Height));
            Assert.True(left > 500 && right > 500, $"gold letters on both sides of the middle: {left} and {right}");
        }
    }

    /// <summary>
    /// Loads a new scene into the shared window and lets ten frames pass, so objects exist before a
    /// test looks them up. It must run before anything that reads _scene.
    /// </summary>
    private GameWindow Open()
    {
        var window = GameWindow.Shared;
        // Runtime.Current sits inside the callback, so it is read when LoadGameScene runs the
        // callback, not when this line is reached.
        _scene = window.LoadGameScene(() => CodeBuiltOverlays.Register(Runtime.Current));
        window.WaitFrames(10);
        return window;
    }

    /// <summary>Pixels between the text's gold and the orange it pulses to.</summary>
    private static int CountWarm(EngineTexture shot, int left, int top, int width, int height)
    {
        var count = 0;
        // The ranges are clipped because text may be wider than the window and Pixels.At does no
        // bounds check: x = -1 on row 1 would read the last pixel of row 0. A rectangle wholly
        // outside gives 0.
        for (var y = Math.Max(0, top); y < Math.Min(shot.Height, top + height); y++)
        {
            for (var x = Math.Max(0, left); x < Math.Min(shot.Width, left + width); x++)
            {
                var (r, g, b) = Pixels.At(shot, x, y);
                // (255, 200, 60) counts. White fails on green and blue, and a darkened table fails
                // on red.
                if (r > 220 && g is > 130 and < 235 && b < 130) count++;
            }
        }
        return count;
    }

    /// <summary>An object's rectangle in window pixels from the top left.</summary>
    private static (int X, int Y, int Width, int Height) WindowRect(GameObject obj)
    {
        // Corners 0 and 2 are opposite each other, lower left and upper right, so these two are
        // enough for the rectangle.
        Span<Vector3> corners = stackalloc Vector3[4];
        obj.RectTransform!.GetWorldCorners(corners);
        var x = (int)MathF.Round(corners[0].X);
        // Layout runs upwards from the bottom and captures run downwards from the top. With a
        // screen height of 720, an upper edge at 700 becomes row 20.
        var top = Screen.Height - (int)MathF.Round(corners[2].Y);
        // The size is rounded from the difference, not from rounded edges, so a fractional
        // position cannot change it: 10.4 to 20.6 gives 10, where rounded edges would give 11.
        return (x, top, (int)MathF.Round(corners[2].X - corners[0].X), (int)MathF.Round(corners[2].Y - corners[0].Y));
    }

}
