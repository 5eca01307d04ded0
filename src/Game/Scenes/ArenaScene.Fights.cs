using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using CrowdBattle.Game.Crowd;
using CrowdUnit = CrowdBattle.Game.Crowd.Unit;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.Game.Scenes;

// Guns, bullets and their pools on the unit templates; the crowds' death effects; the fight control.
public static partial class ArenaScene
{
    /// <summary>Bullets each gun makes up front.</summary>
    public const int BulletsPerGun = 4;

    public const float BulletSpeed = 36f;

    /// <summary>Seconds between a gun's shots within one shooting loop.</summary>
    public const float FireRatio = 0.3f;

    private static void BuildFights(ArenaObjects arena)
    {
        for (var tier = 1; tier < arena.Controller.units.Count; tier++)
        {
            Arm(arena, arena.Controller.units[tier]);
        }

        AddDeathEffect(arena, arena.Player);
        AddDeathEffect(arena, arena.EnemyTemplate);
        var starter = arena.World.CreateObject("Fight control").AddComponent<FightStarter>();
        starter.enemyTemplate = arena.EnemyTemplate;
        starter.delay = arena.Options.Fight ? 1.2f : -1f;
    }

    /// <summary>A gun at the end of the figure's barrel with a muzzle flash, and a pool of bullets of its own.</summary>
    private static void Arm(ArenaObjects arena, CrowdUnit unit)
    {
        var world = arena.World;
        var root = unit.SceneObject;
        var pose = root.GetComponent<FigurePose>();
        var barrel = pose?.Gun?.SceneObject ?? root;
        var muzzle = world.CreateTemplate("Muzzle", barrel);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, 0.55f);

        var flash = world.CreateTemplate("Muzzle flash", muzzle);
        var system = AddParticles(flash);
        system.PlayOnAwake = false;
        system.Duration = 0.1f;
        system.StartLifetime = 0.12f;
        system.StartSpeed = 3f;
        system.StartSize = 0.5f;
        system.EndSizeMultiplier = 0.2f;
        system.StartColor = new Color(1f, 0.82f, 0.3f, 1f);
        system.Shape = ParticleShape.Cone;
        system.ShapeAngle = 18f;
        system.MaxParticles = 24;
        system.AddBurst(new ParticleBurst(0f, 3, 7));

        var weapon = root.AddComponent<Weapon>();
        weapon.gun = muzzle.Transform;
        weapon.muzzleFlash = flash.Transform;
        weapon.bulletSpeed = BulletSpeed;
        weapon.ratio = FireRatio;
        unit.weapon = weapon;

        var poolObject = world.CreateTemplate("Bullets", root);
        var pool = poolObject.AddComponent<Pool>();
        pool.amount = BulletsPerGun;
        pool.orig = MakeBullet(world, poolObject, weapon, root.Transform.LocalScale.X);
        weapon.pool = pool;
    }

    /// <summary>A short bright slug with a solid collider and a moving body, so that it reports what it strikes.</summary>
    private static SceneObject MakeBullet(World world, SceneObject parent, Weapon weapon, float unitScale)
    {
        var bullet = world.CreateTemplate("Bullet", parent);
        // The same size whatever the size of the unit that carries the pool.
        var size = 1f / unitScale;
        bullet.Transform.LocalScale = new Vector3(size, size, size);
        bullet.AddComponent<Bullet>().weapon = weapon;
        bullet.AddComponent<SphereCollider>().Radius = 0.12f;
        bullet.AddComponent<Rigidbody>();
        var body = world.CreateTemplate("Slug", bullet);
        body.Transform.LocalScale = new Vector3(0.13f, 0.13f, 0.7f);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshKind.Box;
        renderer.SharedMaterial = BulletMaterial(world);
        bullet.SetActive(false);
        return bullet;
    }

    /// <summary>A burst of debris where the crowd ended, scaled to its zone when it dies.</summary>
    private static void AddDeathEffect(ArenaObjects arena, GameCrowd crowd)
    {
        var world = arena.World;
        var obj = crowd.SceneObject.IsTemplate
            ? world.CreateTemplate("Death effect", crowd.SceneObject)
            : world.CreateObject("Death effect", crowd.Transform);
        obj.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var system = AddParticles(obj);
        system.Duration = 1f;
        system.StartLifetime = 0.9f;
        system.StartSpeed = 1.6f;
        system.StartSize = 0.16f;
        system.GravityModifier = 0.6f;
        system.StartColor = new Color(1f, 0.45f, 0.2f, 1f);
        system.Shape = ParticleShape.Sphere;
        system.ShapeRadius = 0.6f;
        system.MaxParticles = 48;
        system.AddBurst(new ParticleBurst(0f, 36, 48));
        HideUntilShown(obj, system);
        crowd.deathFx = obj.Transform;
    }

    private static Material BulletMaterial(World world) => ArenaAssets.For(world).Bullets ??= MakeMaterial(world, "Bullets", new Color(1f, 0.9f, 0.35f), Shader.Unlit);
}
