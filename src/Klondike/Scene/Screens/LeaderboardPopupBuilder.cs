using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.UI;
using Klondike.Models;
using Klondike.Presenters.UI;

namespace Klondike.Scene.Screens;

/// <summary>The leaderboard popup: nine row plates, the empty-list notice and the close button.</summary>
internal static class LeaderboardPopupBuilder
{
    public const string EmptyText = "No wins yet.\nWin a match to see it here!";
    private const float RowHeight = 84f;
    private const float PlateMargin = 0.1f;
    private static readonly Color RowColor = ScreenKit.Hex("#D3EADB");
    private static readonly Color BandColor = ScreenKit.Hex("#24603D");

    public static PopupLeaderboardPresenter Build(ScreenKit kit)
    {
        var canvas = kit.Popup("LeaderboardCanvas", ScreenKit.PopupCanvasOrder, [Game.Popup.Leaderboard], out var panel);
        OptionsPopupBuilder.Title(panel, "LEADERBOARD");

        var view = kit.Add<PopupLeaderboardPresenter>(canvas);
        var rows = new List<LeaderboardItemPresenter>(Leaderboard.MaxCount);
        for (var i = 0; i < Leaderboard.MaxCount; i++) rows.Add(Row(kit, panel, i));

        var empty = UiRect.At("LabelEmpty", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(800f, 200f));
        ScreenKit.Label(empty, EmptyText, 44f, ScreenKit.Cream);

        view.SetViews(panel, rows, empty.GameObject, kit.CloseButton(panel));
        return view;
    }

    private static LeaderboardItemPresenter Row(ScreenKit kit, RectTransform panel, int index)
    {
        var row = UiRect.At("Row" + (index + 1), panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, RowHeight));
        // The plate is narrower than the row: rows side by side in landscape stand closer than their width,
        // and the enlarged first row must stay inside the panel.
        var plate = UiRect.Between("Plate", row, new Vector2(PlateMargin, 0f), new Vector2(1f - PlateMargin, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        ScreenKit.Image(plate, kit.ButtonSprite, RowColor, sliced: true);
        // A dark band behind the first line, where the rank, the score and its small PTS are light (its lower edge
        // clears the PTS with a margin); the second line is dark on the plate.
        var band = new GameObject("Band", ui: true, plate).RectTransform!;
        band.AnchorMin = new Vector2(0f, 0.38f);
        band.AnchorMax = Vector2.One;
        band.OffsetMin = new Vector2(5f, 0f);
        band.OffsetMax = new Vector2(-5f, -5f);
        ScreenKit.Image(band, kit.ButtonSprite, BandColor, sliced: true);
        var label = ScreenKit.Label(UiRect.Stretch("Label", plate, 2f), "", 36f, Color.White, bold: false);
        label.RichText = true;
        label.WordWrapping = false;
        var view = kit.Add<LeaderboardItemPresenter>(row.GameObject);
        view.SetLabel(label);
        return view;
    }
}
