/*
 * Assembles the playable table in code rather than from a stored scene. Load makes the card
 * template and the installers first, builds the container from them, and only then creates the
 * pile and table presenters, because their constructors are filled from that container. The table
 * presenter receives its raycaster and piles through properties, so all of them must exist before
 * it is completed. Waking comes last, once the screens are in place too. The returned object holds
 * the context, and disposing of the scene disposes that context.
 */
using System.Numerics;
using Klondike.Art;
using Klondike.Engine.Audio;
using Klondike.Engine.Container;
using Klondike.Engine.Core;
using Klondike.Engine.Physics;
using Klondike.Engine.Rendering;
using Klondike.Installers;
using Klondike.Models;
using Klondike.Presenters;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Klondike.Scene;

/// <summary>
/// Builds the table scene: the camera, the thirteen pile views, the card view template, the raycaster, the
/// installers and the configuration records; then wakes it.
/// </summary>
public sealed class GameScene : IDisposable
{
    public const string CameraName = "Main Camera";
    public const string TableName = "Table";
    public const string CardTemplateName = "CardTemplate";

    /// <summary>
    /// Negative, so the pile marker sorts behind renderers at order zero or above, such as cards
    /// lying on it.
    /// </summary>
    private const int SlotSortingOrder = -10;
    private static readonly Color SlotColor = new(1f, 1f, 1f, 0.35f);

    /// <summary>
    /// Private, so an instance comes only from Load, after the scene has been woken.
    /// </summary>
    private GameScene(SceneContext context, Camera camera, GamePresenter table, PilePresenter stock, PilePresenter waste,
        PilePresenter[] foundations, PilePresenter[] tableaus, Screens.ScreenSet screens)
    {
        Screens = screens;
        Context = context;
        Camera = camera;
        Table = table;
        Stock = stock;
        Waste = waste;
        Foundations = foundations;
        Tableaus = tableaus;
    }

    public SceneContext Context { get; }
    public IServiceProvider Services => Context.Container;
    public Camera Camera { get; }
    public GamePresenter Table { get; }
    public PilePresenter Stock { get; }
    public PilePresenter Waste { get; }
    public IReadOnlyList<PilePresenter> Foundations { get; }
    public IReadOnlyList<PilePresenter> Tableaus { get; }
    public Screens.ScreenSet Screens { get; }

    /// <summary>
    /// Builds and wakes the scene in the current runtime; the home screen then starts or continues a match.
    /// <paramref name="overrides"/> may replace bindings (tests).
    /// </summary>
    public static GameScene Load(ArtLibrary art, IReadOnlyList<AudioClip> clips, Action<IServiceCollection>? overrides = null)
    {
        ArgumentNullException.ThrowIfNull(art);
        ArgumentNullException.ThrowIfNull(clips);
        var installerObject = new GameObject("Installers");
        var installer = installerObject.AddComponent(new GameInstaller());
        // The template has to be set before InstallBindings runs in the callback below, because
        // the installer is what carries it into the bindings.
        installer.CardTemplate = BuildCardTemplate(art);
        // The spread makes a new collection, so later changes to the caller's clip list do not
        // reach the audio configuration.
        var configInstaller = new GameConfigInstaller(new Game.Config(), art.BuildCardConfig(), new Audio.Config { AudioClips = [.. clips] });

        var context = SceneContext.Build(services =>
        {
            installer.InstallBindings(services);
            configInstaller.InstallBindings(services);
            // Overrides run after both installers: when a service type is registered twice, the
            // container resolves a single request to the last registration, so a replacement wins.
            overrides?.Invoke(services);
        });
        var sp = context.Container;

        // The raycaster comes out separately because the table presenter needs it further down.
        var camera = BuildCamera(art, out var raycaster);
        var tableObject = new GameObject(TableName);
        var stock = BuildPile(sp, tableObject, "PileStock", Pile.PileType.Stock, Pile.CardArrangement.Stack, TableLayout.StockPortrait, TableLayout.StockLandscape, art);
        var waste = BuildPile(sp, tableObject, "PileWaste", Pile.PileType.Waste, Pile.CardArrangement.TopThree, TableLayout.WastePortrait, TableLayout.WasteLandscape, art);
        // Array index equals foundation index, from the left: the layout puts these in the last
        // four of the seven columns, so index 0 stands in column 3, above tableau 3.
        var foundations = new PilePresenter[TableLayout.FoundationCount];
        for (var i = 0; i < foundations.Length; i++)
        {
            foundations[i] = BuildPile(sp, tableObject, "PileFoundation" + i, Pile.PileType.Foundation, Pile.CardArrangement.Stack,
                TableLayout.FoundationPortrait(i), TableLayout.FoundationLandscape(i), art);
        }
        var tableaus = new PilePresenter[TableLayout.TableauCount];
        for (var i = 0; i < tableaus.Length; i++)
        {
            tableaus[i] = BuildPile(sp, tableObject, "PileTableau" + i, Pile.PileType.Tableau, Pile.CardArrangement.Waterfall,
                TableLayout.TableauPortrait(i), TableLayout.TableauLandscape(i), art);
        }

        // CreateInstance fills the constructor from the container without the presenter being
        // registered there itself. What belongs to this scene, the raycaster and the piles, is
        // then handed over by property.
        var table = ActivatorUtilities.CreateInstance<GamePresenter>(sp);
        table.CardRaycaster = raycaster;
        table.PileStock = stock;
        table.PileWaste = waste;
        table.PileFoundations = foundations;
        table.PileTableaus = tableaus;
        // Attached only after its references are set, so code that runs on attaching or on waking
        // finds them.
        tableObject.AddComponent(table);
        var screens = Klondike.Scene.Screens.ScreensBuilder.Build(sp, art);

        // Everything above must already be in the scene: the piles, the table and the screens are
        // woken together, with their references complete.
        Runtime.Current.Scene.Wake();
        return new GameScene(context, camera, table, stock, waste, foundations, tableaus, screens);
    }

