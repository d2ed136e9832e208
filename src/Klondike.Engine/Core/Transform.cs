/*
 * Stores position, Euler angles and scale relative to the parent, and works out the world values
 * on each read by walking up the Parent chain, so there is no cache to invalidate. The world
 * setters convert through the parent and end in the local setters, which mark a visual change only
 * when the value differs. Parent and the parent's _children are two ends of one link and have to
 * change together, as SetParent does. A transform without a parent takes its sibling order from
 * the scene's root list.
 */
using System.Numerics;

namespace Klondike.Engine.Core;

/// <summary>Position, rotation (Euler degrees) and scale of an object, relative to its parent, and its children in sibling order.</summary>
public class Transform : Component
{
    private List<Transform> _children = [];
    private Vector3 _localPosition;
    private Vector3 _localEulerAngles;
    private Vector3 _localScale = Vector3.One;

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    /// <summary>
    /// This is the live list, so reparenting a child inside a foreach over it makes the enumeration
    /// throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value) return;
            _localPosition = value;
            Runtime.MarkVisualChange();
        }
    }

    /// <summary>Local rotation in degrees; kept as written, never folded into 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEulerAngles;
        set
        {
            if (_localEulerAngles == value) return;
            _localEulerAngles = value;
            Runtime.MarkVisualChange();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value) return;
            _localScale = value;
            Runtime.MarkVisualChange();
        }
    }

    public Quaternion LocalRotation
    {
        get => ToQuaternion(_localEulerAngles);
        // The angles may differ from those the rotation was built from, though the turn is the
        // same: x = 120 comes back as (60, 180, 180).
        set => LocalEulerAngles = ToEuler(value);
    }

    public Quaternion Rotation
    {
        // A quaternion product applies its right operand first: the local turn, then the parent's.
        get => Parent is null ? LocalRotation : Parent.Rotation * LocalRotation;
        // World is parent times local, so the parent's inverse has to stand on the left to cancel
        // it.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        // A root returns its angles as written, a child returns them rebuilt: z = -90 reads as -90
        // on a root but as 270 under an unrotated parent.
        get => Parent is null ? _localEulerAngles : ToEuler(Rotation);
        set
        {
            if (Parent is null) LocalEulerAngles = value;
            else Rotation = ToQuaternion(value);
        }
    }

    /// <summary>The object's scale in the world, as the product of the scales up the hierarchy.</summary>
    public Vector3 LossyScale => Parent is null ? LocalScale : LocalScale * Parent.LossyScale;

    /// <summary>
    /// System.Numerics transforms row vectors, so the leftmost matrix applies first: scale, then
    /// turn, then move.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 LocalToWorld => Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;

    /// <summary>
    /// A scale of zero on any axis up the chain leaves no inverse; identity then makes the Position
    /// setter store the world value unchanged as the local one.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Vector3.Transform(LocalPosition, Parent.LocalToWorld);
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public int SiblingIndex
    {
        get => Parent is not null ? Parent._children.IndexOf(this) : GameObject.Scene?.RootIndex(GameObject) ?? 0;
        set => SetSiblingIndex(value);
    }

    public Transform GetChild(int index) => _children[index];

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent)) return;
        // IsChildOf counts the transform itself, so this also rejects parenting to itself; a cycle
        // would make the walks up Parent endless.
        if (parent is not null && parent.IsChildOf(this)) throw new InvalidOperationException("A transform cannot be parented under its own child.");

        // The active state and world values depend on the old parent, so both are read before the
        // link changes.
        var wasActive = GameObject.ActiveInHierarchy;
        var world = worldPositionStays ? (Position, Rotation, LossyScale) : default;

        if (Parent is not null) Parent._children.Remove(this);
        else GameObject.Scene?.RemoveRoot(GameObject);

        Parent = parent;
        if (parent is not null) parent._children.Add(this);
        else Runtime.Current.Scene.AddRoot(GameObject);

        // The setters below convert through the new Parent, so it must already be in place.
        // Without this step the local values stay and the object moves with its new parent.
        if (worldPositionStays)
        {
            Position = world.Position;
            Rotation = world.Rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Safe(world.LossyScale.X, parentScale.X), Safe(world.LossyScale.Y, parentScale.Y), Safe(world.LossyScale.Z, parentScale.Z));
        }

        OnParentChanged();
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
        Runtime.MarkVisualChange();
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, other)) return true;
        }
        return false;
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            GameObject.Scene?.SetRootIndex(GameObject, index);
            return;
        }
        var list = Parent._children;
        list.Remove(this);
        // The count is taken after the removal, so the index refers to the list without this
        // child: in A, B, C, moving A to int.MaxValue clamps to 2 and gives B, C, A.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Runtime.MarkVisualChange();
    }

    /// <summary>
    /// Looks at direct children only, in sibling order; the first exact match wins.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name) return child;
        }
        return null;
    }

    /// <summary>
    /// Called by SetParent once the link and any kept world values are set, but before the active
    /// state is updated.
    /// </summary>
    protected virtual void OnParentChanged()
    {
    }

    /// <summary>
    /// Links both ends without leaving an old parent or root list, so it relies on the null Parent
    /// that CloneFor sets.
    /// </summary>
    internal void SetParentForClone(Transform? parent)
    {
        Parent = parent;
        parent?._children.Add(this);
    }

    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);

    internal protected override Component CloneFor(GameObject target)
    {
        var copy = (Transform)base.CloneFor(target);
        copy.Parent = null;
        // Its own list keeps children added to the copy out of this transform's list.
        copy._children = [];
        return copy;
    }

    /// <summary>
    /// World scale 2 under parent scale 4 gives local 0.5; under a zero parent the world scale is
    /// kept, avoiding a division by zero.
    /// </summary>
    private static float Safe(float world, float parent) => parent == 0f ? world : world / parent;

    public static Quaternion ToQuaternion(Vector3 eulerDegrees)
    {
        const float toRad = MathF.PI / 180f;
        // Z first, then X, then Y, as 2D rotation about z expects.
        return Quaternion.CreateFromYawPitchRoll(eulerDegrees.Y * toRad, eulerDegrees.X * toRad, eulerDegrees.Z * toRad);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        const float toDeg = 180f / MathF.PI;
        var sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        // Within about a degree of x = ±90, y and z turn about the same axis and cannot be told
        // apart, so z is set to 0 and y takes the whole turn.
        if (MathF.Abs(sinX) >= 0.9999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(x * toDeg), Wrap(y * toDeg), Wrap(z * toDeg));
    }

    private static float Wrap(float degrees)
    {
        // The remainder keeps the sign of its left operand, so -450 gives -90, and adding a turn
        // makes it 270.
        var d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }
}
