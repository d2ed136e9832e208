/*
 * Builds the popup shown both for the match menu and when no moves are left, on a canvas of its
 * own. The kit supplies the veil and panel, and this code adds a title and three buttons, then
 * passes panel and buttons to the presenter, which is returned. The title and two captions start
 * from constants of PopupMatchPresenter.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.UI;
using Klondike.Models;
using Klondike.Presenters.UI;

namespace Klondike.Scene.Screens;

/// <summary>The match popup: a title over restart, new match and continue.</summary>
internal static class MatchPopupBuilder
{
    public static PopupMatchPresenter Build(ScreenKit kit)
    {
        // The order of 110 puts this canvas above the options and leaderboard popups, which use
        // 100.
        var canvas = kit.Popup("MatchCanvas", ScreenKit.PopupCanvasOrder + 10, [Game.Popup.Match, Game.Popup.NoMoves], out var panel);
        var title = ScreenKit.Label(UiRect.At("Title", panel, new Vector2(0.5f, 1f), new Vector2(0f, -95f), new Vector2(900f, 110f)), PopupMatchPresenter.TitleMatch, 84f, ScreenKit.Gold);
        ScreenKit.Shadow(title, 4f, 0.5f);

        var centre = new Vector2(0.5f, 0.5f);
        var size = new Vector2(600f, 140f);
        var view = kit.Add<PopupMatchPresenter>(canvas);
        // The buttons step down by 170 (130, -40, -210); with a height of 140 that leaves 30
        // between neighbours.
        var restart = kit.TextButton("ButtonRestart", panel, centre, new Vector2(0f, 130f), size, ScreenKit.Blue, "RESTART", Color.White, 54f);
        var newMatch = kit.TextButton("ButtonNewMatch", panel, centre, new Vector2(0f, -40f), size, ScreenKit.Gold, PopupMatchPresenter.NewMatchText, ScreenKit.GoldText, 54f);
        var resume = kit.TextButton("ButtonContinue", panel, centre, new Vector2(0f, -210f), size, ScreenKit.Green, PopupMatchPresenter.ContinueText, Color.White, 54f);
        view.SetViews(panel, restart, newMatch, resume);
        return view;
    }
}
