/*
 * Loads the game scene in the shared window at many sizes and checks that cards, labels, buttons
 * and popups stay visible and apart. Each test stores the match made by LongColumnMatch while the
 * scene loads, and _scene then serves the helpers that measure it. Those helpers read live
 * objects, so the tests call them inside Invoke. Their corners pass through FromScreen, which
 * turns y-up screen coordinates into whole pixels from the top left, the system in which captures
 * are read too. Rect then decides what lies inside the window and what overlaps.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;
using Klondike.Engine.Storage;
using Klondike.Engine.UI;
using Klondike.Models;
using Klondike.Presenters;
using Klondike.Scene;
using Klondike.Services.Interfaces;
using R3;
using EngineTexture = Klondike.Engine.Rendering.Texture;

namespace Klondike.Desktop.Tests.Field;

/// <summary>Every window shape a desktop player can make, with the longest column the game allows on the table.</summary>
public sealed class WindowShapeTests : IDisposable
{
    private static readonly string[] BlockNames = ["ScoreBlock", "TimeBlock", "MovesBlock"];

    /// <summary>
    /// Null until a test has loaded the scene; the helpers that use it must run after that.
    /// </summary>
    private GameScene? _scene;

    /// <summary>
    /// Width, height and the name under which the long-column picture is saved; with null the
    /// capture goes to the test's output folder under a name made from the size.
    /// </summary>
    public static TheoryData<int, int, string?> Shapes => new()
    {
        { 1280, 720, "long-column-landscape.png" },
        { 1280, 960, "near-square.png" },
        { 900, 800, null },
        { 720, 1280, "long-column-portrait.png" },
        { 540, 960, null },
        { 3840, 1300, null },
        { 480, 1440, null },
        { 4000, 300, null },
        { 300, 4000, null },
    };

    // The captures of the big windows are tens of megabytes each; collected here, they cannot cost a later
    // test that counts frames a long collection pause.
    public void Dispose()
    {
        // xUnit makes a new instance for each case and disposes it afterwards, so this runs after
        // each window shape.
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    [WindowTheory]
    [MemberData(nameof(Shapes))]
    public void Every_card_of_the_longest_column_shows_inside_the_window_with_its_corner_index_clear_of_the_bar_labels_banner_and_toast(int width, int height, string? picture)
    {
        var window = GameWindow.Shared;
        using (window.Resize(width, height))
        {
            ContinueLongColumnMatch(window);
            window.WaitFrames(40);
            // Captured before the toast is raised, so the toast cannot cover the pixels tested
            // below. The rectangles are read later, so the cards must already be at rest here for
            // the two to agree.
            var shot = window.Capture();
            if (picture is null) PngFile.Write(Path.Combine(AppContext.BaseDirectory, $"shape-{width}x{height}.png"), shot);
            else Screenshots.Save(shot, picture);
            window.Invoke(_ => _scene!.Get<Game>().OnMessage.OnNext("No moves available! 🛑"));
            window.WaitFrames(20);

            // Measured in one Invoke, so the rectangles belong to the same moment. Here column
            // holds the whole pile and faces just its face-up cards: with six cards face down,
            // faces[0] is column[6].
            var (cards, column, faces, keepOut, toast, buttons) = window.Invoke(_ => (
                VisibleCards().Select(CardRect).ToList(),
                _scene!.Tableaus[6].Pile.Cards.Select(c => (CardRect(c), c.IsFaceUp.Value)).ToList(),
                _scene!.Tableaus[6].Pile.Cards.Where(c => c.IsFaceUp.Value).Select(DrawnFace).ToList(),
                KeepOutRects(),
                WindowRect(Runtime.Current.Persistent.Find("ToastBG")!),
                (Off: WindowRect(Runtime.Current.Scene.Find("ButtonUndo")!), On: WindowRect(Runtime.Current.Scene.Find("ButtonHint")!))));
            var window_ = new Rect(0, 0, width, height);
            foreach (var card in cards)
            {
                Assert.True(window_.Holds(card), $"a card at {card} lies outside the {width} x {height} window");
                foreach (var (name, rect) in keepOut) Assert.False(card.Overlaps(rect), $"a card at {card} lies under the {name} at {rect}");
            }

            // The cards were held against keepOut alone; the toast joins the panels that must lie
            // inside the window and clear of one another.
            var panels = new List<(string Name, Rect Rect)>(keepOut) { ("toast", toast) };
            for (var i = 0; i < panels.Count; i++)
            {
                Assert.True(window_.Holds(panels[i].Rect), $"the {panels[i].Name} at {panels[i].Rect} is cut by the window's edge");
                // Starting at i + 1 compares each pair once and no panel with itself.
                for (var j = i + 1; j < panels.Count; j++)
                {
                    Assert.False(panels[i].Rect.Overlaps(panels[j].Rect), $"the {panels[i].Name} at {panels[i].Rect} overlaps the {panels[j].Name} at {panels[j].Rect}");
                }
            }

            // Each face-up card of the column shows the paper of its own top strip; the last one its foot too.
            for (var i = 0; i < column.Count; i++)
            {
                var (card, faceUp) = column[i];
                if (!faceUp) continue;
                // The part of a card left uncovered: down to the next card's top, or the full
                // height for the last card.
                var strip = i + 1 < column.Count ? column[i + 1].Item1.Y - card.Y : card.Height;
                var x = card.X + card.Width * 5 / 8;
                // Half way down the strip or the card's top eighth, whichever is smaller. A 200 px
                // card with a 30 px strip is read min(30, 25) / 2 = 12 px below its top; the floor
                // of 1 keeps a very thin strip off the edge itself.
                var top = Pixels.At(shot, x, card.Y + Math.Max(1, Math.Min(strip, card.Height / 8) / 2));
                Assert.True(Paper(top), $"card {i} of the column shows its face at the top, got {top}");
            }
            // Each face-up card's step shows its whole corner index: the next card's face starts below the rank and the suit.
            for (var i = 0; i + 1 < faces.Count; i++)
            {
                var (top, index) = faces[i];
                // The distance between two drawn tops is what stays visible of the upper card: a
                // step of 24 px passes over an index 22 px high, a step of 20 fails. The last card
                // has no follower, so the loop stops before it.
                var step = faces[i + 1].Top - top;
                Assert.True(step >= index, $"face-up card {i} of the run steps {step} px over a corner index {index} px high");
            }

            var last = column[^1].Item1;
            // A twentieth of the height above the bottom edge, 10 px on a 200 px card, and at
            // least 2 px so that the edge itself is not read.
            var foot = Pixels.At(shot, last.X + last.Width / 2, last.Y + last.Height - Math.Max(2, last.Height / 20));
            Assert.True(Paper(foot), $"the column's last card shows its foot, got {foot}");

            // The two buttons are compared with each other in one capture, so the check needs no
            // fixed brightness level.
            var (off, on) = (Brightness(shot, buttons.Off), Brightness(shot, buttons.On));
            Assert.True(off < on, $"the switched-off undo ({off:F1}) is darker than the live hint ({on:F1})");
        }
    }

    [WindowTheory]
    [MemberData(nameof(Shapes))]
    public void The_home_screen_the_popups_and_the_win_celebration_stay_inside_every_window(int width, int height, string? picture)
    {
        // The rows of Shapes carry three values, so the parameter must exist although this test
        // names its pictures through Keep.
        _ = picture;
        var window = GameWindow.Shared;
        using (window.Resize(width, height))
        {
            _scene = window.LoadGameScene(() =>
            {
                CodeBuiltOverlays.Register(Runtime.Current);
                // The match has to be in the preferences for ContinueCommand to have something to
                // resume further down.
                Preferences.SetString(Game.SessionKey, LongColumnMatch());
            });
            window.WaitFrames(150);
            Keep(window, width, height, "home");
            var frame = new Rect(0, 0, width, height);
            foreach (var name in HomeButtons)
            {
                // The home screen is built first, so its buttons are found before the bar's namesakes.
                var button = window.Invoke(_ => WindowRect(Runtime.Current.Scene.Find(name)!));
                Assert.True(frame.Holds(button), $"the home screen's {name} at {button} is cut by the window's edge");
            }

            var popup = _scene.Get<GamePopup>();
            window.Invoke(_ =>
            {
                var leaderboard = _scene!.Get<Leaderboard>();
                // Rows for the leaderboard, so its panel is measured with entries in it.
                foreach (var (points, seconds) in new[] { (1840, 263), (1510, 301), (990, 455), (415, 1020) })
                {
                    leaderboard.Add(new Leaderboard.Item { Points = points, Moves = 120, TimeSeconds = seconds, Date = "27/12/2026" });
                }
            });
            (Action Open, string Panel)[] popups =
            [
                (() => popup.OptionsCommand.Execute(Unit.Default), "OptionsCanvas"),
                (() => popup.LeaderboardCommand.Execute(Unit.Default), "LeaderboardCanvas"),
                (() => popup.StatisticsCommand.Execute(Unit.Default), "StatsCanvas"),
            ];
            foreach (var (open, canvas) in popups)
            {
                // Each popup is opened, given 30 frames, measured and closed again before the
                // next, so that two are not open together.
                window.Invoke(_ => open());
                window.WaitFrames(30);
                Keep(window, width, height, canvas);
                var panel = window.Invoke(_ => WindowRect(PanelOf(canvas)));
                Assert.True(frame.Holds(panel), $"the {canvas} panel at {panel} is cut by the window's edge");
                window.Invoke(_ => popup.State.Value = Game.Popup.None);
                window.WaitFrames(2);
            }

            // The match popup is left out of the list above because a match is resumed before it
            // opens.
            window.Invoke(_ => _scene!.Get<Game>().ContinueCommand.Execute(Unit.Default));
            window.Invoke(_ => popup.MatchCommand.Execute(Unit.Default));
            window.WaitFrames(30);
            Keep(window, width, height, "match");
            var match = window.Invoke(_ => WindowRect(PanelOf("MatchCanvas")));
            Assert.True(frame.Holds(match), $"the match panel at {match} is cut by the window's edge");
            window.Invoke(_ => popup.State.Value = Game.Popup.None);

            // Started by command, so the celebration is measured without playing the match to its
            // end.
            window.Invoke(_ => _scene!.Get<Game>().WinAnimationCommand.Execute(Unit.Default));
            window.WaitFrames(70);
            Keep(window, width, height, "win");
            var victory = window.Invoke(_ => WindowRect(Runtime.Current.Persistent.Find("VictoryText")!));
            // Just the top and the bottom are checked: a band that runs past the window's sides
            // passes.
            Assert.True(victory.Y >= 0 && victory.Y + victory.Height <= height, $"the victory band at {victory} is cut by the window's edge");
        }
    }

    /// <summary>
    /// Stores the long-column match while the scene loads, resumes it and returns once the state is
    /// Playing. It also sets _scene. Callers wait further frames before they measure, since the
    /// state alone does not say that the cards have stopped moving.
    /// </summary>
    private void ContinueLongColumnMatch(GameWindow window)
    {
        _scene = window.LoadGameScene(() =>
        {
            CodeBuiltOverlays.Register(Runtime.Current);
            Preferences.SetString(Game.SessionKey, LongColumnMatch());
        });
        window.WaitFrames(5);
        window.Invoke(_ => _scene!.Get<Game>().ContinueCommand.Execute(Unit.Default));
        window.WaitUntil(() => _scene!.Get<GameState>().State.Value == Game.State.Playing);
    }

    [WindowFact]
    public void Any_sequence_of_window_sizes_that_ends_at_1280_x_720_shows_the_cards_and_labels_of_a_fresh_start_there()
    {
        var window = GameWindow.Shared;
        using (window.Resize(DesktopGame.StartWidth, DesktopGame.StartHeight))
        {
            ContinueLongColumnMatch(window);
            window.WaitFrames(60);
            var fresh = window.Invoke(_ => Layout());
            PngFile.Write(Path.Combine(AppContext.BaseDirectory, "history-fresh.png"), window.Capture());

            var id = Xdo.WindowOf(window.ProcessId);
            // These extreme shapes are each waited for, so the game really takes on every one of
            // them before the fast run of sizes starts.
            foreach (var (width, height) in new[] { (4000, 300), (300, 4000), (1280, 960) })
            {
                Size(id, width, height);
                window.WaitUntil(() => Screen.Width == width && Screen.Height == height);
                window.WaitFrames(3);
            }

            // The fixed seed gives the same sizes and pauses on each run. Sizes and pauses draw
            // from one generator, so an added or reordered Next call changes all that follow.
            var random = new Random(1717);
            for (var i = 0; i < 50; i++)
            {
                Size(id, random.Next(200, 3000), random.Next(200, 3000));
                // A pause of 0 to 29 ms with no wait for the size lets several requests fall
                // within one frame or spread over a few.
                Thread.Sleep(random.Next(0, 30));
            }

            Size(id, DesktopGame.StartWidth, DesktopGame.StartHeight);
            window.WaitUntil(() => Screen.Width == DesktopGame.StartWidth && Screen.Height == DesktopGame.StartHeight);
            // The same wait as before the fresh layout, so both are measured after an equal time
            // to settle.
            window.WaitFrames(60);
            var after = window.Invoke(_ => Layout());
            PngFile.Write(Path.Combine(AppContext.BaseDirectory, "history-after.png"), window.Capture());

            // Compared as text in whole pixels, so a failure shows which card moved and shifts
            // lost in rounding do not count.
            Assert.Equal(fresh.Cards, after.Cards);
            Assert.Equal(fresh.Labels, after.Labels);
        }

        static void Size(string id, int width, int height) =>
            Xdo.Run("windowsize", id, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
    }

    // Every card's drawn rectangle by name, and the labels' and the bar's.
    private (string Cards, string Labels) Layout()
    {
        // Takes the position of the view, where the card is drawn, while CardRect takes the card's
        // own Position. The spawner's order is part of the text, so it must not change between the
        // two calls.
        var cards = _scene!.Get<ICardSpawner>().Cards.OfType<CardPresenter>()
            .Select(v => $"{v.Card}:{FromWorld(v.Transform.Position)}");
        var labels = BlockNames.Select(name => $"{name}:{WindowRect(Runtime.Current.Scene.Find(name)!)}")
            .Append($"bar:{WindowRect(_scene.Screens.Controls.GameObject)}");
        return (string.Join(" ", cards), string.Join(" ", labels));
    }

    private Rect FromWorld(Vector3 centre)
    {
        // The position is the card's centre, so half a card to either side gives the two opposite
        // corners to project.
        var camera = _scene!.Camera;
        var half = new Vector3(TableLayout.CardWidth / 2f, TableLayout.CardHeight / 2f, 0f);
        var min = camera.WorldToScreenPoint(centre - half);
        var max = camera.WorldToScreenPoint(centre + half);
        return FromScreen(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>The top of a card's drawn face and the depth below it to the foot of its rank and small suit, in window pixels.</summary>
    private (int Top, int Index) DrawnFace(Card card)
    {
        // Matched by reference, so it must be the very card object in the pile; Single throws
        // unless exactly one view shows it.
        var view = _scene!.Get<ICardSpawner>().Cards.OfType<CardPresenter>().Single(v => ReferenceEquals(v.Card, card));
        var front = view.Transform.Find("Front")!;
        var top = RendererRect(front.GameObject.GetComponent<SpriteRenderer>()!).Y;
        var foot = 0;
        foreach (var part in new[] { "Rank", "SuitSmall" })
        {
            var rect = RendererRect(front.Find(part)!.GameObject.GetComponent<SpriteRenderer>()!);
            // Keeps the lower of the two feet. With the face's top at 100, a rank ending at 118
            // and a suit ending at 124, the index is 24 px deep.
            foot = Math.Max(foot, rect.Y + rect.Height);
        }

        return (top, foot - top);
    }

    private Rect RendererRect(SpriteRenderer renderer)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        renderer.GetWorldCorners(corners);
        var camera = _scene!.Camera;
        var a = camera.WorldToScreenPoint(corners[0]);
        var b = camera.WorldToScreenPoint(corners[2]);
        // Corners 0 and 2 are opposite; Min and Max sort them, so the result does not depend on
        // which of them comes first.
        return FromScreen(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private static readonly string[] HomeButtons = ["ButtonNewMatch", "ButtonContinue", "ButtonOptions", "ButtonLeaderboard", "ButtonStatistics"];

    /// <summary>
    /// Looks in the scene first and then among the persistent objects, so it serves canvases kept
    /// in either. The canvas must have a child named Panel.
    /// </summary>
    private static GameObject PanelOf(string canvas) =>
        (Runtime.Current.Scene.Find(canvas) ?? Runtime.Current.Persistent.Find(canvas))!.Transform.Find("Panel")!.GameObject;

    /// <summary>
    /// Size and screen name are both in the file name, so the cases do not overwrite each other's
    /// pictures.
    /// </summary>
    private static void Keep(GameWindow window, int width, int height, string what) =>
        PngFile.Write(Path.Combine(AppContext.BaseDirectory, $"screens-{width}x{height}-{what}.png"), window.Capture());

    /// <summary>
    /// Near white, with a little less blue allowed. The limits are exclusive: (230, 225, 210)
    /// passes and (230, 225, 205) does not.
    /// </summary>
    private static bool Paper((int R, int G, int B) c) => c.R > 215 && c.G > 215 && c.B > 205;

    /// <summary>
    /// The mean of red, green and blue over the rectangle, from 0 to 255. The loops are clipped to
    /// the capture, so a rectangle partly outside it counts just the pixels that exist; with none
    /// left the result is 0.
    /// </summary>
    private static double Brightness(EngineTexture shot, Rect r)
    {
        double sum = 0;
        var count = 0;
        for (var y = Math.Max(0, r.Y); y < Math.Min(shot.Height, r.Y + r.Height); y++)
        {
            for (var x = Math.Max(0, r.X); x < Math.Min(shot.Width, r.X + r.Width); x++)
            {
                var (red, green, blue) = Pixels.At(shot, x, y);
                sum += red + green + blue;
                count++;
            }
        }
        return count == 0 ? 0 : sum / count / 3;
    }

    /// <summary>
    /// Evaluated lazily, so the caller must list the result inside Invoke, while the piles cannot
    /// change under it.
    /// </summary>
    private IEnumerable<Card> VisibleCards() =>
        new[] { _scene!.Stock, _scene.Waste }.Concat(_scene.Foundations).Concat(_scene.Tableaus)
            .SelectMany(v => v.Pile.Cards).Where(c => c.IsVisible.Value);

    private List<(string Name, Rect Rect)> KeepOutRects()
    {
        var list = new List<(string Name, Rect Rect)> { ("bar", WindowRect(_scene!.Screens.Controls.GameObject)) };
        foreach (var name in BlockNames) list.Add((name, WindowRect(Runtime.Current.Scene.Find(name)!)));
        var banner = Runtime.Current.Persistent.Find("AdBanner");
        // A missing or inactive banner takes no room and adds no rectangle; an active one counts
        // by its Strip, not by the whole object.
        if (banner is { ActiveInHierarchy: true }) list.Add(("banner", WindowRect(banner.Transform.Find("Strip")!.GameObject)));
        return list;
    }

    /// <summary>A card's rectangle in window pixels from the top left.</summary>
    private Rect CardRect(Card card)
    {
        var camera = _scene!.Camera;
        var half = new Vector3(TableLayout.CardWidth / 2f, TableLayout.CardHeight / 2f, 0f);
        var min = camera.WorldToScreenPoint(card.Position.Value - half);
        var max = camera.WorldToScreenPoint(card.Position.Value + half);
        return FromScreen(min.X, min.Y, max.X, max.Y);
    }

    private static Rect WindowRect(GameObject obj)
    {
        // UI corners are used as screen pixels without a camera, corner 0 as the lowest x and y
        // and corner 2 as the highest.
        Span<Vector3> corners = stackalloc Vector3[4];
        obj.RectTransform!.GetWorldCorners(corners);
        return FromScreen(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    private static Rect FromScreen(float minX, float minY, float maxX, float maxY)
    {
        // Rounds the edges and derives the size from them, so rectangles that share an edge still
        // share it. In a window 720 high, y from 100.4 to 250.6 gives top 720 - 251 = 469 and
        // height 620 - 469 = 151. It uses the current Screen.Height, so measure before the window
        // changes size.
        var left = (int)MathF.Round(minX);
        var top = Screen.Height - (int)MathF.Round(maxY);
        return new Rect(left, top, (int)MathF.Round(maxX) - left, Screen.Height - (int)MathF.Round(minY) - top);
    }

    /// <summary>
    /// A stored match whose last tableau holds six face-down cards under a king-to-ace run, the longest column
    /// a game can reach; three tens fan in the waste and the rest waits in the stock.
    /// </summary>
    private static string LongColumnMatch()
    {
        // Ranks count from 0 for the ace to 12 for the king: i = 0 gives the king of spades (0,
        // 12), i = 1 the queen of hearts (2, 11) and i = 12 the ace of spades (0, 0).
        var run = new List<(int Suit, int Rank)>();
        // Black and red in turn: spade, heart, club, diamond, spade...
        for (var i = 0; i < 13; i++) run.Add(((i % 4) switch { 0 => 0, 1 => 2, 2 => 1, _ => 3 }, 12 - i));
        // The three kings and three queens that the run does not use; the waste below likewise
        // takes the three tens left over, as the run holds (3, 9).
        var down = new List<(int, int)> { (2, 12), (3, 12), (1, 12), (0, 11), (3, 11), (1, 11) };
        var waste = new List<(int, int)> { (0, 9), (2, 9), (1, 9) };
        // 13 + 6 + 3 = 22 different cards are placed, so the stock gets the other 30 and the deck
        // stays at 52 without duplicates.
        var used = run.Concat(down).Concat(waste).ToHashSet();
        var stock = new List<(int, int)>();
        for (var suit = 0; suit < 4; suit++)
        {
            for (var rank = 0; rank < 13; rank++)
            {
                if (!used.Contains((suit, rank))) stock.Add((suit, rank));
            }
        }

        var json = new StringBuilder("""{"Points":120,"Moves":64,"Time":305,"Piles":[""");
        json.Append(Pile(0, 0, stock.Select(c => (c, false)))).Append(',');
        json.Append(Pile(1, 0, waste.Select(c => (c, true)))).Append(',');
        for (var f = 0; f < 4; f++) json.Append(Pile(2, f, [])).Append(',');
        for (var t = 0; t < 6; t++) json.Append(Pile(3, t, [])).Append(',');
        // Cards are listed from the bottom of the pile up, so the face-down ones come first and
        // the ace ends the column of 19. Being the last pile, it takes no comma after it.
        json.Append(Pile(3, 6, down.Select(c => (c, false)).Concat(run.Select(c => (c, true)))));
        return json.Append("]}").ToString();
    }

    /// <summary>
    /// With two dollar signs single braces are plain JSON and double ones hold values. Type means
    /// the kind of pile on the outside but the rank inside a card. The flag is spelled out because
    /// a formatted bool would read True, which JSON does not accept.
    /// </summary>
    private static string Pile(int type, int index, IEnumerable<((int Suit, int Rank) Card, bool Up)> cards) =>
        string.Create(CultureInfo.InvariantCulture, $$"""{"Type":{{type}},"Index":{{index}},"Cards":[{{string.Join(',', cards.Select(c =>
            string.Create(CultureInfo.InvariantCulture, $$"""{"Suit":{{c.Card.Suit}},"Type":{{c.Card.Rank}},"IsFaceUp":{{(c.Up ? "true" : "false")}}}""")))}}]}""");

    private readonly record struct Rect(int X, int Y, int Width, int Height)
    {
        /// <summary>
        /// Touching edges count as inside: a window 1280 wide holds a rectangle at X 1240 that is
        /// 40 wide.
        /// </summary>
        public bool Holds(Rect r) => r.X >= X && r.Y >= Y && r.X + r.Width <= X + Width && r.Y + r.Height <= Y + Height;

        /// <summary>
        /// Strict comparisons, so rectangles that merely share an edge do not overlap: one from 0
        /// to 100 and one starting at 100 are clear of each other.
        /// </summary>
        public bool Overlaps(Rect r) => r.X < X + Width && X < r.X + r.Width && r.Y < Y + Height && Y < r.Y + r.Height;

        /// <summary>
        /// Besides the failure messages, Layout builds its compared text from this, so a value
        /// dropped here would no longer be checked there.
        /// </summary>
        public override string ToString() => $"({X}, {Y}, {Width} x {Height})";
    }
}
