using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;

namespace Klondike.Engine.Physics;

/// <summary>
/// Finds the 2D collider under a screen point through the camera on its object. Colliders on layer 2
/// ("Ignore Raycast") and on layers the camera culls are skipped; of several hits the one drawn on top wins:
/// the highest sorting order of a sprite renderer on the hit object (else the highest among its active children),
/// then the one nearest to the camera.
/// </summary>
public sealed class Physics2DRaycaster : Behaviour
{
    private List<SpriteRenderer> _renderers = [];

    /// <summary>Layers this raycaster looks at, one bit each, on top of the camera's culling mask.</summary>
    public int EventMask { get; set; } = Camera.EverythingMask;

    public Camera? Camera => GetComponent<Camera>();

    /// <summary>The top collider's object under the screen point, or null.</summary>
    public GameObject? Raycast(Vector2 screen, out Vector3 worldPoint)
    {
        worldPoint = default;
        var camera = Camera;
        if (camera is null || !camera.IsActiveAndEnabled) return null;
        var cameraZ = camera.Transform.Position.Z;
        worldPoint = camera.ScreenToWorldPoint(new Vector3(screen, -cameraZ));
        var world = new Vector2(worldPoint.X, worldPoint.Y);

        var best = new Candidate(null, int.MinValue, float.MaxValue);
        var runtime = Runtime.Current;
        Search(runtime.Scene.Roots, camera, cameraZ, world, ref best);
        Search(runtime.Persistent.Roots, camera, cameraZ, world, ref best);
        return best.Hit;
    }

    internal protected override Component CloneFor(GameObject target)
    {
        var copy = (Physics2DRaycaster)base.CloneFor(target);
        copy._renderers = [];
        return copy;
    }

    private void Search(IReadOnlyList<GameObject> roots, Camera camera, float cameraZ, Vector2 world, ref Candidate best)
    {
        for (var i = 0; i < roots.Count; i++) Search(roots[i], camera, cameraZ, world, ref best);
    }

    private void Search(GameObject obj, Camera camera, float cameraZ, Vector2 world, ref Candidate best)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        if (IsHittableLayer(obj.Layer, camera))
        {
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not BoxCollider2D { Enabled: true } collider || collider.IsDestroyed) continue;
                if (!collider.OverlapPoint(world)) continue;
                var candidate = new Candidate(obj, SortingOrderOf(obj), MathF.Abs(obj.Transform.Position.Z - cameraZ));
                if (candidate.IsAbove(best)) best = candidate;
                break;
            }
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) Search(t.GetChild(i).GameObject, camera, cameraZ, world, ref best);
    }

    private bool IsHittableLayer(int layer, Camera camera) =>
        layer != Layers.IgnoreRaycast && !camera.Culls(layer) && (EventMask & (1 << layer)) != 0;

    private int SortingOrderOf(GameObject obj)
    {
        if (obj.GetComponent<SpriteRenderer>() is { } own) return own.SortingOrder;
        _renderers.Clear();
        obj.GetComponentsInChildren(false, _renderers);
        var order = int.MinValue;
        for (var i = 0; i < _renderers.Count; i++) order = Math.Max(order, _renderers[i].SortingOrder);
        _renderers.Clear();
        return order;
    }

    private readonly record struct Candidate(GameObject? Hit, int Order, float Distance)
    {
        public bool IsAbove(Candidate other) =>
            other.Hit is null || Order > other.Order || (Order == other.Order && Distance < other.Distance);
    }
}
