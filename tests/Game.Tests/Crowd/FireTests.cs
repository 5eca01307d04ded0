/*
 * Checks how units shoot: the choice of target, the bullet pool, the ways a bullet comes back, the
 * muzzle bursts and the routines behind the fire loop. Most tests start from Facing, which aims
 * two crowds at each other. A bullet leaves the weapon's pool with a shot and returns through a
 * timer, its distance from the shooter or a collision. Some tests call Shoot for single shots;
 * others set attack and step the world, so that the loops start by themselves. Loops and fire
 * waits are reused through the store that FireRoutines.For gives for a world.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Tests.Fixtures;
using CrowdUnit = CrowdBattle.Game.Crowd.Unit;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.Game.Tests.Crowd;

[Collection(MatchSingletons.Name)]
public class FireTests
{
    /// <summary>Two enemy crowds aiming at each other (attack set by hand, no fight routine), the match not started.</summary>
    private static (FightScene Scene, GameCrowd Shooter, GameCrowd Target) Facing(float targetWeight, int bullets = 3, float bulletSpeed = 0f)
    {
        // With the default bulletSpeed of 0 a bullet stays where it is, so a test can place it by
        // hand and the next step judges that very spot.
        var scene = new FightScene(bullets: bullets, bulletSpeed: bulletSpeed, tierWeights: [1f]);
        // Off to one side, so that no two target units line up with the gun.
        var shooter = scene.AddCrowd(CrowdType.Enemy, new Vector3(6f, 0f, -3f), 1f, "shooter");
        // The gap is 6 in X and 6 in Z, about 8.5 in length, which lies within the radius of 10
        // set below.
        var target = scene.AddCrowd(CrowdType.Enemy, new Vector3(0f, 0f, 3f), targetWeight, "target");
        shooter.targetCrowd = target;
        target.targetCrowd = shooter;
        // Bullets stay in range across the gap between the two.
        shooter.attackRadius = 10f;
        return (scene, shooter, target);
    }

    private static CrowdUnit AimedAt(GameCrowd target, Bullet bullet)
    {
        var forward = bullet.Transform.Forward;
        // The bullet's forward axis is compared with the direction to each unit's pointForFire;
        // the largest dot product marks the smallest angle, 1 being a perfect aim. The target
        // needs at least one unit, as MaxBy gives null for an empty list.
        return target.units.MaxBy(u => Vector3.Dot(Vector3.Normalize(u.pointForFire!.Position - bullet.Transform.Position), forward))!;
    }

    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { 0 })]
    [InlineData(5, new[] { 0, 1, 2, 3 })]
    public void A_shot_picks_a_random_target_but_never_the_last_of_two_or_more(int targets, int[] chosen)
    {
        var (scene, shooter, target) = Facing(targets, bullets: 200);
        // A using declaration cannot take a tuple apart, so the scene gets a second name that
        // serves to dispose of it when the test ends.
        using var disposeScene = scene;
        var unit = shooter.units[0];
        var seen = new HashSet<int>();
        // As many shots as bullets, so the pool does not run dry. With four even choices the
        // chance of missing one in 200 shots is about 4 * 0.75^200, next to nothing.
        for (var i = 0; i < 200; i++)
        {
            unit.Shoot();
        }

        foreach (var bullet in scene.FlyingBullets())
        {
            seen.Add(target.units.IndexOf(AimedAt(target, bullet)));
        }

        Assert.Equal(200, scene.FlyingBullets().Count);
        Assert.Equal(chosen, seen.Order());
    }

    [Fact]
    public void A_dying_target_gets_no_bullet_and_no_shake_and_the_loop_tries_again_after_its_fire_wait()
    {
        var (scene, shooter, target) = Facing(1f);
        using var disposeScene = scene;
        var unit = shooter.units[0];
        target.units[0].Death();
        shooter.attack = true;

        // The routine runs up to its first wait inside StartRoutine, so the first attempt is over
        // before a step is taken. It uses up canFire even though no bullet leaves.
        unit.StartRoutine(unit.Attack());

        Assert.Empty(scene.FlyingBullets());
        Assert.False(shooter.cameraShaker!.IsPlaying);
        Assert.False(unit.canFire);

        // Alive again at once: the loop still waits for its fire wait before the next attempt.
        target.units[0].death = false;
        // The fire wait in whole frames. After that many steps there is still no bullet; the step
        // after them brings it.
        var frames = (int)MathF.Round(unit.weapon!.ratio / scene.FrameTime);
        scene.Step(frames);
        Assert.Empty(scene.FlyingBullets());
        scene.Step();
        Assert.Single(scene.FlyingBullets());
        Assert.True(shooter.cameraShaker.IsPlaying);
    }

    [Fact]
    public void A_pool_holds_named_inactive_bullets_and_a_shot_with_all_flying_bursts_and_shakes_without_a_bullet()
    {
        var (scene, shooter, _) = Facing(1f);
        using var disposeScene = scene;
        var unit = shooter.units[0];
        var pool = unit.weapon!.pool!;
        Assert.Equal(["0", "1", "2"], pool.objects.Select(o => o.Name));
        Assert.All(pool.objects, o => Assert.False(o.ActiveSelf));
        Assert.All(pool.objects, o => Assert.Same(pool.Transform, o.Transform.Parent));

        for (var i = 0; i < 3; i++)
        {
            unit.Shoot();
        }

        Assert.Empty(pool.objects);
        var muzzle = unit.weapon.muzzles.Single();
        var particles = muzzle.ParticleCount;
        // Silences the shake of the first three shots, so that the one found below comes from the
        // fourth. No step runs in between, so the difference in particles is that shot's burst.
        shooter.cameraShaker!.StopFeedbacks();

        unit.Shoot();

        Assert.Equal(3, scene.FlyingBullets().Count);
        Assert.InRange(muzzle.ParticleCount - particles, 2, 4);
        Assert.True(shooter.cameraShaker.IsPlaying);
    }

    [Fact]
    public void A_bullet_that_hits_nothing_comes_back_after_two_seconds_behind_those_returned_before()
    {
        var (scene, shooter, _) = Facing(1f);
        using var disposeScene = scene;
        var unit = shooter.units[0];
        var pool = unit.weapon!.pool!;
        unit.Shoot();
        var first = scene.FlyingBullets().Single().SceneObject;
        scene.StepSeconds(1f);
        unit.Shoot();
        // Two of three bullets are out, so one must be left in the pool; another count gives null
        // and fails the next line.
        var second = pool.objects.Count == 1 ? scene.FlyingBullets().Single(b => b.SceneObject != first).SceneObject : null;
        Assert.NotNull(second);

        // Brings the first bullet to one frame short of its two seconds, and the single step after
        // it completes them. The second, fired a second later, must then line up behind it at the
        // end of the pool.
        scene.StepSeconds(1f - scene.FrameTime);
        Assert.True(first.ActiveSelf);
        scene.Step();
        Assert.False(first.ActiveSelf);
        Assert.Same(first, pool.objects[^1]);
        scene.StepSeconds(1f);
        Assert.Same(second, pool.objects[^1]);
        Assert.Same(pool.Transform, first.Transform.Parent);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.01f, false)]
    public void A_bullet_flies_on_at_exactly_twice_the_shooter_radius_and_comes_back_beyond(float beyond, bool flying)
    {
        var (scene, shooter, _) = Facing(1f);
        using var disposeScene = scene;
        shooter.units[0].Shoot();
        var bullet = scene.FlyingBullets().Single();
        var radius = shooter.attackRadius;
        // The distance counts from the crowd's position: with a radius of 10, a bullet 20 away
        // stays and one 20.01 away is sent back.
        bullet.Transform.Position = shooter.Transform.Position + new Vector3((2f * radius) + beyond, 0f, 0f);

        scene.Step();

        Assert.Equal(flying, bullet.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Each case after the first breaks a condition for a hit: the wrong crowd, the right crowd on
    /// another layer, the right layer without a crowd. The enum is public because a public test
    /// method takes it as a parameter.
    /// </summary>
    public enum Struck
    {
        TargetUnit,
        OwnUnit,
        TargetUnitOffLayer,
        StrangerOnUnitsLayer,
    }

    [Theory]
    [InlineData(Struck.TargetUnit, true)]
    [InlineData(Struck.OwnUnit, false)]
    [InlineData(Struck.TargetUnitOffLayer, false)]
    [InlineData(Struck.StrangerOnUnitsLayer, false)]
    public void Only_a_collider_of_the_target_crowd_on_the_units_layer_takes_a_hit(Struck struck, bool hit)
    {
        var (scene, shooter, target) = Facing(1f);
        using var disposeScene = scene;
        var victim = struck switch
        {
            Struck.OwnUnit => shooter.units[0],
            _ => target.units[0],
        };
        Collider collider = victim.collider!;
        if (struck == Struck.TargetUnitOffLayer)
        {
            victim.SceneObject.Layer = 0;
        }
        else if (struck == Struck.StrangerOnUnitsLayer)
        {
            using (scene.World.Build())
            {
                var stranger = scene.World.CreateObject("stranger");
                stranger.Layer = GameLayers.Units;
                stranger.Transform.Position = new Vector3(10f, 0f, 0f);
                collider = stranger.AddComponent<SphereCollider>();
            }
        }

        shooter.units[0].Shoot();
        var bullet = scene.FlyingBullets().Single();
        var victimShaker = victim.shaker!;
        // Shows that the shot alone does not shake the victim, so a shake after the move comes
        // from the contact.
        scene.Step();
        Assert.False(victimShaker.IsPlaying);

        bullet.Transform.Position = collider.Transform.Position;
        scene.Step();

        Assert.Equal(hit, victimShaker.IsPlaying);
        Assert.Equal(!hit, bullet.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_collision_that_cannot_be_judged_sends_the_bullet_back()
    {
        var (scene, shooter, target) = Facing(1f);
        using var disposeScene = scene;
        shooter.units[0].Shoot();
        var bullet = scene.FlyingBullets().Single();
        // Cleared after the shot, so that the bullet leaves normally and the missing target is met
        // during the collision. Unlike a collider that does not count, which lets the bullet fly
        // on, this case ends the flight.
        shooter.targetCrowd = null;

        bullet.Transform.Position = target.units[0].Transform.Position;
        scene.Step();

        Assert.False(bullet.SceneObject.ActiveSelf);
        Assert.Contains(bullet.SceneObject, shooter.units[0].weapon!.pool!.objects);
        Assert.DoesNotContain(scene.World.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_collision_whose_handling_fails_sends_the_bullet_back_and_logs_one_error()
    {
        var (scene, shooter, target) = Facing(1f);
        shooter.units[0].Shoot();
        var bullet = scene.FlyingBullets().Single();
        // Broken data the handler does not foresee.
        target.unitsColliders = null!;

        bullet.Transform.Position = target.units[0].Transform.Position;
        scene.Step();

        Assert.False(bullet.SceneObject.ActiveSelf);
        Assert.Contains(bullet.SceneObject, shooter.units[0].weapon!.pool!.objects);
        // Assert.Single fails on none as well as on two, so the failure must be reported exactly
        // once.
        var error = Assert.Single(scene.World.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("Bullet", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(2, 5, new[] { 2, 3, 4 })]
    [InlineData(3, 3, new[] { 3 })]
    public void A_muzzle_emits_a_random_count_of_its_first_burst_upper_end_excluded(int min, int max, int[] counts)
    {
        var (_, shooter, _) = Facing(1f, bullets: 0);
        var weapon = shooter.units[0].weapon!;
        var muzzle = weapon.muzzles.Single();
        muzzle.SetBurst(0, new Engine.Animation.ParticleBurst(0f, min, max));
        var seen = new HashSet<int>();
        for (var i = 0; i < 60; i++)
        {
            // Clearing first makes ParticleCount the size of one burst. Sixty bursts are ample to
            // show 2, 3 and 4 for (2, 5); equal ends such as (3, 3) give that number itself.
            muzzle.Clear();
            weapon.Shoot(Vector3.UnitZ * 10f);
            seen.Add(muzzle.ParticleCount);
        }

        Assert.Equal(counts, seen.Order());
    }

    [Fact]
    public void The_loops_end_with_the_fight_and_shooting_goes_down_but_a_dying_unit_keeps_its_pose()
    {
        var (scene, shooter, _) = Facing(1f, bullets: 50);
        using var disposeScene = scene;
        shooter.blockCaunting = true;
        // A rebuild at weight 3 with a tier weight of 1 gives the single-unit shooter further
        // units, so one can die while another lives.
        shooter.totalWeight = 3f;
        shooter.Merge();
        shooter.attack = true;
        scene.Step(5);
        var alive = shooter.units[0];
        var dying = shooter.units[1];
        Assert.True(alive.animator!.GetBool("shooting"));
        Assert.True(dying.animator!.GetBool("shooting"));

        dying.Death();
        shooter.attack = false;
        scene.Step();

        Assert.False(alive.animator.GetBool("shooting"));
        Assert.True(dying.animator.GetBool("shooting"));
    }

    [Fact]
    public void A_fighting_unit_faces_its_target_and_shoots_every_frame_without_piling_up_routines()
    {
        var (scene, shooter, target) = Facing(1f, bullets: 200);
        using var disposeScene = scene;
        // The late pass clears "shooting" in every frame of a fight, so every frame starts a loop.
        scene.StartMatch();
        shooter.attack = true;
        var unit = shooter.units[0];
        const int frames = 100;

        scene.Step(frames);

        var flying = scene.FlyingBullets().Count;
        Assert.InRange(flying, frames, frames + 1);
        // Beyond the bullets' own timers: one routine for the loops and the fire waits still under way.
        var waits = (int)MathF.Ceiling(unit.weapon!.ratio / scene.FrameTime) + 1;
        // Subtracting the flying bullets removes their timers, one each. What is left is at least
        // the loop, and at most the loop plus the waits that can overlap within one ratio.
        Assert.InRange(scene.World.RoutineScheduler.Count - flying, 1, 1 + waits);
        // The with expression binds tighter than the minus: the unit's height is first set to the
        // target's, so the direction is level. A dot product above 0.999 means within about 2.6
        // degrees.
        var toTarget = Vector3.Normalize(target.Transform.Position - unit.Transform.Position with { Y = target.Transform.Position.Y });
        Assert.True(Vector3.Dot(unit.Transform.Forward, toTarget) > 0.999f);

        shooter.attack = false;
        scene.Step();
        Assert.False(unit.animator!.GetBool("shooting"));
        scene.StepSeconds(unit.weapon.ratio);
        // After one more ratio the fire waits have run out, and the timers of the flying bullets
        // are the routines left.
        Assert.Equal(scene.FlyingBullets().Count, scene.World.RoutineScheduler.Count);
    }

    [Fact]
    public void A_unit_shooting_every_frame_keeps_one_loop_and_one_fire_wait_going()
    {
        var (scene, shooter, _) = Facing(1f, bullets: 200);
        scene.StartMatch();
        shooter.attack = true;

        scene.Step(100);

        // A wait begins with every shot, and their ends all come through one routine.
        Assert.Equal(2, scene.World.RoutineScheduler.Count - scene.FlyingBullets().Count);
    }

    [Fact]
    public void A_new_scene_refills_the_store_of_loops_and_waits_as_if_none_had_been_made()
    {
        // A store sized by every earlier scene's peak made each refill half as large again as all before it, so a
        // long run of matches ended up making millions of loops at once.
        var world = new World();
        world.Scenes.Register("empty", static _ => { });
        var spares = FireRoutines.For(world);
        for (var scene = 0; scene < 3; scene++)
        {
            world.Scenes.Load("empty");
            for (var i = 0; i < 500; i++)
            {
                spares.TakeLoop();
                spares.TakeWait();
            }
        }

        world.Scenes.Load("empty");
        spares.TakeLoop();
        spares.TakeWait();

        // Seven left after taking one means that the refill made eight, although each of the three
        // scenes before took 500.
        Assert.Equal((7, 7), (spares.SpareLoops, spares.SpareWaits));
    }

    [Fact]
    public void A_crowd_in_its_first_fight_shoots_with_the_loops_and_fire_waits_an_ended_fight_left()
    {
        var (scene, first, target) = Facing(1f, bullets: 200);
        using var disposeScene = scene;
        var second = scene.AddCrowd(CrowdType.Enemy, new Vector3(-6f, 0f, -3f), 1f, "second");
        second.targetCrowd = target;
        second.attackRadius = 10f;
        scene.StartMatch();
        var spares = FireRoutines.For(scene.World);
        var ratio = first.units[0].weapon!.ratio;
        int Flying(GameCrowd crowd) => scene.FlyingBullets().Count(b => b.weapon!.unit!.crowd == crowd);

        first.attack = true;
        scene.Step(50);
        first.attack = false;
        // Lets the fire waits run out and go back to the store before it is counted. Equal counts
        // after the second crowd's fight then mean that it got by on what the first had left.
        scene.StepSeconds(ratio + 0.1f);
        var left = (spares.SpareLoops, spares.SpareWaits);
        second.attack = true;
        scene.Step(50);

        Assert.InRange(Flying(second), 50, 51);
        second.attack = false;
        scene.StepSeconds(ratio + 0.1f);
        Assert.True(left.Item2 > 1);
        Assert.Equal(left, (spares.SpareLoops, spares.SpareWaits));
    }

    [Fact]
    public void A_gunless_unit_clears_shooting_and_shakes_on_each_shot_and_shoots_again_next_frame()
    {
        using var scene = new FightScene(armed: false, tierWeights: [1f]);
        var shooter = scene.AddCrowd(CrowdType.Enemy, new Vector3(0f, 0f, -3f), 1f, "shooter");
        var target = scene.AddCrowd(CrowdType.Enemy, new Vector3(0f, 0f, 3f), 1f, "target");
        shooter.targetCrowd = target;
        shooter.attack = true;
        var unit = shooter.units[0];

        unit.StartRoutine(unit.Attack());
        Assert.True(shooter.cameraShaker!.IsPlaying);
        // Stopped by hand, so that the shake after the next step has to come from a new shot.
        shooter.cameraShaker.StopFeedbacks();
        Assert.True(unit.canFire is false);

        // The next frame's step sees "shooting" false (no animator keeps it) and starts a new loop, which shoots at once.
        scene.Step();
        Assert.True(shooter.cameraShaker.IsPlaying);
    }
}
