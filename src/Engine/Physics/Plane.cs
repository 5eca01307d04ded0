using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A plane: points p with Normal · p + Distance = 0; the normal is a unit vector and points to the positive side.
/// Files that also use System.Numerics need <c>using Plane = Engine.Physics.Plane;</c>.
/// </summary>
public readonly struct Plane
{
    public Plane(Vector3 normal, float distance)
    {
        var length = normal.Length();
        Normal = length > 0f ? normal / length : Vector3.Zero;
        Distance = length > 0f ? distance / length : distance;
    }

    /// <summary>The plane through <paramref name="point"/> with that normal.</summary>
    public Plane(Vector3 normal, Vector3 point)
    {
        var length = normal.Length();
        Normal = length > 0f ? normal / length : Vector3.Zero;
        Distance = -Vector3.Dot(Normal, point);
    }

    public Vector3 Normal { get; }

    public float Distance { get; }

    /// <summary>Signed distance of the point: positive on the side the normal points to.</summary>
    public float GetDistanceToPoint(Vector3 point) => Vector3.Dot(Normal, point) + Distance;

    /// <summary>True when the point lies on the positive side.</summary>
    public bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0f;

    /// <summary>
    /// Where the ray crosses the plane: <paramref name="enter"/> is the distance along the ray. A ray parallel to the
    /// plane gives false with 0; a crossing behind the origin gives false with the negative distance.
    /// </summary>
    public bool Raycast(Ray ray, out float enter)
    {
        var along = Vector3.Dot(ray.Direction, Normal);
        var toPlane = -GetDistanceToPoint(ray.Origin);
        if (MathF.Abs(along) < 1e-12f)
        {
            enter = 0f;
            return false;
        }

        enter = toPlane / along;
        return enter > 0f;
    }

    public override string ToString() => $"Normal: {Normal}, Distance: {Distance}";
}
