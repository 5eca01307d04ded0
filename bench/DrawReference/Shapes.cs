using System.Numerics;

namespace CrowdBattle.DrawReference;

/// <summary>A mesh: positions and normals with triangle indices, turned so that the mirrored view keeps the outside.</summary>
internal sealed record Shape(Vector3[] Positions, Vector3[] Normals, int[] Indices)
{
    /// <summary>A unit box with a flat normal on each face.</summary>
    public static Shape Box()
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        for (var axis = 0; axis < 3; axis++)
        {
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var normal = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3) * 0.5f;
                var v = Axis((axis + 2) % 3) * 0.5f;
                var at = p.Count;
                foreach (var (a, b) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
                {
                    p.Add((normal * 0.5f) + (u * a) + (v * b));
                    n.Add(normal);
                }

                t.AddRange([at, at + 1, at + 2, at, at + 2, at + 3]);
            }
        }

        return Oriented(p, n, t);
    }

    /// <summary>A shape turned about y through rows of (radius, height, normal in the xy plane), from the top down.</summary>
    public static Shape Lathe(IReadOnlyList<(float Radius, float Y, Vector2 Normal)> rows, int around)
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        foreach (var (radius, y, normal) in rows)
        {
            for (var i = 0; i <= around; i++)
            {
                var a = i * MathF.Tau / around;
                var (s, c) = MathF.SinCos(a);
                p.Add(new Vector3(radius * c, y, radius * s));
                n.Add(Vector3.Normalize(new Vector3(normal.X * c, normal.Y, normal.X * s)));
            }
        }

        for (var r = 0; r + 1 < rows.Count; r++)
        {
            for (var i = 0; i < around; i++)
            {
                var k = (r * (around + 1)) + i;
                var below = k + around + 1;
                t.AddRange([k, k + 1, below + 1, k, below + 1, below]);
            }
        }

        return Oriented(p, n, t);
    }

    /// <summary>A sphere of diameter 1, or a capsule 2 high when the halves are pulled apart by 1.</summary>
    public static Shape Round(int rings, int around, float gap)
    {
        var rows = new List<(float, float, Vector2)>();
        for (var i = 0; i <= 2 * rings; i++)
        {
            var lat = MathF.PI / 2f * (1f - ((float)i / rings));
            var (s, c) = MathF.SinCos(lat);
            var y = (0.5f * s) + (i <= rings ? gap / 2f : -gap / 2f);
            rows.Add((0.5f * c, y, new Vector2(c, s)));
            if (i == rings && gap > 0f)
            {
                rows.Add((0.5f * c, y - gap, new Vector2(c, s)));
            }
        }

        return Lathe(rows, around);
    }

    /// <summary>A cylinder 2 high and 1 across, with flat caps.</summary>
    public static Shape Cylinder(int around) => Lathe(
        [(0f, 1f, Vector2.UnitY), (0.5f, 1f, Vector2.UnitY), (0.5f, 1f, Vector2.UnitX), (0.5f, -1f, Vector2.UnitX), (0.5f, -1f, -Vector2.UnitY), (0f, -1f, -Vector2.UnitY)],
        around);

    /// <summary>A 10 × 10 square facing up, in cells of 1.</summary>
    public static Shape Plane()
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        for (var z = 0; z <= 10; z++)
        {
            for (var x = 0; x <= 10; x++)
            {
                p.Add(new Vector3(x - 5f, 0f, z - 5f));
                n.Add(Vector3.UnitY);
            }
        }

        for (var z = 0; z < 10; z++)
        {
            for (var x = 0; x < 10; x++)
            {
                var k = (z * 11) + x;
                t.AddRange([k, k + 1, k + 12, k, k + 12, k + 11]);
            }
        }

        return Oriented(p, n, t);
    }

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    // Each triangle runs counter-clockwise about its vertices' normals; the mirror into MonoGame's world makes that
    // clockwise on screen, which MonoGame's default culling keeps.
    private static Shape Oriented(List<Vector3> p, List<Vector3> n, List<int> t)
    {
        for (var i = 0; i < t.Count; i += 3)
        {
            var (a, b, c) = (p[t[i]], p[t[i + 1]], p[t[i + 2]]);
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) < 0f)
            {
                (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
            }
        }

        return new Shape([.. p], [.. n], [.. t]);
    }
}
