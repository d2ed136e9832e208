/*
 * Lays out the in-game screen on one canvas: a row of icon buttons near the bottom and three
 * counter plates along the top. Build creates the canvas and gives it the match states in which it
 * is visible, then BuildBar and BuildInfo fill it. Each of the two adds its presenter, creates the
 * views and hands them over through SetViews, and Build returns both presenters.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.UI;
using Klondike.Helpers;
using Klondike.Models;
using Klondike.Presenters.UI;

namespace Klondike.Scene.Screens;

/// <summary>The in-game screen: the bar of buttons above the banner strip, and the score, clock and moves blocks.</summary>
internal static class GameScreenBuilder
{
    // Small enough that the portrait row (step 95 or 85 at scale 0.7) keeps a gap between its buttons.
    private static readonly Vector2 ButtonSize = new(112f, 112f);
    private static readonly Vector2 BlockSize = ScreenMetrics.BlockSize;

    public static (GameControlsPresenter Controls, GameInfoPresenter Info) Build(ScreenKit kit)
    {
        var canvas = ScreenKit.Canvas("GameCanvas", ScreenKit.GameCanvasOrder);
        // Starts hidden; the presenter added next holds the states in which the screen shows.
        // Paused and Win are among them, so the bar and counters stay in view then.
        canvas.GetComponent<Canvas>()!.Enabled = false;
        kit.Add<GameStatePresenter>(canvas).VisibleInStates = [Game.State.Dealing, Game.State.Playing, Game.State.Paused, Game.State.Win];
        return (BuildBar(kit, canvas), BuildInfo(kit, canvas));
    }

    private static GameControlsPresenter BuildBar(ScreenKit kit, GameObject canvas)
    {
        // Anchored to both bottom corners, so the bar follows the canvas width at a fixed height.
        // It is raised by BannerRoom to leave the strip below it free.
        var bar = UiRect.Between("Bar", canvas.Transform, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, ScreenMetrics.BannerRoom), new Vector2(0f, ScreenMetrics.BarHeight));

        var icons = kit.Icons;
        var controls = kit.Add<GameControlsPresenter>(bar.GameObject);
        var options = Button(kit, bar, "ButtonOptions", -3, icons.Options, "OPTIONS");
        var home = Button(kit, bar, "ButtonHome", -2, icons.Home, "HOME");
        var match = Button(kit, bar, "ButtonMatch", -1, icons.Match, "MATCH");
        var undo = Button(kit, bar, "ButtonUndo", 0, icons.Undo, "UNDO");
        var hint = Button(kit, bar, "ButtonHint", 1, icons.Hint, "HINT");
        var leaderboard = Button(kit, bar, "ButtonLeaderboard", 2, icons.Leaderboard, "SCORES");
        // Starts in the same slot and with the same icon as the leaderboard button. The controls
        // receive what Dress returns for it.
        var statistics = Button(kit, bar, StatisticsButtonBuilder.ButtonName, 2, icons.Leaderboard, StatisticsButtonBuilder.Caption);
        controls.SetViews(options, home, match, undo, hint, leaderboard, StatisticsButtonBuilder.Dress(statistics, options));
        return controls;
    }

    /// <summary>
    /// Slots count from the bar's centre in steps of 170: slot -3 lies at -510, 0 in the middle and
    /// 2 at 340. Buttons 112 wide in neighbouring slots are thus 58 apart.
    /// </summary>
    private static Button Button(ScreenKit kit, RectTransform bar, string name, int slot, Engine.Rendering.Sprite icon, string caption) =>
        kit.IconButton(name, bar, new Vector2(0.5f, 0.5f), new Vector2(slot * 170f, 0f), ButtonSize, icon, caption, 22f);

    private static GameInfoPresenter BuildInfo(ScreenKit kit, GameObject canvas)
    {
        var info = kit.Add<GameInfoPresenter>(canvas);
        var top = new Vector2(0f, 1f);
        // The offset runs from the given corner, so a plate at the left moves in with +20, one at
        // the right with -20, and each moves down with -20.
        var (points, pointsLabel) = Block(kit, canvas.Transform, "ScoreBlock", "SCORE", top, new Vector2(20f, -20f));
        var (time, timeLabel) = Block(kit, canvas.Transform, "TimeBlock", "TIME", new Vector2(0.5f, 1f), new Vector2(0f, -20f));
        var (moves, movesLabel) = Block(kit, canvas.Transform, "MovesBlock", "MOVES", Vector2.One, new Vector2(-20f, -20f));
        info.SetViews(points, pointsLabel, time, timeLabel, moves, movesLabel);
        return info;
    }

    // A glass plate with a caption over a value. Both hang from the block's centre, so that the clock view,
    // which compares their anchored heights, finds the caption above and leaves it there.
    private static (RectTransform Block, Label Value) Block(ScreenKit kit, Transform parent, string name, string caption, Vector2 corner, Vector2 position)
    {
        // The corner serves as both anchor and pivot, so the plate's own corner, not its centre,
        // is placed at the offset.
        var block = UiRect.At(name, parent, corner, position, BlockSize, corner);
        ScreenKit.Image(block, kit.ButtonSprite, ScreenKit.Plate, sliced: true);
        var centre = new Vector2(0.5f, 0.5f);
        // Measured from the plate's centre, the caption covers 17 to 51 and the value below it -49
        // to 15, which leaves 2 units between them. Changing one height or offset means checking
        // the other.
        var captionRect = UiRect.At("Caption", block, centre, new Vector2(0f, 34f), new Vector2(BlockSize.X - 20f, 34f));
        ScreenKit.Label(captionRect, caption, 26f, ScreenKit.Cream);
        var valueRect = UiRect.At("Value", block, centre, new Vector2(0f, -17f), new Vector2(BlockSize.X - 20f, 64f));
        // The text for zero stands in all three plates, the clock's too, until the presenter
        // writes a value.
        var value = ScreenKit.Label(valueRect, GameInfoPresenter.CounterText(0), 40f, Color.White);
        // A long value stays on one line instead of breaking into a second that the 64 units of
        // height have no room for.
        value.WordWrapping = false;
        return (block, value);
    }
}
