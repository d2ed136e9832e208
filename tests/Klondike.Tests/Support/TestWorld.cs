using System.Numerics;
using Klondike.Art;
using Klondike.Engine.Container;
using Klondike.Engine.Core;
using Klondike.Engine.Storage;
using Klondike.Engine.UI;
using Klondike.Models;
using Klondike.Presenters;
using Klondike.Scene.Screens;
using Klondike.Services.Interfaces;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Klondike.Tests.Support;

/// <summary>
/// The game model composed as the scene composes it: real services, records and command pools, with fakes for
/// audio, ads and the card spawner, over an in-memory preference store, in a window of a chosen size with a
/// scripted pointer. The screens are built into the sleeping scene on request. Frames are driven by hand.
/// </summary>
internal sealed class TestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private static readonly Lazy<ArtLibrary> SharedArt = new(() => ArtLibrary.Create());

    private readonly SceneContext _context;

    public TestWorld(PreferenceStore? store = null, bool init = true, int width = 1280, int height = 720)
    {
        Runtime = Runtime.Reset();
        Screen.SetSize(width, height);
        Store = store ?? PreferenceStore.InMemory();
        Preferences.Use(Store);
        EventSystem.Current.PointerSource = Pointer;
        _context = SceneContext.Build(Install);

        (Stock, Waste, Foundations, Tableaus) = HeadlessGame.MakeTable();
        if (init) Init();
    }

    public Runtime Runtime { get; }
    public PreferenceStore Store { get; }
    public SyntheticPointer Pointer { get; } = new();
    public IServiceProvider Services => _context.Container;
    public Pile Stock { get; }
    public Pile Waste { get; }
    public List<Pile> Foundations { get; }
    public List<Pile> Tableaus { get; }

    public Game Game => Get<Game>();
    public GameState State => Get<GameState>();
    public GamePopup Popup => Get<GamePopup>();
    public OrientationState Orientation => Get<OrientationState>();
    public Options Options => Get<Options>();
    public Statistics Statistics => Get<Statistics>();
    public Leaderboard Leaderboard => Get<Leaderboard>();
    public GameControls Controls => Get<GameControls>();
    public FakeAudioService Audio => Get<FakeAudioService>();
    public FakeAdService Ads => Get<FakeAdService>();
    public FakeCardSpawner Spawner => Get<FakeCardSpawner>();
    public IPointsService Points => Get<IPointsService>();
    public IMovesService Moves => Get<IMovesService>();
    public ITimeService Clock => Get<ITimeService>();
    public ICommandService Undo => Get<ICommandService>();
    public IHintService Hints => Get<IHintService>();
    public List<string> Messages { get; } = [];

    public T Get<T>() where T : notnull => Services.GetRequiredService<T>();

    public void Init()
    {
        Game.OnMessage.Subscribe(Messages.Add);
        Game.Init(Stock, Waste, Foundations, Tableaus);
    }

    /// <summary>Builds every screen into the sleeping scene, as the scene builder does.</summary>
    public ScreenSet BuildScreens() => ScreensBuilder.Build(Services);

    /// <summary>Builds the screens, wakes the scene and runs its first frame, in which the window's orientation is found.</summary>
    public ScreenSet Start()
    {
        var screens = BuildScreens();
        Wake();
        Orientation.State.Value = Screen.Width > Screen.Height ? Klondike.Models.Orientation.Landscape : Klondike.Models.Orientation.Portrait;
        Frames();
        return screens;
    }

    /// <summary>Makes a view through the container, as the scene builder does, and puts it on the object.</summary>
    public T Add<T>(GameObject obj) where T : Component =>
        obj.AddComponent(ActivatorUtilities.CreateInstance<T>(Services));

    public void Wake() => Runtime.Scene.Wake();

    public void Frames(int count = 1, float dt = Frame)
    {
        for (var i = 0; i < count; i++) Runtime.Frame(dt);
    }

    /// <summary>Advances whole frames until the condition holds; fails after the limit.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 2000, float dt = Frame)
    {
        for (var i = 0; i < maxFrames && !condition(); i++) Runtime.Frame(dt);
        Assert.True(condition(), "condition not reached within " + maxFrames + " frames");
    }

    /// <summary>Runs frames for this many milliseconds of real time at 60 frames a second.</summary>
    public void Advance(int milliseconds) => Frames((int)Math.Ceiling(milliseconds / (Frame * 1000f)));

    /// <summary>Runs the table view's checks of each frame without the table view.</summary>
    public void RunTableChecks() => Runtime.AddTickable(new TableChecks(this));

    public void NewMatch()
    {
        Game.NewMatchCommand.Execute(Unit.Default);
        RunUntil(() => State.State.Value == Game.State.Playing);
    }

    /// <summary>Puts deck cards on the pile by code, bottom first; a trailing "^" lays a card face up.</summary>
    public void Lay(Pile pile, params string[] codes) => TestCards.Lay(Game, pile, codes);

    /// <summary>Takes every card out of the piles and sets the state to Playing, for tables laid by hand.</summary>
    public void ClearTable()
    {
        foreach (var pile in AllPiles()) pile.Reset();
        foreach (var card in Game.Cards) card.Reset(Vector3.Zero);
        State.State.Value = Game.State.Playing;
    }

    public Card Card(string code) => TestCards.InGame(Game, code);

    public IEnumerable<Pile> AllPiles() => new[] { Stock, Waste }.Concat(Foundations).Concat(Tableaus);

    /// <summary>Presses at a screen point, releases at another a frame later.</summary>
    public void Tap(Vector2 at) => PressAndRelease(at, at);

    public void PressAndRelease(Vector2 press, Vector2 release)
    {
        Pointer.MoveTo(press).Press();
        Frames();
        Pointer.MoveTo(release).Release();
        Frames();
    }

    /// <summary>The centre of an object's rectangle in screen pixels.</summary>
    public static Vector2 CentreOf(GameObject obj)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        obj.RectTransform!.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    public void Dispose()
    {
        _context.Dispose();
        Preferences.Use(PreferenceStore.InMemory());
    }

    private static void Install(IServiceCollection services)
    {
        services.AddSingleton(_ => SharedArt.Value);
        HeadlessGame.Install(services);
    }

    private sealed class TableChecks(TestWorld world) : ITickable
    {
        public void Tick() => GamePresenter.RunTableChecks(world.Game, world.State);
    }
}
