using System.Numerics;
using Klondike.Engine.Core;

namespace Klondike.Engine.Physics;

/// <summary>A rectangle in its object's local xy plane that pointer hit testing can find.</summary>
public sealed class BoxCollider2D : Component
{
    private Vector2 _size = Vector2.One;
    private Vector2 _offset;

    public Vector2 Size
    {
        get => _size;
        set => _size = new Vector2(MathF.Abs(value.X), MathF.Abs(value.Y));
    }

    public Vector2 Offset
    {
        get => _offset;
        set => _offset = value;
    }

    public bool Enabled { get; set; } = true;

    /// <summary>Whether the world point lies inside the box, with the object's rotation and scale applied.</summary>
    public bool OverlapPoint(Vector2 world)
    {
        var t = Transform;
        if (!Matrix4x4.Invert(t.LocalToWorld, out var toLocal)) return false;
        var local = Vector3.Transform(new Vector3(world, t.Position.Z), toLocal);
        var half = _size * 0.5f;
        return MathF.Abs(local.X - _offset.X) <= half.X && MathF.Abs(local.Y - _offset.Y) <= half.Y;
    }
}
