/*
 * Checks the built-in meshes in their fine and coarse forms, and the variants used when no texture
 * is drawn. Winding is tested by projecting triangles as the window does, since a wrong order
 * would make MonoGame drop visible faces. Other tests cover size and normals, the equality of
 * textured and untextured triangles, and the parts a mesh is divided into. Those parts matter
 * because a flat one may be skipped when it faces away, so its stated plane has to match its
 * vertices.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Xna = Microsoft.Xna.Framework;

namespace CrowdBattle.Desktop.Tests;

public sealed class PrimitiveMeshTests
{
    public static TheoryData<MeshKind, bool> Kinds()
    {
        var data = new TheoryData<MeshKind, bool>();
        foreach (var kind in Enum.GetValues<MeshKind>())
        {
            data.Add(kind, false);
            data.Add(kind, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Faces_towards_the_camera_are_clockwise_on_screen_so_MonoGame_keeps_them(MeshKind kind, bool fine)
    {
        // MonoGame culls counter-clockwise triangles by default: every face turned to the camera must be clockwise.
        var mesh = Meshes.Of(kind, fine);
        var world = new World();
        var o = world.CreateObject("Camera");
        // The view direction is the position negated, so the camera looks straight at the origin,
        // where the shape stands.
        o.Transform.SetPositionAndRotation(new Vector3(2f, 3f, -6f), Rotations.LookRotation(new Vector3(-2f, -3f, 6f), Vector3.UnitY));
        var camera = o.AddComponent<Camera>();
        var shape = world.CreateObject("Shape");
        shape.Transform.Rotation = Rotations.Euler(0f, 0f, 0f);
        var model = Conventions.Model(Conventions.EngineModel(shape.Transform));
        var viewProjection = Conventions.View(camera.WorldToCameraMatrix) * Conventions.Projection(camera.ProjectionMatrix);
        var eye = camera.Transform.Position;
        int front = 0, back = 0;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            // The side of the flat triangle that its vertex normals call the outside.
            var outside = Vector3.Cross(b - a, c - a);
            var normal = mesh.Normals[mesh.Indices[i]] + mesh.Normals[mesh.Indices[i + 1]] + mesh.Normals[mesh.Indices[i + 2]];
            // The winding is what is under test, so it can't decide which side is outside. The
            // summed vertex normals do, and the cross product is turned to agree with them.
            if (Vector3.Dot(outside, normal) < 0f)
            {
                outside = -outside;
            }

            // The shape has no offset, turn or scale, so its local points are also world points
            // and can be compared with the eye directly.
            var facing = Vector3.Dot(outside, eye - a);
            var area = ScreenArea(a, model, viewProjection, b, c);
            // Triangles seen edge-on or collapsed to a line have no dependable sign, so rounding
            // could fail them by chance.
            if (MathF.Abs(facing) < 1e-3f || MathF.Abs(area) < 1e-7f)
            {
                continue;
            }

            // Positive area is counter-clockwise with y up.
            if (facing > 0f)
            {
                Assert.True(area < 0f, $"{kind}: triangle {i / 3} faces the camera but is counter-clockwise on screen");
                front++;
            }
            else
            {
                Assert.True(area > 0f, $"{kind}: triangle {i / 3} faces away but is clockwise on screen");
                back++;
            }
        }

        // Only front faces are required, because an open shape such as a plane may show the camera
        // no back face. Without this check, a mesh whose triangles were all skipped would pass.
        Assert.True(front > 0, $"{kind}: no face seen from the camera");
    }

    [Theory]
    [InlineData(MeshKind.Box)]
    [InlineData(MeshKind.Sphere)]
    [InlineData(MeshKind.Capsule)]
    [InlineData(MeshKind.Cylinder)]
    public void Closed_shapes_have_unit_normals_pointing_out_and_the_usual_size(MeshKind kind)
    {
        var mesh = Meshes.Of(kind, true);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i];
            Assert.Equal(1f, mesh.Normals[i].Length(), 3);
            // The shapes are convex and centred on the origin, so a normal points outwards exactly
            // when it leans the same way as its vertex position.
            Assert.True(Vector3.Dot(mesh.Normals[i], p) > 0f, $"{kind}: normal {i} points inwards");
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        // Capsules and cylinders are 2 high and the other two shapes 1; all are 1 wide and deep.
        var height = kind is MeshKind.Capsule or MeshKind.Cylinder ? 2f : 1f;
        Assert.Equal(new Vector3(1f, height, 1f).X, (max - min).X, 2);
        Assert.Equal(height, (max - min).Y, 2);
        Assert.Equal(1f, (max - min).Z, 2);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Parts_cover_the_mesh_in_order_and_a_flat_part_lies_in_its_plane_facing_its_normal(MeshKind kind, bool fine)
    {
        // A face left out while turned away must really be flat and turned that way, or a visible face goes missing.
        foreach (var mesh in new[] { Meshes.Of(kind, fine), Meshes.Of(kind, fine).Untextured })
        {
            PartsCover(kind, mesh);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Drawn_without_a_texture_a_mesh_keeps_its_triangles_from_no_more_vertices(MeshKind kind, bool fine)
    {
        var mesh = Meshes.Of(kind, fine);
        var untextured = mesh.Untextured;
        Assert.Equal(mesh.Indices.Length, untextured.Indices.Length);
        Assert.True(untextured.VertexCount <= mesh.VertexCount);
        // An untextured mesh returns itself, so asking again builds nothing further.
        Assert.Same(untextured, untextured.Untextured);
        for (var i = 0; i < mesh.Indices.Length; i++)
        {
            // Vertices may be numbered differently once repeats are merged, so corners are
            // compared through the indices. Triangles and their corners must keep the same order.
            Assert.True(Vector3.Distance(mesh.Positions[mesh.Indices[i]], untextured.Positions[untextured.Indices[i]]) < 1e-4f);
            Assert.True(Vector3.Distance(mesh.Normals[mesh.Indices[i]], untextured.Normals[untextured.Indices[i]]) < 1e-3f);
        }

        if (kind is MeshKind.Sphere or MeshKind.Capsule)
        {
            // Their seams and poles repeat vertices for the texture alone.
            Assert.True(untextured.VertexCount < mesh.VertexCount);
        }
    }

    private static void PartsCover(MeshKind kind, MeshData mesh)
    {
        // These totals hold where the next part must start. Parts therefore follow one another
        // without gap or overlap, and the final check shows that they reach the end of the mesh.
        int vertex = 0, index = 0;
        foreach (var part in mesh.Parts)
        {
            Assert.Equal((vertex, index), (part.FirstVertex, part.FirstIndex));
            for (var i = part.FirstIndex; i < part.FirstIndex + part.IndexCount; i++)
            {
                // Indices count from the start of the whole mesh, not of the part, and must stay
                // within the part's own vertices.
                Assert.InRange(mesh.Indices[i], part.FirstVertex, part.FirstVertex + part.VertexCount - 1);
            }

            // The flag sits in the loop condition, so a part that isn't flat skips these checks.
            for (var v = part.FirstVertex; part.Flat && v < part.FirstVertex + part.VertexCount; v++)
            {
                Assert.Equal(0f, Vector3.Dot(mesh.Positions[v] - part.Point, part.Normal), 4);
                Assert.True(Vector3.Distance(part.Normal, mesh.Normals[v]) < 1e-4f, $"{kind}: vertex {v} is not lit as its face");
            }

            Assert.True(part.FacesTowards(part.Point + part.Normal));
            // From one unit behind its plane a flat part must report that it faces away. A part
            // that isn't flat must still report that it faces the viewer, since some of it may be
            // visible.
            Assert.Equal(!part.Flat, part.FacesTowards(part.Point - part.Normal));
            vertex += part.VertexCount;
            index += part.IndexCount;
        }

        Assert.Equal((mesh.VertexCount, mesh.Indices.Length), (vertex, index));
    }

    /// <summary>
    /// Gives twice the signed area of the projected triangle. Corners (0, 0), (1, 0) and (0, 1) run
    /// counter-clockwise with y up and give 1; swapping the last two gives -1.
    /// </summary>
    private static float ScreenArea(Vector3 a, Matrix4x4 model, Xna.Matrix viewProjection, Vector3 b, Vector3 c)
    {
        var pa = Project(a, model, viewProjection);
        var pb = Project(b, model, viewProjection);
        var pc = Project(c, model, viewProjection);
        return ((pb.X - pa.X) * (pc.Y - pa.Y)) - ((pc.X - pa.X) * (pb.Y - pa.Y));
    }

    private static Vector2 Project(Vector3 local, Matrix4x4 model, Xna.Matrix viewProjection)
    {
        var w = Vector3.Transform(local, model);
        var clip = Xna.Vector4.Transform(new Xna.Vector4(w.X, w.Y, w.Z, 1f), viewProjection);
        // Dividing by W gives the position on screen with y still pointing up, which the sign of
        // the area depends on.
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }
}
