/*
 * Holds one shared instance of each primitive mesh and picks among them by kind and level of
 * detail; callers must not alter the arrays inside.
 */
using Engine.Rendering;

namespace CrowdBattle.Desktop;

/// <summary>The generated primitive meshes, made once, in a fine and a coarse form.</summary>
internal static class Meshes
{
    public static readonly MeshData Box = PrimitiveMeshes.Box();
    public static readonly MeshData Plane = PrimitiveMeshes.Plane();
    public static readonly MeshData Quad = PrimitiveMeshes.Quad();

    /// <summary>
    /// Pairs of coarse then fine, in the order Of expects: a fine cylinder is 4 + 1 = 5. Reordering
    /// these means changing the offsets there.
    /// </summary>
    private static readonly MeshData[] Round =
    [
        PrimitiveMeshes.Sphere(false), PrimitiveMeshes.Sphere(true),
        PrimitiveMeshes.Capsule(false), PrimitiveMeshes.Capsule(true),
        PrimitiveMeshes.Cylinder(false), PrimitiveMeshes.Cylinder(true),
        PrimitiveMeshes.Ring(false), PrimitiveMeshes.Ring(true),
    ];

    public static MeshData Of(MeshKind kind, bool fine)
    {
        var k = fine ? 1 : 0;
        return kind switch
        {
            MeshKind.Sphere => Round[k],
            MeshKind.Capsule => Round[2 + k],
            MeshKind.Cylinder => Round[4 + k],
            MeshKind.Ring => Round[6 + k],
            MeshKind.Plane => Plane,
            MeshKind.Quad => Quad,
            _ => Box,
        };
    }
}
