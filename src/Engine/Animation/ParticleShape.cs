namespace Engine.Animation;

/// <summary>Where new particles start and which way they fly, in the system's local space.</summary>
public enum ParticleShape
{
    /// <summary>From inside a cone along local +z: a disc of the shape radius, spreading by the shape angle.</summary>
    Cone = 0,

    /// <summary>From inside a sphere of the shape radius, outward in every direction.</summary>
    Sphere = 1,

    /// <summary>From the edge of a circle of the shape radius in the local x–z plane, outward along the ground.</summary>
    Circle = 2,
}
