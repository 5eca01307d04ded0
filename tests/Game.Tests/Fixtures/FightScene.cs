using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Services;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using CrowdUnit = CrowdBattle.Game.Crowd.Unit;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.Game.Tests.Fixtures;

/// <summary>
/// Crowds that fight: a <see cref="CrowdScene"/> whose tier templates may be armed (animator, gun with a muzzle
/// burst and its own bullet pool, hit feedback), with crowds built to a weight and the match flag set.
/// </summary>
public sealed class FightScene : IDisposable
{
    public FightScene(
        float frameTime = CrowdScene.FrameTime,
        bool armed = true,
        int bullets = 3,
        float bulletSpeed = 0f,
        float ratio = 0.1f,
        int poolAmount = 3,
        float[]? tierWeights = null,
        int seed = 7)
    {
        Scene = new CrowdScene(seed, poolAmount, tierWeights, frameTime);
        Controller.oneUnitDeathTime = 0.5f;
        Controller.maxFightTime = 5f;
        if (armed)
        {
            for (var i = 1; i < Controller.units.Count; i++)
            {
                Arm(Controller.units[i], bullets, bulletSpeed, ratio);
            }
        }

        // The pools fill before the first frame.
        Step();
    }

    public CrowdScene Scene { get; }

    public World World => Scene.World;

    public GameController Controller => Scene.Controller;

    public float FrameTime => Scene.Host.FrameTime;

    public UnitPool Pool(int tier) => Scene.Pool(tier);

    /// <summary>A crowd of a kind rebuilt to <paramref name="weight"/>, laid out and ready to fight, with a camera shake.</summary>
    public GameCrowd AddCrowd(CrowdType type, Vector3 position, float weight, string name = "crowd")
    {
        var crowd = Scene.AddCrowd(type, position, name);
        // These fights are started by hand: off the "crowd" layer, no crowd's contact test finds this one.
        crowd.attackTrigger!.SceneObject.Layer = 0;
        using (World.Build())
        {
            crowd.cameraShaker = World.CreateObject("shake", crowd.Transform).AddComponent<FeedbackPlayer>();
            var fx = World.CreateObject("death fx", crowd.Transform);
            fx.SetActive(false);
            crowd.deathFx = fx.Transform;
            crowd.cameraPoint = World.CreateObject("camera point", crowd.Transform).Transform;
        }

        Step();
        crowd.canOverlap = false;
        crowd.blockCaunting = true;
        crowd.totalWeight = weight;
        crowd.Merge();
        return crowd;
    }

    /// <summary>Sets the match flag, as the match start does (the late pass then clears "shooting" every fighting frame).</summary>
    public void StartMatch() => Controller.gameStarted = true;

    public void Step(int frames = 1) => Scene.Host.Step(frames);

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> have passed.</summary>
    public void StepSeconds(float seconds) => Scene.Host.StepSeconds(seconds);

    /// <summary>Steps until <paramref name="condition"/> holds after a frame; false when it still fails after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames) => Scene.Host.StepUntil(condition, maxFrames);

    public void Dispose() => Scene.Dispose();

    /// <summary>Every bullet object of the scene that is flying (active, outside its pool).</summary>
    public List<Bullet> FlyingBullets()
    {
        var all = new List<Bullet>();
        World.FindAll(all);
        return all.FindAll(b => b.SceneObject.ActiveInHierarchy);
    }

    private void Arm(CrowdUnit template, int bullets, float bulletSpeed, float ratio)
    {
        var root = template.SceneObject;
        var animator = root.AddComponent<Animator>();
        animator.Controller = FigurePose.CreateController("test unit");
        template.animator = animator;
        template.shaker = root.AddComponent<FeedbackPlayer>();

        var gun = World.CreateTemplate("gun", root);
        gun.Transform.LocalPosition = new Vector3(0f, 1f, 0.6f);
        var flash = World.CreateTemplate("flash", gun);
        var muzzle = flash.AddComponent<ParticleSystem>();
        muzzle.PlayOnAwake = false;
        muzzle.StartLifetime = 0.1f;
        muzzle.MaxParticles = 100;
        muzzle.AddBurst(new ParticleBurst(0f, 2, 5));

        var weapon = root.AddComponent<Weapon>();
        weapon.gun = gun.Transform;
        weapon.muzzleFlash = flash.Transform;
        weapon.bulletSpeed = bulletSpeed;
        weapon.ratio = ratio;
        template.weapon = weapon;

        var poolObject = World.CreateTemplate("bullets", root);
        var pool = poolObject.AddComponent<Pool>();
        pool.amount = bullets;
        var bullet = World.CreateTemplate("bullet", poolObject);
        bullet.AddComponent<Bullet>().weapon = weapon;
        bullet.AddComponent<SphereCollider>().Radius = 0.05f;
        bullet.AddComponent<Rigidbody>();
        bullet.SetActive(false);
        pool.orig = bullet;
        weapon.pool = pool;
    }
}
