namespace Engine.Navigation;

/// <summary>How far a computed path gets.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path reaches the target.</summary>
    Complete,

    /// <summary>The target is off the mesh or out of reach: the path ends at the nearest point that can be reached.</summary>
    Partial,

    /// <summary>No path: there is no mesh, or no part of it in the areas asked for.</summary>
    Invalid,
}
