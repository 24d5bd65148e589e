/*
 * Keeps one node of the scene tree. Its local position, rotation and scale are the stored truth,
 * and world values are derived from them on demand. A local change ends in MarkDirty, which flags
 * the node and its descendants; the next world read goes through Refresh, which climbs to the
 * nearest clean ancestor and fills the caches on the way back down. World setters convert their
 * value into the parent's frame and store it as a local one. SetParent relinks the tree and
 * refuses cycles, which the loops that climb the parents rely on to end.
 */
using System.Numerics;

namespace Ovarek.Engine;

/// <summary>Position, rotation and scale of a scene object relative to its parent. World values are derived
/// and cached; a change marks the subtree dirty.</summary>
public sealed class Transform : ISlotted
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    internal readonly SlotList<Transform> children = new();
    // Where this transform sits in its parent's children, or (for a root) in its scene's roots.
    internal int slot = -1;
    int ISlotted.Slot { get => slot; set => slot = value; }

    /// <summary>
    /// Starts true because the cached fields below hold only zeros until the first Refresh; read
    /// them only after calling it.
    /// </summary>
    bool dirty = true;
    Matrix4x4 localToWorld;
    Quaternion worldRotation;
    Vector3 lossyScale;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public string Name => SceneObject.Name;
    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Kept at unit length so that rounding from repeated products, as in Rotate, does not
        // build up and distort the matrix.
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        // Under an unrotated parent at (10,0,0) with scale 2, setting (12,0,0) stores (1,0,0).
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        // Solves parent * local = value for local: with turns about one shared axis, a parent at
        // 30 degrees and a value of 90 store 60.
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>The world scale, taken component-wise through the parents (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return lossyScale; }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return localToWorld; }
    }

    /// <summary>
    /// Inverted on each read, not cached. A matrix without an inverse, such as one with a zero
    /// scale on an axis, gives the identity, so InverseTransformPoint then returns its input
    /// unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>
    /// Applies rotation only, so the length is kept; TransformVector also applies scale, and
    /// neither adds the position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>
    /// The delta is in world units either way, since TransformDirection does not scale: moving by 1
    /// under a parent of scale 2 changes the local position by 0.5.
    /// </summary>
    public void Translate(Vector3 delta, bool inWorldSpace = false) =>
        Position += inWorldSpace ? delta : TransformDirection(delta);

    /// <summary>Turns by Euler angles (degrees) about the object's own axes, or about the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var q = MathUtil.Euler(eulerDegrees);
        // In a quaternion product the right factor acts first: q on the left turns the finished
        // world rotation, q on the right turns within the object's own axes.
        if (inWorldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    /// <summary>Turns about an axis given in the object's own frame (or the world's).</summary>
    public void Rotate(Vector3 axis, float degrees, bool inWorldSpace = false)
    {
        var q = MathUtil.AngleAxis(degrees, axis);
        if (inWorldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = MathUtil.AngleAxis(degrees, axis);
        // Swings the offset from the pivot: with point (1,0,0), position (3,0,0) and 180 degrees
        // about y, the offset (2,0,0) becomes (-2,0,0) and the position (-1,0,0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Faces the target with +z. A target at the object's own position leaves it unchanged.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - Position;
        // The limit is on the squared length, so targets closer than about 1e-6 units are ignored,
        // as they give no usable direction.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.Position, worldUp);

    /// <summary>Moves under a new parent (or to the root). With <paramref name="worldPositionStays"/> the world
    /// position, rotation and scale are kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // Starts at newParent itself, so parenting to oneself is refused too. It runs before any
        // change, so a throw leaves the tree as it was.
        for (var t = newParent; t is not null; t = t.parent)
            if (t == this) throw new InvalidOperationException("A transform cannot become a child of its own subtree.");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            // Read while the old parent is still linked, because Refresh derives these values
            // through it.
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        // Taken before relinking, so that an object that becomes a root stays in the scene it was
        // in.
        var oldScene = SceneObject.Scene;
        if (parent is not null) parent.children.Remove(this);
        else oldScene?.RemoveRoot(SceneObject);
        parent = newParent;
        if (parent is not null) parent.children.Add(this);
        else (oldScene ?? SceneManager.SceneForNewObjects).AddRoot(SceneObject);

        if (worldPositionStays)
        {
            if (parent is null)
            {
                // The fields are written directly; the single MarkDirty below covers all three.
                localPosition = worldPos;
                localRotation = worldRot;
                localScale = worldScale;
            }
            else
            {
                localPosition = parent.InverseTransformPoint(worldPos);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                // A world scale of 6 under a parent scale of 2 gives 3, which Refresh multiplies
                // back to 6.
                localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        MarkDirty();
        // Called last, when links and local values already agree.
        SceneObject.OnParentChanged();
    }

    public void SetAsLastSibling()
    {
        // Roots are left alone. Sibling order does not affect world values, so nothing is marked
        // dirty.
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Insert(0, this);
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        // Removal comes first, so the index counts the remaining siblings: moving A to 2 in A, B,
        // C gives B, C, A.
        parent.children.Remove(this);
        parent.children.Insert(index, this);
    }

    /// <summary>A direct child by name, or a path of names separated by "/".</summary>
    public Transform? Find(string name)
    {
        var current = this;
        foreach (var part in name.Split('/'))
        {
            // The first child with the name wins and there is no backtracking: if two children are
            // called "Arm" and only the second has a "Hand", "Arm/Hand" gives null.
            Transform? next = null;
            foreach (var c in current.children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// A divisor near zero returns the dividend, which keeps infinities and NaN out of the local
    /// scale.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    // A dirty transform has only dirty descendants: refreshing a child refreshes its parents first.
    void MarkDirty()
    {
        // Stopping here relies on the rule above; clearing the flag on a child while its parent is
        // dirty would leave stale world values below.
        if (dirty) return;
        dirty = true;
        foreach (var c in children) c.MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        // Vectors are rows here, so the leftmost matrix acts first: scale, then rotation, then
        // translation.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            // Reading the parent's property refreshes it first. The order is the reverse of the
            // quaternion product below, where the right factor acts first.
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
            var ps = parent.LossyScale;
            lossyScale = new Vector3(ps.X * localScale.X, ps.Y * localScale.Y, ps.Z * localScale.Z);
        }
        dirty = false;
    }

    /// <summary>
    /// Copies values only; the parent, the children and the sibling order stay as they are.
    /// </summary>
    internal void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        MarkDirty();
    }

    /// <summary>
    /// Cuts only the link to the parent; the children stay attached and OnParentChanged is not
    /// called.
    /// </summary>
    internal void DetachForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    public override string ToString() => $"Transform({Name})";
}
