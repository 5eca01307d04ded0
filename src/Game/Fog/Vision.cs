using System.Numerics;

namespace CrowdBattle.Game.Fog;

/// <summary>One vision source: a range and a world position, shared by its component and the handler's list.</summary>
public sealed class Vision
{
    /// <summary>Radius of vision in world units.</summary>
    public float m_Range;

    /// <summary>World position; the origin until the component's first per-frame step.</summary>
    public Vector3 m_Position;

    public Vision(float range)
    {
        m_Range = range;
    }

    public void SetPosition(Vector3 worldposition) => m_Position = worldposition;

    public void SetRange(float range) => m_Range = range;

    public VisionPoint GetVisionPoint() => new(m_Range, m_Position);
}
