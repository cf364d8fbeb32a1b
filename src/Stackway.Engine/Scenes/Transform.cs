using System.Numerics;
using Stackway.Engine.Maths;

namespace Stackway.Engine.Scenes;

/// <summary>Position, rotation and scale of an object, local to its parent, with cached world values.</summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _world;
    private Quaternion _worldRotation;
    private Vector3 _worldScale;
    // one bit per cached world value; a set bit on a transform is set on all its descendants too,
    // since each value is computed from the parent's (which is computed, and cleared, first)
    private const byte MatrixDirty = 1, RotationDirty = 2, ScaleDirty = 4, AllDirty = 7;
    private byte _dirty = AllDirty;

    public GameObject GameObject { get; }

    internal Transform(GameObject owner) => GameObject = owner;

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;
    public Transform Root => _parent == null ? this : _parent.Root;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    /// <summary>Local-to-world matrix (row-vector convention: world = local * matrix).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if ((_dirty & MatrixDirty) != 0)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                            * Matrix4x4.CreateTranslation(_localPosition);
                _world = _parent == null ? local : local * _parent.LocalToWorld;
                _dirty &= unchecked((byte)~MatrixDirty);
            }
            return _world;
        }
    }

    /// <summary>
    /// A matrix with a zero scale axis has no inverse; the identity is returned then, and setting a
    /// child's Position stores the given value unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = _parent == null ? value : Vector3.Transform(value, _parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get
        {
            if ((_dirty & RotationDirty) != 0)
            {
                // a root clears its bit as well, or a later change would stop at it and miss what is cached below
                _worldRotation = _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
                _dirty &= unchecked((byte)~RotationDirty);
            }
            return _worldRotation;
        }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World scale along the local axes (ignores skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if ((_dirty & ScaleDirty) != 0)
            {
                _worldScale = _parent == null ? _localScale : _parent.LossyScale * _localScale;
                _dirty &= unchecked((byte)~ScaleDirty);
            }
            return _worldScale;
        }
    }

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = MathX.LookRotation(value, Vector3.UnitY); }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    /// <summary>Applies rotation and scale, not position.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public void LookAt(Vector3 worldTarget) => Rotation = MathX.LookRotation(worldTarget - Position, Vector3.UnitY);

    /// <summary>Reparents; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become a child of its own descendant.");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }
        bool wasActive = GameObject.ActiveInHierarchy;
        _parent?._children.Remove(this);
        var oldParent = _parent;
        _parent = parent;
        parent?._children.Add(this);
        GameObject.HierarchyChanged();
        // what was cached came from the old parent; whatever reacts to the move below reads afresh
        MarkDirty();
        GameObject.OnParentChanged(oldParent, wasActive);
        if (worldPositionStays)
        {
            Rotation = wr;
            Position = wp;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        MarkDirty();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>
    /// Looks at direct children only and returns the first exact match in list order, or null.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children) if (c.GameObject.Name == name) return c;
        return null;
    }

    /// <summary>
    /// True for the transform itself as well as for an ancestor at any depth.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    internal void DetachFromParentForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
        GameObject.HierarchyChanged();
    }

    /// <summary>Changes each time the world placement may have changed since it was last read.</summary>
    public int Version { get; private set; }

    private void MarkDirty()
    {
        // descendants of a wholly dirty transform are wholly dirty too: nothing below can have cached since
        if (_dirty == AllDirty) return;
        // the version follows the matrix, as readers of the placement compare it against that
        if ((_dirty & MatrixDirty) == 0) Version++;
        _dirty = AllDirty;
        foreach (var c in _children) c.MarkDirty();
    }
}
