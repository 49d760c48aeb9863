using System.Numerics;

namespace Gridiron.Engine;

/// <summary>
/// Pose of a scene object. World frame: x right, y up, z forward; a positive yaw turns
/// clockwise seen from above (left-handed). Only the renderer knows any other frame.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private Transform[] _children = Array.Empty<Transform>();
    // Short, so the transform stays at 128 bytes.
    private ushort _childCount;

    // World pose is computed lazily; a change marks this transform and its subtree dirty.
    private bool _dirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    /// <summary>Raised (rarely) so physics can tell which bodies moved; counts every pose change.</summary>
    public int Version { get; private set; }

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public Transform? Parent => _parent;
    public int ChildCount => _childCount;
    public Transform GetChild(int index) =>
        (uint)index < (uint)_childCount ? _children[index] : throw new ArgumentOutOfRangeException(nameof(index));
    /// <summary>Room for n children, so attaching them later in play allocates nothing.</summary>
    public void ReserveChildren(int n)
    {
        if (_children.Length < n) _children = HandedArrays<Transform>.Grow(_children, _childCount, n);
    }
    public int SiblingIndex => _parent?.IndexOfChild(this) ?? -1;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Normalized(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale { get { Refresh(); return _lossyScale; } }

    /// <summary>Built on each read from the world pose: every object of a level would otherwise carry 64 bytes of it.</summary>
    public Matrix4x4 LocalToWorld { get { Refresh(); return WorldMatrix(); } }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var d = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(SafeDiv(d.X, _lossyScale.X), SafeDiv(d.Y, _lossyScale.Y), SafeDiv(d.Z, _lossyScale.Z));
    }

    /// <summary>World point into this transform's rotated frame, ignoring scale (cameras).</summary>
    public Vector3 InverseTransformPointUnscaled(Vector3 world)
    {
        Refresh();
        return Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the object so its forward points at target, keeping worldUp as up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(dir, worldUp);
    }

    /// <summary>Rotates by Euler degrees in local (self) space.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathX.Euler(eulerDegrees);

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>
    /// Moves this transform under a new parent. With worldPositionStays the world pose is kept;
    /// otherwise the local values are kept and the world pose follows the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented to its own descendant.");

        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        _parent?.RemoveChild(this);
        _parent = parent;
        parent?.AddChild(this);

        if (worldPositionStays)
        {
            if (parent is null) { _localPosition = pos; _localRotation = rot; _localScale = scale; }
            else
            {
                _localPosition = parent.InverseTransformPoint(pos);
                _localRotation = Normalized(Quaternion.Inverse(parent.Rotation) * rot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            }
        }
        MarkDirty();
        Owner.OnParentChanged();
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        var p = _parent;
        p.RemoveChild(this);
        int at = Math.Clamp(index, 0, p._childCount);
        p.AddChild(this);
        Array.Copy(p._children, at, p._children, at + 1, p._childCount - 1 - at);
        p._children[at] = this;
    }

    /// <summary>Finds a direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            int cut = rest.IndexOf('/');
            var part = cut < 0 ? rest : rest[..cut];
            Transform? next = null;
            for (var i = 0; i < t._childCount; i++)
                if (part.SequenceEqual(t._children[i].Owner.Name)) { next = t._children[i]; break; }
            if (next is null) return null;
            t = next;
            if (cut < 0) return t;
            rest = rest[(cut + 1)..];
        }
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    private void AddChild(Transform c)
    {
        if (_childCount == ushort.MaxValue) throw new InvalidOperationException($"'{Owner.Name}' has too many children.");
        if (_childCount == _children.Length) _children = HandedArrays<Transform>.Grow(_children, _childCount, _childCount + 1);
        _children[_childCount++] = c;
    }

    internal void RemoveChild(Transform c)
    {
        int i = IndexOfChild(c);
        if (i < 0) return;
        _childCount--;
        Array.Copy(_children, i + 1, _children, i, _childCount - i);
        _children[_childCount] = null!;
    }

    private int IndexOfChild(Transform c) => Array.IndexOf(_children, c, 0, _childCount);

    /// <summary>Its scene is gone: no children from now on, and their array goes back.</summary>
    internal void ReleaseChildren()
    {
        var a = _children;
        int n = _childCount;
        _children = Array.Empty<Transform>();
        _childCount = 0;
        HandedArrays<Transform>.Return(a, n);
    }

    private void MarkDirty()
    {
        Version++;
        if (_dirty) { MarkChildrenDirty(); return; }
        _dirty = true;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        for (var i = 0; i < _childCount; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        if (_parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.Refresh();
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
            _worldPosition = Vector3.Transform(_localPosition, _parent.WorldMatrix());
        }
        _dirty = false;
    }

    // Only valid once refreshed.
    private Matrix4x4 WorldMatrix() =>
        Matrix4x4.CreateScale(_lossyScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);

    // A zero quaternion (an unset field) would turn the whole subtree into NaN.
    private static Quaternion Normalized(Quaternion q) =>
        q.LengthSquared() > 1e-12f && float.IsFinite(q.LengthSquared()) ? Quaternion.Normalize(q) : Quaternion.Identity;

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
