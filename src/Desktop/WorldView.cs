/*
 * Once a frame, Draw picks a camera, clears the screen to its background and sends the world's
 * shown renderers to the scene renderer between Begin and End. Meshes are culled and given a level
 * of detail here, while lines and particles go through without a view test. The frustum planes,
 * the point buffer and the camera list are fields reused from frame to frame, so an instance
 * serves one Draw at a time. The planes must be filled before the first mesh is added, because
 * InView reads them.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using Num = System.Numerics;

namespace CrowdBattle.Desktop;

/// <summary>Finds what the world shows this frame (the camera, meshes, lines, particles) and hands it to the scene renderer.</summary>
internal sealed class WorldView
{
    private static readonly Color NoCamera = new(0.08f, 0.08f, 0.1f);

    private readonly Plane[] _frustum = new Plane[6];
    private Num.Vector3[] _points = new Num.Vector3[64];
    private readonly List<Camera> _cameras = [];

    /// <summary>Clears the frame to the camera's background and draws the scene through it; with no camera only clears.</summary>
    public void Draw(World world, GraphicsDevice device, SceneRenderer renderer, TextureCache textures)
    {
        var camera = MainCamera(world);
        // Alpha is forced to 1, so a translucent background colour still clears to an opaque one.
        device.Clear(Conventions.ToXna((camera?.BackgroundColor ?? NoCamera).WithAlpha(1f)));
        if (camera is null)
        {
            return;
        }

        renderer.Begin(Conventions.View(camera.WorldToCameraMatrix), Conventions.Projection(camera.ProjectionMatrix));
        camera.CalculateFrustumPlanes(_frustum);
        foreach (var shown in RendererRegistry.Of(world).Shown)
        {
            // The order of Shown is kept, and a renderer of another kind is passed over silently.
            switch (shown)
            {
                case MeshRenderer mesh:
                    AddMesh(mesh, camera, renderer, textures);
                    break;
                case LineRenderer line:
                    AddLine(line, renderer);
                    break;
                case ParticleSystemRenderer particles:
                    AddParticles(particles, renderer, textures);
                    break;
            }
        }

        renderer.End();
    }

    private void AddMesh(MeshRenderer m, Camera camera, SceneRenderer renderer, TextureCache textures)
    {
        var material = m.SharedMaterial;
        if (material is null)
        {
            return;
        }

        var t = m.Transform;
        // The mesh is chosen before the view test because that test needs the chosen mesh's
        // radius.
        var mesh = Meshes.Of(m.Mesh, LooksLarge(t, camera));
        if (!InView(t, mesh))
        {
            return;
        }

        var shader = material.Shader.Name;
        var mask = shader == Shader.AlphaMask;
        // Lighting is the default: a shader name other than these four is drawn lit.
        var lit = shader is not (Shader.Unlit or Shader.Particles or Shader.Sprite or Shader.AlphaMask);
        var texture = material.MainTexture is { } main ? (mask ? textures.GetAlphaMask(main) : textures.Get(main)) : null;
        renderer.AddMesh(mesh, Conventions.EngineModel(t), material.Color, texture, lit, material.Transparent, material.MainTextureScale);
    }

    private void AddLine(LineRenderer line, SceneRenderer renderer)
    {
        if (line.PositionCount < 2)
        {
            return;
        }

        if (_points.Length < line.PositionCount)
        {
            // Old points need no copying, since the loop below rewrites each one used. A line of
            // 100 points grows the buffer to 200.
            _points = new Num.Vector3[line.PositionCount * 2];
        }

        for (var i = 0; i < line.PositionCount; i++)
        {
            _points[i] = line.WorldPosition(i);
        }

        var tint = line.SharedMaterial?.Color ?? Color.White;
        // Only the filled part is passed; entries beyond it may hold points of an earlier, longer
        // line.
        renderer.AddLine(_points.AsSpan(0, line.PositionCount), line.StartWidth, line.EndWidth, Multiply(line.StartColor, tint), Multiply(line.EndColor, tint));
    }

    private static void AddParticles(ParticleSystemRenderer look, SceneRenderer renderer, TextureCache textures)
    {
        var system = look.GetComponent<ParticleSystem>();
        if (system is null || system.ParticleCount == 0)
        {
            return;
        }

        var material = look.SharedMaterial;
        // Unlike a mesh, a particle system without a material is still drawn, untextured and in
        // its own colours.
        var tint = material?.Color ?? Color.White;
        var texture = material?.MainTexture is { } main ? textures.Get(main) : null;
        var flat = look.RenderMode == ParticleRenderMode.HorizontalBillboard;
        foreach (ref readonly var p in system.Particles)
        {
            renderer.AddParticle(system.WorldPosition(p), system.WorldSize(p), Multiply(p.Color, tint), texture, flat);
        }
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Whether a sphere around the mesh touches the view: meshes wholly outside are not sent at all, which matters
    /// on a software renderer where every vertex costs.
    /// </summary>
    private bool InView(Transform t, MeshData mesh)
    {
        var s = t.LossyScale;
        // The largest axis scale keeps the sphere around an unevenly scaled mesh, and Abs handles
        // mirrored axes. Radius 0.5 at scale (1, -3, 2) gives 1.5, so a centre 1.4 behind a plane
        // stays and one 1.6 behind is dropped.
        var radius = mesh.Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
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
            // Distance plays no part, as an orthographic view does not shrink far objects. An
            // orthographic size of 5 puts the limit at 0.4.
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

        // Emptied first so that entry 0 cannot be a camera left from an earlier frame.
        _cameras.Clear();
        Camera.GetAllCameras(world, _cameras);
        return _cameras.Count > 0 ? _cameras[0] : null;
    }
}
