using System.Numerics;
using Klondike.Art;
using Klondike.Engine.Core;
using Klondike.Engine.Storage;
using Klondike.Models;
using Klondike.Scene;
using R3;
using EngineTexture = Klondike.Engine.Rendering.Texture;

namespace Klondike.Desktop.Tests.Screens;

public sealed class ScreensWindowTests
{
    private static readonly Lazy<ArtLibrary> Art = new(() => ArtLibrary.Create());

    private GameScene? _scene;

    [WindowFact]
    public void The_window_opens_on_the_home_screen_with_its_gold_new_match_button()
    {
        var window = Open();
        window.WaitFrames(150);
        var shot = window.Capture();
        Save(shot, "home.png");

        var button = window.Invoke(_ => WindowPoint(Runtime.Current.Scene.Find("ButtonNewMatch")!));
        Assert.True(Pixels.Near(Pixels.At(shot, button.X, button.Y - 30), (0xFF, 0xC9, 0x3C), 12), $"gold at the new-match button, got {Pixels.At(shot, button.X, button.Y - 30)}");
    }

    [WindowFact]
    public void In_play_the_bar_and_the_score_block_are_drawn_over_the_table()
    {
        var window = Open();
        window.Invoke(_ => _scene!.Get<Game>().NewMatchCommand.Execute(Unit.Default));
        window.WaitUntil(() => _scene!.Get<GameState>().State.Value == Game.State.Playing);
        window.WaitFrames(60);
        var shot = window.Capture();
        PngFile.Write(Path.Combine(AppContext.BaseDirectory, "game.png"), shot);

        var felt = Pixels.Bytes(Art.Value.TableColor);
        var (options, score) = window.Invoke(_ => (WindowPoint(Runtime.Current.Scene.Find("GameCanvas")!.Transform.Find("Bar")!.Find("ButtonOptions")!.GameObject), WindowPoint(Runtime.Current.Scene.Find("ScoreBlock")!)));
        var white = Pixels.Count(shot, options.X - 20, options.Y - 30, 40, 40, (255, 255, 255), 30);
        Assert.True(white > 100, $"the options icon is drawn at {options}: {white}");
        Assert.False(Pixels.Near(Pixels.At(shot, score.X - 60, score.Y + 20), felt, 8), "the score block's plate darkens the felt");
    }

    private GameWindow Open()
    {
        var window = GameWindow.Shared;
        window.Reset(() =>
        {
            Preferences.Use(PreferenceStore.InMemory());
            _scene = GameScene.Load(Art.Value, []);
        });
        window.WaitFrames(2);
        return window;
    }

    private static (int X, int Y) WindowPoint(GameObject obj)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        obj.RectTransform!.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        return ((int)MathF.Round(centre.X), Screen.Height - (int)MathF.Round(centre.Y));
    }

    // Kept with the sources, so that anyone can look at the screens without running the game.
    private static void Save(EngineTexture shot, string name)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Klondike.sln"))) dir = dir.Parent;
        var target = dir is null ? AppContext.BaseDirectory : Path.Combine(dir.FullName, "docs", "screenshots");
        Directory.CreateDirectory(target);
        PngFile.Write(Path.Combine(target, name), shot);
    }
}
