using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A navigation mesh: the walkable ground as triangles, each of one area type, linked where they share an edge.
/// Answers nearest-point queries and path queries. Queries reuse the mesh's own buffers, so a mesh serves one
/// thread at a time, as the frame does.
/// </summary>
public sealed class NavMesh
{
    /// <summary>The mask that takes every area.</summary>
    public const int AllAreas = -1;

    /// <summary>Area types are 0 to 31.</summary>
    public const int AreaCount = 32;

    // Regions of one mesh are linked where their edges meet within this distance.
    private const float LinkTolerance = 1e-3f;

    private readonly Vector3[] _vertices;
    private readonly int[] _triangles;
    private readonly int[] _areas;
    private readonly Vector3[] _normals;
    private readonly int[] _linkStart;
    private readonly int[] _linkFrom;
    private readonly int[] _linkTo;
    private readonly Vector3[] _linkLeft;
    private readonly Vector3[] _linkRight;

    // A uniform grid over the xz bounds lists the triangles that overlap each cell.
    private readonly float _gridMinX;
    private readonly float _gridMinZ;
    private readonly float _cellWidth;
    private readonly float _cellDepth;
    private readonly int _columns;
    private readonly int _rows;
    private readonly int[] _cellStart;
    private readonly int[] _cellTriangles;
    private readonly int[] _visited;
    private int _visitStamp;

    private readonly NavMeshQuery _query;

    private readonly List<(Vector3 A, Vector3 B)> _walls;
    private NavMeshVisibility? _visibility;

    private NavMesh(List<Vector3> vertices, List<int> triangles, List<int> areas, List<Link> links, List<(Vector3 A, Vector3 B)> walls)
    {
        _walls = walls;
        _vertices = [.. vertices];
        _triangles = [.. triangles];
        _areas = [.. areas];
        var count = _areas.Length;
        _normals = new Vector3[count];
        for (var t = 0; t < count; t++)
        {
            GetTriangle(t, out var a, out var b, out var c);
            var n = Vector3.Cross(c - a, b - a);
            _normals[t] = n.LengthSquared() > 0f ? Vector3.Normalize(n.Y < 0f ? -n : n) : Vector3.UnitY;
        }

        links.Sort(static (x, y) => x.From.CompareTo(y.From));
        _linkStart = new int[count + 1];
        _linkFrom = new int[links.Count];
        _linkTo = new int[links.Count];
        _linkLeft = new Vector3[links.Count];
        _linkRight = new Vector3[links.Count];
        for (var i = 0; i < links.Count; i++)
        {
            _linkStart[links[i].From + 1]++;
            _linkFrom[i] = links[i].From;
            _linkTo[i] = links[i].To;
            _linkLeft[i] = links[i].Left;
            _linkRight[i] = links[i].Right;
        }

        for (var t = 0; t < count; t++)
        {
            _linkStart[t + 1] += _linkStart[t];
        }

        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var v in _vertices)
        {
            min = Vector2.Min(min, new Vector2(v.X, v.Z));
            max = Vector2.Max(max, new Vector2(v.X, v.Z));
        }

        if (count == 0)
        {
            min = max = Vector2.Zero;
        }

