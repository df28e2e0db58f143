/*
 * Stores position, rotation and scale relative to the parent and derives world values by walking
 * up the parent chain. A change goes through Invalidate, which marks the whole subtree dirty and
 * raises Version; LocalToWorld then rebuilds its matrix on the next read. Matrices act on row
 * vectors, so a child's matrix stands to the left of its parent's, while in quaternion products
 * the parent comes first. SetParent updates both ends of the link and then tells the SceneObject,
 * which adjusts the root list and active state.
 */
using System.Numerics;

namespace Tallyvale.Engine;

/// <summary>Position, rotation and scale of a scene object, relative to its parent. World matrices are cached behind a dirty flag.</summary>
public class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private bool worldDirty = true;
    /// <summary>
    /// The list order is the sibling order.
    /// </summary>
    internal readonly List<Transform> children = new();

    internal Transform(SceneObject owner) { SceneObject = owner; }

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    /// <summary>Grows on every change of this transform or an ancestor; lets caches notice movement cheaply.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; Invalidate(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = value; Invalidate(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; Invalidate(); } }

    /// <summary>Euler angles in degrees, applied about z, then x, then y.</summary>
    public Vector3 LocalEulerAngles { get => ToEuler(localRotation); set => LocalRotation = Euler(value); }

    /// <summary>
    /// Row vectors apply the factors from left to right: scale, rotate, then move. With scale 2, no
    /// rotation and position (5, 0, 0), the point (1, 0, 0) lands on (7, 0, 0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldDirty)
            {
                // Reading the parent's property rebuilds any dirty ancestors first. A clean flag
                // can be relied on because Invalidate reaches every descendant.
                localToWorld = Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;
                worldDirty = false;
            }
            return localToWorld;
        }
    }

    /// <summary>
    /// A matrix with no inverse, such as one with a zero scale on an axis, yields identity instead
    /// of invalid numbers.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        // Built from the quaternions, not from the world matrix, so scale cannot distort it;
        // normalizing keeps rounding errors from growing along the chain.
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>
    /// A plain product per axis that ignores rotation. Under a parent scaled (2, 1, 1), an unscaled
    /// child turned 90 degrees about z still reports (2, 1, 1), though its y axis is the stretched
    /// one.
    /// </summary>
    public Vector3 LossyScale => Parent is null ? localScale : localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes the fields directly so that the subtree is invalidated once, not once per
        // property.
        localPosition = position;
        localRotation = rotation;
        Invalidate();
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        Vector3 f = target - Position;
        // A target at the transform's own position gives no direction, so the rotation is kept.
        if (f.LengthSquared() > 1e-12f) Rotation = LookRotation(f, up);
    }

    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        // Walks up from the new parent; meeting this transform would mean a loop, on which the
        // world getters and Invalidate would recurse without end. It also rejects the transform as
        // its own parent.
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        // Read before the link changes, because these values depend on the old parent.
        Vector3 pos = Position; Quaternion rot = Rotation; Vector3 scale = LossyScale;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (keepWorld)
        {
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            localPosition = parent is null ? pos : Vector3.Transform(pos, parent.WorldToLocal);
            localRotation = parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            // A world scale of 6 under a parent scale of 2 becomes a local scale of 3. Rotated,
            // unevenly scaled parents make this approximate, as LossyScale ignores rotation.
            localScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
        }
        // Needed even when the local values are kept, since a new parent changes the world matrix.
        // The links are complete by now, as OnParentChanged reads Parent.
        Invalidate();
        SceneObject.OnParentChanged();
    }

    /// <summary>
    /// A zero parent scale cannot be divided out, so the world value is kept instead of producing
    /// infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? a : a / b;

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? SceneObject.Scene.IndexOfRoot(SceneObject);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) { SceneObject.Scene.SetRootIndex(SceneObject, index); Touch(); return; }
        var list = Parent.children;
        list.Remove(this);
        // The count is taken after the removal, so int.MaxValue from SetAsLastSibling clamps to
        // the end of the list. World matrices do not depend on the order, so Touch is enough.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Touch();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Transform? Find(string name)
    {
        // Compares the names of direct children only; deeper descendants are not searched.
        foreach (var c in children) if (c.SceneObject.Name == name) return c;
        return null;
    }

    protected void Invalidate()
    {
        worldDirty = true;
        Version++;
        OnChanged();
        // Does not stop at children that are already dirty, because their Version must still grow
        // and their OnChanged must still run.
        for (int i = 0; i < children.Count; i++) children[i].Invalidate();
    }

    /// <summary>Marks the transform changed without moving it (e.g. a sibling reorder).</summary>
    protected void Touch() { Version++; OnChanged(); }

    /// <summary>Hook for subclasses that keep derived state (layout).</summary>
    protected virtual void OnChanged() { }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Mathf.Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Mathf.Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Mathf.Deg2Rad);
        return qy * qx * qz; // z first, then x, then y
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        // With x near 90 or -90 degrees, y and z turn about the same axis, so z is set to 0 and y
        // takes the whole turn: Euler(90, 30, 10) reads back as about (90, 20, 0).
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = MathF.Atan2(2f * (q.W * q.Y - q.X * q.Z), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        // Moves negative angles into the range up to 360, so -90 reads as 270.
        static float Deg(float r) { float d = r * Mathf.Rad2Deg; return d < 0f ? d + 360f : d; }
        return new Vector3(Deg(x), Deg(y), Deg(z));
    }

    /// <summary>Rotation whose +z looks along forward with +y as close to up as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        // The direction must not have zero length, or Normalize yields NaN; LookAt checks this
        // before calling.
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f);
        // An up vector parallel to the direction gives no usable right axis, so world y replaces
        // it, or world x when the direction is itself nearly vertical.
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        // The rows are the images of the x, y and z axes, matching the row-vector convention.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
