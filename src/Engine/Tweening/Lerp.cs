using System.Numerics;

namespace Engine.Tweening;

/// <summary>Blends that land exactly on their ends at 0 and 1.</summary>
internal static class Lerp
{
    public static float Float(float a, float b, float t) => (a * (1f - t)) + (b * t);

    public static Vector3 Vector(Vector3 a, Vector3 b, float t) => (a * (1f - t)) + (b * t);
}