        var side = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(count)), 1, 128);
        _columns = side;
        _rows = side;
        _gridMinX = min.X;
        _gridMinZ = min.Y;
        _cellWidth = MathF.Max((max.X - min.X) / side, 1e-3f);
        _cellDepth = MathF.Max((max.Y - min.Y) / side, 1e-3f);
        _cellStart = new int[(side * side) + 1];
        var cellLists = new List<int>[side * side];
        for (var t = 0; t < count; t++)
        {
            GetTriangle(t, out var a, out var b, out var c);
            var (x0, z0) = Cell(MathF.Min(a.X, MathF.Min(b.X, c.X)), MathF.Min(a.Z, MathF.Min(b.Z, c.Z)));
            var (x1, z1) = Cell(MathF.Max(a.X, MathF.Max(b.X, c.X)), MathF.Max(a.Z, MathF.Max(b.Z, c.Z)));
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    (cellLists[(z * side) + x] ??= []).Add(t);
                }
            }
        }

        var cellTriangles = new List<int>();
        for (var i = 0; i < cellLists.Length; i++)
        {
            _cellStart[i] = cellTriangles.Count;
            if (cellLists[i] is { } list)
            {
                cellTriangles.AddRange(list);
            }
        }

        _cellStart[cellLists.Length] = cellTriangles.Count;
        _cellTriangles = [.. cellTriangles];
        _visited = new int[count];
        foreach (var area in _areas)
        {
            AreasPresent |= AreaMask(area);
        }

        _query = new NavMeshQuery(this);
    }

    public int TriangleCount => _areas.Length;

    internal int LinkCount => _linkTo.Length;

    /// <summary>The mask of every area that some triangle has.</summary>
    internal int AreasPresent { get; }

    /// <summary>Sight lines over the whole mesh, set up on first use.</summary>
    internal NavMeshVisibility Visibility => _visibility ??= new NavMeshVisibility(this, _walls);

    /// <summary>The mask bit of one area type.</summary>
    public static int AreaMask(int area) => area is >= 0 and < AreaCount ? 1 << area : 0;

    /// <summary>Builds a mesh from walkable regions; regions at one height that share edges are linked there.</summary>
    public static NavMesh Build(params IReadOnlyList<NavMeshRegion> regions)
    {
        ArgumentNullException.ThrowIfNull(regions);
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var areas = new List<int>();
        var regionOf = new List<int>();
        var localVertices = new List<Vector2>();
        var localTriangles = new List<int>();
        for (var r = 0; r < regions.Count; r++)
        {
            var region = regions[r];
            Triangulator.Triangulate(region.Outline, region.Holes, localVertices, localTriangles);
            var offset = vertices.Count;
            foreach (var v in localVertices)
            {
                vertices.Add(new Vector3(v.X, region.Height, v.Y));
            }

            foreach (var i in localTriangles)
            {
                triangles.Add(offset + i);
            }

            for (var t = 0; t < localTriangles.Count / 3; t++)
            {
                areas.Add(region.Area);
                regionOf.Add(r);
            }
        }

        var walls = new List<(Vector3 A, Vector3 B)>();
        var links = BuildLinks(vertices, triangles, regionOf, walls);
        return new NavMesh(vertices, triangles, areas, links, walls);
    }

    /// <summary>The corners of a triangle, counter-clockwise seen from above with +x right and +z up the page.</summary>
    public void GetTriangle(int index, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = _vertices[_triangles[3 * index]];
        b = _vertices[_triangles[(3 * index) + 1]];
        c = _vertices[_triangles[(3 * index) + 2]];
    }

    public int GetTriangleArea(int index) => _areas[index];

    /// <summary>The walkable surface of the areas in <paramref name="areaMask"/>, in square units.</summary>
    public float SurfaceArea(int areaMask = AllAreas)
    {
        var sum = 0.0;
        for (var t = 0; t < TriangleCount; t++)
        {
            if ((AreaMask(_areas[t]) & areaMask) != 0)
            {
                GetTriangle(t, out var a, out var b, out var c);
                sum += Vector3.Cross(b - a, c - a).Length() / 2.0;
            }
        }

        return (float)sum;
    }

    /// <summary>
    /// The nearest point of the mesh to <paramref name="source"/>, in three dimensions, within
    /// <paramref name="maxDistance"/>, over the areas of <paramref name="areaMask"/>.
    /// </summary>
    public bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        var t = FindNearest(source, maxDistance, areaMask, out var point);
        if (t < 0)
        {
            hit = default;
            hit.Position = new Vector3(float.PositiveInfinity);
            hit.Distance = float.PositiveInfinity;
            return false;
        }

        hit = new NavMeshHit
        {
            Hit = true,
            Position = point,
            Normal = _normals[t],
            Distance = Vector3.Distance(source, point),
            Mask = AreaMask(_areas[t]),
        };
        return true;
    }

    /// <summary>
    /// A path from <paramref name="source"/> to <paramref name="target"/> over the areas of <paramref name="areaMask"/>,
    /// written into <paramref name="path"/>. Both ends are first put on the mesh. A target off the mesh or out of reach
    /// gives a partial path to the nearest point that can be reached. False when the path is invalid.
    /// </summary>
    public bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return _query.Calculate(source, target, areaMask, path);
    }

    // ----- internals shared with the path query ---------------------------------------------

    internal int LinkStart(int triangle) => _linkStart[triangle];

    internal int LinkEnd(int triangle) => _linkStart[triangle + 1];

    internal int LinkSource(int link) => _linkFrom[link];

    internal int LinkTarget(int link) => _linkTo[link];

    internal Vector3 LinkLeft(int link) => _linkLeft[link];

    internal Vector3 LinkRight(int link) => _linkRight[link];

    internal bool InMask(int triangle, int areaMask) => (AreaMask(_areas[triangle]) & areaMask) != 0;

    /// <summary>The triangle nearest to <paramref name="p"/> within <paramref name="maxDistance"/>, or -1.</summary>
    internal int FindNearest(Vector3 p, float maxDistance, int areaMask, out Vector3 nearest)
    {
        nearest = default;
        if (TriangleCount == 0 || !(maxDistance >= 0f) || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
        {
            return -1;
        }

        if (++_visitStamp == int.MaxValue)
        {
            Array.Clear(_visited);
            _visitStamp = 1;
        }

        var best = -1;
        var bestD2 = float.IsPositiveInfinity(maxDistance) ? float.PositiveInfinity : maxDistance * maxDistance;
        var (cx, cz) = Cell(p.X, p.Z);
        var rings = Math.Max(_columns, _rows);

        // Rings of cells around the query's cell: once a whole ring is farther than the best hit, so is the rest.
        for (var r = 0; r <= rings; r++)
        {
            var anyInReach = false;
            for (var z = cz - r; z <= cz + r; z++)
            {
                if (z < 0 || z >= _rows)
                {
                    continue;
                }

                var edgeRow = z == cz - r || z == cz + r;
                var step = edgeRow || r == 0 ? 1 : 2 * r;
                for (var x = cx - r; x <= cx + r; x += step)
                {
                    if (x < 0 || x >= _columns || CellDistanceSquared(p, x, z) > bestD2)
                    {
                        continue;
                    }

                    anyInReach = true;
                    var cell = (z * _columns) + x;
                    for (var k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                    {
                        var t = _cellTriangles[k];
                        if (_visited[t] == _visitStamp)
                        {
                            continue;
                        }

                        _visited[t] = _visitStamp;
                        if (!InMask(t, areaMask))
                        {
                            continue;
                        }

                        var q = ClosestPoint(t, p);
                        var d2 = Vector3.DistanceSquared(p, q);
                        if (d2 < bestD2 || (best < 0 && d2 <= bestD2))
                        {
                            best = t;
                            bestD2 = d2;
                            nearest = q;
                        }
                    }
                }
            }

            if (!anyInReach)
            {
                break;
            }
        }

        return best;
    }

    /// <summary>Whether <paramref name="p"/>, seen from above, lies on a triangle of the mesh or within <paramref name="tolerance"/> of one.</summary>
    internal bool Covers(Vector3 p, float tolerance)
    {
        if (TriangleCount == 0)
        {
            return false;
        }

        var (x, z) = Cell(p.X, p.Z);
        var cell = (z * _columns) + x;
        for (var k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
        {
            GetTriangle(_cellTriangles[k], out var a, out var b, out var c);
            if (Inside(a, b, p, tolerance) && Inside(b, c, p, tolerance) && Inside(c, a, p, tolerance))
            {
                return true;
            }
        }

        return false;

        // On the inner side of the edge a → b, or within the tolerance of its line; in doubles for thin triangles.
        static bool Inside(Vector3 a, Vector3 b, Vector3 p, float tolerance)
        {
            double ex = b.X - (double)a.X, ez = b.Z - (double)a.Z;
            var turn = (ex * (p.Z - (double)a.Z)) - (ez * (p.X - (double)a.X));
            return turn >= -tolerance * Math.Sqrt((ex * ex) + (ez * ez));
        }
    }

    /// <summary>The point of triangle <paramref name="t"/> nearest to <paramref name="p"/>.</summary>
    internal Vector3 ClosestPoint(int t, Vector3 p)
    {
        GetTriangle(t, out var a, out var b, out var c);

        // Voronoi regions of the corners, edges and face, in doubles: long thin triangles of a large mesh
        // lose the sign of the region tests to cancellation in single precision.
        var (abx, aby, abz) = ((double)b.X - a.X, (double)b.Y - a.Y, (double)b.Z - a.Z);
        var (acx, acy, acz) = ((double)c.X - a.X, (double)c.Y - a.Y, (double)c.Z - a.Z);
        var (apx, apy, apz) = ((double)p.X - a.X, (double)p.Y - a.Y, (double)p.Z - a.Z);
        var d1 = (abx * apx) + (aby * apy) + (abz * apz);
        var d2 = (acx * apx) + (acy * apy) + (acz * apz);
        if (d1 <= 0 && d2 <= 0)
        {
            return a;
        }

        var (bpx, bpy, bpz) = ((double)p.X - b.X, (double)p.Y - b.Y, (double)p.Z - b.Z);
        var d3 = (abx * bpx) + (aby * bpy) + (abz * bpz);
        var d4 = (acx * bpx) + (acy * bpy) + (acz * bpz);
        if (d3 >= 0 && d4 <= d3)
        {
            return b;
        }

        var vc = (d1 * d4) - (d3 * d2);
        if (vc <= 0 && d1 >= 0 && d3 <= 0)
        {
            return Along(a, b, d1 / (d1 - d3));
        }

        var (cpx, cpy, cpz) = ((double)p.X - c.X, (double)p.Y - c.Y, (double)p.Z - c.Z);
        var d5 = (abx * cpx) + (aby * cpy) + (abz * cpz);
        var d6 = (acx * cpx) + (acy * cpy) + (acz * cpz);
        if (d6 >= 0 && d5 <= d6)
        {
            return c;
        }

        var vb = (d5 * d2) - (d1 * d6);
        if (vb <= 0 && d2 >= 0 && d6 <= 0)
        {
            return Along(a, c, d2 / (d2 - d6));
        }

        var va = (d3 * d6) - (d5 * d4);
        if (va <= 0 && (d4 - d3) >= 0 && (d5 - d6) >= 0)
        {
            return Along(b, c, (d4 - d3) / ((d4 - d3) + (d5 - d6)));
        }

        var denom = 1.0 / (va + vb + vc);
        var v = vb * denom;
        var w = vc * denom;
        return new Vector3(
            (float)(a.X + (abx * v) + (acx * w)),
            (float)(a.Y + (aby * v) + (acy * w)),
            (float)(a.Z + (abz * v) + (acz * w)));
    }

    private static Vector3 Along(Vector3 from, Vector3 to, double t) => new(
        (float)(from.X + ((to.X - (double)from.X) * t)),
        (float)(from.Y + ((to.Y - (double)from.Y) * t)),
        (float)(from.Z + ((to.Z - (double)from.Z) * t)));

    private (int X, int Z) Cell(float x, float z) =>
        (Math.Clamp((int)MathF.Floor((x - _gridMinX) / _cellWidth), 0, _columns - 1),
         Math.Clamp((int)MathF.Floor((z - _gridMinZ) / _cellDepth), 0, _rows - 1));

    private float CellDistanceSquared(Vector3 p, int x, int z)
    {
        // Cells on the border reach out without end, so points beyond the bounds still find their nearest cell.
        var minX = x == 0 ? float.NegativeInfinity : _gridMinX + (x * _cellWidth);
        var maxX = x == _columns - 1 ? float.PositiveInfinity : _gridMinX + ((x + 1) * _cellWidth);
        var minZ = z == 0 ? float.NegativeInfinity : _gridMinZ + (z * _cellDepth);
        var maxZ = z == _rows - 1 ? float.PositiveInfinity : _gridMinZ + ((z + 1) * _cellDepth);
        var dx = p.X < minX ? minX - p.X : p.X > maxX ? p.X - maxX : 0f;
        var dz = p.Z < minZ ? minZ - p.Z : p.Z > maxZ ? p.Z - maxZ : 0f;
        return (dx * dx) + (dz * dz);
    }

    /// <summary>Links between triangles; edges that lead nowhere go into <paramref name="walls"/>, walkable side on the left.</summary>
    private static List<Link> BuildLinks(List<Vector3> vertices, List<int> triangles, List<int> regionOf, List<(Vector3 A, Vector3 B)> walls)
    {
        var links = new List<Link>();
        var owner = new Dictionary<long, int>();
        var count = triangles.Count / 3;
        for (var t = 0; t < count; t++)
        {
            for (var e = 0; e < 3; e++)
            {
                owner[Key(triangles[(3 * t) + e], triangles[(3 * t) + ((e + 1) % 3)])] = t;
            }
        }

        var boundary = new List<(int Triangle, int A, int B)>();
        for (var t = 0; t < count; t++)
        {
            for (var e = 0; e < 3; e++)
            {
                var a = triangles[(3 * t) + e];
                var b = triangles[(3 * t) + ((e + 1) % 3)];
                if (owner.TryGetValue(Key(b, a), out var other))
                {
                    // Leaving a counter-clockwise triangle across a → b, b is on the left.
                    links.Add(new Link(t, other, vertices[b], vertices[a]));
                }
                else
                {
                    boundary.Add((t, a, b));
                }
            }
        }

        // Separate regions meet along collinear edges that need not share corners.
        var spans = new List<(float From, float To)>();
        foreach (var (t1, a1, b1) in boundary)
        {
            var pa = vertices[a1];
            var pb = vertices[b1];
            var along = new Vector2(pb.X - pa.X, pb.Z - pa.Z);
            var length = along.Length();
            if (length <= LinkTolerance)
            {
                continue;
            }

            var u = along / length;
            spans.Clear();
            foreach (var (t2, a2, b2) in boundary)
            {
                if (regionOf[t1] == regionOf[t2])
                {
                    continue;
                }

                var qa = vertices[a2];
                var qb = vertices[b2];
                if (MathF.Abs(qa.Y - pa.Y) > LinkTolerance || MathF.Abs(qb.Y - pb.Y) > LinkTolerance)
                {
                    continue;
                }

                var ra = new Vector2(qa.X - pa.X, qa.Z - pa.Z);
                var rb = new Vector2(qb.X - pa.X, qb.Z - pa.Z);
                if (MathF.Abs((u.X * ra.Y) - (u.Y * ra.X)) > LinkTolerance || MathF.Abs((u.X * rb.Y) - (u.Y * rb.X)) > LinkTolerance)
                {
                    continue;
                }

                var sa = Vector2.Dot(u, ra);
                var sb = Vector2.Dot(u, rb);
                if (sb >= sa)
                {
                    // Facing edges run in opposite directions.
                    continue;
                }

                var s0 = MathF.Max(0f, sb);
                var s1 = MathF.Min(length, sa);
                if (s1 - s0 <= LinkTolerance)
                {
                    continue;
                }

                var right = Vector3.Lerp(pa, pb, s0 / length);
                var left = Vector3.Lerp(pa, pb, s1 / length);
                links.Add(new Link(t1, t2, left, right));
                spans.Add((s0, s1));
            }

            // What no other region covers is wall; an edge only partly shared keeps the rest as wall.
            spans.Sort();
            var covered = 0f;
            foreach (var (s0, s1) in spans)
            {
                if (s0 - covered > LinkTolerance)
                {
                    walls.Add((covered == 0f ? pa : Vector3.Lerp(pa, pb, covered / length), Vector3.Lerp(pa, pb, s0 / length)));
                }

                covered = MathF.Max(covered, s1);
            }

            if (length - covered > LinkTolerance)
            {
                walls.Add((covered == 0f ? pa : Vector3.Lerp(pa, pb, covered / length), pb));
            }
        }

        return links;
    }

    private static long Key(int a, int b) => ((long)a << 32) | (uint)b;

    private readonly record struct Link(int From, int To, Vector3 Left, Vector3 Right);
}
