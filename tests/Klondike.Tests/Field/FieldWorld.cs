/*
 * Builds the complete game scene without a window and gives tests short ways to lay cards, step
 * time and move a pointer. The constructor resets the runtime, sets the screen, preferences and
 * pointer, and only then loads the scene. Nothing advances by itself: animations, input and
 * start-up work progress only when Frames or RunUntil runs. Runtime, Screen, Preferences and the
 * event system are reached statically, so worlds should be used one after another and disposed.
 */
using System.Numerics;
using Klondike.Art;
using Klondike.Engine.Core;
using Klondike.Engine.Storage;
using Klondike.Engine.UI;
using Klondike.Models;
using Klondike.Presenters;
using Klondike.Scene;
using Klondike.Services.Interfaces;
using Klondike.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Klondike.Tests.Field;

/// <summary>The whole scene, headless: a 9:16 or 16:9 screen, a scripted pointer, a recording audio service and frames driven by hand.</summary>
internal sealed class FieldWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// The art is created once, on first use, and shared by all worlds, so tests must not alter it.
    /// </summary>
    private static readonly Lazy<ArtLibrary> SharedArt = new(() => ArtLibrary.Create());

    public FieldWorld(int width = 720, int height = 1280, PreferenceStore? store = null, bool recordAudio = true,
        Action<IServiceCollection>? overrides = null)
    {
        // The reset has to come first: the screen size, the pointer source and the scene below are
        // all set up on the new runtime.
        Runtime = Runtime.Reset();
        Screen.SetSize(width, height);
        Store = store ?? PreferenceStore.InMemory();
        Preferences.Use(Store);
        EventSystem.Current.PointerSource = Pointer;
        Scene = GameScene.Load(SharedArt.Value, [], overrides: services =>
        {
            // Registered under its own type and forwarded to the interface, so the game and the
            // Audio property get the same recorder.
            if (recordAudio)
            {
                services.AddSingleton<FakeAudioService>();
                services.AddSingleton<IAudioService>(sp => sp.GetRequiredService<FakeAudioService>());
            }
            // Runs last, because the container resolves the latest registration of a service and a
            // test's own choice should win.
            overrides?.Invoke(services);
        });
        // Tables laid by hand without face-down cards are offered the automatic finish; its popup is not under test here.
        Runtime.Scene.Find("MatchCanvas")!.GetComponent<GraphicRaycaster>()!.Enabled = false;
    }

    public Runtime Runtime { get; }
    public PreferenceStore Store { get; }
    public SyntheticPointer Pointer { get; } = new();
    public GameScene Scene { get; }
    public Game Game => Scene.Get<Game>();
    public GameState State => Scene.Get<GameState>();
    /// <summary>
    /// Needs recordAudio to be true, since otherwise FakeAudioService is not registered.
    /// </summary>
    public FakeAudioService Audio => Scene.Get<FakeAudioService>();
    public ICardSpawner Spawner => Scene.Get<ICardSpawner>();
    public Pile Stock => Scene.Stock.Pile;
    public Pile Waste => Scene.Waste.Pile;
    public Pile Foundation(int i) => Scene.Foundations[i].Pile;
    public Pile Tableau(int i) => Scene.Tableaus[i].Pile;

    public void Frames(int count, float dt = Frame)
    {
        for (var i = 0; i < count; i++) Runtime.Frame(dt);
    }

    /// <summary>
    /// The condition is checked before each frame, so one that already holds costs no time. At 3000
    /// frames the limit is 50 seconds of game time.
    /// </summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 3000)
    {
        for (var i = 0; i < maxFrames && !condition(); i++) Runtime.Frame(Frame);
        Assert.True(condition(), "condition not reached within " + maxFrames + " frames");
    }

    public void NewMatch()
    {
        // One frame lets the scene finish starting before the command is run.
        Frames(1);
        Game.NewMatchCommand.Execute(Unit.Default);
        RunUntil(() => State.State.Value == Game.State.Playing);
        Settle();
    }

    /// <summary>Lets every flight and flip land.</summary>
    public void Settle() => Frames(45);

    /// <summary>
    /// Searches the deck views only. A translucent copy of the card is not among them and is never
    /// returned.
    /// </summary>
    public CardPresenter View(Card card)
    {
        foreach (var view in Spawner.Cards)
        {
            if (ReferenceEquals(view.Card, card)) return (CardPresenter)view;
        }
        throw new InvalidOperationException("no view for " + card);
    }

    public Card Card(string code) => TestCards.InGame(Game, code);

    /// <summary>Lays the given cards on the pile, bottom first ("8S" face down, "8S^" face up).</summary>
    public void Lay(Pile pile, params string[] codes) => TestCards.Lay(Game, pile, codes);

    /// <summary>
    /// Leaves an empty table in the Playing state without a deal. The cards still exist but belong
    /// to no pile and wait high above the table at y = 30 until Lay places them.
    /// </summary>
    public void ClearTable()
    {
        Frames(1);
        foreach (var pile in AllPiles()) pile.Reset();
        foreach (var card in Game.Cards) card.Reset(new Vector3(0f, 30f, 0f));
        State.State.Value = Game.State.Playing;
    }

    public IEnumerable<Pile> AllPiles() =>
        new[] { Stock, Waste }.Concat(Enumerable.Range(0, 4).Select(Foundation)).Concat(Enumerable.Range(0, 7).Select(Tableau));

    /// <summary>The screen point over a world point, through the main camera.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Scene.Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A press, a move past the drag threshold in small steps, and a release over the target point.</summary>
    public void DragPointer(Vector3 from, Vector3 to, int steps = 6)
    {
        var a = ScreenOf(from);
        var b = ScreenOf(to);
        // The press gets a frame of its own, so the pointer is seen going down on the starting
        // point before it moves.
        Pointer.MoveTo(a).Press();
        Frames(1);
        for (var i = 1; i <= steps; i++)
        {
            // The last step has a factor of exactly 1, so the pointer is on the target for a full
            // frame before the release.
            Pointer.MoveTo(Vector2.Lerp(a, b, i / (float)steps));
            Frames(1);
        }
        Pointer.Release();
        Frames(1);
    }

    public void Tap(Vector3 at)
    {
        Pointer.MoveTo(ScreenOf(at)).Press();
        Frames(1);
        Pointer.Release();
        Frames(1);
    }

    public void Dispose()
    {
        Scene.Dispose();
        // Swaps in an empty store so that settings written by this world do not reach code that
        // runs after it.
        Preferences.Use(PreferenceStore.InMemory());
    }
}
