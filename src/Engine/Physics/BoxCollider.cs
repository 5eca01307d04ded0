using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>A box turned with its object; its size scales with the object's world scale per axis.</summary>
public sealed class BoxCollider : Collider
{
    [DesignerData]
    private Vector3 _size = Vector3.One;

    /// <summary>The full size along the local axes, in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var r = t.Rotation;
        return new WorldShape
        {
            IsBox = true,
            A = t.TransformPoint(Center),
            B = default,
            AxisX = Rotations.Rotate(r, Rotations.Right),
            AxisY = Rotations.Rotate(r, Rotations.Up),
            AxisZ = Rotations.Rotate(r, Rotations.Forward),
            HalfExtents = Vector3.Abs(_size * t.LossyScale) * 0.5f,
        };
    }
}
