/*
 * Checks how an animator moves between states and handles its parameters, using small worlds
 * stepped by hand. Most tests take a world and a bound animator from Figure, set parameters, step
 * the world and then read the state back. Setting a parameter only records it; a transition is
 * taken in a later step, so the order of set, step and assert matters. Damped floats are the
 * exception, as they move within the call that sets them, by the frame time passed in.
 */
using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    private const float Frame = 0.02f;

    /// <summary>
    /// The one step before returning lets the animator start its controller, so tests begin with
    /// the figure already in its default state.
    /// </summary>
    private static (World World, Animator Animator) Figure(AnimatorController? controller = null)
    {
        var world = new World();
        var animator = world.CreateObject("unit").AddComponent<Animator>();
        animator.Controller = controller ?? TestControllers.Figure();
        world.Step(Frame);
        return (world, animator);
    }

    /// <summary>
    /// The first call has no damping and places the value at the start exactly. The world is not
    /// stepped between the damped calls, so the recorded values depend on the passed frame time
    /// alone.
    /// </summary>
    private static float[] DampedToward(float target, float dampTime, int frames, float start = 0f)
    {
        var (_, a) = Figure();
        a.SetFloat("Blend", start);
        var values = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            a.SetFloat("Blend", target, dampTime, Frame);
            values[i] = a.GetFloat("Blend");
        }

        return values;
    }

    [Theory]
    [InlineData(0.05f, 1f, 0f)]
    [InlineData(0.1f, 1f, 0f)]
    [InlineData(0.5f, 1f, 0f)]
    [InlineData(0.1f, 0f, 1f)]
    public void A_damped_float_moves_steadily_to_its_target_without_overshooting(float dampTime, float target, float start)
    {
        // Runs for twelve damp times, which is about 30 frames for 0.05 and about 300 for 0.5, so
        // each case has equally long to settle.
        var values = DampedToward(target, dampTime, (int)(12 * dampTime / Frame), start);

        var previous = start;
        foreach (var v in values)
        {
            // Monotonic toward the target and never past it.
            Assert.True(Math.Abs(target - v) <= Math.Abs(target - previous), $"{v} moved away from {target} after {previous}");
            // Min and Max order the bounds because the last case runs downward, from 1 to 0.
            Assert.InRange(v, Math.Min(start, target), Math.Max(start, target));
            previous = v;
        }

        Assert.Equal(target, values[^1], 0.002f);
        // If the first value were already the target, the checks above would pass without any
        // damping.
        Assert.NotEqual(target, values[0]);
    }

    [Fact]
    public void A_shorter_damp_time_gets_closer_sooner_and_zero_sets_at_once()
    {
        // Five frames make 0.1 s, which is two damp times for the quick value but only one for the
        // slow one.
        var quick = DampedToward(1f, 0.05f, 5);
        var slow = DampedToward(1f, 0.1f, 5);
        var instant = DampedToward(1f, 0f, 1);

        for (var i = 0; i < 5; i++)
        {
            Assert.True(quick[i] > slow[i], $"frame {i}: {quick[i]} vs {slow[i]}");
        }

        Assert.Equal(1f, instant[0]);
    }

    [Fact]
    public void A_damped_float_follows_a_target_that_changes_between_frames()
    {
        var (_, a) = Figure();
        // Fifty frames are 1 s, or twenty damp times, so the value has settled near 1 before the
        // target turns round.
        for (var i = 0; i < 50; i++)
        {
            a.SetFloat("Blend", 1f, 0.05f, Frame);
        }

        for (var i = 0; i < 50; i++)
        {
            a.SetFloat("Blend", 0f, 0.05f, Frame);
            // Checked in each frame so that motion left over from the climb cannot push the value
            // past either end.
            Assert.InRange(a.GetFloat("Blend"), 0f, 1f);
        }

        Assert.Equal(0f, a.GetFloat("Blend"), 0.002f);
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_it_fires()
    {
        var (world, a) = Figure();
        Assert.True(a.IsInState(0, "Locomotion"));

        a.SetTrigger("death1");
        // A set trigger reads as true until the step in which a transition uses it up.
        Assert.True(a.GetBool("death1"));
        world.Step(Frame);

        Assert.True(a.IsInState(0, "death1"));
        Assert.Equal("death1", a.CurrentStateName);
        Assert.False(a.GetBool("death1"));
    }

    [Fact]
    public void A_trigger_that_no_transition_takes_stays_set_until_reset()
    {
        var (world, a) = Figure();
        a.SetTrigger("death0");
        world.Step(Frame);

        // "win" leaves only the standing state, so a fallen figure keeps the trigger.
        a.SetTrigger("win");
        // Two steps show that a waiting trigger is neither taken nor dropped as frames pass.
        world.Step(Frame);
        world.Step(Frame);
        Assert.True(a.IsInState(0, "death0"));
        Assert.True(a.GetBool("win"));

        a.ResetTrigger("win");
        Assert.False(a.GetBool("win"));
    }

    [Fact]
    public void The_win_trigger_moves_a_standing_figure_to_the_win_state_once()
    {
        var (world, a) = Figure();
        a.SetTrigger("win");
        world.Step(Frame);
        Assert.True(a.IsInState(0, "win"));
        Assert.False(a.GetBool("win"));

        // The trigger is spent and the figure's controller has no way out of "win", so a further
        // step only adds to the state's time.
        world.Step(Frame);
        Assert.True(a.IsInState(0, "win"));
        Assert.True(a.StateTime > 0f);
    }

    [Fact]
    public void A_disabled_animator_does_not_advance()
    {
        var (world, a) = Figure();
        a.Enabled = false;
        // The trigger is still recorded while the animator is off, and it fires in the first step
        // after it is switched on.
        a.SetTrigger("death2");
        world.Step(Frame);
        world.Step(Frame);

        Assert.True(a.IsInState(0, "Locomotion"));
        Assert.True(a.GetBool("death2"));

        a.Enabled = true;
        world.Step(Frame);
        Assert.True(a.IsInState(0, "death2"));
    }

    [Fact]
    public void Switched_on_again_it_starts_from_the_default_state_and_keeps_its_parameters()
    {
        var (world, a) = Figure();
        a.SetFloat("Random", 0.3f);
        a.SetTrigger("death0");
        world.Step(Frame);

        a.SceneObject.SetActive(false);
        // No step follows, so the reset comes from switching the object on, and the state time is
        // exactly zero.
        a.SceneObject.SetActive(true);

        Assert.True(a.IsInState(0, "Locomotion"));
        Assert.Equal(0f, a.StateTime);
        Assert.Equal(0.3f, a.GetFloat("Random"));
    }

    [Fact]
    public void Exit_times_and_float_conditions_gate_transitions()
    {
        var c = new AnimatorController("test").AddFloat("speed");
        c.AddState("Idle", length: 1f);
        c.AddState("Run");
        c.AddState("Tired");
        // Exit times are counted in state lengths, so 0.5 of the one-second "Idle" is 0.5 s. Both
        // the speed and the exit time must be met.
        c.AddTransition("Idle", "Run").When("speed", AnimatorConditionMode.Greater, 0.5f).WithExitTime(0.5f);
        c.AddTransition("Run", "Tired").WithExitTime(2f);
        var (world, a) = Figure(c);

        a.SetFloat("speed", 1f);
        // The speed condition already holds, so only the exit time keeps the figure in "Idle".
        // Stopping at 0.49 leaves room for rounding in the summed frame times.
        while (a.NormalizedTime < 0.49f)
        {
            Assert.True(a.IsInState(0, "Idle"));
            world.Step(Frame);
        }

        world.Step(Frame);
        world.Step(Frame);
        Assert.True(a.IsInState(0, "Run"));

        // These 99 steps add 1.98 s, which is not enough to leave "Run" at exit time 2. The two
        // steps after them carry it over.
        for (var i = 0; i < 99; i++)
        {
            world.Step(Frame);
        }

        Assert.True(a.IsInState(0, "Run"));
        world.Step(Frame);
        world.Step(Frame);
        Assert.True(a.IsInState(0, "Tired"));
    }

    [Fact]
    public void The_animator_advances_on_scaled_time()
    {
        var (world, a) = Figure();
        // Stopped time does not block transitions: the trigger still fires, but the new state's
        // time stays at zero.
        world.Time.TimeScale = 0f;
        a.SetTrigger("win");
        world.Step(Frame);
        world.Step(Frame);
        Assert.True(a.IsInState(0, "win"));
        Assert.Equal(0f, a.StateTime);
    }

    [Fact]
    public void An_unknown_or_mistyped_parameter_is_reported_once_and_changes_nothing()
    {
        var (world, a) = Figure();
        a.SetFloat("Blnd", 1f);
        a.SetFloat("Blnd", 1f);
        // "Blend" is a float, so using it as a trigger gives the second warning. The repeated
        // "Blnd" call adds none, which makes two in all.
        a.SetTrigger("Blend");

        Assert.Equal(0f, a.GetFloat("Blnd"));
        Assert.Equal(0f, a.GetFloat("Blend"));
        Assert.Equal(2, world.Log.Count(LogLevel.Warning));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.IsInState(1, "win"));
    }

    [Fact]
    public void A_parameter_read_and_written_by_id_is_the_one_of_that_name_and_a_wrong_id_is_reported_once()
    {
        var (world, a) = Figure();
        var blend = Animator.StringToHash("Blend");
        var shooting = Animator.StringToHash("shooting");
        var win = Animator.StringToHash("win");
        Assert.Equal(blend, Animator.StringToHash("Blend"));
        Assert.NotEqual(blend, Animator.StringToHash("blend"));

        a.SetFloat(blend, 0.25f);
        // One damped frame must leave the value strictly between its 0.25 start and the target of
        // 1, which shows that the id overload damps too.
        a.SetFloat(blend, 1f, 0.1f, Frame);
        Assert.Equal(a.GetFloat("Blend"), a.GetFloat(blend));
        Assert.InRange(a.GetFloat(blend), 0.26f, 0.99f);
        a.SetBool(shooting, true);
        Assert.True(a.GetBool("shooting"));
        a.SetTrigger(win);
        // Set and reset before the step, the trigger leaves nothing for the transition to take.
        a.ResetTrigger(win);
        world.Step(Frame);
        Assert.True(a.IsInState(0, "Locomotion"));
        a.SetTrigger(win);
        world.Step(Frame);
        Assert.True(a.IsInState(0, "win"));

        a.SetFloat(Animator.StringToHash("Blnd"), 1f);
        a.SetFloat(Animator.StringToHash("Blnd"), 1f);
        // Here the id is known but belongs to a float, so it is reported separately from the
        // unknown id, whose two uses count once.
        a.SetTrigger(blend);
        Assert.Equal(2, world.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_condition_on_a_parameter_added_after_its_transition_holds_once_the_parameter_exists()
    {
        var c = new AnimatorController("late");
        c.AddState("Idle");
        c.AddState("Run");
        // "go" is not declared yet, so the condition cannot hold and the figure stays in "Idle"
        // without logging an error.
        c.AddTransition("Idle", "Run").When("go");
        var (world, a) = Figure(c);
        world.Step(Frame);
        Assert.True(a.IsInState(0, "Idle"));

        // An animator bound after the parameter came sees it, though the transition was checked without it before.
        c.AddBool("go", true);
        var later = world.CreateObject("later").AddComponent<Animator>();
        later.Controller = c;
        world.Step(Frame);
        world.Step(Frame);
        Assert.True(later.IsInState(0, "Run"));
        // The first animator shares the controller but was bound before "go" existed, so it does
        // not pick the parameter up.
        Assert.True(a.IsInState(0, "Idle"));
        Assert.Equal(0, world.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_copy_of_a_playing_animator_advances_on_its_own()
    {
        var (world, a) = Figure();
        var copy = world.Instantiate(a, null);

        // Only the copy's trigger is set, so shared parameters or state would show up as the
        // source animator moving too.
        copy.SetTrigger("win");
        world.Step(Frame);

        Assert.True(copy.IsInState(0, "win"));
        Assert.True(a.IsInState(0, "Locomotion"));
    }
}
