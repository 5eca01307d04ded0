namespace CrowdBattle.Engine.Physics;

/// <summary>An inclusive range of broad-phase cells on the ground plane (x and z).</summary>
internal readonly record struct CellRange(int MinX, int MinZ, int MaxX, int MaxZ)
{
    public long Count => ((long)MaxX - MinX + 1) * ((long)MaxZ - MinZ + 1);

    public bool Contains(CellRange other) => other.MinX >= MinX && other.MaxX <= MaxX && other.MinZ >= MinZ && other.MaxZ <= MaxZ;
}
