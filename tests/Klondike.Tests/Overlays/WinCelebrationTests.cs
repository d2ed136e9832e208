/*
 * Runs the win celebration frame by frame in a simulated world and checks its veil, victory text
 * and falling suit pieces. A test makes a TestWorld, calls GiveSuits if it will start the rain,
 * loads the overlays and steps a frame, because the canvas does not exist before that. The
 * celebration is started through WinAnimationCommand and stopped by changing the game state or the
 * popup. Confetti then lists the live pieces under the canvas, and Observe keeps a record of each
 * one that outlives its destruction.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;
using Klondike.Engine.UI;
using Klondike.Models;
using Klondike.Presenters;
using Klondike.Tests.Support;
using R3;

namespace Klondike.Tests.Overlays;

public sealed class WinCelebrationTests
{
    private const string Root = WinCelebrationPresenter.RootName;

    /// <summary>
    /// Parallel to the sprites made in GiveSuits: index i colours sprite i. The four values all
    /// differ, so a piece tinted for the wrong suit fails the comparison.
    /// </summary>
    private static readonly Color[] SuitColors = [new(0f, 0f, 0f, 1f), new(0.1f, 0.1f, 0.1f, 1f), new(0.8f, 0f, 0f, 1f), new(0.9f, 0.1f, 0f, 1f)];

    [Fact]
    public void The_celebration_builds_its_hidden_veil_and_text_at_its_start()
    {
        using var world = new TestWorld();
        Overlays.Load(world);
        var root = Overlays.Find(WinCelebrationPresenter.RootName);
        Assert.True(root.IsKeptAcrossLoads);
        // The root exists right after loading but is still empty; the frame stepped next is what
        // builds the children.
        Assert.Equal(0, root.Transform.ChildCount);

        world.Frames();

        var canvasObject = Overlays.Find("WinCelebrationCanvas");
        Assert.Same(root.Transform, canvasObject.Transform.Parent);
        Assert.Equal(2000, canvasObject.GetComponent<Canvas>()!.SortingOrder);
        var scaler = canvasObject.GetComponent<CanvasScaler>()!;
        Assert.Equal((ScaleMode.ScaleWithScreenSize, new Vector2(1080f, 1920f), 0f), (scaler.UiScaleMode, scaler.ReferenceResolution, scaler.MatchWidthOrHeight));
        Assert.NotNull(canvasObject.GetComponent<GraphicRaycaster>());

        var overlay = Overlays.Find(Root, "Overlay");
        Assert.Same(canvasObject.Transform, overlay.Transform.Parent);
        Assert.Equal(new Color(0f, 0f, 0f, 0.6f), overlay.GetComponent<Image>()!.Color);
        var group = overlay.GetComponent<CanvasGroup>()!;
        Assert.Equal((0f, false), (group.Alpha, group.BlocksRaycasts));
        // Anchors from zero to one with no extra size stretch the veil over its whole parent.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero), (overlay.RectTransform!.AnchorMin, overlay.RectTransform.AnchorMax, overlay.RectTransform.SizeDelta));

        var text = Overlays.Get<Label>("VictoryText");
        Assert.Same(overlay.Transform, text.Transform.Parent);
        Assert.Equal(("VICTORY!", 120f, FontStyles.Bold | FontStyles.Italic, false, TextAlignment.Center), (text.Text, text.FontSize, text.FontStyle, text.WordWrapping, text.Alignment));
        Assert.Equal(new Color(1f, 0.85f, 0.4f, 1f), text.Color);
        var outline = text.GameObject.GetComponent<Outline>()!;
        Assert.Equal((new Color(0.3f, 0.2f, 0f, 1f), new Vector2(4f, -4f)), (outline.EffectColor, outline.EffectDistance));
        var rect = text.RectTransform!;
        // With zero offsets the anchors alone set the band. On a canvas 1920 units high it runs
        // from 1344 to 1536, so it is 192 units tall.
        Assert.Equal((new Vector2(0f, 0.7f), new Vector2(1f, 0.8f), Vector2.Zero, Vector2.Zero), (rect.AnchorMin, rect.AnchorMax, rect.OffsetMin, rect.OffsetMax));
        // A scale of zero keeps the text out of sight until the pop grows it.
        Assert.Equal(Vector3.Zero, rect.LocalScale);
    }

    [Fact]
    public void A_win_fades_the_veil_in_pops_and_pulses_the_text_and_rains_exactly_26_suit_pieces_that_fall_off_the_screen()
    {
        // The window equals the scaler's reference resolution, so one canvas unit is one pixel and
        // the positions below can be written as plain numbers.
        using var world = new TestWorld(width: 1080, height: 1920);
        var config = GiveSuits(world);
        Overlays.Load(world);
        world.Frames();
        var group = Overlays.Get<CanvasGroup>(Root, "Overlay");
        var text = Overlays.Get<Label>("VictoryText");
        var canvas = Overlays.Find("WinCelebrationCanvas");

        world.Game.WinAnimationCommand.Execute(Unit.Default);

        // No frame has run since the command, so the first piece must be made by the command
        // itself and not by a later tick.
        var first = Assert.Single(Confetti(canvas));
        Assert.Equal(new Vector2(40f, 40f), first.RectTransform!.SizeDelta);
        // 1920 + 50: the piece starts 50 pixels above the top edge, out of view.
        Assert.Equal(1970f, first.Transform.Position.Y);

        var seen = new Dictionary<GameObject, (float StartX, Vector3 Last, int Frame, Image Image)>();
        // Frame 0 records the first piece where it was made, before any fall or drift.
        Observe(canvas, seen, 0);
        float largestScale = 0f, smallestAfterPop = float.MaxValue, leastGreen = 1f;
        // 480 frames are 8 seconds, enough for the last piece, made at 2.5 s, to fall and be
        // destroyed.
        for (var frame = 1; frame <= 60 * 8; frame++)
        {
            world.Frames();
            Observe(canvas, seen, frame);
            if (frame == 30) Assert.Equal(1f, group.Alpha);
            var scale = text.RectTransform!.LocalScale.X;
            largestScale = MathF.Max(largestScale, scale);
            leastGreen = MathF.Min(leastGreen, text.Color.G);
            // The window opens 1.5 s in, when the pop is over. A scale below 1 seen here therefore
            // comes from the pulse and not from text that is still growing.
            if (frame > 90 && frame < 200) smallestAfterPop = MathF.Min(smallestAfterPop, scale);
        }

        Assert.Equal(26, seen.Count);
        var spawnFrames = seen.Values.Select(v => v.Frame).Order().ToList();
        // One every 0.1 s: the 26th exactly 2.5 s (150 frames) after the first.
        Assert.Equal(150, spawnFrames[^1] - spawnFrames[0]);
        // The rain does not refill: once the 26 pieces are gone the canvas holds none, though the
        // veil is still up.
        Assert.Empty(Confetti(canvas));
        foreach (var (piece, (startX, last, _, image)) in seen)
        {
            Assert.True(piece.IsDestroyed);
            // Seen a frame after its spawn, a piece has already drifted up to 200 / 2.5 / 60 pixels from its whole-pixel start.
            Assert.InRange(startX, -1.5f, 1080.5f);
            // Sideways drift is limited to 200 pixels either way, with half a pixel of tolerance.
            Assert.InRange(last.X - startX, -200.5f, 200.5f);
            Assert.True(last.Y < 200f, $"a piece ends near or below the bottom edge, not at {last.Y}");
            Assert.Contains(image.Sprite!, config.SuitSprites);
            Assert.False(image.RaycastTarget);
            // Alpha is copied from the piece itself, so only red, green and blue are compared. The
            // Contains check above guarantees that IndexOf does not return -1 here.
            Assert.Equal(SuitColors[Array.IndexOf(config.SuitSprites, image.Sprite)] with { A = image.Color.A }, image.Color);
        }

        Assert.InRange(largestScale, 1.05f, 1.1001f);
        Assert.True(smallestAfterPop < 1f, "the pulse shrinks back below full size");
        // The pulse also shifts the colour: green starts at 0.85 and must dip to about 0.6 at its
        // lowest.
        Assert.InRange(leastGreen, 0.6f, 0.61f);
        Assert.Equal(1f, group.Alpha);
    }

    /// <summary>
    /// Each row names a value of either Game.State or Game.Popup and says whether setting it ends
    /// the celebration.
    /// </summary>
    public static TheoryData<string, bool> StopRows => new()
    {
        { "Dealing", true },
        { "Playing", true },
        { "Home", false },
        { "Match", true },
        { "AutoWin", true },
        { "Options", true },
    };

    [Theory]
    [MemberData(nameof(StopRows))]
    public void A_deal_play_or_any_popup_stops_the_celebration_at_once_but_going_home_does_not(string change, bool stops)
    {
        using var world = new TestWorld();
        GiveSuits(world);
        Overlays.Load(world);
        world.Frames();
        var group = Overlays.Get<CanvasGroup>(Root, "Overlay");
        var text = Overlays.Get<Label>("VictoryText");
        var canvas = Overlays.Find("WinCelebrationCanvas");
        world.State.State.Value = Game.State.Win;
        world.Game.WinAnimationCommand.Execute(Unit.Default);
        world.Seconds(1f);
        var falling = Confetti(canvas).Count;
        // At one piece every 0.1 s, starting at zero, one second gives up to 11. The range allows
        // for frame rounding at the end.
        Assert.InRange(falling, 9, 11);

        // The name is tried as a state first and only then as a popup, so a name present in both
        // enums would be set as a state.
        if (Enum.TryParse<Game.State>(change, out var state)) world.State.State.Value = state;
        else world.Popup.State.Value = Enum.Parse<Game.Popup>(change);
        world.Frames();

        if (!stops)
        {
            world.Seconds(0.3f);
            // Another 0.3 s is about three more spawn intervals, so a rain that is still running
            // must have grown.
            Assert.True(Confetti(canvas).Count > falling);
            Assert.Equal(1f, group.Alpha);
            return;
        }

        Assert.Empty(Confetti(canvas));
        Assert.Equal(Vector3.Zero, text.RectTransform!.LocalScale);
        // One frame after the stop the pieces and the text are already gone, but the veil is only
        // part of the way through its fade.
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        world.Seconds(0.35f);
        Assert.Equal(0f, group.Alpha);
        // The long wait would reveal a spawn timer or a pulse that survived the stop.
        world.Seconds(2f);
        Assert.Empty(Confetti(canvas));
        Assert.Equal(Vector3.Zero, text.RectTransform.LocalScale);
    }

    [Fact]
    public void A_second_win_command_changes_nothing_and_a_stop_while_idle_changes_nothing()
    {
        using var world = new TestWorld();
        GiveSuits(world);
        Overlays.Load(world);
        world.Frames();
        var group = Overlays.Get<CanvasGroup>(Root, "Overlay");
        var canvas = Overlays.Find("WinCelebrationCanvas");

        // Opening a popup and entering play are both stop signals, sent here while nothing is
        // running.
        world.Popup.State.Value = Game.Popup.Options;
        world.Popup.State.Value = Game.Popup.None;
        world.State.State.Value = Game.State.Playing;
        world.Frames(5);
        Assert.Equal(0f, group.Alpha);

        world.Game.WinAnimationCommand.Execute(Unit.Default);
        world.Seconds(0.5f);
        var count = Confetti(canvas).Count;
        world.Game.WinAnimationCommand.Execute(Unit.Default);
        // Starting makes a piece immediately, so a command that restarted the rain would already
        // show one more piece here.
        Assert.Equal(count, Confetti(canvas).Count);

        var seen = new HashSet<GameObject>();
        // Counting begins 0.5 s into the rain and runs to 3.5 s, past the last spawn at 2.5 s. A
        // second rain would push the total above 26.
        for (var i = 0; i < 60 * 3; i++)
        {
            foreach (var piece in Confetti(canvas)) seen.Add(piece);
            world.Frames();
        }
        Assert.Equal(26, seen.Count);
    }

    [Fact]
    public void After_a_stop_a_new_celebration_pops_from_zero_and_pulses_from_the_colour_where_the_last_stopped()
    {
        using var world = new TestWorld();
        GiveSuits(world);
        Overlays.Load(world);
        world.Frames();
        var text = Overlays.Get<Label>("VictoryText");
        var canvas = Overlays.Find("WinCelebrationCanvas");
        world.Game.WinAnimationCommand.Execute(Unit.Default);
        world.Seconds(0.5f);
        world.Popup.State.Value = Game.Popup.Match;
        // Read straight after the popup opens, with no frame between, so this is the colour at the
        // moment of the stop.
        var stoppedAt = text.Color;
        // Guards the comparison below: if the colour were still the initial one, a reset could not
        // be told from a colour that was kept.
        Assert.NotEqual(new Color(1f, 0.85f, 0.4f, 1f), stoppedAt);
        world.Popup.State.Value = Game.Popup.None;

        // Restarted within one confetti interval: the old rain must not come back with it.
        world.Game.WinAnimationCommand.Execute(Unit.Default);
        Assert.Equal(Vector3.Zero, text.RectTransform!.LocalScale);
        Assert.Equal(stoppedAt, text.Color);
        world.Frames();
        Assert.True(text.RectTransform.LocalScale.X > 0f);
        Assert.NotEqual(stoppedAt, text.Color);
        world.Seconds(0.5f);
        // Half a second gives pieces at 0, 0.1 and so on up to 0.5 s, which is six. An old timer
        // running beside the new one would give about twice that.
        Assert.InRange(Confetti(canvas).Count, 5, 7);
    }

    [Fact]
    public void Taps_pass_through_the_veil_and_the_text_to_the_screens_below()
    {
        using var world = new TestWorld();
        GiveSuits(world);
        var below = new GameObject("Below", ui: true);
        // Order 10 lies far under the celebration canvas at 2000, so the taps have to pass through
        // it.
        below.AddComponent<Canvas>().SortingOrder = 10;
        below.AddComponent<GraphicRaycaster>();
        var target = new GameObject("Target", ui: true, below.Transform);
        target.RectTransform!.AnchorMin = Vector2.Zero;
        target.RectTransform.AnchorMax = Vector2.One;
        target.RectTransform.SizeDelta = Vector2.Zero;
        target.AddComponent<Image>();
        var clicks = 0;
        target.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        Overlays.Load(world);
        world.Frames();
        world.Game.WinAnimationCommand.Execute(Unit.Default);
        // By now the veil is fully faded in and the text has popped to size, so both really cover
        // the points tapped.
        world.Seconds(1.5f);

        world.Tap(TestWorld.CentreOf(Overlays.Find("VictoryText")));
        // Near the corner, outside the text band, this tap meets the veil without the text.
        world.Tap(new Vector2(20f, 20f));

        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_second_overlay_destroys_its_own_object_before_building_anything()
    {
        using var world = new TestWorld();
        Overlays.Load(world);
        var intruder = new GameObject("Intruder");
        intruder.AddComponent<WinCelebrationPresenter>();
        world.Frames(2);

        Assert.True(intruder.IsDestroyed);
        Assert.Single(world.Runtime.Persistent.FindAll<Canvas>(), c => c.Name == "WinCelebrationCanvas");
        // Inactive canvases are searched too, so the intruder may not leave even a hidden one in
        // the scene.
        Assert.Empty(world.Runtime.Scene.FindAll<Canvas>(includeInactive: true));
    }

    /// <summary>
    /// Changes the world's own card config and returns it for comparison. The callers here run it
    /// before loading the overlays. Each suit gets a separate sprite, so a piece's suit can be
    /// found from its sprite.
    /// </summary>
    internal static Card.Config GiveSuits(TestWorld world)
    {
        var config = world.Get<Card.Config>();
        config.SuitSprites = [.. Enumerable.Range(0, 4).Select(i => new Sprite(new Texture("Suit" + i, 2, 2)))];
        config.Colors = SuitColors;
        return config;
    }

    /// <summary>
    /// Looks only at direct children of the canvas and skips destroyed ones, so a piece that is
    /// still listed after its destruction is not counted. The result is a new list, a snapshot of
    /// the moment.
    /// </summary>
    internal static List<GameObject> Confetti(GameObject canvas) =>
        [.. canvas.Transform.Children.Select(c => c.GameObject).Where(o => o.Name == "Confetti" && !o.IsDestroyed)];

    /// <summary>
    /// The first sighting fixes start X, frame and image; later ones replace only the last
    /// position. A piece first seen at frame 6 keeps 6 while Last follows it down, and Last stays
    /// readable once the piece is gone.
    /// </summary>
    private static void Observe(GameObject canvas, Dictionary<GameObject, (float StartX, Vector3 Last, int Frame, Image Image)> seen, int frame)
    {
        foreach (var piece in Confetti(canvas))
        {
            var position = piece.Transform.Position;
            seen[piece] = seen.TryGetValue(piece, out var known) ? known with { Last = position } : (position.X, position, frame, piece.GetComponent<Image>()!);
        }
    }
}
