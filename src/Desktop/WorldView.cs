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
            var texture = material.MainTexture is { } t ? textures.Get(t) : null;
            renderer.AddMesh(Meshes.Of(m.Mesh), Conventions.EngineModel(m.Transform), material.Color, texture, lit, material.Transparent);
        }

        renderer.End();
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
