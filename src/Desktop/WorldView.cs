using CrowdBattle.Engine.Core;
using CrowdBattle.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;

namespace CrowdBattle.Desktop;

/// <summary>Finds what the world shows this frame (the camera, its renderers) and hands it to the scene renderer.</summary>
internal sealed class WorldView
{
    private static readonly Color NoCamera = new(0.08f, 0.08f, 0.1f);

    private readonly List<MeshRenderer> _meshes = [];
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
            var lit = shader is not (Shader.Unlit or Shader.Particles or Shader.Sprite);
            var texture = material.MainTexture is { } main ? textures.Get(main) : null;
            var t = m.Transform;
            renderer.AddMesh(Meshes.Of(m.Mesh, LooksLarge(t, camera)), Conventions.EngineModel(t), material.Color, texture, lit, material.Transparent);
        }

        renderer.End();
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
