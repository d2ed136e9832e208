/*
 * Makes the parts that the screen builders put together: canvases, images, labels, shadows,
 * buttons, switches and popup frames. Static helpers need only a rectangle or a name, while
 * instance methods also draw on the art, the icons and the service container. The larger parts are
 * made from the smaller ones, so the text, icon and close buttons all go through MakeButton and
 * pick up the same colour and sound behaviour. A change to a shared helper or colour therefore
 * shows on several screens at once.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Klondike.Art;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;
using Klondike.Engine.UI;
using Klondike.Helpers;
using Klondike.Models;
using Microsoft.Extensions.DependencyInjection;

namespace Klondike.Scene.Screens;

/// <summary>The building blocks of the screens: canvases, rectangles, images, labels, buttons, toggles and popups.</summary>
internal sealed class ScreenKit
{

    public static readonly Color Gold = Hex("#FFC93C");
    public static readonly Color GoldText = Hex("#4A3300");
    public static readonly Color Green = Hex("#2FA35F");
    public static readonly Color Blue = Hex("#3B7DD8");
    // Controls are drawn opaque: the dimming of a switched-off control halves their alpha.
    public static readonly Color Glass = Hex("#0C2E1B");
    /// <summary>
    /// Partly transparent, unlike PanelColor, so a plate darkens the panel behind it instead of
    /// hiding it.
    /// </summary>
    public static readonly Color Plate = new(0.02f, 0.10f, 0.06f, 0.55f);
    public static readonly Color PanelColor = Hex("#17462C");
    public static readonly Color PanelEdge = Hex("#E8C15A");
    public static readonly Color Veil = new(0f, 0f, 0f, 0.62f);
    public static readonly Color Cream = Hex("#FFF6DC");

    /// <summary>
    /// The orders leave gaps so that a canvas can be placed between two others, as the match popup
    /// does with PopupCanvasOrder + 10.
    /// </summary>
    public const int GameCanvasOrder = 10;
    public const int HomeCanvasOrder = 20;
    public const int PopupCanvasOrder = 100;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public ScreenKit(IServiceProvider container, ArtLibrary art, ScreenIcons icons)
    {
        Container = container;
        Art = art;
        Icons = icons;
    }

    public IServiceProvider Container { get; }
    public ArtLibrary Art { get; }
    public ScreenIcons Icons { get; }

    public Sprite ButtonSprite => Art.GetSprite(ArtLibrary.Button);
    public Sprite PanelSprite => Art.GetSprite(ArtLibrary.Panel);

    /// <summary>Makes a view through the container, with its collaborators, and puts it on the object.</summary>
    public T Add<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors)] T>(GameObject obj) where T : Component => obj.AddComponent(ActivatorUtilities.CreateInstance<T>(Container));

    /// <summary>
    /// A string that FromHex cannot read gives white rather than an exception, so a mistyped colour
    /// shows up as a white part on the screen.
    /// </summary>
    public static Color Hex(string hex) => Color.FromHex(hex) ?? Color.White;

    /// <summary>
    /// Creates a root UI object whose scaling comes from ScreenMetrics, so positions and sizes in
    /// the builders are in reference units, not device pixels. The raycaster is what lets controls
    /// on the canvas receive taps.
    /// </summary>
    public static GameObject Canvas(string name, int sortingOrder)
    {
        var obj = new GameObject(name, ui: true) { Layer = Layers.UI };
        obj.AddComponent<Canvas>().SortingOrder = sortingOrder;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ScreenMetrics.ReferenceResolution;
        scaler.MatchWidthOrHeight = ScreenMetrics.MatchWidthOrHeight;
        scaler.MinimumSize = ScreenMetrics.MinimumCanvas;
        obj.AddComponent<GraphicRaycaster>();
        return obj;
    }

    /// <summary>
    /// Adds the image to the rectangle's own object, not to a child. Raycasts are off by default so
    /// that decoration does not take the taps meant for a control beneath it.
    /// </summary>
    public static Image Image(RectTransform rect, Sprite? sprite, Color color, bool sliced = false, bool raycast = false)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Label Label(RectTransform rect, string text, float fontSize, Color color, bool bold = true, TextAlignment alignment = TextAlignment.Center)
    {
        var label = rect.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.FontStyle = bold ? FontStyles.Bold : FontStyles.Normal;
        label.Alignment = alignment;
        // Labels lie over buttons, so they let taps through to the image behind.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// The vertical distance is negated, so a positive value moves the shadow right and down. It
    /// goes on the object of the given component, which must already carry the graphic.
    /// </summary>
    public static void Shadow(Component graphic, float distance = 3f, float alpha = 0.45f)
    {
        var outline = graphic.GameObject.AddComponent<Outline>();
        outline.EffectColor = new Color(0f, 0f, 0f, alpha);
        outline.EffectDistance = new Vector2(distance, -distance);
    }

    /// <summary>A rounded button with a caption, dimmed while off and clicking when released.</summary>
    public Button TextButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color fill, string caption, Color captionColor, float fontSize)
    {
        var rect = UiRect.At(name, parent, anchor, position, size);
        var button = MakeButton(rect, fill);
        var label = Label(UiRect.Stretch("Label", rect, 8f), caption, fontSize, captionColor);
        // A long caption shrinks on its single line instead of wrapping, down to 0.4 of the asked
        // size: 58 may fall to 23.2.
        label.EnableAutoSizing = true;
        label.FontSizeMin = fontSize * 0.4f;
        label.FontSizeMax = fontSize;
        label.WordWrapping = false;
        return button;
    }

    /// <summary>A square glass button with an icon over a small caption.</summary>
    public Button IconButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite icon, string caption, float captionSize, Vector2? pivot = null)
    {
        var rect = UiRect.At(name, parent, anchor, position, size, pivot);
        var button = MakeButton(rect, Glass);
        // Icon and caption scale with the button. At 170 by 170 the icon box is 78.2 square, and
        // the caption is placed 28.9 above the lower edge in a box 162 wide.
        var iconRect = UiRect.At("Icon", rect, new Vector2(0.5f, 0.62f), Vector2.Zero, size * 0.46f);
        Image(iconRect, icon, Color.White).PreserveAspect = true;
        var captionRect = UiRect.At("Caption", rect, new Vector2(0.5f, 0f), new Vector2(0f, size.Y * 0.17f), new Vector2(size.X - 8f, captionSize * 1.3f));
        var label = Label(captionRect, caption, captionSize, Cream);
        label.WordWrapping = false;
        return button;
    }

    /// <summary>An on/off switch: a grey track, and over it the gold track shown while on.</summary>
    public Toggle Switch(string name, Transform parent, Vector2 anchor, Vector2 position)
    {
        var rect = UiRect.At(name, parent, anchor, position, new Vector2(150f, 76f));
        // The grey track is the only raycast target of the switch, and it stays visible in both
        // states.
        Image(rect, Icons.SwitchOff, Color.White, raycast: true);
        var on = Image(UiRect.Stretch("On", rect), Icons.SwitchOn, Color.White);
        var toggle = rect.GameObject.AddComponent<Toggle>();
        // The toggle shows and hides this graphic with its state; it covers the grey track
        // completely while on.
        toggle.Graphic = on;
        Add<InteractableSfx>(rect.GameObject);
        return toggle;
    }

    /// <summary>A popup canvas shown for the given popups: a veil that takes every tap over the screens below, and a rounded panel.</summary>
    public GameObject Popup(string name, int sortingOrder, Game.Popup[] visibleIn, out RectTransform panel)
    {
        var canvas = Canvas(name, sortingOrder);
        // The canvas starts disabled, so a popup is not seen before it is asked for. The component
        // is there because Canvas has just added it.
        canvas.GetComponent<Canvas>()!.Enabled = false;
        Add<GamePopupPresenter>(canvas).VisibleInStates = [.. visibleIn];
        var veil = UiRect.Stretch("Veil", canvas.Transform);
        // The veil has no sprite, only a colour, and must be a raycast target to keep taps from
        // the screens below.
        Image(veil, null, Veil, raycast: true);

        // The panel is inset by 60 from the canvas, so it follows the window's size.
        panel = UiRect.Stretch("Panel", canvas.Transform, 60f);
        var frame = Image(panel, PanelSprite, PanelEdge, sliced: true, raycast: true);
        Shadow(frame, 6f, 0.35f);
        // The fill is inset by 6 inside the frame image, and the strip of frame left around it
        // forms the gold border.
        Image(UiRect.Stretch("Fill", panel, 6f), PanelSprite, PanelColor, sliced: true);
        return canvas;
    }

    /// <summary>A round close button at a panel's top right corner.</summary>
    public Button CloseButton(Transform panel)
    {
        var rect = UiRect.At("ButtonClose", panel, Vector2.One, new Vector2(-70f, -70f), new Vector2(96f, 96f));
        var button = MakeButton(rect, Hex("#C0392B"), Art.GetSprite(ArtLibrary.Circle));
        Image(UiRect.At("Icon", rect, Centre, Vector2.Zero, new Vector2(46f, 46f)), Icons.Close, Color.White).PreserveAspect = true;
        return button;
    }

    /// <summary>
    /// Shared base of the buttons. It puts everything on the given rectangle's object and leaves
    /// icon or caption to the caller.
    /// </summary>
    private Button MakeButton(RectTransform rect, Color fill, Sprite? sprite = null)
    {
        // Only the default button sprite is sliced; a sprite given by the caller, such as the
        // close button's circle, is drawn whole.
        var image = Image(rect, sprite ?? ButtonSprite, fill, sliced: sprite is null, raycast: true);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        // This component is added directly, while the sound one goes through Add, because that one
        // is created by the container with its services.
        rect.GameObject.AddComponent<InteractableColor>().Image = image;
        Add<InteractableSfx>(rect.GameObject);
        return button;
    }
}
