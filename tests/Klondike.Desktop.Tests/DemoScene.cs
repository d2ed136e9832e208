/*
 * Builds a fixed table for the window tests: a main camera, five fanned cards that can be dragged,
 * and a canvas with a message, a button and a toggle. Build makes them in that order and gives the
 * objects names, so that a test can afterwards look one up with Find and turn its position into
 * pixels with ScreenOf. No scene objects are kept here between calls, so both lookups work on the
 * scene that is current and need Build to have run in it.
 */
using System.Numerics;
using Klondike.Art;
using Klondike.Engine.Core;
using Klondike.Engine.Physics;
using Klondike.Engine.Rendering;
using Klondike.Engine.UI;

namespace Klondike.Desktop.Tests;

/// <summary>A small table for the window tests: a fan of cards, a button, a toggle and a label.</summary>
internal static class DemoScene
{
    /// <summary>
    /// May not exceed the length of Hand, since BuildCard indexes Hand with every number below it.
    /// </summary>
    public const int CardCount = 5;
    public const string LabelText = "Great Job! 🏆";

    // Rank (Ace 0 .. King 12) and suit (spade, club, heart, diamond) of each card, left to right.
    private static readonly (int Rank, int Suit)[] Hand = [(0, 0), (12, 2), (6, 3), (11, 1), (9, 2)];
    public static readonly Color LabelColor = new(1f, 0.85f, 0.3f);

    public static void Build() => Build(ArtLibrary.Create());

    /// <summary>A root or a user-interface object of the table by name.</summary>
    public static GameObject Find(string name)
    {
        // The first match wins. Below a root only objects carrying a Graphic are searched,
        // inactive ones included, so "Message" is found under the canvas, but a child without one
        // is not.
        foreach (var root in Runtime.Current.Scene.Roots)
        {
            if (root.Name == name) return root;
            foreach (var child in root.GetComponentsInChildren<Graphic>(true))
            {
                if (child.GameObject.Name == name) return child.GameObject;
            }
        }

        throw new InvalidOperationException("No object named " + name);
    }

    /// <summary>Where an object's position lands on the screen, in pixels from the lower left.</summary>
    public static Vector2 ScreenOf(GameObject obj)
    {
        // Needs a main camera, so Build must have run. The y it yields counts upwards; a capture's
        // rows count down, so a test subtracts it from the height.
        var screen = Camera.Main!.WorldToScreenPoint(obj.Transform.Position);
        return new Vector2(screen.X, screen.Y);
    }

    public static void Build(ArtLibrary art)
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.IsMain = true;
        // Half the visible height in world units: 10 units over a window 720 pixels high make 72
        // pixels per unit, which the drag test relies on.
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = art.TableColor;
        cameraObject.AddComponent<Physics2DRaycaster>();

