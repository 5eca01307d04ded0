/*
 * Checks when particles are emitted, how they move and when they die, in worlds stepped at a fixed
 * frame time. Make builds one configured system and Run advances its world by a number of seconds.
 * The expected counts follow from durations, lifetimes and rates, so changing one of these numbers
 * usually means working out the others again. The last test calls the system's own simulation
 * directly to measure its memory use.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

public class ParticleSystemTests
{
    private const float Frame = 0.02f;

    /// <summary>
    /// Settings are applied inside the build scope, and returning from it closes the scope first. A
    /// system that plays on awake has therefore already emitted its burst at time zero, with these
    /// settings, before any step.
    /// </summary>
    private static (World World, ParticleSystem System) Make(Action<ParticleSystem> configure)
    {
        var world = new World();
        using (world.Build())
        {
            var ps = world.CreateObject("fx").AddComponent<ParticleSystem>();
            configure(ps);
            return (world, ps);
        }
    }

    private static void Run(World world, float seconds)
    {
        // Rounding matters because a float quotient such as 0.48 / 0.02 may fall just under 24,
        // and a plain cast would lose a frame.
        for (var i = 0; i < (int)MathF.Round(seconds / Frame); i++)
        {
            world.Step(Frame);
        }
    }

    [Theory]
    [InlineData(2, 5)]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    public void A_burst_at_play_emits_from_its_minimum_to_its_maximum_count(int min, int max)
    {
        var seen = new HashSet<int>();
        for (var seed = 1; seed <= 60; seed++)
        {
            var (_, ps) = Make(p =>
            {
                p.RandomSeed = seed;
                p.AddBurst(new ParticleBurst(0f, min, max));
            });

            // A system counts as playing even when its burst drew zero particles, as the 0 to 1
            // case allows.
            Assert.True(ps.IsPlaying);
            Assert.InRange(ps.ParticleCount, min, max);
            seen.Add(ps.ParticleCount);
        }

        // Both ends are included: 2 to 5 must give four different counts over the sixty seeds, and
        // 3 to 3 just one.
        Assert.Equal(max - min + 1, seen.Count);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime_and_the_system_then_stops()
    {
        var (world, ps) = Make(p =>
        {
            p.Duration = 0.2f;
            p.StartLifetime = 0.5f;
            p.AddBurst(new ParticleBurst(0f, 4, 4));
        });

        // At 0.48 s the 0.2 s of emission is over but the particles have 0.02 s left, so the
        // system still plays. Two more frames reach 0.52 s and end it.
        Run(world, 0.48f);
        Assert.Equal(4, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);

        Run(world, 0.04f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Emission_never_goes_past_the_capacity()
    {
        var (world, ps) = Make(p =>
        {
            p.MaxParticles = 10;
            p.PlayOnAwake = false;
            p.RateOverTime = 1000f;
        });

        // Emitting by hand works without playing and is cut from 25 to the capacity of 10.
        ps.Emit(25);
        Assert.Equal(10, ps.ParticleCount);
        ps.Play();
        // The rate asks for about 100 more particles in this time, yet the full system takes none.
        Run(world, 0.1f);
        Assert.Equal(10, ps.ParticleCount);
        Assert.Equal(10, ps.Particles.Length);
    }

    [Fact]
    public void A_looping_system_bursts_again_each_cycle_and_emits_at_its_rate()
    {
        var (world, ps) = Make(p =>
        {
            p.Looping = true;
            p.Duration = 1f;
            p.StartLifetime = 0.3f;
            p.AddBurst(new ParticleBurst(0f, 3, 3));
        });

        Run(world, 0.5f);
        Assert.Equal(0, ps.ParticleCount);
        // The first burst died at 0.3 s. These 26 frames bring the clock to 1.02 s, just into the
        // second cycle and its new burst.
        Run(world, 0.52f);
        Assert.Equal(3, ps.ParticleCount);

        var (world2, rated) = Make(p =>
        {
            p.Duration = 2f;
            p.StartLifetime = 5f;
            p.RateOverTime = 10f;
        });
        Run(world2, 1f);
        // Ten per second for 1 s gives 10, or 9 if rounding leaves the last one just short of due.
        Assert.InRange(rated.ParticleCount, 9, 10);
    }

    [Fact]
    public void Switching_the_object_off_clears_it_and_on_again_plays_it_from_the_start()
    {
        var (world, ps) = Make(p => p.AddBurst(new ParticleBurst(0f, 5, 5)));
        ps.Emit(2);
        Assert.Equal(7, ps.ParticleCount);
        // Playing a system that already plays does not restart it, so no second burst joins the
        // seven.
        ps.Play();
        Assert.Equal(7, ps.ParticleCount);

        ps.SceneObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        ps.SceneObject.SetActive(true);
        // Only the burst returns, without the two emitted by hand, and no step is needed.
        Assert.Equal(5, ps.ParticleCount);
        Run(world, 0.1f);
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void Stopping_ends_emission_but_live_particles_run_out_their_lives()
    {
        var (world, ps) = Make(p =>
        {
            p.RateOverTime = 50f;
            p.StartLifetime = 1f;
        });
        Run(world, 0.2f);
        var n = ps.ParticleCount;
        Assert.True(n > 0);

        ps.Stop();
        Run(world, 0.2f);
        // At 0.4 s no particle has reached its 1 s lifetime, so some must remain, and the count
        // may not rise after the stop.
        Assert.InRange(ps.ParticleCount, 1, n);
        Assert.True(ps.IsPlaying);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        // Emission had already stopped, so removing the last particles also ends playing.
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Particles_fly_fall_and_fade_on_scaled_time()
    {
        var (world, ps) = Make(p =>
        {
            p.PlayOnAwake = false;
            p.StartSpeed = 2f;
            // A zero angle sends the particle straight along z, so speed 2 for 0.5 s gives z = 1.
            p.ShapeAngle = 0f;
            p.GravityModifier = 1f;
            p.StartLifetime = 1f;
            p.StartColor = new Color(1f, 0.5f, 0f, 1f);
        });
        ps.Emit(1);

        world.Time.TimeScale = 0f;
        Run(world, 0.1f);
        Assert.Equal(Vector3.Zero, ps.Particles[0].Position);

        world.Time.TimeScale = 1f;
        Run(world, 0.5f);
        var p = ps.Particles[0];
        Assert.Equal(1f, p.Position.Z, 0.05f);
        // Half a second of normal gravity gives about -4.9.
        Assert.True(p.Velocity.Y < -4f, $"velocity {p.Velocity}");
        // Halfway through its life the particle has lost half its alpha, while its green stays the
        // same.
        Assert.Equal(0.5f, p.Color.A, 0.05f);
        Assert.Equal(0.5f, p.Color.G);
    }

    [Fact]
    public void Local_particles_follow_their_object_and_world_particles_stay_behind()
    {
        var (_, local) = Make(p =>
        {
            p.PlayOnAwake = false;
            p.StartSpeed = 0f;
        });
        var (_, world) = Make(p =>
        {
            p.PlayOnAwake = false;
            p.StartSpeed = 0f;
            p.SimulationSpace = ParticleSimulationSpace.World;
        });
        local.Emit(1);
        world.Emit(1);

        var moved = new Vector3(3f, 0f, 0f);
        local.Transform.Position = moved;
        // Scale is changed as well, to show that a local particle's size grows with its object,
        // here from 1 to 2.
        local.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        world.Transform.Position = moved;

        Assert.Equal(moved, local.WorldPosition(local.Particles[0]));
        Assert.Equal(2f, local.WorldSize(local.Particles[0]));
        Assert.Equal(Vector3.Zero, world.WorldPosition(world.Particles[0]));
    }

    [Fact]
    public void A_running_system_allocates_nothing_per_frame()
    {
        var (_, ps) = Make(p =>
        {
            p.Looping = true;
            p.Duration = 0.5f;
            p.StartLifetime = 0.3f;
            p.RateOverTime = 200f;
            p.AddBurst(new ParticleBurst(0f, 10, 20));
        });
        // Two seconds of warm-up, or four cycles, let buffers and first-call costs settle before
        // measuring.
        for (var i = 0; i < 100; i++)
        {
            ps.Simulate(Frame);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 500; i++)
        {
            ps.Simulate(Frame);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a system that allocates nothing because it has nothing to simulate.
        Assert.True(ps.ParticleCount > 0);
    }
}
