/*
 * Links objects into a tree and stores position, rotation and scale relative to the parent. World
 * values are computed by walking up the parents at every read and nothing is cached, so a moved
 * parent is seen at once, at a cost that grows with depth. The world setters go the other way,
 * converting through the parent and storing a local value. SetParent keeps Parent and the parent's
 * child list in step, then reports the move to the scenes and, if needed, the lifecycle.
 */
using System.Numerics;

namespace Pastelo.Runtime.Core;

/// <summary>Position, rotation and scale relative to the parent; world values are derived on demand.</summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public int SiblingIndex => Parent is null ? 0 : Parent._children.IndexOf(this);

    public Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }
    public Quaternion LocalRotation { get => _localRotation; set => _localRotation = value; }
    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }

    /// <summary>Rotation about z in degrees, the only rotation a 2D game needs to author.</summary>
    public float LocalAngleZ
    {
        get
        {
            var q = _localRotation;
            // Atan2 gives -180 to 180 degrees, so an angle set as 270 reads back as -90.
            return MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * 180f / MathF.PI;
        }
        set => _localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    /// <summary>
    /// With row vectors the leftmost matrix applies first: at scale 2 and position (1,0,0), the
    /// point (1,0,0) becomes (3,0,0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local to world, row-vector convention (v * M).</summary>
    public Matrix4x4 LocalToWorld => Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;

    /// <summary>
    /// A zero scale on an axis leaves no inverse; the identity then passes points through
    /// unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set => _localPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Concatenate(_localRotation, Parent.Rotation);
        // Undoing the parent's rotation after the wanted one gives the local value that the getter
        // turns back into the wanted one.
        set => _localRotation = Parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == this) throw new InvalidOperationException("An object cannot be its own parent.");
        // World values and the active state must be read before relinking, since they depend on
        // the old parent. Scale is not restored afterwards.
        var worldPos = Position;
        var worldRot = Rotation;
        bool wasActive = SceneObject.ActiveInHierarchy;
        var oldParent = Parent;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        SceneObject.Engine.Scenes.ParentChanged(SceneObject, oldParent);
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        bool nowActive = SceneObject.ActiveInHierarchy;
        if (wasActive != nowActive) SceneObject.Engine.Lifecycle.HierarchyActiveChanged(SceneObject, nowActive);
    }

    internal void DetachChild(Transform child) => _children.Remove(child);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        // The count is taken after removal: among three siblings, index 5 clamps to 2, the last
        // place.
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public Transform? Find(string name)
    {
        // Looks at direct children, in sibling order, and the first match wins.
        foreach (var c in _children)
            if (c.SceneObject.Name == name) return c;
        return null;
    }
}
