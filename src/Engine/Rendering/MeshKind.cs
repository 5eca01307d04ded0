namespace Engine.Rendering;

/// <summary>
/// The primitive meshes a mesh renderer can draw, at their usual sizes: a unit box, a sphere of diameter 1,
/// a capsule and a cylinder 2 high and 1 across along y, a 10 × 10 plane facing up, a unit quad facing −z
/// and a flat ring of outer diameter 1 facing up.
/// </summary>
public enum MeshKind
{
    Box = 0,
    Sphere = 1,
    Capsule = 2,
    Cylinder = 3,
    Plane = 4,
    Quad = 5,
    Ring = 6,
}
