using System.Numerics;

namespace Kiln.Engine.Core;

/// <summary>
/// Position, rotation and scale of a node relative to its parent, and the node's place in the tree
/// as scripts see it. Every node has exactly one; a UI node's is a <c>RectTransform</c>.
/// World space: x right, y up, z towards the viewer; rotation in degrees about z is what 2-D uses.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Version++; OnLocalChanged(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; Version++; OnLocalChanged(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Version++; OnLocalChanged(); }
    }

    /// <summary>Goes up whenever the local position, rotation or scale is set or the node changes parent. The
    /// sum over a node and its ancestors changes whenever its world matrix may have: what caches drawing in world
    /// space compares it.</summary>
    internal int Version;

    /// <summary>Rotation as Euler angles in degrees (x, y, z), z being the 2-D rotation.</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    /// <summary>Matrix from this node's local space to world space (row vectors, System.Numerics style).</summary>
    public virtual Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var parent = Parent;
            // Most world nodes only move: a translation is applied to the parent's matrix directly,
            // without building and multiplying the full local matrix.
            if (_localRotation.IsIdentity && _localScale == Vector3.One)
            {
                if (parent is null) return Matrix4x4.CreateTranslation(_localPosition);
                var p = parent.LocalToWorldMatrix;
                p.Translation = Vector3.Transform(_localPosition, p);
                return p;
            }
            var local = LocalMatrix;
            return parent is null ? local : local * parent.LocalToWorldMatrix;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    protected virtual Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>World position; setting it moves the node so that it lands there.</summary>
    public Vector3 Position
    {
        get => Vector3.Transform(Vector3.Zero, LocalToWorldMatrix);
        set
        {
            var parent = Parent;
            LocalPosition = parent is null ? value : Vector3.Transform(value, parent.WorldToLocalMatrix);
        }
    }

    /// <summary>Scale from local to world, product of the scales up the tree (rotation ignored).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = Parent; p is not null; p = p.Parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    // ---- tree, as scripts see it through transforms ---------------------------------------------

    public Transform? Parent => Node.Parent?.Transform;

    public int ChildCount => Node.ChildCount;

    public Transform GetChild(int index) => Node.GetChild(index).Transform;

    public Transform? Find(string path) => Node.Find(path)?.Transform;

    /// <summary>Moves the node under another parent. With <paramref name="worldPositionStays"/> the world
    /// position is kept, otherwise the local values are.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = false)
    {
        var world = Position;
        Node.SetParent(parent?.Node);
        if (worldPositionStays) Position = world;
    }

    public int GetSiblingIndex() => Node.SiblingIndex;

    public void SetSiblingIndex(int index) => Node.SiblingIndex = index;

    public void SetAsLastSibling() => Node.SetAsLastSibling();

    public void SetAsFirstSibling() => Node.SetAsFirstSibling();

    // ---- hooks for derived transforms -------------------------------------------------------

    /// <summary>Called after the local position, rotation or scale changed.</summary>
    protected virtual void OnLocalChanged() { }

    /// <summary>Called after the node moved to another parent.</summary>
    protected internal virtual void OnParentChanged() { }

    /// <summary>Called after the node changed its place among its siblings (drawing order of UI).</summary>
    protected internal virtual void OnSiblingIndexChanged() { }

    /// <summary>Takes over the values of the transform this one replaces on its node.</summary>
    protected internal virtual void CopyFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        Version++;
    }

    internal void MarkReplaced() => IsDestroyed = true;

    private protected override void ScheduleDestroy() => Destroy(Node);

    private static Vector3 ToEuler(Quaternion q)
    {
        // Only the z angle matters for 2-D; x and y are kept for completeness.
        float sinrCosp = 2 * (q.W * q.X + q.Y * q.Z);
        float cosrCosp = 1 - 2 * (q.X * q.X + q.Y * q.Y);
        float x = MathF.Atan2(sinrCosp, cosrCosp);
        float sinp = 2 * (q.W * q.Y - q.Z * q.X);
        float y = MathF.Abs(sinp) >= 1 ? MathF.CopySign(MathF.PI / 2, sinp) : MathF.Asin(sinp);
        float sinyCosp = 2 * (q.W * q.Z + q.X * q.Y);
        float cosyCosp = 1 - 2 * (q.Y * q.Y + q.Z * q.Z);
        float z = MathF.Atan2(sinyCosp, cosyCosp);
        const float toDeg = 180f / MathF.PI;
        return new Vector3(x * toDeg, y * toDeg, z * toDeg);
    }

    private static Quaternion FromEuler(Vector3 e)
    {
        const float toRad = MathF.PI / 180f;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, e.Z * toRad)
             * Quaternion.CreateFromAxisAngle(Vector3.UnitY, e.Y * toRad)
             * Quaternion.CreateFromAxisAngle(Vector3.UnitX, e.X * toRad);
    }
}
