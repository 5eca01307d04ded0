namespace Engine.Animation;

/// <summary>How the window turns each particle into a quad.</summary>
public enum ParticleRenderMode
{
    /// <summary>Facing the camera.</summary>
    Billboard = 0,

    /// <summary>Lying flat, facing up (ground markers and rings).</summary>
    HorizontalBillboard = 1,
}
