using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.UI;
using Klondike.Models;
using Klondike.Presenters.UI;

namespace Klondike.Scene.Screens;

/// <summary>The options popup: a switch for each setting and the notice that a changed draw mode restarts the deal.</summary>
internal static class OptionsPopupBuilder
{
    public const string RestartNotice = "The deal restarts with the new draw mode when you close.";

    public static PopupOptionsPresenter Build(ScreenKit kit)
    {
        var canvas = kit.Popup("OptionsCanvas", ScreenKit.PopupCanvasOrder, [Game.Popup.Options], out var panel);
        Title(panel, "OPTIONS");

        var view = kit.Add<PopupOptionsPresenter>(canvas);
        var draw = Row(kit, panel, "DrawThree", "DRAW THREE CARDS", 150f);
        var audio = Row(kit, panel, "Audio", "SOUND", 0f);
        var haptics = Row(kit, panel, "Haptics", "VIBRATION", -150f);

        var notice = UiRect.At("LabelRestart", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, -265f), new Vector2(860f, 70f));
        var restart = ScreenKit.Label(notice, RestartNotice, 32f, ScreenKit.Gold, bold: false);
        restart.FontStyle = FontStyles.Italic;
        // One line, shrunk to fit, rather than a last word alone on a second line.
        restart.WordWrapping = false;
        restart.EnableAutoSizing = true;
        restart.FontSizeMin = 20f;
        restart.FontSizeMax = 32f;
        notice.GameObject.SetActive(false);

        view.SetViews(panel, draw, audio, haptics, restart, kit.CloseButton(panel));
        return view;
    }

    public static void Title(RectTransform panel, string text)
    {
        var title = ScreenKit.Label(UiRect.At("Title", panel, new Vector2(0.5f, 1f), new Vector2(0f, -62f), new Vector2(760f, 90f)), text, 64f, ScreenKit.Gold);
        ScreenKit.Shadow(title, 4f, 0.5f);
    }

    // A caption at the left and its switch at the right, on a darker plate.
    private static Toggle Row(ScreenKit kit, RectTransform panel, string name, string caption, float y)
    {
        var row = UiRect.At(name, panel, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(780f, 120f));
        ScreenKit.Image(row, kit.ButtonSprite, ScreenKit.Plate, sliced: true);
        ScreenKit.Label(UiRect.At("Caption", row, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(500f, 80f), new Vector2(0f, 0.5f)),
            caption, 40f, Color.White, alignment: TextAlignment.Left);
        return kit.Switch("Toggle" + name, row, new Vector2(1f, 0.5f), new Vector2(-110f, 0f));
    }
}
