using System.Numerics;

namespace CrowdBattle.Desktop;

/// <summary>
/// The primitive meshes, generated in code at the engine's usual sizes: a unit box and a sphere of diameter 1,
/// capsule and cylinder 2 high and 1 across along y, a 10 × 10 plane facing up, a unit quad facing -z and a
/// flat ring (outer diameter 1) facing up and seen from both sides. Round meshes come in a fine and a coarse
/// form (more or fewer segments around): small, distant objects such as a crowd's figures take the
/// coarse one, because a software renderer pays for every triangle.
/// </summary>
internal static class PrimitiveMeshes
{

    public static MeshData Box()
    {
        var m = new MeshBuilder();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            m.Part(true, n, c);
            var a = m.Vertex(c - (u * 0.5f) - (v * 0.5f), n, new Vector2(0f, 1f));
            var b = m.Vertex(c + (u * 0.5f) - (v * 0.5f), n, new Vector2(1f, 1f));
            var d = m.Vertex(c + (u * 0.5f) + (v * 0.5f), n, new Vector2(1f, 0f));
            var e = m.Vertex(c - (u * 0.5f) + (v * 0.5f), n, new Vector2(0f, 0f));
            m.Quad(a, b, d, e);
        }

        return m.Build();
    }

    public static MeshData Sphere(bool fine) => Capsule(0.5f, 0f, fine ? 10 : 3, fine ? 24 : 8);

    /// <summary>A capsule 2 high: two half spheres of radius 0.5 joined by a cylinder 1 high.</summary>
    public static MeshData Capsule(bool fine) => Capsule(0.5f, 0.5f, fine ? 8 : 2, fine ? 24 : 8);

    public static MeshData Cylinder(bool fine)
    {
        var around = fine ? 32 : 12;
        var m = new MeshBuilder();
        const float r = 0.5f;
        var first = m.Count;
        for (var i = 0; i <= around; i++)
        {
            var a = i * MathF.Tau / around;
            var n = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            m.Vertex((n * r) + new Vector3(0f, -1f, 0f), n, new Vector2((float)i / around, 1f));
            m.Vertex((n * r) + new Vector3(0f, 1f, 0f), n, new Vector2((float)i / around, 0f));
        }

        for (var i = 0; i < around; i++)
        {
            var k = first + (i * 2);
            m.Quad(k, k + 2, k + 3, k + 1);
        }

        Cap(m, 1f, Vector3.UnitY, r, around);
        Cap(m, -1f, -Vector3.UnitY, r, around);
        return m.Build();
    }

    public static MeshData Plane()
    {
        var m = new MeshBuilder();
        m.Part(true, Vector3.UnitY, Vector3.Zero);
        const int cells = 10;
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                m.Vertex(new Vector3(x - 5f, 0f, z - 5f), Vector3.UnitY, new Vector2(x / (float)cells, 1f - (z / (float)cells)));
            }
        }

        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var k = (z * (cells + 1)) + x;
                m.Quad(k, k + 1, k + cells + 2, k + cells + 1);
            }
        }

        return m.Build();
    }

    public static MeshData Quad()
    {
        var m = new MeshBuilder();
        var n = -Vector3.UnitZ;
        m.Part(true, n, Vector3.Zero);
        var a = m.Vertex(new Vector3(-0.5f, -0.5f, 0f), n, new Vector2(0f, 1f));
        var b = m.Vertex(new Vector3(0.5f, -0.5f, 0f), n, new Vector2(1f, 1f));
        var c = m.Vertex(new Vector3(0.5f, 0.5f, 0f), n, new Vector2(1f, 0f));
        var d = m.Vertex(new Vector3(-0.5f, 0.5f, 0f), n, new Vector2(0f, 0f));
        m.Quad(a, b, c, d);
        return m.Build();
    }

    /// <summary>A flat ring between radii 0.4 and 0.5, with a face up and a face down.</summary>
    public static MeshData Ring(bool fine)
    {
        var m = new MeshBuilder();
        var segments = fine ? 64 : 24;
        const float inner = 0.4f, outer = 0.5f;
        foreach (var n in (ReadOnlySpan<Vector3>)[Vector3.UnitY, -Vector3.UnitY])
        {
            m.Part(true, n, Vector3.Zero);
            var first = m.Count;
            for (var i = 0; i <= segments; i++)
            {
                var a = i * MathF.Tau / segments;
                var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                m.Vertex(dir * inner, n, new Vector2((float)i / segments, 1f));
                m.Vertex(dir * outer, n, new Vector2((float)i / segments, 0f));
            }

            for (var i = 0; i < segments; i++)
            {
                var k = first + (i * 2);
                m.Quad(k, k + 1, k + 3, k + 2);
            }
        }

        return m.Build();
    }

    /// <summary>
    /// A sphere of radius <paramref name="r"/> cut at the equator and pulled apart by 2 × <paramref name="halfGap"/>;
    /// a gap of 0 is a sphere.
    /// </summary>
    private static MeshData Capsule(float r, float halfGap, int rings, int around)
    {
        var m = new MeshBuilder();
        // rings per half sphere; the equator row is doubled when there is a gap.
        var rows = new List<(float Y, float Radius, Vector3 Normal)>();
        for (var i = 0; i <= rings; i++)
        {
            var lat = (MathF.PI / 2f) - (i * (MathF.PI / 2f) / rings);
            rows.Add((halfGap + (r * MathF.Sin(lat)), r * MathF.Cos(lat), new Vector3(MathF.Cos(lat), MathF.Sin(lat), 0f)));
        }

        for (var i = halfGap > 0f ? 0 : 1; i <= rings; i++)
        {
            var lat = -(i * (MathF.PI / 2f) / rings);
            rows.Add((-halfGap + (r * MathF.Sin(lat)), r * MathF.Cos(lat), new Vector3(MathF.Cos(lat), MathF.Sin(lat), 0f)));
        }

        var height = (2f * halfGap) + (2f * r);
        for (var row = 0; row < rows.Count; row++)
        {
            var (y, radius, ln) = rows[row];
            for (var i = 0; i <= around; i++)
            {
                var a = i * MathF.Tau / around;
                var (c, s) = (MathF.Cos(a), MathF.Sin(a));
                var normal = new Vector3(ln.X * c, ln.Y, ln.X * s);
                if (normal.LengthSquared() < 1e-8f)
                {
                    normal = new Vector3(0f, MathF.Sign(y), 0f);
                }

                m.Vertex(new Vector3(radius * c, y, radius * s), normal, new Vector2((float)i / around, 0.5f - (y / height)));
            }
        }

        for (var row = 0; row < rows.Count - 1; row++)
        {
            for (var i = 0; i < around; i++)
            {
                var k = (row * (around + 1)) + i;
                var below = k + around + 1;
                // The poles have rings of zero radius: skip their degenerate triangles.
                if (rows[row].Radius > 1e-5f)
                {
                    m.Triangle(k, k + 1, below + 1);
                }

                if (rows[row + 1].Radius > 1e-5f)
                {
                    m.Triangle(k, below + 1, below);
                }
            }
        }

        return m.Build();
    }

    private static void Cap(MeshBuilder m, float y, Vector3 n, float r, int around)
    {
        m.Part(true, n, new Vector3(0f, y, 0f));
        var centre = m.Vertex(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        var first = m.Count;
        for (var i = 0; i <= around; i++)
        {
            var a = i * MathF.Tau / around;
            m.Vertex(new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a)), n, new Vector2(0.5f + (0.5f * MathF.Cos(a)), 0.5f + (0.5f * MathF.Sin(a))));
        }

        for (var i = 0; i < around; i++)
        {
            m.Triangle(centre, first + i, first + i + 1);
        }
    }
}
