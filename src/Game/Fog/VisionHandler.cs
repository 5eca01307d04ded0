using System.Runtime.InteropServices;

namespace CrowdBattle.Game.Fog;

/// <summary>
/// Every registered vision source, for the vision stage to upload. Outlives scene loads; the old scene's sources
/// leave as their components are destroyed.
/// </summary>
public sealed class VisionHandler
{
    private static VisionHandler? instance;

    /// <summary>In order of registration.</summary>
    public readonly List<Vision> m_Visions = [];

    /// <summary>Parallel to <see cref="m_Visions"/>: entry i is vision i as of the last read (or its registration).</summary>
    public readonly List<VisionPoint> m_VisionPoints = [];

    /// <summary>The handler, made at the first access.</summary>
    public static VisionHandler INSTANCE => instance ??= new VisionHandler();

    public void AddVision(Vision visionPoint)
    {
        m_Visions.Add(visionPoint);
        m_VisionPoints.Add(visionPoint.GetVisionPoint());
    }

    /// <summary>Withdraws the first occurrence; a vision never registered (or none) changes nothing.</summary>
    public void RemoveVision(Vision? visionPoint)
    {
        if (visionPoint is not null && m_Visions.Remove(visionPoint))
        {
            // Every read rewrites the points by index, so only the length matters here.
            m_VisionPoints.RemoveAt(0);
        }
    }

    /// <summary>Brings every point up to date with its vision and returns the handler's own list (not a copy).</summary>
    public List<VisionPoint> GetVisionPoints()
    {
        var points = CollectionsMarshal.AsSpan(m_VisionPoints);
        for (var i = 0; i < m_Visions.Count; i++)
        {
            points[i] = m_Visions[i].GetVisionPoint();
        }

        return m_VisionPoints;
    }

    /// <summary>Forgets this handler when it is the current one, so the next access makes a fresh, empty one.</summary>
    public void Dispose()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }
}
