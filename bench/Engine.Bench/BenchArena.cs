using System.Numerics;
using Engine.Navigation;

namespace Engine.Bench;

/// <summary>The arena floor: a square of half-size 214 with a wall, a turned block and an irregular rock.</summary>
public static class BenchArena
{
    public static NavMesh Mesh()
    {
        var region = new NavMeshRegion(NavMeshRegion.Rectangle(Vector2.Zero, new Vector2(214f)));
        region.AddHole(NavMeshRegion.Rectangle(new Vector2(0f, 0f), new Vector2(60f, 5f)));
        region.AddHole(NavMeshRegion.Rectangle(new Vector2(-120f, 120f), new Vector2(20f, 10f), 30f));
        region.AddHole(NavMeshRegion.Rectangle(new Vector2(130f, -110f), new Vector2(8f, 30f), -20f));
        region.AddHole(new Vector2[] { new(100f, 100f), new(140f, 90f), new(160f, 130f), new(130f, 125f), new(120f, 160f), new(95f, 140f) });
        return NavMesh.Build(region);
    }
}
