using CrowdBattle.Engine.Rendering;

namespace CrowdBattle.Desktop;

/// <summary>The generated primitive meshes, made once.</summary>
internal static class Meshes
{
    public static readonly MeshData Box = PrimitiveMeshes.Box();
    public static readonly MeshData Sphere = PrimitiveMeshes.Sphere();
    public static readonly MeshData Capsule = PrimitiveMeshes.Capsule();
    public static readonly MeshData Cylinder = PrimitiveMeshes.Cylinder();
    public static readonly MeshData Plane = PrimitiveMeshes.Plane();
    public static readonly MeshData Quad = PrimitiveMeshes.Quad();
    public static readonly MeshData Ring = PrimitiveMeshes.Ring();

    public static MeshData Of(MeshKind kind) => kind switch
    {
        MeshKind.Sphere => Sphere,
        MeshKind.Capsule => Capsule,
        MeshKind.Cylinder => Cylinder,
        MeshKind.Plane => Plane,
        MeshKind.Quad => Quad,
        MeshKind.Ring => Ring,
        _ => Box,
    };
}
