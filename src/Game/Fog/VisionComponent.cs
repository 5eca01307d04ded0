using Engine.Core;

namespace CrowdBattle.Game.Fog;

/// <summary>
/// A vision source on a scene object: registers its vision before its first frame, keeps it on the object's
/// position every frame (frozen while disabled) and withdraws it when destroyed.
/// </summary>
public sealed class VisionComponent : Behaviour
{
    [Tooltip("The range of this vision component in the fog of war")]
    public float m_VisionRange = 5f;

    /// <summary>The vision this component owns; none until the step before its first frame.</summary>
    [NotCopied]
    public Vision? m_Vision;

    protected override void Start()
    {
        m_Vision = new Vision(m_VisionRange);
        VisionHandler.INSTANCE.AddVision(m_Vision);
    }

    protected override void Update()
    {
        m_Vision!.SetPosition(Transform.Position);
        m_Vision.SetRange(m_VisionRange);
    }

    protected override void OnDestroy() => VisionHandler.INSTANCE.RemoveVision(m_Vision);
}
