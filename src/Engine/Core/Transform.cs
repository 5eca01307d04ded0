using System.Numerics;

namespace Engine.Core;

/// <summary>Place of a scene object: parent, ordered children and local and world pose.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // World pose cache, refreshed lazily when this transform or an ancestor moved.
    private bool _dirty = true;

    // Children whose world pose is read and current: a move marks only those stale, the others already are.
    private int _cleanChildren;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>
    /// Told on every change from a read pose to a stale one (so once per move between two reads); physics uses it to
    /// refresh only the colliders that moved.
    /// </summary>
    internal ITransformWatcher? Watcher { get; set; }

    public SceneObject SceneObject { get; }

    public Transform? Parent => _parent;

    public IReadOnlyList<Transform> Children => _children;

    // The list itself, for engine loops that must not box an enumerator.
    internal List<Transform> ChildList => _children;

    public int ChildCount => _children.Count;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public Transform GetChild(int index) => _children[index];

    public int SiblingIndex => _parent is null ? 0 : _parent._children.IndexOf(this);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // An unchanged value leaves the world poses below as they are: nothing to refresh, no collider to re-read.
            if (SameBits(value, _localPosition))
            {
                return;
            }

            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var rotation = Quaternion.Normalize(value);
            if (SameBits(rotation, _localRotation))
            {
                return;
            }

            _localRotation = rotation;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (SameBits(value, _localScale))
            {
                return;
            }

            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _position;
        }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _rotation;
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>Overall world scale: the product of the local scales up the hierarchy.</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return _lossyScale;
        }
    }

    public Vector3 Forward => Rotations.Rotate(Rotation, Rotations.Forward);

    public Vector3 Right => Rotations.Rotate(Rotation, Rotations.Right);

    public Vector3 Up => Rotations.Rotate(Rotation, Rotations.Up);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var normalized = Quaternion.Normalize(rotation);
        if (SameBits(position, _localPosition) && SameBits(normalized, _localRotation))
        {
            return;
        }

        _localPosition = position;
        _localRotation = normalized;
        MarkDirty();
    }

    /// <summary>Points the forward axis at <paramref name="worldPoint"/>, up leaning to world up.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Rotations.Up);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = Rotations.LookRotation(dir, worldUp);
        }
    }

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Turns by Euler angles in degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Rotations.Euler(eulerDegrees);

    public Vector3 TransformPoint(Vector3 localPoint)
    {
        Refresh();
        return _position + Rotations.Rotate(_rotation, localPoint * _lossyScale);
    }

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Refresh();
        return SafeDivide(Rotations.Rotate(Quaternion.Inverse(_rotation), worldPoint - _position), _lossyScale);
    }

    /// <summary>Turns a direction into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Rotations.Rotate(Rotation, localDirection);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Rotations.Rotate(Quaternion.Inverse(Rotation), worldDirection);

    /// <summary>Turns a vector into world space; scale applies, position does not.</summary>
    public Vector3 TransformVector(Vector3 localVector)
    {
        Refresh();
        return Rotations.Rotate(_rotation, localVector * _lossyScale);
    }

    public Vector3 InverseTransformVector(Vector3 worldVector)
    {
        Refresh();
        return SafeDivide(Rotations.Rotate(Quaternion.Inverse(_rotation), worldVector), _lossyScale);
    }

    /// <summary>Moves under <paramref name="parent"/> (or to the root), keeping the world pose or the local one.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");
            }
        }

        SceneObject.CheckParent(parent);

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        Detach();
        _parent = parent;
        parent?._children.Add(this);
        if (parent is not null && !_dirty)
        {
            parent._cleanChildren++;
        }

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = SafeDivide(worldScale, parentScale);
            _localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
        }

        MarkDirty();
        SceneObject.OnParentChanged();
    }

    internal void SetParentDuringDestroy()
    {
        Detach();
        _parent = null;
    }

    private void Detach()
    {
        if (_parent is null)
        {
            return;
        }

        _parent._children.Remove(this);
        if (!_dirty)
        {
            _parent._cleanChildren--;
        }
    }

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            return;
        }

        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The first direct child with that name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    private void MarkDirty()
    {
        if (_dirty)
        {
            // Descendants are already dirty whenever this one is: nothing was read since.
            return;
        }

        _dirty = true;
        if (_parent is not null)
        {
            _parent._cleanChildren--;
        }

        Watcher?.TransformChanged(this);
        for (var i = 0; i < _children.Count && _cleanChildren > 0; i++)
        {
            var c = _children[i];
            if (!c._dirty)
            {
                c.MarkDirty();
            }
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        if (_parent is null)
        {
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.Refresh();
            _position = _parent._position + Rotations.Rotate(_parent._rotation, _localPosition * _parent._lossyScale);
            _rotation = Quaternion.Normalize(_parent._rotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
        }

        _dirty = false;
        if (_parent is not null)
        {
            _parent._cleanChildren++;
        }
    }

    // Bit for bit, so that a signed zero or a NaN written over another still counts as a change.
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0f ? 0f : a.X / b.X, b.Y == 0f ? 0f : a.Y / b.Y, b.Z == 0f ? 0f : a.Z / b.Z);
}
