/*
 * Checks that a busy scene of twenty figures, each with an animator, a looping particle system and
 * a feedback player, allocates no managed memory once it is warm. One local function drives every
 * frame, so the warm-up and the measured frames do the same kind of work.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Services;

namespace Engine.Tests.Animation;

public class SteadyFrameTests
{
    [Fact]
    public void Animated_figures_with_effects_allocate_nothing_per_frame()
    {
        var world = new World();
        var controller = TestControllers.Figure();
        var animators = new List<Animator>();
        var shakers = new List<FeedbackPlayer>();
        using (world.Build())
        {
            for (var i = 0; i < 20; i++)
            {
                var root = world.CreateObject("unit");
                var animator = root.AddComponent<Animator>();
                animator.Controller = controller;
                var body = world.CreateObject("body", root.Transform).Transform;
                var muzzle = world.CreateObject("muzzle", body).AddComponent<ParticleSystem>();
                muzzle.Looping = true;
                muzzle.Duration = 0.1f;
                muzzle.StartLifetime = 0.2f;
                muzzle.AddBurst(new ParticleBurst(0f, 2, 5));
                var shaker = root.AddComponent<FeedbackPlayer>();
                shaker.Target = body;
                animators.Add(animator);
                shakers.Add(shaker);
            }
        }

        // The frame number drives all changes: the blend target climbs over 50 frames, shooting
        // flips every 15 and feedback plays every 25. It is called directly and not through a
        // delegate, so its captured variables cost no allocation.
        void Frame(int n)
        {
            for (var i = 0; i < animators.Count; i++)
            {
                animators[i].SetFloat("Blend", (n % 50) / 50f, 0.05f, 0.02f);
                animators[i].SetBool("shooting", n % 30 < 15);
                if (n % 25 == 0)
                {
                    shakers[i].PlayFeedbacks();
                }
            }

            world.Step(0.02f);
        }

        // A hundred frames cover two blend ramps and four feedback plays, so each path has run
        // before counting starts.
        for (var n = 0; n < 100; n++)
        {
            Frame(n);
        }

        // The counter covers this thread alone, so tests running on others do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var n = 100; n < 400; n++)
        {
            Frame(n);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(animators[0].GetComponentInChildren<ParticleSystem>()!.ParticleCount > 0);
    }
}
