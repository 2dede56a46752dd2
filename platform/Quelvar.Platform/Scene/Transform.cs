/*
 * Stores a local pose per object and the parent-child tree, and works out world values by walking
 * up the parents on each read; nothing is cached, so the cost grows with depth. World setters go
 * the other way, converting through the parent's inverse into local values. SetParent keeps the
 * two sides of a link, Parent and the parent's child list, in step, while objects without a parent
 * are listed by their scene instead.
 */
using System.Numerics;

namespace Quelvar.Platform.Scene;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the object's
/// place among its siblings. World values are composed through the parents on demand.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    public Vector3 LocalPosition { get; set; }

    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// Exposes the list itself, so adding or removing children during a foreach over it makes the
    /// enumeration throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Index among the parent's children (or among the scene's roots).</summary>
    public int SiblingIndex => Parent is null ? GameObject.Scene.IndexOfRoot(GameObject) : Parent.children.IndexOf(this);

    public Transform Root => Parent?.Root ?? this;

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>
    /// Vectors multiply from the left here, so the local matrix applies first. With a parent at
    /// (10,0,0) scaled by 2, local (1,0,0) becomes world (12,0,0).
    /// </summary>
    public Matrix4x4 LocalToWorldMatrix => Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorldMatrix;

    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Vector3.Transform(LocalPosition, Parent.LocalToWorldMatrix);
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Invert(Parent.LocalToWorldMatrix));
    }

    public Quaternion Rotation
    {
        // Quaternion products apply the right-hand factor first, the reverse of the matrix order
        // above.
        get => Parent is null ? LocalRotation : Quaternion.Normalize(Parent.Rotation * LocalRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>The world scale, ignoring skew.</summary>
    public Vector3 LossyScale => Parent is null ? LocalScale : LocalScale * Parent.LossyScale;

    /// <summary>
    /// Uses rotation only, so scale does not change the direction's length.
    /// </summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, Invert(LocalToWorldMatrix));

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the scene's roots), as the
    /// last sibling. With <paramref name="worldPositionStays"/> the world pose is kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // Setting the same parent again changes nothing, not even the sibling order.
        if (parent == Parent) return;
        // The walk starts at the new parent itself, so making a transform its own parent is
        // refused too. A cycle would make the upward walks endless.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");
        }

        // World values depend on the current parent, so they have to be read before the link
        // changes.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        if (Parent is null) GameObject.Scene.RemoveRoot(GameObject);
        else Parent.children.Remove(this);

        Parent = parent;
        if (parent is null) GameObject.Scene.AddRoot(GameObject);
        else parent.children.Add(this);

        if (worldPositionStays)
        {
            // The setters now convert through the new parent. Scale is divided per axis: a world
            // scale of 6 under a parent scale of 3 gives a local scale of 2.
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
        }

        // The new parent may differ in activity from the old one.
        GameObject.RefreshActiveInHierarchy();
    }

    public void SetSiblingIndex(int index)
    {
        var list = Parent?.children;
        if (list is null)
        {
            GameObject.Scene.MoveRoot(GameObject, index);
            return;
        }

        list.Remove(this);
        // Clamped after the removal: of 4 children 3 remain, so index 3 or more means last.
        // SetAsLastSibling relies on this.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Looks at direct children only and returns the first exact, case-sensitive match, or null.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var child in children)
        {
            if (child.GameObject.Name == name) return child;
        }

        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so a transform counts as a child of itself.
        for (var p = this; p is not null; p = p.Parent)
        {
            if (p == other) return true;
        }

        return false;
    }

    /// <summary>
    /// Leaves the child's own Parent reference as it was.
    /// </summary>
    internal void DetachChildForDestruction(Transform child) => children.Remove(child);

    /// <summary>
    /// An axis with zero parent scale cannot be divided back, so the world value is kept as the
    /// local one.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>
    /// A matrix that cannot be inverted, such as one with a zero scale, falls back to identity and
    /// leaves the point unchanged.
    /// </summary>
    private static Matrix4x4 Invert(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : Matrix4x4.Identity;
}
