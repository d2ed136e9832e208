/*
 * Plays a freshly dealt match in the real game window and checks the deal, a mouse drag and the
 * change to portrait. Each test calls StartMatch first, which loads the scene into the field that
 * the helpers read. Scene objects are mostly read inside the window's Invoke, and their world
 * positions are turned into window pixels by WindowPoint, so that the same point can be looked up
 * in a capture or handed to the mouse tool.
 */
using System.Globalization;
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Models;
using Klondike.Presenters;
using Klondike.Scene;
using R3;
using EngineTexture = Klondike.Engine.Rendering.Texture;

namespace Klondike.Desktop.Tests.Field;

public sealed class TableWindowTests
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    private GameScene? _scene;

    [WindowFact]
    public void After_a_new_match_the_window_shows_28_cards_on_the_tableaus_seven_of_them_face_up()
    {
        var window = StartMatch();
        var shot = window.Capture();
        Screenshots.Save(shot, "landscape.png");

        var (faces, backs, felt) = window.Invoke(_ => (Strips(faceUp: true), Strips(faceUp: false), Felt()));
        // Seven tableaus of one to seven cards make 28, with one face up on each: 7 faces and 21
        // backs.
        Assert.Equal(7, faces.Count);
        Assert.Equal(21, backs.Count);
        foreach (var p in faces)
        {
            Assert.True(Pixels.Near(At(shot, p), (255, 255, 255), 12), $"a white face at {p}, got {At(shot, p)}");
        }
        foreach (var p in backs)
        {
            var c = At(shot, p);
            // A back has no fixed colour here; it only has to differ clearly from both white paper
            // and felt, which also catches a card that was not drawn.
            Assert.False(Pixels.Near(c, (255, 255, 255), 40) || Pixels.Near(c, felt, 20), $"a card back at {p}, got {c}");
        }
    }

    [WindowFact]
    public void A_real_pointer_drag_carries_a_face_up_ace_onto_an_empty_foundation()
    {
        var window = StartMatch();
        var id = Xdo.WindowOf(window.ProcessId);
        var (ace, from, to) = window.Invoke(_ =>
        {
            // First throws when no tableau has an ace on top, so the deal must leave one face up
            // there.
            var card = Enumerable.Range(0, 7).Select(i => _scene!.Tableaus[i].Pile.TopCard!).First(c => c.Type == Card.Types.Ace);
            return (card, WindowPoint(card.Position.Value), WindowPoint(_scene!.Foundations[0].Pile.Position));
        });

        Xdo.Run("mousemove", "--window", id, from.X.ToString(Invariant), from.Y.ToString(Invariant));
        window.WaitForMouse(from.X, from.Y, pressed: false);
        Xdo.Run("mousedown", "1");
        Thread.Sleep(50);
        window.WaitForMouse(from.X, from.Y, pressed: true);
        const int steps = 10;
        // These are whole-pixel divisions, so the drag can stop up to 9 pixels short on each axis:
        // a distance of 237 gives steps of 23 and 230 in all. The wait after the loop therefore
        // expects the start plus ten steps, not the target itself.
        var (dx, dy) = ((to.X - from.X) / steps, (to.Y - from.Y) / steps);
        for (var i = 0; i < steps; i++)
        {
            // The double dash keeps a negative distance from being read as an option.
            Xdo.Run("mousemove_relative", "--", dx.ToString(Invariant), dy.ToString(Invariant));
            Thread.Sleep(16);
        }
        window.WaitForMouse(from.X + dx * steps, from.Y + dy * steps, pressed: true);
        window.WaitFrames(2);
        Xdo.Run("mouseup", "1");
        window.WaitFrames(40);

        window.Invoke(_ =>
        {
            Assert.Same(_scene!.Foundations[0].Pile, ace.Pile);
            Assert.Equal(_scene.Foundations[0].Pile.Position.X, ace.Position.Value.X, 3);
        });
    }

    [WindowFact]
    public void A_window_resized_from_landscape_to_portrait_moves_the_piles_to_their_portrait_places()
    {
        var window = StartMatch();
        using (window.Portrait())
        {
            // The positions are compared exactly below, so the piles must have finished moving by
            // then.
            window.WaitFrames(45);

            var (places, size) = window.Invoke(_ => (AllPiles().Select(v => (v.Transform.Position, v.PosPortrait)).ToList(), _scene!.Camera.OrthographicSize));
            Assert.All(places, p => Assert.Equal(p.PosPortrait, p.Position));
            Assert.True(size >= GamePresenter.CamSizePortrait, $"camera size {size}");
            var shot = window.Capture();
            Screenshots.Save(shot, "portrait.png");
            var stock = window.Invoke(_ => WindowPoint(_scene!.Stock.Pile.TopCard!.Position.Value));
            Assert.False(Pixels.Near(At(shot, stock), window.Invoke(_ => Felt()), 20), "the stock is drawn at its portrait place");
        }
    }

    /// <summary>
    /// The order matters: the scene must be loaded before its command can run, the state must reach
    /// Playing, and the last 45 frames give the dealt cards time to settle before anything is
    /// measured.
    /// </summary>
    private GameWindow StartMatch()
    {
        var window = GameWindow.Shared;
        _scene = window.LoadGameScene();
        window.WaitFrames(2);
        window.Invoke(_ => _scene!.Get<Game>().NewMatchCommand.Execute(Unit.Default));
        window.WaitUntil(() => _scene!.Get<GameState>().State.Value == Game.State.Playing);
        window.WaitFrames(45);
        return window;
    }

    private IEnumerable<PilePresenter> AllPiles() =>
        new[] { _scene!.Stock, _scene.Waste }.Concat(_scene.Foundations).Concat(_scene.Tableaus);

    /// <summary>Window pixels (from the top left) of each tableau card's own visible part.</summary>
    private List<(int X, int Y)> Strips(bool faceUp)
    {
        var points = new List<(int, int)>();
        foreach (var tableau in _scene!.Tableaus)
        {
            foreach (var card in tableau.Pile.Cards)
            {
                if (card.IsFaceUp.Value != faceUp) continue;
                // Picks a point that no other card covers. For a face-up card it is near the lower
                // left corner; for a face-down one it is the middle of the strip, VertFaceDown
                // high, that the next card leaves showing at the top.
                var offset = faceUp
                    ? new Vector3(-0.45f, -0.55f, 0f)
                    : new Vector3(0f, TableLayout.CardHeight / 2f - Pile.VertFaceDown / 2f, 0f);
                points.Add(WindowPoint(card.Position.Value + offset));
            }
        }
        return points;
    }

    private (int X, int Y) WindowPoint(Vector3 world)
    {
        // Screen points count y from the bottom, captures and the mouse from the top, hence the
        // flip.
        var p = _scene!.Camera.WorldToScreenPoint(world);
        return ((int)MathF.Round(p.X), Screen.Height - (int)MathF.Round(p.Y));
    }

    private (int R, int G, int B) Felt() => Pixels.Bytes(_scene!.Camera.BackgroundColor);

    private static (int R, int G, int B) At(EngineTexture shot, (int X, int Y) p) => Pixels.At(shot, p.X, p.Y);

}