    /// <summary>
    /// Throws InvalidOperationException when T is not registered, rather than returning null.
    /// </summary>
    public T Get<T>() where T : notnull => Services.GetRequiredService<T>();

    public void Dispose() => Context.Dispose();

    private static Camera BuildCamera(ArtLibrary art, out Physics2DRaycaster raycaster)
    {
        var cameraObject = new GameObject(CameraName);
        // CameraZ is -10 while the piles lie at z = 0, so the table is 10 units in front of the
        // camera. Dragging uses this distance to turn a pointer position into a table point.
        cameraObject.Transform.Position = new Vector3(0f, 0f, TableLayout.CameraZ);
        var camera = cameraObject.AddComponent(new Camera
        {
            IsMain = true,
            OrthographicSize = GamePresenter.CamSizePortrait,
            BackgroundColor = art.TableColor,
        });
        raycaster = cameraObject.AddComponent(new Physics2DRaycaster());
        return camera;
    }

    /// <summary>
    /// Makes one pile place: a translucent slot picture, a collider for the pointer and the
    /// presenter. Both positions are stored on the presenter, while the object itself starts at the
    /// portrait one.
    /// </summary>
    private static PilePresenter BuildPile(IServiceProvider sp, GameObject table, string name, Pile.PileType type,
        Pile.CardArrangement arrangement, Vector3 portrait, Vector3 landscape, ArtLibrary art)
    {
        var obj = new GameObject(name, parent: table.Transform) { Layer = Layers.Interactable };
        obj.Transform.Position = portrait;
        // The factor brings the art's width to the table's card width, the same scale the card
        // template uses, so slot and card match in size.
        var slot = Part(obj.Transform, "Slot", art.GetSprite(ArtLibrary.PileSlot), Vector2.Zero, TableLayout.CardWidth / CardArt.Width);
        slot.Color = SlotColor;
        slot.SortingOrder = SlotSortingOrder;
        // Size and offset belong together. For TopThree the width grows by two Pile.Horizontal
        // steps and the centre moves right by one, so the left edge stays at half a card width
        // left of the pile and only the right edge moves out.
        obj.AddComponent(new BoxCollider2D
        {
            Size = TableLayout.PlaceSize(arrangement),
            Offset = TableLayout.PlaceOffset(arrangement),
        });
        var view = ActivatorUtilities.CreateInstance<PilePresenter>(sp);
        view.Type = type;
        view.Arrangement = arrangement;
        view.PosPortrait = portrait;
        view.PosLandscape = landscape;
        // Type, arrangement and both positions are set before this, so the presenter never joins
        // the object half configured.
        obj.AddComponent(view);
        return view;
    }

    /// <summary>
    /// Makes the object handed to the installer as the pattern for card views. The back and the
    /// front are siblings, so either can be shown alone; the rank and suits are children of the
    /// front and appear, hide and scale with it.
    /// </summary>
    private static GameObject BuildCardTemplate(ArtLibrary art)
    {
        var scale = TableLayout.CardWidth / CardArt.Width;
        var root = new GameObject(CardTemplateName) { Layer = Layers.Interactable };
        // Switched off before its parts are added, so the template is not itself an active card on
        // the table.
        root.SetActive(false);
        var back = Part(root.Transform, "Back", art.GetSprite(ArtLibrary.CardBack), Vector2.Zero, scale);
        var front = Part(root.Transform, "Front", art.GetSprite(ArtLibrary.CardFront), Vector2.Zero, scale);
        // The rank and both suits get no sprite here, since their pictures depend on which card a
        // view shows.
        var rank = Part(front.Transform, "Rank", null, CardArt.RankPosition, 1f);
        var smallSuit = Part(front.Transform, "SuitSmall", null, CardArt.SmallSuitPosition, CardArt.SmallSuitScale);
        var largeSuit = Part(front.Transform, "SuitLarge", null, CardArt.LargeSuitPosition, 1f);
        // A card made from the template starts with its back showing.
        front.GameObject.SetActive(false);
        root.AddComponent(new BoxCollider2D { Size = new Vector2(TableLayout.CardWidth, TableLayout.CardHeight) });
        var view = new CardPresenter();
        view.SetParts(back, front, rank, smallSuit, largeSuit);
        root.AddComponent(view);
        return root;
    }

    /// <summary>
    /// Adds a child with a sprite renderer, placed and scaled relative to its parent. The scale is
    /// equal in x and y to keep the picture's proportions, and a null sprite leaves the renderer
    /// without a picture.
    /// </summary>
    private static SpriteRenderer Part(Transform parent, string name, Sprite? sprite, Vector2 position, float scale)
    {
        var obj = new GameObject(name, parent: parent);
        obj.Transform.LocalPosition = new Vector3(position, 0f);
        obj.Transform.LocalScale = new Vector3(scale, scale, 1f);
        return obj.AddComponent(new SpriteRenderer { Sprite = sprite });
    }
}
