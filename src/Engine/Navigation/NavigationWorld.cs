using System.Numerics;
using Engine.Core;

namespace Engine.Navigation;

/// <summary>
/// The world's navigation service: holds the active mesh, which scene builders set or bake and which goes with the
/// scene when it unloads, and answers queries on it.
/// </summary>
public sealed class NavigationWorld : WorldSystem
{
    public NavigationWorld(World world) => World = world;

    public World World { get; }

    /// <summary>The active mesh, or null.</summary>
    public NavMesh? Mesh { get; private set; }

    /// <summary>Counts changes of the mesh, so agents know when their paths are stale.</summary>
    public int Version { get; private set; }

    /// <summary>The world's navigation service.</summary>
    public static NavigationWorld For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Navigation;
    }

    /// <summary>Makes <paramref name="mesh"/> the active mesh (null removes it).</summary>
    public void SetMesh(NavMesh? mesh)
    {
        Mesh = mesh;
        Version++;
    }

    /// <summary>Builds a mesh from walkable regions and makes it the active one.</summary>
    public NavMesh Bake(params IReadOnlyList<NavMeshRegion> regions)
    {
        var mesh = NavMesh.Build(regions);
        SetMesh(mesh);
        return mesh;
    }

    /// <summary>The nearest point of the active mesh within <paramref name="maxDistance"/>; a miss without a mesh.</summary>
    public bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        if (Mesh is null)
        {
            hit = default;
            hit.Position = new Vector3(float.PositiveInfinity);
            hit.Distance = float.PositiveInfinity;
            return false;
        }

        return Mesh.SamplePosition(source, out hit, maxDistance, areaMask);
    }

    /// <summary>A path on the active mesh; invalid without a mesh.</summary>
    public bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Mesh is null)
        {
            path.Clear();
            return false;
        }

        return Mesh.CalculatePath(source, target, areaMask, path);
    }

    protected internal override void SceneUnloaded() => SetMesh(null);
}
