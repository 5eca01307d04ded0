using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace CrowdBattle.Game.Fog;

/// <summary>
/// Makes its object's collider block vision: registered with the fog manager before the first frame, registered
/// again when the object has moved, turned or changed scale (when asked to follow it), withdrawn when destroyed.
/// </summary>
public sealed class VisionBlockComponent : Behaviour
{
    // The single-precision value of 1e-10: vectors less than 1e-5 apart count as equal.
    private const float ChangeThreshold = 9.99999944e-11f;
    private const float DefaultInterval = 0.1f;

    [Tooltip("Should this vision blocker get updated in realtime")]
    public bool m_UpdateOnTransform;

    [Tooltip("The interval for updating the visionblocker in case of a transform update in seconds")]
    public float m_UpdateTimeInterval = DefaultInterval;

    /// <summary>World position at the last registration.</summary>
    [NotCopied]
    public Vector3 PreviousPosition;

    /// <summary>World Euler angles, in degrees, at the last registration.</summary>
    [NotCopied]
    public Vector3 PreviousRotation;

    /// <summary>Overall world scale at the last registration.</summary>
    [NotCopied]
    public Vector3 PreviousScale;

    [NotCopied]
    public Collider? m_Collider;

    protected override void Start()
    {
        StorePose();
        m_Collider = GetComponent<Collider>();
        var manager = FogOfWarManager.INSTANCE;
        if (!manager.Exists())
        {
            return;
        }

        manager.SetVisionBlocker(m_Collider);
        if (m_UpdateOnTransform)
        {
            var interval = m_UpdateTimeInterval;
            if (!(interval > 0f))
            {
                // A repeating timer needs a period; without one the blocker would look once and never follow.
                World.Log.Error($"Vision blocker '{Name}' has an update interval of {interval.ToString(CultureInfo.InvariantCulture)} s; it looks every {DefaultInterval.ToString(CultureInfo.InvariantCulture)} s instead.");
                interval = DefaultInterval;
            }

            InvokeRepeating(nameof(UpdateVisionBlocker), interval, interval);
        }
    }

    protected override void OnDestroy()
    {
        var manager = FogOfWarManager.INSTANCE;
        if (manager.Exists())
        {
            manager.RemoveVisionBlocker(m_Collider);
        }
    }

    /// <summary>Whether the position, then the Euler angles, then the scale moved away from the last registration.</summary>
    internal bool HasTransformUpdated()
    {
        var t = Transform;
        return Changed(t.Position, PreviousPosition) || Changed(t.EulerAngles, PreviousRotation) || Changed(t.LossyScale, PreviousScale);
    }

    // The update timer's target.
    internal void UpdateVisionBlocker()
    {
        var manager = FogOfWarManager.INSTANCE;
        if (!manager.Exists())
        {
            return;
        }

        if (HasTransformUpdated() && m_UpdateOnTransform)
        {
            StorePose();
            manager.SetVisionBlocker(m_Collider);
        }
    }

    private void StorePose()
    {
        var t = Transform;
        PreviousPosition = t.Position;
        PreviousRotation = t.EulerAngles;
        PreviousScale = t.LossyScale;
    }

    private static bool Changed(Vector3 now, Vector3 before) => (now - before).LengthSquared() >= ChangeThreshold;
}
