/*
 * Checks that repainting only the changed parts of the screen yields the same picture as painting
 * it all. DragAndTick starts a match, drags a card by a synthetic pointer, waits for the clock and
 * compares the kept picture with a full repaint through Differing. One test runs it for both
 * places the picture can be kept. The other goes on to compare the pixels the X11 window really
 * shows with the back buffer.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Input;
using Klondike.Engine.UI;
using Klondike.Models;
using Klondike.Scene;
using R3;
using EngineTexture = Klondike.Engine.Rendering.Texture;

namespace Klondike.Desktop.Tests;

public sealed class PartialRepaintTests
{
    // A card dragged away from its column, and one slid along a column of face-up cards, where the cards under it show
    // only in strips beside the opaque parts of the ones over them.
    [WindowTheory]
    [InlineData(3, -9f, -4f, false)]
    [InlineData(6, 0f, 3f, true)]
    public void Repainting_only_what_a_drag_and_the_clock_changed_gives_the_pixels_of_a_full_repaint(int column, float stepX, float stepY, bool allFaceUp)
    {
        var window = GameWindow.Shared;
        try
        {
            // The picture kept in the back buffer where a swap leaves it as it was, and kept in a render target.
            foreach (var inBackBuffer in new[] { true, false })
            {
                // Set before DragAndTick loads its scene, so the whole run paints in the chosen
                // mode.
                window.Invoke(g => g.Painter.AllowBackBuffer = inBackBuffer);
                DragAndTick(window, column, new Vector2(stepX, stepY), allFaceUp);
            }
        }
        finally
        {
            // The window is shared, so the setting is put back even when a comparison fails.
            window.Invoke(g => g.Painter.AllowBackBuffer = true);
        }
    }

    // The window is sent only the repainted rectangles; what it shows must still be the whole picture, also after the
    // display server lost some of it.
    [WindowFact]
    public void The_window_shows_the_kept_picture_after_partial_repaints_and_after_an_exposure()
    {
        var window = GameWindow.Shared;
        var id = Xdo.WindowOf(window.ProcessId);
        // The counter belongs to the shared window and may already be above zero, so only the
        // increase is judged.
        var showsBefore = window.Invoke(g => g.PartialShows);
        DragAndTick(window, 3, new Vector2(-9f, -4f), allFaceUp: false);
        window.WaitFrames(3);

        // Read in one call, so the window and the back buffer are compared at the same moment.
        var (shown, kept, inBackBuffer, shows) = window.Invoke(g => (WindowPixels(g, id), g.ReadBackBuffer(), g.Painter.KeepsPictureInBackBuffer, g.PartialShows));
        Assert.Equal(0, Differing(kept, shown));
        // Partial shows are demanded only when the picture is kept in the back buffer; otherwise
        // equal pixels are enough.
        if (inBackBuffer) Assert.True(shows > showsBefore + 10, $"{shows - showsBefore} partial shows");

        // The damage comes before the exposure. The other way round, the game could answer before
        // there was anything to restore.
        X11.Scribble(id, 40, 40, 200, 120);
        X11.Expose(id);
        // Gives the game frames to answer. Both pictures are then read again, since the clock may
        // have changed them.
        window.WaitFrames(5);
        (shown, kept) = window.Invoke(g => (WindowPixels(g, id), g.ReadBackBuffer()));
        Assert.Equal(0, Differing(kept, shown));
    }

    /// <summary>
    /// Takes the size from the back buffer, so Differing gets two arrays of the same layout.
    /// </summary>
    private static EngineTexture WindowPixels(DesktopGame game, string id)
    {
        var (width, height) = (game.GraphicsDevice.PresentationParameters.BackBufferWidth, game.GraphicsDevice.PresentationParameters.BackBufferHeight);
        return new EngineTexture("window", width, height, X11.WindowPixels(id, width, height));
    }

    private static void DragAndTick(GameWindow window, int column, Vector2 step, bool allFaceUp)
    {
        var scene = window.LoadGameScene();
        window.WaitFrames(2);
        window.Invoke(_ => scene.Get<Game>().NewMatchCommand.Execute(Unit.Default));
        // Playing may be reached while cards still move, so 45 more frames follow before a card's
        // position is used.
        window.WaitUntil(() => scene.Get<GameState>().State.Value == Game.State.Playing);
        window.WaitFrames(45);
        if (allFaceUp)
        {
            window.Invoke(_ =>
            {
                // Sets the state directly instead of playing moves; the wait after it lets the
                // cards finish turning.
                foreach (var card in scene.Tableaus[column].Pile.Cards) card.IsFaceUp.Value = true;
            });
            window.WaitFrames(45);
        }
        var pointer = new SyntheticPointer();
        var (grab, partialsBefore) = window.Invoke(g =>
        {
            EventSystem.Current.PointerSource = pointer;
            var card = scene.Tableaus[column].Pile.TopCard!;
            // Grabs half a world unit above the top card's centre, converted to the screen
            // coordinates the pointer uses.
            var p = scene.Camera.WorldToScreenPoint(card.Position.Value + new Vector3(0f, 0.5f, 0f));
            return (new Vector2(p.X, p.Y), g.Painter.PartialPaints);
        });

        window.Invoke(_ => pointer.MoveTo(grab).Press());
        window.WaitFrames(2);
        for (var i = 1; i <= 20; i++)
        {
            // Each target is measured from the grab point, so errors do not add up: with step (-9,
            // -4) the twentieth is (-180, -80) away. One frame per step gives each move its own
            // repaint.
            window.Invoke(_ => pointer.MoveTo(grab + step * i));
            window.WaitFrames(1);
        }
        // Held still past the clock's next tick.
        window.WaitFrames(70);
        // The kept picture must be captured before RepaintAll replaces it. Doing both in one call
        // keeps the clock from ticking in between.
        var (partial, full, partials) = window.Invoke(g =>
        {
            var kept = g.CaptureScreen();
            g.RepaintAll();
            return (kept, g.CaptureScreen(), g.Painter.PartialPaints);
        });
        // Released after the captures, so the card was still held in them, but before the
        // assertions, so a failure does not leave the shared pointer pressed.
        window.Invoke(_ => pointer.Release());
        window.WaitFrames(2);

        // Without this the comparison could pass for nothing: full repaints on every frame would
        // match too.
        Assert.True(partials > partialsBefore + 10, $"{partials - partialsBefore} partial repaints");
        Assert.Equal((full.Width, full.Height), (partial.Width, partial.Height));
        Assert.True(Differing(full, partial) == 0, $"{Differing(full, partial)} pixels differ from a full repaint");
    }

    /// <summary>
    /// Counts pixels whose red, green or blue differ at all; alpha is ignored. The second picture
    /// must be at least as large as the first.
    /// </summary>
    private static int Differing(EngineTexture a, EngineTexture b)
    {
        var count = 0;
        for (var i = 0; i < a.Rgba.Length; i += 4)
        {
            if (a.Rgba[i] != b.Rgba[i] || a.Rgba[i + 1] != b.Rgba[i + 1] || a.Rgba[i + 2] != b.Rgba[i + 2]) count++;
        }
        return count;
    }
}
