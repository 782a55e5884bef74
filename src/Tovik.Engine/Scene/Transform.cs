/*
 * Keeps the tree of scene objects and turns local placement into world placement. Only local
 * position, rotation and scale are stored; world values are worked out on each read by climbing
 * the Parent chain, so nothing cached can go stale. An object with a parent is listed in that
 * parent's children, while a root is listed in its scene's Roots, and the sibling methods choose
 * between the two lists by whether Parent is null. SetParent captures world values, detaches,
 * links to the new place and then solves for the local values that give the same result.
 */
using System.Numerics;

namespace Tovik.Engine;

/// <summary>Position, rotation (degrees about z) and scale of an object relative to its parent, and its ordered children.</summary>
public class Transform
{
    /// <summary>
    /// List order is sibling order. An entry here and the child's Parent must agree, so attaching
    /// and detaching change both together.
    /// </summary>
    private readonly List<Transform> _children = [];
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject sceneObject) => SceneObject = sceneObject;

    public SceneObject SceneObject { get; }

    public string Name => SceneObject.Name;

    public Transform? Parent { get; private set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Vector3 LocalPosition { get; set; }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Rotation about the z axis, in degrees.</summary>
    public float LocalRotation { get; set; }

    /// <summary>
    /// System.Numerics uses row vectors, so the leftmost factor applies first. With scale 2,
    /// rotation 90 and position (5,0,0), the point (1,0,0) becomes (2,0,0), then (0,2,0), then
    /// (5,2,0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale)
        * Matrix4x4.CreateRotationZ(LocalRotation * (MathF.PI / 180f))
        * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 WorldMatrix => Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Vector3.Transform(LocalPosition, Parent.WorldMatrix);
        // LocalPosition is measured in the parent's space, so the world value goes through the
        // inverse of the parent's matrix.
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Invert(Parent.WorldMatrix));
    }

    public float Rotation
    {
        // Angles add up without wrapping: 350 under a parent at 20 reads 370.
        get => Parent is null ? LocalRotation : LocalRotation + Parent.Rotation;
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>The product of the scales up the chain; exact when no ancestor is rotated.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public int SiblingIndex
    {
        get
        {
            if (Parent is not null)
            {
                return Parent._children.IndexOf(this);
            }

            return SceneObject.RootScene?.Roots.IndexOf(SceneObject) ?? 0;
        }
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// The walk starts at this transform, so it counts as a child of itself; SetParent relies on
    /// that to refuse an object as its own parent.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Finds a descendant by name; a path such as "Panel/Title" walks down one name per step.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);

        // Walks the path piece by piece without splitting it, as animators look their targets up on every state change.
        var current = this;
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            // Only direct children are compared and the first match is taken, with no return to a
            // later sibling of the same name if the rest of the path fails below it.
            foreach (var child in current._children)
            {
                if (part.SequenceEqual(child.Name))
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
            if (slash < 0)
            {
                return current;
            }

            // For "Panel/Title" the slash is at 5, so "Panel" is matched first and "Title" remains
            // as the last step.
            rest = rest[(slash + 1)..];
        }
    }

    public void SetSiblingIndex(int index)
    {
        var list = Parent is not null ? Parent._children : null;
        if (list is not null)
        {
            list.Remove(this);
            // Count is read after the removal, so int.MaxValue lands at the end. Moving A to 1 in
            // A, B, C leaves B, C and then gives B, A, C.
            list.Insert(Math.Clamp(index, 0, list.Count), this);
            return;
        }

        var roots = SceneObject.RootScene?.Roots;
        if (roots is not null)
        {
            roots.Remove(SceneObject);
            roots.Insert(Math.Clamp(index, 0, roots.Count), SceneObject);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves the object under <paramref name="parent"/> (null: scene root), appended as the last child.</summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent.Name}'.");
        }

        if (parent is not null && parent.SceneObject.IsDestroyed)
        {
            throw new InvalidOperationException($"'{parent.Name}' has been destroyed.");
        }

        // World values must be read while the old parent is still linked, since Detach changes
        // what they are computed from.
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        var keep = CaptureBeforeMove(keepWorldPosition);
        // Read before Detach, which clears RootScene on a root.
        var scene = SceneObject.Scene;
        Detach();
        if (parent is null)
        {
            SceneObject.Runtime.Scenes.AddRoot(SceneObject, scene);
        }
        else
        {
            Parent = parent;
            parent._children.Add(this);
        }

        if (keepWorldPosition)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Dividing out the new parent's scale keeps the product: world 6 under a parent of 2
            // stores 3.
            _localScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
            RestoreAfterMove(keep);
        }

        SceneObject.RefreshActive();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, Invert(WorldMatrix));

    public override string ToString() => Name;

    /// <summary>Lets a rect transform remember where its rectangle was before a move that keeps the world position.</summary>
    private protected virtual object? CaptureBeforeMove(bool keepWorldPosition) => null;

    /// <summary>
    /// Called only when the world position is kept, after position, rotation and scale are set,
    /// with whatever CaptureBeforeMove returned.
    /// </summary>
    private protected virtual void RestoreAfterMove(object? captured)
    {
    }

    /// <summary>
    /// Links without detaching first and leaves local values alone, so the transform must not yet
    /// have a parent or be listed as a root.
    /// </summary>
    internal void AttachInitial(Transform parent)
    {
        if (parent.SceneObject.IsDestroyed)
        {
            throw new InvalidOperationException($"'{parent.Name}' has been destroyed.");
        }

        Parent = parent;
        parent._children.Add(this);
        SceneObject.RefreshActive();
    }

    /// <summary>
    /// Leaves the object in neither list, so a caller that keeps it must link it again.
    /// </summary>
    internal void Detach()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent = null;
        }
        else
        {
            SceneObject.Runtime.Scenes.RemoveRoot(SceneObject);
        }
    }

    /// <summary>
    /// A zero parent scale returns the value undivided, which keeps infinity and NaN out of the
    /// local scale.
    /// </summary>
    private static float Divide(float value, float by) => by == 0f ? value : value / by;

    /// <summary>
    /// A matrix without an inverse, such as one with a zero scale, gives the identity, so points
    /// pass through unchanged.
    /// </summary>
    private static Matrix4x4 Invert(Matrix4x4 matrix) => Matrix4x4.Invert(matrix, out var inverse) ? inverse : Matrix4x4.Identity;
}
