using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A collider's shape in world space as a core and a radius: a sphere is a point, a capsule a segment (A to B), both
/// grown by <see cref="Radius"/>; a box is an oriented box with no radius.
/// </summary>
internal struct WorldShape
{
    public bool IsBox;
    public Vector3 A;
    public Vector3 B;
    public float Radius;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 HalfExtents;

    public readonly Bounds Bounds
    {
        get
        {
            if (IsBox)
            {
                var e = (Abs(AxisX) * HalfExtents.X) + (Abs(AxisY) * HalfExtents.Y) + (Abs(AxisZ) * HalfExtents.Z);
                return new Bounds(A, e * 2f);
            }

            var r = new Vector3(Radius);
            return Bounds.FromMinMax(Vector3.Min(A, B) - r, Vector3.Max(A, B) + r);
        }
    }

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}
