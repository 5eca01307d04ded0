namespace Engine.Animation;

/// <summary>Whether live particles move with their system's object or stay where they were emitted.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Positions are in the object's local space and follow it (scale included).</summary>
    Local = 0,

    /// <summary>Positions are in world space: moving the object leaves emitted particles behind.</summary>
    World = 1,
}
