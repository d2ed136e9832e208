/*
 * Build drives everything: Collect gathers sprites and canvases into two lists, which are sorted
 * and turned into draw items by AddSprite and AddCanvasTree, and the finished list goes to the
 * DrawListDiff. The owner is set before items are added, because the diff matches items by it. The
 * same DrawList is refilled and returned each time, so a result holds only until the next Build,
 * and builds must not overlap.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.UI;

namespace Klondike.Engine.Rendering;

/// <summary>
/// Walks the scene and the kept objects and turns what shows into a draw list: first the sprites the main camera
/// sees (by sorting order, then farthest first, then hierarchy order), then the enabled canvases by sorting order,
/// each in hierarchy order. Inactive objects, disabled renderers, canvases and graphics, and invisible items are skipped.
/// Each list says what changed since the one built before.
/// </summary>
public sealed class SceneRenderer
{
    /// <summary>
    /// Sorting a List is not stable, so the index from the walk settles ties and keeps equal
    /// sprites from trading places between builds. Within one sorting order, Z 5 comes before Z 1
    /// and is painted over by it.
    /// </summary>
    private static readonly Comparison<SpriteEntry> BySortingOrderThenDepth = static (a, b) =>
    {
        if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
        if (a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth);
        return a.Index.CompareTo(b.Index);
    };

    /// <summary>
    /// Collect lists a canvas before those nested in it, so at equal order the nested one is
    /// painted later, on top.
    /// </summary>
    private static readonly Comparison<CanvasEntry> ByCanvasOrder = static (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index);

    private readonly DrawList _list = new();
    private readonly DrawListDiff _diff = new();
    private readonly List<SpriteEntry> _sprites = [];
    private readonly List<CanvasEntry> _canvases = [];

    public DrawList Build()
    {
        _list.Clear();
        _sprites.Clear();
        _canvases.Clear();
        var runtime = Runtime.Current;
        var camera = Camera.Main;
        // Without a main camera the background is black and no sprites are gathered, but canvases
        // are still drawn.
        _list.ClearColor = camera?.BackgroundColor ?? Color.Black;

        Collect(runtime.Scene.Roots, camera);
        // Kept objects are walked second, so on a tie they are painted over those of the scene.
        Collect(runtime.Persistent.Roots, camera);

        if (camera is not null)
        {
            _sprites.Sort(BySortingOrderThenDepth);
            var cameraPosition = camera.Transform.Position;
            // One buffer serves all sprites; allocating it inside the loop would use more stack
            // with each sprite.
            Span<Vector3> corners = stackalloc Vector3[4];
            for (var i = 0; i < _sprites.Count; i++) AddSprite(_sprites[i].Renderer, camera, cameraPosition, corners);
        }

        _canvases.Sort(ByCanvasOrder);
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i].Canvas;
            canvas.SyncToScreen();
            // Each canvas starts again at full alpha, so groups above a nested canvas do not fade
            // it.
            AddCanvasTree(canvas.GameObject, 1f);
        }
        // Emptied now so that these lists do not hold on to renderers and canvases until the next
        // build.
        _sprites.Clear();
        _canvases.Clear();
        _list.Owner = null;
        _diff.Compare(_list, Screen.Width, Screen.Height);
        return _list;
    }

    private void Collect(IReadOnlyList<GameObject> roots, Camera? camera)
    {
        for (var i = 0; i < roots.Count; i++) Collect(roots[i], camera);
    }

    private void Collect(GameObject obj, Camera? camera)
    {
        // Returning before the children are walked hides the whole subtree.
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas canvas when !canvas.IsDestroyed:
                    // A disabled canvas is not listed, yet the camera is still cleared: sprites
                    // below it are left out, while enabled canvases below it are found. The camera
                    // is this call's own parameter, so siblings of the object are not affected.
                    if (canvas.Enabled) _canvases.Add(new CanvasEntry(canvas, canvas.SortingOrder, _canvases.Count));
                    // Below a canvas only further canvases are looked for; its graphics are drawn with it.
                    camera = null;
                    break;
                case SpriteRenderer { Enabled: true, Sprite: not null } renderer when camera is not null && !renderer.IsDestroyed:
                    if (!camera.Culls(obj.Layer) && renderer.Color.A > 0f)
                    {
                        _sprites.Add(new SpriteEntry(renderer, renderer.SortingOrder, obj.Transform.Position.Z, _sprites.Count));
                    }
                    break;
            }
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).GameObject, camera);
    }

    private void AddSprite(SpriteRenderer renderer, Camera camera, Vector3 cameraPosition, Span<Vector3> corners)
    {
        // Collect lists only renderers that have a sprite, so it is not null here.
        var sprite = renderer.Sprite!;
        renderer.GetWorldCorners(corners);
        _list.Owner = renderer;
        _list.Add(new DrawItem
        {
            Kind = DrawItemKind.Quad,
            Texture = sprite.Texture,
            Source = sprite.Region,
            BottomLeft = camera.WorldToScreen(new Vector2(corners[0].X, corners[0].Y), cameraPosition),
            TopLeft = camera.WorldToScreen(new Vector2(corners[1].X, corners[1].Y), cameraPosition),
            TopRight = camera.WorldToScreen(new Vector2(corners[2].X, corners[2].Y), cameraPosition),
            BottomRight = camera.WorldToScreen(new Vector2(corners[3].X, corners[3].Y), cameraPosition),
            Color = renderer.Color,
        });
    }

    /// <summary>
    /// Alpha is the product of the groups from the canvas down: 0.5 on a parent and 0.5 on a child
    /// draw the child at 0.25. The groups are read in a loop of their own, so a graphic is faded by
    /// a group listed after it on the same object.
    /// </summary>
    private void AddCanvasTree(GameObject obj, float alpha)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup group) alpha *= group.Alpha;
        }
        // The children are skipped too, since their alpha is multiplied from this one.
        if (alpha <= 0f) return;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true } graphic && !graphic.IsDestroyed) PopulateFrom(graphic, alpha);
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            // A child with a canvas is left to Collect, which lists it by its own sorting order;
            // going into it here would draw it twice.
            if (!child.ActiveSelf || child.IsDestroyed || child.GetComponent<Canvas>() is not null) continue;
            AddCanvasTree(child, alpha);
        }
    }

    private void PopulateFrom(Graphic graphic, float alpha)
    {
        _list.Owner = graphic;
        graphic.Populate(_list, alpha);
    }

    /// <summary>
    /// Order and depth are copied when the sprite is gathered, so the sort compares plain numbers
    /// instead of asking the transform each time.
    /// </summary>
    private readonly record struct SpriteEntry(SpriteRenderer Renderer, int Order, float Depth, int Index);

    private readonly record struct CanvasEntry(Canvas Canvas, int Order, int Index);
}
