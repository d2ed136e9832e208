using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Klondike.Engine.Storage;
using Klondike.Models;

namespace Klondike.Desktop.Tests;

/// <summary>
/// The real game, resized hundreds of times in quick succession while a card is dragged, while the winning card
/// goes home and the celebration plays, and while a new match is dealt. Clicks go where the table lays them out in
/// a 1280 x 720 window just started or just back from an upright one.
/// </summary>
public sealed class ResizeStormTests
{
    private const int ResizesPerStorm = 170;
    private const string KingOfDiamonds = "258 256";
    private const string ContinueButton = "640 573";
    private const string PopupMiddleButton = "640 386";
    private const string AdCloseButton = "1180 51";
    private static readonly (int X, int Y) AdCloseYellow = (1125, 35);
    private static readonly (int X, int Y) PopupButtonYellow = (470, 386);

    [WindowFact]
    public void Quick_resizes_during_a_drag_the_win_celebration_and_the_deal_leave_the_game_running_and_its_log_clean()
    {
        // Reading a window that is gone is refused; here that must fail the test, not end the test run.
        XRequestErrors.Install();
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var dataHome = TestDataHome.NewFolder();
        LayNearlyWonMatch(dataHome);
        using var game = GameProcess.Start(dataHome);
        var id = Xdo.WindowOf(game.Id);

        // The saved match: every card is face up, so the game offers to finish it; declined, it is played by hand.
        ClickUntilShown(id, ContinueButton, PopupButtonYellow, "the offer to finish the match");
        ClickAway(id, PopupMiddleButton, PopupButtonYellow, "the offer to finish the match");
        Thread.Sleep(500);

        Xdo.Run([.. Command("mousemove", "--window", id, KingOfDiamonds), "mousedown", "1", "sleep", "0.1"]);
        var (dx, dy) = (0, 0);
        var drag = new List<string>();
        for (var i = 0; i < ResizesPerStorm; i++)
        {
            var (x, y) = (random.Next(-6, 7), random.Next(-6, 7));
            (dx, dy) = (dx + x, dy + y);
            drag.AddRange(["mousemove_relative", "--", Number(x), Number(y)]);
            drag.AddRange(Resize(id, random));
        }

        Xdo.Run([.. drag, .. StartSize(id), "mousemove_relative", "--", Number(-dx), Number(-dy), "sleep", "0.1", "mouseup", "1"]);
        AssertStartSize(id);
        Settle(id);

        // The king goes home on a double click, and the match is won.
        Click(id, KingOfDiamonds);
        Thread.Sleep(120);
        Click(id, KingOfDiamonds);
        Thread.Sleep(300);
        Storm(id, random);

        // Then an advertisement, and the match popup, whose new match is dealt.
        ClickAway(id, AdCloseButton, AdCloseYellow, "the advertisement after the win");
        ClickAway(id, PopupMiddleButton, PopupButtonYellow, "the match popup");
        Storm(id, random);
        Thread.Sleep(1000);

        Assert.False(game.HasExited, $"the game ended during the storms (exit code {(game.HasExited ? game.ExitCode : 0)}, seed {seed})");
        X11.RequestClose(id);
        Assert.True(game.WaitForExit(10_000), "the game did not quit");
        var lines = game.OutputLines;
        Assert.Equal(0, game.ExitCode);
        string[] faults = ["Unhandled", "Exception", "X Error", "refused a request"];
        Assert.DoesNotContain(lines, l => l.StartsWith("fail", StringComparison.Ordinal) || l.StartsWith("crit", StringComparison.Ordinal) || faults.Any(f => l.Contains(f, StringComparison.Ordinal)));
        var statistics = Records(dataHome, Statistics.StorageKey);
        Assert.Equal((1, 1), (statistics.GetProperty("TotalWins").GetInt32(), statistics.GetProperty("TotalGamesPlayed").GetInt32()));
    }

