/*
 * Registers the scene's services, models, piles, cards and commands in the service collection, and
 * sets the frame rate on Awake. InstallBindings runs the full set, while InstallHeadless takes
 * just the rules, models and command factories, so a binding put into InstallRules, InstallGame or
 * InstallCommands reaches both. A binding that needs the window or scene objects belongs in
 * InstallServices or InstallCards. CardTemplate must be set before InstallBindings, which reads it
 * once.
 */
using Klondike.Ads;
using Klondike.Commands;
using Klondike.Engine.Container;
using Klondike.Engine.Core;
using Klondike.Models;
using Klondike.Presenters;
using Klondike.Services;
using Microsoft.Extensions.DependencyInjection;

namespace Klondike.Installers;

/// <summary>The scene's composition root: every service, model, pool and factory of the game.</summary>
public sealed class GameInstaller : Behaviour
{
    public const string AdManagerName = "AdManager";
    public const string CardPoolName = "CardPool";
    /// <summary>
    /// One view for each card of the deck: 4 suits times 13 types.
    /// </summary>
    public const int CardPoolSize = 52;
    public const int DrawCommandPoolSize = 256;
    public const int MoveCommandPoolSize = 256;
    public const int RefillCommandPoolSize = 16;

    private const int TargetFrameRate = 60;

    /// <summary>The card view template: an inactive object with the card view, its five sprite parts and its collider.</summary>
    public GameObject? CardTemplate { get; set; }

    protected override void Awake()
    {
        Screen.TargetFrameRate = TargetFrameRate;
    }

    public void InstallBindings(IServiceCollection services)
    {
        InstallServices(services);
        InstallGame(services);
        InstallPiles(services);
        InstallCards(services);
        InstallCommands(services);
    }

    /// <summary>
    /// The services, models and command pools that need neither the window nor scene objects; the game's tests and
    /// tools compose a headless game from these and their own audio, ads and card spawner.
    /// </summary>
    public static void InstallHeadless(IServiceCollection services)
    {
        // The rules are shared with InstallServices, so a service added there must work without a
        // window as well.
        InstallRules(services);
        InstallGame(services);
        InstallCommands(services);
    }

    private static void InstallServices(IServiceCollection services)
    {
        services.BindComponentOnNewObject<AdManager>(AdManagerName);
        services.BindInterfacesAndSelfTo<DragAndDropHandler>();
        services.BindInterfacesAndSelfTo<OrientationService>();
        services.BindInterfacesAndSelfTo<AudioService>();
        InstallRules(services);
        services.BindInterfacesAndSelfTo<NotificationService>();
    }

    private static void InstallRules(IServiceCollection services)
    {
        // Lets a class ask for a Lazy of a registered service: the lookup happens at the first
        // Value, not at construction, so the game can hold the hint service although the two need
        // each other.
        services.AddTransient(typeof(Lazy<>), typeof(LazyService<>));
        services.BindInterfacesAndSelfTo<CommandService>();
        services.BindInterfacesAndSelfTo<MovesService>();
        services.BindInterfacesAndSelfTo<PointsService>();
        services.BindInterfacesAndSelfTo<HintService>();
        services.BindInterfacesAndSelfTo<StorageService>();
        services.BindInterfacesAndSelfTo<TimeService>();
    }

    private static void InstallGame(IServiceCollection services)
    {
        services.BindSingle<Game>();
        services.BindSingle<GameState>();
        services.BindSingle<GamePopup>();
        services.BindSingle<GameControls>();
        services.BindSingle<OrientationState>();
        services.BindSingle<Options>();
        services.BindSingle<Leaderboard>();
        services.BindSingle<Statistics>();
    }

    /// <summary>
    /// Transient, because a table has several piles and a singleton would give each request the
    /// same one.
    /// </summary>
    private static void InstallPiles(IServiceCollection services) => services.BindTransient<Pile>();

    private void InstallCards(IServiceCollection services)
    {
        services.BindTransient<Card>();
        services.BindInterfacesAndSelfTo<CardSpawner>();
        // The factory below captures this local, so a template set after the installation has no
        // effect.
        var template = CardTemplate;
        GameObject? group = null;
        services.BindPooledFactory<Card.Suits, Card.Types, CardPresenter, CardPresenter.Factory>(CardPoolSize, _ =>
        {
            // Made together with the first card view and reused as the parent of the later ones.
            group ??= new GameObject(CardPoolName);
            if (template is null) throw new InvalidOperationException("The card view template is missing.");
            return GameObject.Instantiate(template, group.Transform).GetComponent<CardPresenter>()
                ?? throw new InvalidOperationException("The card view template carries no card view.");
        });
    }

    private static void InstallCommands(IServiceCollection services)
    {
        services.BindPooledFactory<Pile, Pile, DrawCardCommand, DrawCardCommand.Factory>(DrawCommandPoolSize);
        services.BindPooledFactory<Card, Pile, Pile, MoveCardCommand, MoveCardCommand.Factory>(MoveCommandPoolSize);
        services.BindPooledFactory<Pile, Pile, RefillStockCommand, RefillStockCommand.Factory>(RefillCommandPoolSize);
    }
}
