using System.Numerics;
using CrowdBattle.Engine.Core;
using CrowdBattle.Engine.Physics;
using CrowdBattle.Engine.Rendering;
using CrowdBattle.Game.Crowd;
using CrowdUnit = CrowdBattle.Game.Crowd.Unit;

namespace CrowdBattle.Game.Scenes;

// Unit templates: small armed figures of primitive parts, one template per tier.
public static partial class ArenaScene
{
    /// <summary>Footprint radius of the figure at scale 1; the tiers scale it up to their radius.</summary>
    private const float FigureRadius = 0.55f;

    private static void BuildUnitTemplates(ArenaObjects arena)
    {
        var controller = arena.Controller;
        controller.playerMaterial = MakeMaterial("Player units", new Color(0.22f, 0.52f, 1f));
        var neutral = MakeMaterial("Neutral units", new Color(0.78f, 0.78f, 0.74f));
        controller.units.Add(MakeUnitTemplate(arena, "Unit tier 0", 0, 1f, FigureRadius, neutral, GameTags.Uncrowded));
        for (var i = 0; i < TierWeights.Length; i++)
        {
            controller.units.Add(MakeUnitTemplate(arena, $"Unit tier {i + 1}", i + 1, TierWeights[i], TierRadii[i], controller.playerMaterial, "Untagged"));
        }
    }

    private static CrowdUnit MakeUnitTemplate(ArenaObjects arena, string name, int tier, float weight, float radius, Material body, string tag)
    {
        var world = arena.World;
        var root = world.CreateTemplate(name, arena.Templates);
        root.Tag = tag;
        root.Layer = GameLayers.Units;
        var scale = radius / FigureRadius;
        root.Transform.LocalScale = new Vector3(scale, scale, scale);

        var unit = root.AddComponent<CrowdUnit>();
        unit.tier = tier;
        unit.weight = weight;
        unit.radius = radius;

        var collider = root.AddComponent<CapsuleCollider>();
        collider.Radius = 0.4f;
        collider.Height = 1.9f;
        collider.Center = new Vector3(0f, 0.95f, 0f);
        unit.collider = collider;

        var figure = world.CreateTemplate("Figure", root);
        var legs = Part(world, figure, "Legs", MeshKind.Box, new Vector3(0f, 0.35f, 0f), new Vector3(0.42f, 0.7f, 0.26f), body);
        var torso = Part(world, figure, "Body", MeshKind.Capsule, new Vector3(0f, 1.05f, 0f), new Vector3(0.56f, 0.42f, 0.38f), body);
        var head = Part(world, figure, "Head", MeshKind.Sphere, new Vector3(0f, 1.62f, 0f), new Vector3(0.4f, 0.4f, 0.4f), body);
        Part(world, figure, "Gun", MeshKind.Box, new Vector3(0.3f, 1.02f, 0.32f), new Vector3(0.1f, 0.12f, 0.62f), GunMaterial);
        unit.meshes.AddRange([legs, torso, head]);

        var aim = world.CreateTemplate("Aim point", root);
        aim.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        unit.pointForFire = aim.Transform;

        unit.buffFx = Effect(world, root, "Spawn effect", new Color(1f, 1f, 1f, 0.8f), 1.6f);
        unit.lightningTrail = Effect(world, root, "Lightning trail", new Color(1f, 0.9f, 0.2f, 0.85f), 1.3f);
        unit.debuffTrail = Effect(world, root, "Slow trail", new Color(0.6f, 0.3f, 0.9f, 0.85f), 1.3f);
        AddUnitAnimation(arena, unit, figure);
        return unit;
    }

    private static MeshRenderer Part(World world, SceneObject parent, string name, MeshKind mesh, Vector3 position, Vector3 scale, Material material)
    {
        var obj = world.CreateTemplate(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>A flat ring at the unit's feet, switched off until something shows it.</summary>
    private static SceneObject Effect(World world, SceneObject parent, string name, Color color, float diameter)
    {
        var obj = world.CreateTemplate(name, parent);
        obj.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        obj.Transform.LocalScale = new Vector3(diameter, 1f, diameter);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshKind.Ring;
        renderer.SharedMaterial = MakeMaterial(name, color, Shader.Transparent);
        obj.SetActive(false);
        return obj;
    }

    private static Material GunMaterial => field ??= MakeMaterial("Guns", new Color(0.16f, 0.16f, 0.18f));

    private static Material MakeMaterial(string name, Color color, string shader = Shader.Standard) =>
        new(Shader.Find(shader) ?? Shader.Find(Shader.Standard)!, name) { Color = color };
}