    // Twelve diamonds home, the other suits complete, and the king of diamonds alone on the first column.
    private static void LayNearlyWonMatch(string dataHome)
    {
        var piles = new List<Game.PileData>
        {
            new() { Type = Pile.PileType.Stock, Index = 0, Cards = [] },
            new() { Type = Pile.PileType.Waste, Index = 0, Cards = [] },
        };
        Card.Suits[] suits = [Card.Suits.Spade, Card.Suits.Club, Card.Suits.Heart, Card.Suits.Diamond];
        for (var i = 0; i < suits.Length; i++)
        {
            var ranks = suits[i] == Card.Suits.Diamond ? 12 : 13;
            piles.Add(new() { Type = Pile.PileType.Foundation, Index = i, Cards = [.. Enumerable.Range(0, ranks).Select(r => FaceUp(suits[i], (Card.Types)r))] });
        }

        for (var i = 0; i < 7; i++)
        {
            piles.Add(new() { Type = Pile.PileType.Tableau, Index = i, Cards = i == 0 ? [FaceUp(Card.Suits.Diamond, Card.Types.King)] : [] });
        }

        var session = new Game.SessionData { Points = 500, Moves = 120, Time = 300, Piles = piles };
        using var store = PreferenceStore.Open(Path.Combine(dataHome, "klondike", PreferenceStore.DefaultFileName));
        store.SetString(Game.SessionKey, JsonSerializer.Serialize(session, new JsonSerializerOptions { IncludeFields = true }));
        store.Save();
    }

    private static Game.CardData FaceUp(Card.Suits suit, Card.Types type) => new() { Suit = suit, Type = type, IsFaceUp = true };

    private static JsonElement Records(string dataHome, string key)
    {
        using var file = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dataHome, "klondike", PreferenceStore.DefaultFileName)));
        using var record = JsonDocument.Parse(file.RootElement.GetProperty(key).GetString()!);
        return record.RootElement.Clone();
    }

    private static void Storm(string id, Random random)
    {
        var commands = new List<string>();
        for (var i = 0; i < ResizesPerStorm; i++) commands.AddRange(Resize(id, random));
        Xdo.Run([.. commands, .. StartSize(id)]);
        AssertStartSize(id);
    }

    // The last size asked for stands: the game does not put back one the window had left.
    private static void AssertStartSize(string id)
    {
        Thread.Sleep(500);
        Assert.Contains($"Geometry: {DesktopGame.StartWidth}x{DesktopGame.StartHeight}", Xdo.Run("getwindowgeometry", id), StringComparison.Ordinal);
    }

    // Wide, tall and everything between, from a few milliseconds to a couple of frames apart.
    private static string[] Resize(string id, Random random) =>
        ["windowsize", id, Number(random.Next(200, 2400)), Number(random.Next(200, 2400)), "sleep", (random.Next(1, 25) / 1000d).ToString("0.000", CultureInfo.InvariantCulture)];

    private static string[] StartSize(string id) => ["windowsize", id, Number(DesktopGame.StartWidth), Number(DesktopGame.StartHeight), "sleep", "0.3"];

    // Through an upright shape, so the table is laid out as at a fresh start.
    private static void Settle(string id)
    {
        Xdo.Run("windowsize", id, Number(DesktopGame.StartHeight), Number(DesktopGame.StartWidth), "sleep", "0.5");
        Xdo.Run([.. StartSize(id), "sleep", "0.5"]);
    }

    // xdotool's own click is too quick for a frame to see the press.
    private static void Click(string id, string at) => Xdo.Run([.. Command("mousemove", "--window", id, at), "mousedown", "1", "sleep", "0.06", "mouseup", "1"]);

    private static string[] Command(string name, string option, string id, string at) => [name, option, id, .. at.Split(' ')];

    // Clicks the button until a yellow one shows: the first clicks may come before the table is up.
    private static void ClickUntilShown(string id, string button, (int X, int Y) yellowAt, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!IsYellow(id, yellowAt))
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException(what + " did not come");
            Click(id, button);
            Thread.Sleep(300);
        }
    }

    // Waits for a yellow button to show, then clicks it until it has gone: the advertisement allows closing once its
    // countdown has run out, and a popup's buttons answer once it is fully in.
    private static void ClickAway(string id, string button, (int X, int Y) yellowAt, string what)
    {
        var clock = Stopwatch.StartNew();
        var shown = false;
        while (clock.Elapsed < TimeSpan.FromSeconds(40))
        {
            var yellow = IsYellow(id, yellowAt);
            if (shown && !yellow) return;
            shown |= yellow;
            if (yellow) Click(id, button);
            Thread.Sleep(300);
        }

        throw new TimeoutException(shown ? what + " did not close" : what + " did not come");
    }

    private static bool IsYellow(string id, (int X, int Y) at)
    {
        var pixel = X11.WindowPixels(id, at.X, at.Y, 1, 1);
        return pixel[0] > 200 && pixel[1] > 160 && pixel[2] < 100;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
