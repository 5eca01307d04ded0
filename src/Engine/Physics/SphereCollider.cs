using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>A sphere; its radius scales with the largest axis of the object's world scale.</summary>
public sealed class SphereCollider : Collider
{
    [DesignerData]
    private float _radius = 0.5f;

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

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var s = t.LossyScale;
        var c = t.TransformPoint(Center);
        return new WorldShape { A = c, B = c, Radius = MathF.Abs(_radius) * MathF.Max(MaxAbs(s.X, s.Y), MathF.Abs(s.Z)) };
    }
}
