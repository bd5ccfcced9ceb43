namespace FlockDash.Engine;

/// <summary>
/// Position, z rotation (degrees, counter-clockwise) and scale of a scene object, local to its
/// parent. World values are computed through the parent chain on demand. The z coordinate is
/// carried along (added through the chain, not scaled) for callers that keep depth in it.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;

    /// <summary>
    /// Makes room for <paramref name="count"/> children in all, so that objects parented here later
    /// (pooled objects parked under a root, parts thrown by an effect) add nothing to its list.
    /// </summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Bumped on every change of this transform's own local values; physics reads it to spot moves.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Version++; }
    }

    /// <summary>Local z rotation in degrees.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; Version++; }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Version++; }
    }

    /// <summary>The matrix from this object's local space to world space (x, y only).</summary>
    public Matrix3x2 LocalToWorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = _parent; p != null; p = p._parent) m *= p.LocalMatrix;
            return m;
        }
    }

    public Matrix3x2 WorldToLocalMatrix
    {
        get
        {
            Matrix3x2.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    private Matrix3x2 LocalMatrix
    {
        get
        {
            float rad = _localRotation * (MathF.PI / 180f);
            return Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                 * Matrix3x2.CreateRotation(rad)
                 * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
        }
    }

    private Matrix3x2 ParentMatrix => _parent?.LocalToWorldMatrix ?? Matrix3x2.Identity;

    public Vector3 Position
    {
        get
        {
            if (_parent == null) return _localPosition;
            var xy = Vector2.Transform(new Vector2(_localPosition.X, _localPosition.Y), _parent.LocalToWorldMatrix);
            return new Vector3(xy, _parent.Position.Z + _localPosition.Z);
        }
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            Matrix3x2.Invert(_parent.LocalToWorldMatrix, out var inv);
            var xy = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            LocalPosition = new Vector3(xy, value.Z - _parent.Position.Z);
        }
    }

    /// <summary>World position in x and y.</summary>
    public Vector2 Position2
    {
        get { var p = Position; return new Vector2(p.X, p.Y); }
        set => Position = new Vector3(value, Position.Z);
    }

    /// <summary>World z rotation in degrees: the sum of the rotations along the parent chain.</summary>
    public float Rotation
    {
        get
        {
            float r = _localRotation;
            for (var p = _parent; p != null; p = p._parent) r += p._localRotation;
            return r;
        }
        set => LocalRotation = value - (_parent?.Rotation ?? 0f);
    }

    /// <summary>World scale as the product of the scales along the chain (exact without rotation-with-non-uniform-scale skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector2 Right
    {
        get { float r = Rotation * (MathF.PI / 180f); return new Vector2(MathF.Cos(r), MathF.Sin(r)); }
    }

    public Vector2 Up
    {
        get { float r = Rotation * (MathF.PI / 180f); return new Vector2(-MathF.Sin(r), MathF.Cos(r)); }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorldMatrix);
    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, WorldToLocalMatrix);
    public Vector2 TransformDirection(Vector2 local) => Vector2.TransformNormal(local, LocalToWorldMatrix);
    public Vector2 InverseTransformDirection(Vector2 world) => Vector2.TransformNormal(world, WorldToLocalMatrix);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;
    public void Translate(float dx, float dy) => Position += new Vector3(dx, dy, 0);

    /// <summary>
    /// Moves this transform under a new parent (null: to the scene root). With keepWorldPosition
    /// the world position, rotation and scale stay as they were; otherwise the local values stay.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant.");

        Vector3 worldPos = default, worldScale = default;
        float worldRot = 0;
        if (keepWorldPosition) { worldPos = Position; worldRot = Rotation; worldScale = LossyScale; }

        var wasRoot = _parent == null;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        SceneObject.OnParentChanged(wasRoot);

        if (keepWorldPosition)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            Rotation = worldRot;
            Position = worldPos;
        }
        Version++;
    }

    private static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    /// <summary>The direct child with this name, or a path "a/b/c" of names; null when none.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public int SiblingIndex => _parent?._children.IndexOf(this) ?? SceneObject.Graph.RootIndex(SceneObject);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    public Transform Root
    {
        get { var t = this; while (t._parent != null) t = t._parent; return t; }
    }

    internal void DetachForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }
}
