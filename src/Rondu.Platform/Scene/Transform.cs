using System.Numerics;

namespace Rondu.Platform.Scene;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent, and the ordered
/// list of children. The world matrix is cached and recomputed only after something above it moved.
/// Matrices use row vectors (System.Numerics): world = local × parent's world.
/// </summary>
public class Transform
{
    private readonly List<Transform> _children = [];
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public string Name => SceneObject.Name;

    public Transform? Parent => _parent;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    internal List<Transform> ChildList => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); OnLocalPositionSet(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise (the only rotation a 2D game needs).</summary>
    public float LocalAngle
    {
        get
        {
            var q = _localRotation;
            return MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * (180f / MathF.PI);
        }
        set => LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
    }

    /// <summary>Euler angles in degrees (x, y, z), applied z, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    // Scale, then rotate, then translate, written out: the rotation's rows scaled and the position as the last row,
    // which is what the three-matrix product gives, at a fraction of its cost (every moving object pays it each frame).
    public Matrix4x4 LocalMatrix
    {
        get
        {
            var m = _localRotation.IsIdentity ? Matrix4x4.Identity : Matrix4x4.CreateFromQuaternion(_localRotation);
            var s = _localScale;
            m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
            m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
            m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
            m.M41 = _localPosition.X; m.M42 = _localPosition.Y; m.M43 = _localPosition.Z;
            return m;
        }
    }

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                if (_parent is null) _world = LocalMatrix;
                else if (_localRotation.IsIdentity)
                {
                    // Scaled and moved only, as most sprites are: the local × parent product reduces to the parent's
                    // rows scaled, and the position carried through them.
                    var p = _parent.WorldMatrix;
                    var s = _localScale;
                    var t = _localPosition;
                    var w = default(Matrix4x4);
                    w.X = p.X * s.X;
                    w.Y = p.Y * s.Y;
                    w.Z = p.Z * s.Z;
                    w.W = p.X * t.X + p.Y * t.Y + p.Z * t.Z + p.W;
                    _world = w;
                }
                else _world = LocalMatrix * _parent.WorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (_parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(_parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        // Hamilton order: the parent's rotation applies after the local one.
        get => _parent is null ? _localRotation : _parent.Rotation * _localRotation;
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring any skew a rotated parent would add.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public int SiblingIndex
    {
        get => _parent is null ? SceneObject.Engine.Scene.RootIndexOf(this) : _parent._children.IndexOf(this);
        set => SetSiblingIndex(value);
    }

    /// <summary>Moves this among its siblings; an index past the end puts it last, below 0 first.</summary>
    public void SetSiblingIndex(int index)
    {
        var list = _parent is null ? SceneObject.Engine.Scene.RootList : _parent._children;
        var current = list.IndexOf(this);
        if (current < 0) return;
        list.RemoveAt(current);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, ancestor)) return true;
        return false;
    }

    /// <summary>
    /// Moves this under a new parent (null: to the scene root). With <paramref name="keepWorldPlacement"/> the
    /// object stays where it is on screen and its local values change; without it the local values stay.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement = true)
    {
        if (ReferenceEquals(parent, _parent) || SceneObject.IsDestroyed) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent.Name}'.");

        Matrix4x4 world = keepWorldPlacement ? WorldMatrix : default;
        var scene = SceneObject.Engine.Scene;
        if (_parent is null) scene.RemoveRoot(this);
        else _parent._children.Remove(this);

        _parent = parent;
        if (parent is null) scene.AddRoot(this);
        else parent._children.Add(this);

        if (keepWorldPlacement)
        {
            var local = world;
            if (parent is not null)
            {
                Matrix4x4.Invert(parent.WorldMatrix, out var inv);
                local = world * inv;
            }
            if (Matrix4x4.Decompose(local, out var s, out var r, out var p))
            {
                _localScale = s;
                _localRotation = r;
            }
            _localPosition = local.Translation;
            MarkDirty();
            OnLocalPositionSet();
        }
        MarkDirty();
        OnParentChanged();
        SceneObject.RefreshActiveInHierarchy();
    }

    /// <summary>The direct child with this name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (c.SceneObject.Name == name) return c;
        return null;
    }

    /// <summary>
    /// The first descendant with this name: first among the direct children, then each child's subtree
    /// in order, depth first.
    /// </summary>
    public Transform? FindDeep(string name)
    {
        var direct = Find(name);
        if (direct is not null) return direct;
        foreach (var c in _children)
        {
            var found = c.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    internal bool WorldDirty => _worldDirty;

    protected virtual void OnParentChanged() { }

    protected virtual void OnLocalPositionSet() { }

    /// <summary>Sets the local position without the change notification (layout uses it).</summary>
    protected void SetLocalPositionSilently(Vector3 value)
    {
        if (_localPosition == value) return;
        _localPosition = value;
        MarkDirty();
    }

    /// <summary>Marks this and everything below as needing a new world matrix.</summary>
    protected void MarkDirty()
    {
        // A clean node always has clean ancestors, so a dirty node's subtree is already dirty.
        if (_worldDirty) return;
        _worldDirty = true;
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    internal void ForceDirty()
    {
        _worldDirty = false;
        MarkDirty();
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        ForceDirty();
    }

    private static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of FromEuler (yaw about y, pitch about x, roll about z).
        var sinp = 2f * (q.W * q.X - q.Y * q.Z);
        float x = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2, sinp) : MathF.Asin(sinp);
        float y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        const float toDeg = 180f / MathF.PI;
        return new Vector3(Wrap(x * toDeg), Wrap(y * toDeg), Wrap(z * toDeg));
    }

    private static float Wrap(float deg) => deg < 0 ? deg + 360f : deg;

    private static Quaternion FromEuler(Vector3 deg)
    {
        const float toRad = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(deg.Y * toRad, deg.X * toRad, deg.Z * toRad);
    }
}
