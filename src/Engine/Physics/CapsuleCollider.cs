using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A capsule: a cylinder with half-sphere ends along one local axis. The height (end to end, caps included) scales
/// with that axis of the object's world scale, the radius with the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [DesignerData]
    private float _radius = 0.5f;
    [DesignerData]
    private float _height = 2f;
    [DesignerData]
    private CapsuleDirection _direction = CapsuleDirection.Y;

    /// <summary>The radius in local units.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>The full height, caps included, in local units; below twice the radius the capsule is a sphere.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var s = t.LossyScale;
        var (axis, along, across) = _direction switch
        {
            CapsuleDirection.X => (Rotations.Right, MathF.Abs(s.X), MaxAbs(s.Y, s.Z)),
            CapsuleDirection.Z => (Rotations.Forward, MathF.Abs(s.Z), MaxAbs(s.X, s.Y)),
            _ => (Rotations.Up, MathF.Abs(s.Y), MaxAbs(s.X, s.Z)),
        };
        var radius = MathF.Abs(_radius) * across;
        var half = MathF.Max(0f, (MathF.Abs(_height) * along * 0.5f) - radius);
        var c = t.TransformPoint(Center);
        var worldAxis = Rotations.Rotate(t.Rotation, axis) * half;
        return new WorldShape { A = c - worldAxis, B = c + worldAxis, Radius = radius };
    }
}
