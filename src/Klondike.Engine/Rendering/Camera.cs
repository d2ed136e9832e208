using System.Numerics;
using Klondike.Engine.Core;

namespace Klondike.Engine.Rendering;

/// <summary>An orthographic camera looking along +z; its transform gives the centre of the view.</summary>
public sealed class Camera : Behaviour
{
    public const int EverythingMask = -1;

    private static Camera? _main;
    private static Runtime? _mainOwner;

    private float _orthographicSize = 5f;
    private int _cullingMask = EverythingMask;
    private Color _backgroundColor = Color.Black;
    private bool _isMain;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set
        {
            if (_orthographicSize == value) return;
            _orthographicSize = value;
            Runtime.MarkVisualChange();
        }
    }

    /// <summary>One bit per layer; objects on layers whose bit is clear are neither drawn nor hit.</summary>
    public int CullingMask
    {
        get => _cullingMask;
        set
        {
            if (_cullingMask == value) return;
            _cullingMask = value;
            Runtime.MarkVisualChange();
        }
    }

    public Color BackgroundColor
    {
        get => _backgroundColor;
        set
        {
            if (_backgroundColor == value) return;
            _backgroundColor = value;
            Runtime.MarkVisualChange();
        }
    }

    /// <summary>Marks this camera as the main one; without any so marked the first camera found is main.</summary>
    public bool IsMain
    {
        get => _isMain;
        set
        {
            _isMain = value;
            _main = null;
        }
    }

    /// <summary>Width over height of the screen.</summary>
    public static float Aspect => Screen.Width / (float)Screen.Height;

    /// <summary>The enabled camera marked main, else the first enabled camera of the scene or the kept objects.</summary>
    public static Camera? Main
    {
        get
        {
            var runtime = Runtime.Current;
            if (_main is not null && ReferenceEquals(_mainOwner, runtime) && !_main.IsDestroyed && _main.IsActiveAndEnabled) return _main;
            _main = Find(runtime);
            _mainOwner = runtime;
            return _main;
        }
    }

    public bool Culls(int layer) => (_cullingMask & (1 << layer)) == 0;

    /// <summary>Screen pixels (origin bottom left) and a depth along the view to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = Transform.Position;
        var halfHeight = _orthographicSize;
        var halfWidth = halfHeight * Aspect;
        return new Vector3(
            p.X + (screen.X / Screen.Width * 2f - 1f) * halfWidth,
            p.Y + (screen.Y / Screen.Height * 2f - 1f) * halfHeight,
            p.Z + screen.Z);
    }

    /// <summary>A world point to screen pixels; z is the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Transform.Position;
        return new Vector3(WorldToScreen(new Vector2(world.X, world.Y), p), world.Z - p.Z);
    }

    internal Vector2 WorldToScreen(Vector2 world, Vector3 cameraPosition)
    {
        var halfHeight = _orthographicSize;
        var halfWidth = halfHeight * Aspect;
        if (halfHeight == 0f) return new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        return new Vector2(
            ((world.X - cameraPosition.X) / halfWidth + 1f) * 0.5f * Screen.Width,
            ((world.Y - cameraPosition.Y) / halfHeight + 1f) * 0.5f * Screen.Height);
    }

    internal protected override void OnEnable() => _main = null;

    internal protected override void OnDisable() => _main = null;

    private static Camera? Find(Runtime runtime)
    {
        Camera? first = null;
        var marked = FindIn(runtime.Scene.Roots, ref first) ?? FindIn(runtime.Persistent.Roots, ref first);
        return marked ?? first;
    }

    private static Camera? FindIn(IReadOnlyList<GameObject> roots, ref Camera? first)
    {
        for (var i = 0; i < roots.Count; i++)
        {
            if (FindIn(roots[i], ref first) is { } marked) return marked;
        }
        return null;
    }

    private static Camera? FindIn(GameObject obj, ref Camera? first)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return null;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Camera { Enabled: true, IsDestroyed: false } camera) continue;
            if (camera._isMain) return camera;
            first ??= camera;
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (FindIn(t.GetChild(i).GameObject, ref first) is { } marked) return marked;
        }
        return null;
    }
}
