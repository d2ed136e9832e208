using System.Numerics;
using Klondike.Engine.Core;

namespace Klondike.Engine.UI;

/// <summary>
/// A screen-space overlay: its rectangle is the screen divided by the scale factor, placed so that world
/// coordinates below it are screen pixels. Switching it off hides it and its hits while its objects stay active.
/// </summary>
public sealed class Canvas : Behaviour, IRectRoot
{
    private int _sortingOrder;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>Canvases draw in this order over the table, and the highest takes a tap first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            Runtime.MarkVisualChange();
        }
    }

    /// <summary>Screen pixels per canvas unit, from the canvas scaler on this object (1 without one).</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = IsAttached ? GameObject.GetComponent<CanvasScaler>() : null;
            return scaler?.ScaleFor(Screen.Width, Screen.Height) ?? 1f;
        }
    }

    public Vector2 RootSize
    {
        get
        {
            var scale = SyncToScreen();
            return new Vector2(Screen.Width / scale, Screen.Height / scale);
        }
    }

    /// <summary>Lays out every layout group under every canvas now.</summary>
    public static void ForceUpdateCanvases()
    {
        var runtime = Runtime.Current;
        ForceUpdate(runtime.Scene.Roots);
        ForceUpdate(runtime.Persistent.Roots);
    }

    /// <summary>Puts the canvas's transform at the screen's centre with the scale factor; returns that factor.</summary>
    internal float SyncToScreen()
    {
        var scale = ScaleFactor;
        if (!IsAttached) return scale;
        var t = Transform;
        var centre = new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0f);
        if (t.Parent is null) t.LocalPosition = centre;
        else if (Vector3.DistanceSquared(t.Position, centre) > 1e-6f) t.Position = centre;
        t.LocalScale = new Vector3(scale, scale, scale);
        return scale;
    }

    internal protected override void Awake() => SyncToScreen();

    internal protected override void OnEnable() => Runtime.MarkVisualChange();

    internal protected override void OnDisable() => Runtime.MarkVisualChange();

    private static void ForceUpdate(IReadOnlyList<GameObject> roots)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].GetComponentInChildren<Canvas>() is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(roots[i].Transform);
        }
    }
}
