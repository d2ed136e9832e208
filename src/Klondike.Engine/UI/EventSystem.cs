/*
 * Run reads one sample and compares its pressed flag with the last frame's to choose Press, Drag
 * or Release, which share _data as the record of the gesture. Press raycasts and picks the press
 * and drag targets, Drag works from those targets without a new raycast, and Release raycasts
 * again to settle click and drop before clearing them. Raycast refills its scratch lists from the
 * scene and persistent roots on each call. Events are delivered through HandlerOf and Execute,
 * which pass over destroyed, inactive and disabled receivers.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Input;
using Klondike.Engine.Logging;
using Klondike.Engine.Physics;
using Klondike.Engine.Rendering;

namespace Klondike.Engine.UI;

/// <summary>
/// Turns the one pointer into events, once a frame. The user interface is hit first (canvases with a graphic
/// raycaster, highest sorting order first); a hit there never falls through to the table, which the 2D raycasters
/// test next. Each event goes to the first object, from the hit one up through its parents, that handles it.
/// </summary>
public sealed class EventSystem : IFrameStage
{
    public const float DragThreshold = 10f;
    public const double MultiClickInterval = 0.3;

    private readonly PointerEventData _data = new();
    private readonly List<(Canvas Canvas, int Index)> _canvases = [];
    private readonly List<Physics2DRaycaster> _raycasters = [];
    private Vector2 _lastPosition;
    private bool _wasPressed;
    private bool _hasSample;

    /// <summary>The event system installed as the runtime's input stage, made and installed on first use.</summary>
    public static EventSystem Current
    {
        get
        {
            var runtime = Runtime.Current;
            // An input stage of another type does not count as installed and is replaced below.
            if (runtime.Input is EventSystem installed) return installed;
            var created = new EventSystem();
            runtime.Input = created;
            return created;
        }
    }

    /// <summary>Where the pointer is read from; with none, it rests released at the origin.</summary>
    public IPointerSource? PointerSource { get; set; }

    /// <summary>The pointer's state as the handlers see it.</summary>
    public PointerEventData PointerData => _data;

    public void Run()
    {
        // A source removed while pressed reads as released, so the next Run ends the gesture
        // through Release.
        var sample = PointerSource?.Read() ?? default;
        var position = sample.Position;
        // The first sample has no predecessor, so its delta is zero instead of a jump from the
        // origin.
        _data.Delta = _hasSample ? position - _lastPosition : Vector2.Zero;
        _data.Position = position;
        _hasSample = true;

        if (sample.Pressed && !_wasPressed) Press();
        // Runs in the press frame too, but the distance from the press position is then zero, so
        // no drag can begin. The release frame skips it, so movement in that frame sends no
        // OnDrag.
        if (sample.Pressed) Drag();
        if (!sample.Pressed && _wasPressed) Release();

        _wasPressed = sample.Pressed;
        _lastPosition = position;
    }

    /// <summary>What lies under a screen point: the top user-interface graphic, else the top table collider.</summary>
    public RaycastResult Raycast(Vector2 screen)
    {
        var runtime = Runtime.Current;
        _canvases.Clear();
        CollectCanvases(runtime.Scene.Roots);
        CollectCanvases(runtime.Persistent.Roots);
        // Highest sorting order first; of equal ones, the one drawn later (later in the hierarchy) is on top.
        _canvases.Sort(static (a, b) => a.Canvas.SortingOrder != b.Canvas.SortingOrder
            ? b.Canvas.SortingOrder.CompareTo(a.Canvas.SortingOrder)
            : b.Index.CompareTo(a.Index));
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i].Canvas;
            // A canvas without an enabled raycaster is passed over and lets the pointer through to
            // what lies behind.
            if (canvas.GameObject.GetComponent<GraphicRaycaster>() is not { Enabled: true }) continue;
            // Placed and scaled before the hit test, so graphics are tested against the current
            // screen size.
            canvas.SyncToScreen();
            GameObject? top = null;
            FindTopGraphic(canvas.GameObject, screen, blocks: true, ref top);
            if (top is not null)
            {
                _canvases.Clear();
                return new RaycastResult(top, true, null, new Vector3(screen, 0f));
            }
        }
        _canvases.Clear();

        _raycasters.Clear();
        CollectRaycasters(runtime.Scene.Roots);
        CollectRaycasters(runtime.Persistent.Roots);
        // The first raycaster to report a hit wins, in hierarchy order with scene roots before
        // persistent ones; hits of different raycasters are not compared.
        for (var i = 0; i < _raycasters.Count; i++)
        {
            var raycaster = _raycasters[i];
            if (raycaster.Raycast(screen, out var world) is { } hit)
            {
                _raycasters.Clear();
                return new RaycastResult(hit, false, raycaster.Camera, world);
            }
        }
        _raycasters.Clear();
        return default;
    }

    private void Press()
    {
        var hit = Raycast(_data.Position);
        var over = hit.GameObject;
        _data.PressPosition = _data.Position;
        _data.PointerPressRaycast = hit;
        _data.PointerCurrentRaycast = hit;
        _data.EligibleForClick = true;
        _data.IsDragging = false;

        // The press belongs to the object whose down handlers were called or, where there is none,
        // to the nearest click handler. Release compares this same object when deciding on a
        // click.
        var pressed = ExecuteHierarchy<IPointerDownHandler>(over, static (h, d) => h.OnPointerDown(d)) ?? HandlerOf<IPointerClickHandler>(over);
        var now = Time.RealTime;
        // Each press is timed against the one before it, not the first of the series: at 0, 0.2
        // and 0.4 seconds on the same object the count goes 1, 2, 3.
        if (pressed is not null && ReferenceEquals(pressed, _data.LastPress) && now - _data.ClickTime < MultiClickInterval) _data.ClickCount++;
        else _data.ClickCount = 1;
        _data.ClickTime = now;
        _data.PointerPress = pressed;
        _data.RawPointerPress = over;
        // Only a begin-drag handler makes an object draggable; one that handles just OnDrag is not
        // picked.
        _data.PointerDrag = HandlerOf<IBeginDragHandler>(over);
    }

    private void Drag()
    {
        // A pointer held still sends no drag events.
        if (_data.PointerDrag is null || _data.Delta == Vector2.Zero) return;
        // Squares are compared to spare a root. The distance runs from the press position, so slow
        // movement adds up: an offset of (6, 8) gives 100 and starts the drag.
        if (!_data.IsDragging && Vector2.DistanceSquared(_data.PressPosition, _data.Position) >= DragThreshold * DragThreshold)
        {
            Execute<IBeginDragHandler>(_data.PointerDrag, static (h, d) => h.OnBeginDrag(d));
            // Set after the call, so OnBeginDrag handlers still see IsDragging as false; the first
            // OnDrag follows in the same frame.
            _data.IsDragging = true;
        }
        if (!_data.IsDragging) return;
        // Once another object takes over the drag, the pressed one gets its pointer-up early and
        // loses the click. When both are the same object, the press stays and can still end in a
        // click.
        if (_data.PointerPress is not null && !ReferenceEquals(_data.PointerPress, _data.PointerDrag))
        {
            Execute<IPointerUpHandler>(_data.PointerPress, static (h, d) => h.OnPointerUp(d));
            _data.EligibleForClick = false;
            _data.PointerPress = null;
            _data.RawPointerPress = null;
        }
        Execute<IDragHandler>(_data.PointerDrag, static (h, d) => h.OnDrag(d));
    }

    private void Release()
    {
        var hit = Raycast(_data.Position);
        var over = hit.GameObject;
        _data.PointerCurrentRaycast = hit;

        Execute<IPointerUpHandler>(_data.PointerPress, static (h, d) => h.OnPointerUp(d));
        // The pointer may have left the object since the press, so a click needs the nearest click
        // handler under the release point to be the pressed object.
        if (_data.EligibleForClick && _data.PointerPress is not null && ReferenceEquals(_data.PointerPress, HandlerOf<IPointerClickHandler>(over)))
        {
            Execute<IPointerClickHandler>(_data.PointerPress, static (h, d) => h.OnPointerClick(d));
        }
        // Kept in a local because the drop handlers run before OnEndDrag and could change the
        // shared data.
        var dragged = _data.IsDragging && _data.PointerDrag is not null;
        if (dragged) ExecuteHierarchy<IDropHandler>(over, static (h, d) => h.OnDrop(d));

        _data.EligibleForClick = false;
        _data.PointerPress = null;
        _data.RawPointerPress = null;
        // The press fields are already cleared here, while PointerDrag and IsDragging hold until
        // OnEndDrag has run.
        if (dragged) Execute<IEndDragHandler>(_data.PointerDrag, static (h, d) => h.OnEndDrag(d));
        _data.PointerDrag = null;
        _data.IsDragging = false;
    }

    /// <summary>The first object from this one up through its parents with a live handler of the kind.</summary>
    public static GameObject? HandlerOf<T>(GameObject? obj) where T : class
    {
        for (var t = obj?.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        }
        return null;
    }

    /// <summary>
    /// Returns the object found even if its handler threw, since Execute logs the exception and
    /// carries on.
    /// </summary>
    private GameObject? ExecuteHierarchy<T>(GameObject? obj, Action<T, PointerEventData> call) where T : class
    {
        var target = HandlerOf<T>(obj);
        Execute(target, call);
        return target;
    }

    /// <summary>Calls every live handler of the kind on the object; a failing handler is logged and the others still run.</summary>
    private void Execute<T>(GameObject? obj, Action<T, PointerEventData> call) where T : class
    {
        // Targets are remembered between frames, so one may have been destroyed or switched off
        // since the press.
        if (obj is null || obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // Checked just before each call, because an earlier handler on this object may have
            // disabled or destroyed this component.
            if (components[i] is not T handler || !IsLive(components[i])) continue;
            try
            {
                call(handler, _data);
            }
            catch (Exception e)
            {
                Log.Error($"{typeof(T).Name} on '{obj.Name}' failed: {e}");
            }
            if (obj.IsDestroyed) return;
        }
    }

    private static bool HasHandler<T>(GameObject obj) where T : class
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && IsLive(components[i])) return true;
        }
        return false;
    }

    /// <summary>
    /// A component that is not a Behaviour counts as live until it is destroyed.
    /// </summary>
    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    /// <summary>
    /// Walks parents before children and siblings in order, each hit overwriting top, so the
    /// graphic latest in the hierarchy wins.
    /// </summary>
    private static void FindTopGraphic(GameObject obj, Vector2 screen, bool blocks, ref GameObject? top)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // The flag is passed by value, so a group shuts out its own object and everything
            // below it but not its siblings, and a nested group cannot turn hits back on.
            if (components[i] is CanvasGroup { BlocksRaycasts: false }) blocks = false;
        }
        if (blocks)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { Enabled: true, RaycastTarget: true } g && !g.IsDestroyed && g.Raycast(screen)) top = obj;
            }
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            // A nested canvas is tested through its own entry in _canvases, by its own sorting
            // order; while disabled it has no entry and its graphics take no hits.
            if (child.GetComponent<Canvas>() is not null) continue;
            FindTopGraphic(child, screen, blocks, ref top);
        }
    }

    private void CollectCanvases(IReadOnlyList<GameObject> roots)
    {
        for (var i = 0; i < roots.Count; i++) CollectCanvases(roots[i]);
    }

    private void CollectCanvases(GameObject obj)
    {
        // Stopping at an inactive object cuts off its whole branch, so ActiveSelf is enough below
        // the roots.
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        // The count before adding serves as the hierarchy position, with persistent canvases
        // numbered after those of the scene. Children are visited even when this canvas is
        // disabled.
        if (obj.GetComponent<Canvas>() is { Enabled: true } canvas) _canvases.Add((canvas, _canvases.Count));
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) CollectCanvases(t.GetChild(i).GameObject);
    }

    private void CollectRaycasters(IReadOnlyList<GameObject> roots)
    {
        for (var i = 0; i < roots.Count; i++) CollectRaycasters(roots[i]);
    }

    private void CollectRaycasters(GameObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        if (obj.GetComponent<Physics2DRaycaster>() is { Enabled: true } raycaster) _raycasters.Add(raycaster);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) CollectRaycasters(t.GetChild(i).GameObject);
    }
}
