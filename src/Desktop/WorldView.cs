using CrowdBattle.Engine.Animation;
using CrowdBattle.Engine.Core;
using CrowdBattle.Engine.Physics;
using CrowdBattle.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using Num = System.Numerics;

namespace CrowdBattle.Desktop;

/// <summary>Finds what the world shows this frame (the camera, meshes, lines, particles) and hands it to the scene renderer.</summary>
internal sealed class WorldView
{
    private static readonly Color NoCamera = new(0.08f, 0.08f, 0.1f);

    private readonly List<MeshRenderer> _meshes = [];
    private readonly List<LineRenderer> _lines = [];
    private readonly List<ParticleSystem> _systems = [];
    private readonly Plane[] _frustum = new Plane[6];
    private Num.Vector3[] _points = new Num.Vector3[64];
    private readonly List<Camera> _cameras = [];

    /// <summary>Clears the frame to the camera's background and draws the scene through it; with no camera only clears.</summary>
    public void Draw(World world, GraphicsDevice device, SceneRenderer renderer, TextureCache textures)
    {
        var camera = MainCamera(world);
        device.Clear(Conventions.ToXna((camera?.BackgroundColor ?? NoCamera).WithAlpha(1f)));
        if (camera is null)
        {
            return;
        }

        renderer.Begin(Conventions.View(camera.WorldToCameraMatrix), Conventions.Projection(camera.ProjectionMatrix));
        camera.CalculateFrustumPlanes(_frustum);
        _meshes.Clear();
        world.FindAll(_meshes);
        foreach (var m in _meshes)
        {
            var material = m.SharedMaterial;
            if (!m.IsVisible || material is null)
            {
                continue;
            }

            var shader = material.Shader.Name;
            var mask = shader == Shader.AlphaMask;
            var lit = shader is not (Shader.Unlit or Shader.Particles or Shader.Sprite or Shader.AlphaMask);
            var texture = material.MainTexture is { } main ? (mask ? textures.GetAlphaMask(main) : textures.Get(main)) : null;
            var t = m.Transform;
            if (!InView(t, m.Mesh))
            {
                continue;
            }

            renderer.AddMesh(Meshes.Of(m.Mesh, LooksLarge(t, camera)), Conventions.EngineModel(t), material.Color, texture, lit, material.Transparent, material.MainTextureScale);
        }

        DrawLines(world, renderer);
        DrawParticles(world, renderer, textures);
        renderer.End();
    }

    private void DrawLines(World world, SceneRenderer renderer)
    {
        _lines.Clear();
        world.FindAll(_lines);
        foreach (var line in _lines)
        {
            if (!line.IsVisible || line.PositionCount < 2)
            {
                continue;
            }

            if (_points.Length < line.PositionCount)
            {
                _points = new Num.Vector3[line.PositionCount * 2];
            }

            for (var i = 0; i < line.PositionCount; i++)
            {
                _points[i] = line.WorldPosition(i);
            }

            var tint = line.SharedMaterial?.Color ?? Color.White;
            renderer.AddLine(_points.AsSpan(0, line.PositionCount), line.StartWidth, line.EndWidth, Multiply(line.StartColor, tint), Multiply(line.EndColor, tint));
        }
    }

    private void DrawParticles(World world, SceneRenderer renderer, TextureCache textures)
    {
        _systems.Clear();
        world.FindAll(_systems);
        foreach (var system in _systems)
        {
            if (system.ParticleCount == 0)
            {
                continue;
            }

            var look = system.GetComponent<ParticleSystemRenderer>();
            if (look is not null && !look.IsVisible)
            {
                continue;
            }

            var material = look?.SharedMaterial;
            var tint = material?.Color ?? Color.White;
            var texture = material?.MainTexture is { } main ? textures.Get(main) : null;
            var flat = look?.RenderMode == ParticleRenderMode.HorizontalBillboard;
            foreach (ref readonly var p in system.Particles)
            {
                renderer.AddParticle(system.WorldPosition(p), system.WorldSize(p), Multiply(p.Color, tint), texture, flat);
            }
        }
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Whether a sphere around the mesh touches the view: meshes wholly outside are not sent at all, which matters
    /// on a software renderer where every vertex costs.
    /// </summary>
    private bool InView(Transform t, MeshKind kind)
    {
        var s = t.LossyScale;
        var scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        // The radius of a sphere around each primitive at scale 1.
        var radius = scale * kind switch
        {
            MeshKind.Box => 0.87f,
            MeshKind.Capsule or MeshKind.Cylinder => 1.12f,
            MeshKind.Plane => 7.08f,
            MeshKind.Quad => 0.71f,
            _ => 0.5f,
        };
        var centre = t.Position;
        foreach (var plane in _frustum)
        {
            if (plane.GetDistanceToPoint(centre) < -radius)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether an object of unit size at this scale covers enough of the view to need the fine mesh.</summary>
    private static bool LooksLarge(Transform t, Camera camera)
    {
        var s = t.LossyScale;
        var size = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        if (camera.Orthographic)
        {
            return size > camera.OrthographicSize * 0.08f;
        }

        var distance = System.Numerics.Vector3.Distance(t.Position, camera.Transform.Position);
        // Size over distance against the view's height at that distance: about a twentieth of the screen or more.
        return size > distance * MathF.Tan(camera.FieldOfView * Rotations.Deg2Rad * 0.5f) * 0.1f;
    }

    private Camera? MainCamera(World world)
    {
        var main = Camera.Main(world);
        if (main is not null)
        {
            return main;
        }

        _cameras.Clear();
        Camera.GetAllCameras(world, _cameras);
        return _cameras.Count > 0 ? _cameras[0] : null;
    }
}
