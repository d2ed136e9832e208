using System.Numerics;
using Klondike.Engine.Container;
using Klondike.Engine.Core;
using Klondike.Engine.Storage;
using Klondike.Models;
using Klondike.Presenters;
using Klondike.Services.Interfaces;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Klondike.Tests.Support;

/// <summary>
/// The game model composed as the scene composes it: real services, records and command pools, with fakes for
/// audio, ads and the card spawner, over an in-memory preference store. Frames are driven by hand.
/// </summary>
internal sealed class TestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly SceneContext _context;

    public TestWorld(PreferenceStore? store = null, bool init = true)
    {
        Runtime = Runtime.Reset();
        Store = store ?? PreferenceStore.InMemory();
        Preferences.Use(Store);
        _context = SceneContext.Build(HeadlessGame.Install);

        (Stock, Waste, Foundations, Tableaus) = HeadlessGame.MakeTable();
        if (init) Init();
    }

    public Runtime Runtime { get; }
    public PreferenceStore Store { get; }
    public IServiceProvider Services => _context.Container;
    public Pile Stock { get; }
    public Pile Waste { get; }
    public List<Pile> Foundations { get; }
    public List<Pile> Tableaus { get; }

    public Game Game => Get<Game>();
    public GameState State => Get<GameState>();
    public GamePopup Popup => Get<GamePopup>();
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

    /// <summary>Advances whole frames until the condition holds; fails after the limit.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 2000, float dt = Frame)
    {
        for (var i = 0; i < maxFrames && !condition(); i++) Runtime.Frame(dt);
        Assert.True(condition(), "condition not reached within " + maxFrames + " frames");
    }

    public void Frames(int count, float dt = Frame)
    {
        for (var i = 0; i < count; i++) Runtime.Frame(dt);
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

    public void Dispose()
    {
        _context.Dispose();
        Preferences.Use(PreferenceStore.InMemory());
    }

    private sealed class TableChecks(TestWorld world) : ITickable
    {
        public void Tick() => GamePresenter.RunTableChecks(world.Game, world.State);
    }
}
