/*
 * Opens the home screen, the popups and a running match in the shared game window and checks
 * sampled colours and positions in captured frames. Open loads a scene and stores it in _scene,
 * from which tests fetch models and execute their commands. WindowPoint gives the centre of a
 * named object in capture coordinates, and checks sample at offsets from it. Screenshots are saved
 * before the assertions that use them, so a failing picture can be looked at.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Models;
using Klondike.Scene;
using R3;
using EngineTexture = Klondike.Engine.Rendering.Texture;

namespace Klondike.Desktop.Tests.Screens;

public sealed class ScreensWindowTests
{
    /// <summary>
    /// Filled by Open, which each test calls first.
    /// </summary>
    private GameScene? _scene;

    [WindowFact]
    public void The_window_opens_on_the_home_screen_with_its_gold_new_match_button()
    {
        var window = Open();
        window.WaitFrames(150);
        var shot = window.Capture();
        Screenshots.Save(shot, "home.png");

        var button = window.Invoke(_ => WindowPoint(Runtime.Current.Scene.Find("ButtonNewMatch")!));
        // Sampled 30 pixels above the button's centre. Tolerance 12 accepts red from 243, green
        // from 189 to 213 and blue from 48 to 72.
        Assert.True(Pixels.Near(Pixels.At(shot, button.X, button.Y - 30), (0xFF, 0xC9, 0x3C), 12), $"gold at the new-match button, got {Pixels.At(shot, button.X, button.Y - 30)}");
    }

    [WindowFact]
    public void A_portrait_window_shows_the_home_screen_in_one_column()
    {
        var window = Open();
        using (window.Portrait())
        {
            // The scene was loaded before the window turned upright, so the layout needs time to
            // settle in the new shape.
            window.WaitFrames(150);
            var shot = window.Capture();
            Screenshots.Save(shot, "home-portrait.png");
            var (options, leaderboard) = window.Invoke(_ => (WindowPoint(Runtime.Current.Scene.Find("ButtonOptions")!), WindowPoint(Runtime.Current.Scene.Find("ButtonLeaderboard")!)));
            // Options and leaderboard share one row, with options on the left. The comparison is
            // exact, but on centres already rounded to whole pixels.
            Assert.Equal(options.Y, leaderboard.Y);
            Assert.True(options.X < leaderboard.X);
            // This popup is only saved as a picture; no assertion looks at it.
            window.Invoke(_ => _scene!.Get<GamePopup>().LeaderboardCommand.Execute(Unit.Default));
            window.WaitFrames(3);
            Screenshots.Save(window.Capture(), "leaderboard-portrait.png");
        }
    }

    [WindowFact]
    public void The_options_popup_dims_the_home_screen_and_shows_its_panel()
    {
        var window = Open();
        window.WaitFrames(150);
        // Kept as the baseline: both later checks compare the same spot with and without the
        // popup.
        var before = window.Capture();
        window.Invoke(_ => _scene!.Get<GamePopup>().OptionsCommand.Execute(Unit.Default));
        window.WaitFrames(3);
        var shot = window.Capture();
        Screenshots.Save(shot, "popup-options.png");

        var (r0, g0, b0) = Pixels.At(before, 8, 8);
        var (r1, g1, b1) = Pixels.At(shot, 8, 8);
        // The sum of the channels must fall below half: from 150 it must reach 74 or less.
        Assert.True(r1 + g1 + b1 < (r0 + g0 + b0) / 2, "the veil darkens the screen below");
        // Looked up step by step from OptionsCanvas, so an object named Panel or Audio on another
        // canvas cannot be picked instead.
        var row = window.Invoke(_ => WindowPoint(Runtime.Current.Scene.Find("OptionsCanvas")!.Transform.Find("Panel")!.Find("Audio")!.GameObject));
        // At least one channel must have moved by more than 10, 70 pixels above the row's centre.
        Assert.False(Pixels.Near(Pixels.At(shot, row.X, row.Y - 70), Pixels.At(before, row.X, row.Y - 70), 10), "the panel covers the home screen");
    }

    [WindowFact]
    public void The_leaderboard_and_match_popups_open_over_the_table()
    {
        var window = Open();
        window.Invoke(_ =>
        {
            // Four entries give the saved picture rows to show; the test does not assert on them.
            var board = _scene!.Get<Leaderboard>();
            board.Add(new Leaderboard.Item { Points = 1234, Moves = 87, TimeSeconds = 125, Date = "01/05/26" });
            board.Add(new Leaderboard.Item { Points = 980, Moves = 102, TimeSeconds = 241, Date = "01/03/26" });
            board.Add(new Leaderboard.Item { Points = 655, Moves = 131, TimeSeconds = 388, Date = "12/28/25" });
            board.Add(new Leaderboard.Item { Points = 410, Moves = 150, TimeSeconds = 512, Date = "12/20/25" });
            _scene.Get<GamePopup>().LeaderboardCommand.Execute(Unit.Default);
        });
        window.WaitFrames(3);
        Screenshots.Save(window.Capture(), "popup-leaderboard.png");
        // The leaderboard is closed before the match starts, so it cannot cover the match popup
        // captured later.
        window.Invoke(_ => _scene!.Get<Leaderboard>().CloseCommand.Execute(Unit.Default));

        window.Invoke(_ => _scene!.Get<Game>().NewMatchCommand.Execute(Unit.Default));
        // Starting a match takes time, so the match popup is requested only once play has begun.
        window.WaitUntil(() => _scene!.Get<GameState>().State.Value == Game.State.Playing);
        window.WaitFrames(30);
        window.Invoke(_ => _scene!.Get<GamePopup>().MatchCommand.Execute(Unit.Default));
        window.WaitFrames(3);
        var shot = window.Capture();
        Screenshots.Save(shot, "popup-match.png");

        var title = window.Invoke(_ => WindowPoint(Runtime.Current.Scene.Find("MatchCanvas")!.Transform.Find("Panel")!.Find("Title")!.GameObject));
        // The box is 300 by 60 pixels centred on the title, 18000 in all, of which more than 300
        // must be near gold.
        Assert.True(Pixels.Count(shot, title.X - 150, title.Y - 30, 300, 60, (0xFF, 0xC9, 0x3C), 40) > 300, "the gold title is drawn");
    }

    [WindowFact]
    public void In_play_the_bar_and_the_score_block_are_drawn_over_the_table()
    {
        var window = Open();
        window.Invoke(_ => _scene!.Get<Game>().NewMatchCommand.Execute(Unit.Default));
        window.WaitUntil(() => _scene!.Get<GameState>().State.Value == Game.State.Playing);
        window.WaitFrames(60);
        var shot = window.Capture();
        Screenshots.Save(shot, "game.png");

        var felt = Pixels.Bytes(GameWindow.Art.TableColor);
        // The home screen has a ButtonOptions too, so the one in play is reached through
        // GameCanvas and Bar, not by its name alone.
        var (options, score) = window.Invoke(_ => (WindowPoint(Runtime.Current.Scene.Find("GameCanvas")!.Transform.Find("Bar")!.Find("ButtonOptions")!.GameObject), WindowPoint(Runtime.Current.Scene.Find("ScoreBlock")!)));
        // The patch covers 20 pixels to either side but reaches from 30 above the centre to 10
        // below, so it sits mostly over the button's upper part.
        var white = Pixels.Count(shot, options.X - 20, options.Y - 30, 40, 40, (255, 255, 255), 30);
        Assert.True(white > 100, $"the options icon is drawn at {options}: {white}");
        // Compares with the table's own colour, taken from the loaded art, so changing the felt
        // does not break the test.
        Assert.False(Pixels.Near(Pixels.At(shot, score.X - 60, score.Y + 20), felt, 8), "the score block's plate darkens the felt");
    }

    /// <summary>
    /// Loads a new scene into the shared window, so state from an earlier test's scene is not
    /// carried into _scene.
    /// </summary>
    private GameWindow Open()
    {
        var window = GameWindow.Shared;
        _scene = window.LoadGameScene();
        window.WaitFrames(2);
        return window;
    }

    /// <summary>
    /// Averages two opposite corners to get the centre, then flips y because layout counts from the
    /// bottom: at a screen height of 720, a centre at 500 becomes row 220.
    /// </summary>
    private static (int X, int Y) WindowPoint(GameObject obj)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        obj.RectTransform!.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        return ((int)MathF.Round(centre.X), Screen.Height - (int)MathF.Round(centre.Y));
    }

}
