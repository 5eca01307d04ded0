/*
 * Builds the unit templates that go into the controller's `units` list: a neutral tier 0 first,
 * then one template per entry of `TierWeights`. `BuildUnitTemplates` needs `arena.Controller` and
 * `arena.Templates`, so `Build` calls it after `BuildController`. For each tier,
 * `MakeUnitTemplate` makes a root that holds the gameplay components, and below it a figure whose
 * joints carry the visible parts. The particle and gun materials and the animator controller are
 * made on first use and kept in `ArenaAssets` for the world, so all tiers share them.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Services;
using CrowdBattle.Game.Crowd;
using CrowdUnit = CrowdBattle.Game.Crowd.Unit;

namespace CrowdBattle.Game.Scenes;

// Unit templates: small armed figures of primitive parts, one template per tier.
public static partial class ArenaScene
{
    /// <summary>Footprint radius of the figure at scale 1; the tiers scale it up to their radius.</summary>
    private const float FigureRadius = 0.55f;

    /// <summary>
    /// Templates are added in tier order, so in a list that starts empty a template's index equals
    /// its tier. `BuildPools` numbers its pools from 1 in the same way, which leaves tier 0 without
    /// a pool there.
    /// </summary>
    private static void BuildUnitTemplates(ArenaObjects arena)
    {
        var controller = arena.Controller;
        controller.playerMaterial = MakeMaterial(arena.World, "Player units", new Color(0.22f, 0.52f, 1f));
        var neutral = MakeMaterial(arena.World, "Neutral units", new Color(0.78f, 0.78f, 0.74f));
        // Passing `FigureRadius` as the radius gives this template a scale of exactly 1.
        controller.units.Add(MakeUnitTemplate(arena, "Unit tier 0", 0, 1f, FigureRadius, neutral, GameTags.Uncrowded));
        for (var i = 0; i < TierWeights.Length; i++)
        {
            // With i = 0 this makes tier 1 with weight 1 and radius 0.55; with i = 4, tier 5 with
            // weight 150 and radius 2.2. `TierRadii` must be at least as long as `TierWeights`, or
            // the lookup throws.
            controller.units.Add(MakeUnitTemplate(arena, $"Unit tier {i + 1}", i + 1, TierWeights[i], TierRadii[i], controller.playerMaterial, "Untagged"));
        }
    }

    private static CrowdUnit MakeUnitTemplate(ArenaObjects arena, string name, int tier, float weight, float radius, Material body, string tag)
    {
        var world = arena.World;
        var root = world.CreateTemplate(name, arena.Templates);
        root.Tag = tag;
        root.Layer = GameLayers.Units;
        // Tier 5 gets 2.2 / 0.55 = 4. The scale sits on the root, so all sizes and offsets below
        // are written for a figure of scale 1, while `unit.radius` keeps the radius already
        // scaled.
        var scale = radius / FigureRadius;
        root.Transform.LocalScale = new Vector3(scale, scale, scale);

        var unit = root.AddComponent<CrowdUnit>();
        unit.tier = tier;
        unit.weight = weight;
        unit.radius = radius;

        var collider = root.AddComponent<CapsuleCollider>();
        collider.Radius = 0.4f;
        collider.Height = 1.9f;
        // The centre is at half the height, so the capsule stands on the root's origin instead of
        // sinking into the ground.
        collider.Center = new Vector3(0f, 0.95f, 0f);
        unit.collider = collider;

        // The figure is a separate child so that the pose and the shaker can move it while the
        // root, with its collider and aim point, stays put.
        var figure = world.CreateTemplate("Figure", root);
        var pose = root.AddComponent<FigurePose>();
        pose.Model = figure.Transform;
        // Each part hangs from its joint, so the pose turns it about the joint.
        pose.LeftLeg = Joint(world, figure, "Left leg", new Vector3(-0.12f, 0.7f, 0f));
        pose.RightLeg = Joint(world, figure, "Right leg", new Vector3(0.12f, 0.7f, 0f));
        pose.Body = Joint(world, figure, "Body", new Vector3(0f, 0.7f, 0f));
        // Head and arms hang from the body and the gun from the right arm, so each parent joint
        // must be made before its children. Positions add up: the arm joints sit at 0.7 + 0.7 =
        // 1.4 and the gun at 1.4 - 0.42 = 0.98.
        pose.Head = Joint(world, pose.Body.SceneObject, "Head", new Vector3(0f, 0.86f, 0f));
        pose.LeftArm = Joint(world, pose.Body.SceneObject, "Left arm", new Vector3(-0.33f, 0.7f, 0f));
        pose.RightArm = Joint(world, pose.Body.SceneObject, "Right arm", new Vector3(0.33f, 0.7f, 0f));
        pose.Gun = Joint(world, pose.RightArm.SceneObject, "Gun", new Vector3(0f, -0.42f, 0.12f));
        // Each limb's box is shifted down from its joint: a leg 0.7 long, centred 0.35 below a hip
        // at 0.7, reaches just to the ground. Only parts drawn with `body` go into `unit.meshes`.
        unit.meshes.AddRange(
        [
            Part(world, pose.LeftLeg.SceneObject, "Leg", MeshKind.Box, new Vector3(0f, -0.35f, 0f), new Vector3(0.19f, 0.7f, 0.24f), body),
            Part(world, pose.RightLeg.SceneObject, "Leg", MeshKind.Box, new Vector3(0f, -0.35f, 0f), new Vector3(0.19f, 0.7f, 0.24f), body),
            Part(world, pose.Body.SceneObject, "Torso", MeshKind.Capsule, new Vector3(0f, 0.4f, 0f), new Vector3(0.52f, 0.42f, 0.36f), body),
            Part(world, pose.Head.SceneObject, "Head", MeshKind.Sphere, new Vector3(0f, 0.2f, 0f), new Vector3(0.42f, 0.42f, 0.42f), body),
            Part(world, pose.LeftArm.SceneObject, "Arm", MeshKind.Box, new Vector3(0f, -0.24f, 0f), new Vector3(0.14f, 0.52f, 0.16f), body),
            Part(world, pose.RightArm.SceneObject, "Arm", MeshKind.Box, new Vector3(0f, -0.24f, 0f), new Vector3(0.14f, 0.52f, 0.16f), body),
        ]);
        // The barrel keeps the gun material, and its renderer stays out of `unit.meshes`.
        Part(world, pose.Gun.SceneObject, "Barrel", MeshKind.Box, new Vector3(0f, 0f, 0.22f), new Vector3(0.1f, 0.13f, 0.62f), GunMaterial(arena.World));

        var shaker = root.AddComponent<FeedbackPlayer>();
        shaker.Target = figure.Transform;
        shaker.Amplitude = 0.08f;
        shaker.Duration = 0.15f;
        unit.shaker = shaker;

        var animator = root.AddComponent<Animator>();
        animator.Controller = UnitController(arena.World);
        pose.Animator = animator;
        unit.animator = animator;

        var aim = world.CreateTemplate("Aim point", root);
        // The height grows with the root's scale: 1.1 at tier 1, 4.4 at tier 5.
        aim.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        unit.pointForFire = aim.Transform;

        unit.buffFx = SpawnEffect(world, root);
        unit.lightningTrail = Trail(world, root, "Lightning trail", new Color(1f, 0.9f, 0.25f, 0.9f));
        unit.debuffTrail = Trail(world, root, "Slow trail", new Color(0.62f, 0.32f, 0.95f, 0.9f));
        return unit;
    }

    /// <summary>
    /// Joints keep their default scale, so turning one does not skew what hangs from it.
    /// </summary>
    private static Transform Joint(World world, SceneObject parent, string name, Vector3 position)
    {
        var obj = world.CreateTemplate(name, parent);
        obj.Transform.LocalPosition = position;
        return obj.Transform;
    }

    /// <summary>One state machine for every unit: locomotion, win and the three deaths.</summary>
    private static AnimatorController UnitController(World world) => ArenaAssets.For(world).UnitController ??= FigurePose.CreateController("Unit");

    private static MeshRenderer Part(World world, SceneObject parent, string name, MeshKind mesh, Vector3 position, Vector3 scale, Material material)
    {
        var obj = world.CreateTemplate(name, parent);
        obj.Transform.LocalPosition = position;
        // The size is set on the part's own object, which has no children to stretch.
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>A puff of sparks around the feet that switches itself off when done.</summary>
    private static SceneObject SpawnEffect(World world, SceneObject parent)
    {
        var obj = world.CreateTemplate("Spawn effect", parent);
        obj.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        var system = AddParticles(obj);
        system.Duration = 0.5f;
        system.StartLifetime = 0.45f;
        system.StartSpeed = 2.5f;
        system.StartSize = 0.28f;
        system.StartColor = new Color(1f, 1f, 0.85f, 0.9f);
        system.Shape = ParticleShape.Circle;
        system.ShapeRadius = 0.4f;
        system.MaxParticles = 16;
        // The burst comes at time 0 and its upper count equals `MaxParticles`. Sparks live 0.45 s,
        // so they are gone before the 0.5 s duration ends.
        system.AddBurst(new ParticleBurst(0f, 14, 16));
        HideUntilShown(obj, system);
        return obj;
    }

    /// <summary>Sparks left behind on the ground while the crowd runs faster or slower than usual.</summary>
    private static SceneObject Trail(World world, SceneObject parent, string name, Color color)
    {
        var obj = world.CreateTemplate(name, parent);
        obj.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
        var system = AddParticles(obj);
        system.Looping = true;
        system.Duration = 1f;
        // 18 sparks a second living 0.5 s make about 9 at once, which stays under the cap of 12.
        system.RateOverTime = 18f;
        system.StartLifetime = 0.5f;
        system.StartSpeed = 0.3f;
        system.StartSize = 0.3f;
        system.StartColor = color;
        system.Shape = ParticleShape.Sphere;
        system.ShapeRadius = 0.25f;
        // In world space, sparks stay where they were emitted instead of moving along with the
        // unit.
        system.SimulationSpace = ParticleSimulationSpace.World;
        system.MaxParticles = 12;
        // A looping system does not finish by itself, so this gets no `SwitchOffWhenDone`:
        // whatever shows the trail must also hide it.
        obj.SetActive(false);
        return obj;
    }

    /// <summary>A particle system on <paramref name="obj"/>, drawn with the shared particle material; the caller sets its values.</summary>
    private static ParticleSystem AddParticles(SceneObject obj)
    {
        var system = obj.AddComponent<ParticleSystem>();
        obj.AddComponent<ParticleSystemRenderer>().SharedMaterial = ParticleMaterial(obj.World);
        return system;
    }

    /// <summary>A one-shot effect: off until something shows it, and off again once it has played.</summary>
    private static void HideUntilShown(SceneObject obj, ParticleSystem system)
    {
        obj.AddComponent<SwitchOffWhenDone>().effect = system;
        obj.SetActive(false);
    }

    /// <summary>
    /// White leaves the tint to each system's `StartColor`, so effects of different colours can
    /// share this one material.
    /// </summary>
    private static Material ParticleMaterial(World world) => ArenaAssets.For(world).Particles ??= MakeMaterial(world, "Particles", Color.White, Shader.Particles);

    private static Material GunMaterial(World world) => ArenaAssets.For(world).Guns ??= MakeMaterial(world, "Guns", new Color(0.16f, 0.16f, 0.18f));

    /// <summary>
    /// Every call makes a new material, so callers that want a shared one must keep the result. An
    /// unknown shader name falls back to the standard shader, which must therefore be present in
    /// the world.
    /// </summary>
    private static Material MakeMaterial(World world, string name, Color color, string shader = Shader.Standard) =>
        new(world.Shaders.Find(shader) ?? world.Shaders.Find(Shader.Standard)!, name) { Color = color };
}
