using System.Numerics;
using Klondike.Art;
using Klondike.Engine.Container;
using Klondike.Engine.Core;
using Klondike.Engine.Input;
using Klondike.Engine.Storage;
using Klondike.Engine.UI;
using Klondike.Models;
using Klondike.Scene.Screens;
using Klondike.Services.Interfaces;
using Klondike.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Klondike.Tests.Screens;

/// <summary>
/// The game's models and services as the scene binds them (fakes for audio, ads and cards), an initialised game,
/// a scripted pointer and a window of a chosen size; the scene stays asleep until <see cref="Wake"/>.
/// </summary>
internal sealed class ScreenWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private static readonly Lazy<ArtLibrary> SharedArt = new(() => ArtLibrary.Create());

    private readonly SceneContext _context;

    public ScreenWorld(int width = 1280, int height = 720)
    {
        Runtime = Runtime.Reset();
        Screen.SetSize(width, height);
        Preferences.Use(PreferenceStore.InMemory());
        EventSystem.Current.PointerSource = Pointer;
        _context = SceneContext.Build(Install);

        var (stock, waste, foundations, tableaus) = HeadlessGame.MakeTable();
        Game.OnMessage.Subscribe(Messages.Add);
        Game.Init(stock, waste, foundations, tableaus);
    }

    public Runtime Runtime { get; }
    public SyntheticPointer Pointer { get; } = new();
    public IServiceProvider Services => _context.Container;
    public List<string> Messages { get; } = [];

    public Game Game => Get<Game>();
    public GameState State => Get<GameState>();
    public GamePopup Popup => Get<GamePopup>();
    public OrientationState Orientation => Get<OrientationState>();
    public Options Options => Get<Options>();
    public Leaderboard Leaderboard => Get<Leaderboard>();
    public GameControls Controls => Get<GameControls>();
    public FakeAudioService Audio => Get<FakeAudioService>();
    public IPointsService Points => Get<IPointsService>();
    public IMovesService Moves => Get<IMovesService>();
    public ITimeService Clock => Get<ITimeService>();

    public T Get<T>() where T : notnull => Services.GetRequiredService<T>();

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

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++) Runtime.Frame(Frame);
    }

    public void RunUntil(Func<bool> condition, int maxFrames = 2000)
    {
        for (var i = 0; i < maxFrames && !condition(); i++) Runtime.Frame(Frame);
        Assert.True(condition(), "condition not reached within " + maxFrames + " frames");
    }

    public void NewMatch()
    {
        Game.NewMatchCommand.Execute(Unit.Default);
        RunUntil(() => State.State.Value == Game.State.Playing);
    }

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
        services.BindInstance(SharedArt.Value);
        HeadlessGame.Install(services);
    }
}