        var suitColors = art.BuildCardConfig().Colors;
        for (var i = 0; i < CardCount; i++) BuildCard(art, suitColors, i);
        BuildCanvas();
    }

    private static void BuildCard(ArtLibrary art, Color[] suitColors, int index)
    {
        var (rank, suit) = Hand[index];
        var card = new GameObject("Card " + index);
        // The middle card, index 2, stands highest and upright. Index 0 lies at (-4.4, 0.2) turned
        // by 16 degrees, index 4 at (0, 0.2) turned by -16.
        card.Transform.Position = new Vector3(-4.4f + index * 1.1f, 0.5f - Math.Abs(index - 2) * 0.15f, 0f);
        card.Transform.LocalEulerAngles = new Vector3(0f, 0f, (2 - index) * 8f);
        var front = art.GetSprite(ArtLibrary.CardFront);
        // Steps of ten give each card its own band of sorting orders: card 1 uses 10 and 11, card
        // 2 uses 20 and 21, so a card's symbols stay above its own face and below the next card.
        AddPicture(card, front, Color.White, index * 10, Vector2.Zero, 1f);
        var suitColor = suitColors[suit];
        AddPicture(card, art.Ranks[rank], suitColor, index * 10 + 1, CardArt.RankPosition, 1f);
        AddPicture(card, art.Suits[suit], Color.White, index * 10 + 1, CardArt.SmallSuitPosition, CardArt.SmallSuitScale);
        AddPicture(card, art.Suits[suit], Color.White, index * 10 + 1, CardArt.LargeSuitPosition, 1f);
        card.AddComponent<BoxCollider2D>().Size = front.Size;
        card.AddComponent<DemoDraggable>();
    }

    private static void AddPicture(GameObject card, Sprite sprite, Color color, int order, Vector2 position, float scale)
    {
        var target = card;
        // A centred picture in full size goes on the card itself; any other needs a child to hold
        // its offset and scale. Only one picture per card may take the first way, or the card
        // would get two renderers.
        if (position != Vector2.Zero || scale != 1f)
        {
            target = new GameObject(sprite.Name, parent: card.Transform);
            target.Transform.LocalPosition = new Vector3(position, 0f);
            target.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }

        var renderer = target.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = color;
        renderer.SortingOrder = order;
    }

    private static void BuildCanvas()
    {
        var canvasObject = new GameObject("Canvas", ui: true);
        canvasObject.AddComponent<Canvas>().SortingOrder = 10;
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<GraphicRaycaster>();
        var root = canvasObject.Transform;

        var label = AddLabel(root, "Message", LabelText, 56f, LabelColor, FontStyles.Bold);
        Place(label.RectTransform!, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(520f, 80f));

        var buttonObject = new GameObject("Button", ui: true, parent: root);
        var buttonImage = buttonObject.AddComponent<Image>();
        buttonImage.Color = new Color(0.16f, 0.36f, 0.75f);
        var button = buttonObject.AddComponent<Button>();
        button.TargetGraphic = buttonImage;
        Place(buttonObject.RectTransform!, new Vector2(1f, 0f), new Vector2(-180f, 90f), new Vector2(240f, 70f));
        var caption = AddLabel(buttonObject.Transform, "Text", "NEW GAME", 30f, Color.White, FontStyles.Bold);
        Stretch(caption.RectTransform!);
        var clicks = 0;
        // The counter lives in the closure, so it starts anew with each Build; it is raised before
        // use, so the first click shows "CLICKED 1".
        button.OnClick.AddListener(() => caption.Text = "CLICKED " + ++clicks);

        var toggleObject = new GameObject("Toggle", ui: true, parent: root);
        var box = toggleObject.AddComponent<Image>();
        box.Color = Color.White;
        Place(toggleObject.RectTransform!, new Vector2(1f, 0f), new Vector2(-180f, 190f), new Vector2(56f, 56f));
        var checkObject = new GameObject("Checkmark", ui: true, parent: toggleObject.Transform);
        var check = checkObject.AddComponent<Image>();
        check.Color = new Color(0.1f, 0.55f, 0.2f);
        check.RaycastTarget = false;
        Place(checkObject.RectTransform!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36f, 36f));
        var toggle = toggleObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        toggle.IsOn = true;
        var toggleLabel = AddLabel(root, "Toggle Label", "Sound", 28f, Color.White, FontStyles.Normal);
        Place(toggleLabel.RectTransform!, new Vector2(1f, 0f), new Vector2(-80f, 190f), new Vector2(120f, 56f));
        toggleLabel.Alignment = TextAlignment.Left;
    }

    private static Label AddLabel(Transform parent, string name, string text, float size, Color color, FontStyles style)
    {
        var labelObject = new GameObject(name, ui: true, parent: parent);
        var label = labelObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.FontStyle = style;
        label.Alignment = TextAlignment.Center;
        label.RaycastTarget = false;
        return label;
    }

    private static void Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // Both anchors share one point, so size is the real size and position leads from that
        // point to the centre. The button, 240 by 70 at (-180, 90) from the lower right corner,
        // spans 60 to 300 units in from the right and 55 to 125 up.
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }

    private static void Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }
}
