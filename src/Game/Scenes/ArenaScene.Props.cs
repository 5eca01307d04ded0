using System.Collections.Immutable;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using CrowdBattle.Game.Match;

namespace CrowdBattle.Game.Scenes;

// The ground's markings and the decorations standing about the arena.
public static partial class ArenaScene
{
    /// <summary>World units across one square of the ground's checker.</summary>
    public const float GroundCell = 4f;

    /// <summary>Where the spinning decorations stand and how fast they turn (degrees per second; negative turns the other way).</summary>
    public static readonly ImmutableArray<(Vector3 Position, float Speed)> Spinners =
    [
        (new Vector3(-14f, 0f, 9f), 90f),
        (new Vector3(16f, 0f, -7f), -90f),
        (new Vector3(6f, 0f, 22f), 60f),
        (new Vector3(-40f, 0f, -30f), -120f),
        (new Vector3(45f, 0f, 35f), 75f),
        (new Vector3(-110f, 0f, 95f), 90f),
        (new Vector3(110f, 0f, -95f), -90f),
        (new Vector3(0f, 0f, -100f), 120f),
        (new Vector3(-100f, 0f, -120f), -60f),
        (new Vector3(105f, 0f, 110f), 60f),
    ];

    /// <summary>A checker of two greens with thin seams, repeated over the whole ground, so the view's motion shows everywhere.</summary>
    private static Material GroundMaterial(World world)
    {
        const int size = 64;
        var texture = new Texture2D(size, size, TextureFormat.Rgba32, "Ground tiles");
        var light = new Color(0.45f, 0.66f, 0.38f);
        var dark = new Color(0.39f, 0.59f, 0.33f);
        var seam = new Color(0.34f, 0.52f, 0.29f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var cx = x * 2 / size;
                var cy = y * 2 / size;
                var onSeam = x % (size / 2) == 0 || y % (size / 2) == 0;
                texture.SetPixel(x, y, onSeam ? seam : (cx + cy) % 2 == 0 ? light : dark);
            }
        }

        texture.Apply();
        var material = MakeMaterial(world, "Ground", Color.White);
        material.MainTexture = texture;
        // The texture holds two squares a side.
        var repeats = HalfSize * 2f / (GroundCell * 2f);
        material.MainTextureScale = new Vector2(repeats, repeats);
        return material;
    }

    /// <summary>Pinwheels on posts: a post with two crossed vanes on top that spin about the vertical.</summary>
    private static void BuildProps(ArenaObjects arena)
    {
        var world = arena.World;
        var root = world.CreateObject("Decorations");
        var post = MakeMaterial(arena.World, "Spinner post", new Color(0.55f, 0.5f, 0.45f));
        Material[] vanes =
        [
            MakeMaterial(arena.World, "Spinner vane", new Color(0.95f, 0.55f, 0.15f)),
            MakeMaterial(arena.World, "Spinner vane", new Color(0.2f, 0.6f, 0.95f)),
        ];
        var i = 0;
        foreach (var (position, speed) in Spinners)
        {
            var prop = world.CreateObject($"Spinner {++i}", root.Transform);
            prop.Transform.Position = position;
            var stand = world.CreateObject("Post", prop.Transform);
            // The cylinder mesh is 2 high about its centre.
            stand.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            stand.Transform.LocalScale = new Vector3(0.35f, 1f, 0.35f);
            AddMesh(stand, MeshKind.Cylinder, post);
            var rotor = world.CreateObject("Rotor", prop.Transform);
            rotor.Transform.LocalPosition = new Vector3(0f, 2.1f, 0f);
            rotor.AddComponent<VintRotator>().speed = speed;
            for (var v = 0; v < 2; v++)
            {
                var vane = world.CreateObject("Vane", rotor.Transform);
                vane.Transform.LocalRotation = Rotations.Euler(0f, v * 90f, 0f);
                vane.Transform.LocalScale = new Vector3(4f, 0.2f, 0.7f);
                AddMesh(vane, MeshKind.Box, vanes[v]);
            }
        }
    }

    private static void AddMesh(SceneObject obj, MeshKind mesh, Material material)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
    }
}
