/*
 * Checks when routines step, how long their waits last, and what ends them. The owner is a
 * Recorder that writes its frame calls to a shared Journal; the Steps iterator writes to the same
 * journal, so one list shows the order of both. The constructor runs one frame and empties the
 * journal, which is why tests begin in frame 1 with nothing recorded. At 0.02 seconds a frame, the
 * expected frame numbers can be worked out from the waits.
 */
using System.Collections;
using Engine.Core;
using Engine.Routines;
using Engine.Tests.Support;
using CrowdBattle.Testing;

namespace Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly Host _host = new();
    private readonly Journal _journal = new();
    private readonly Recorder _owner;

    public RoutineTests()
    {
        _owner = Recorder.On(_host.World, "owner", _journal);
        _host.Step();
        _journal.Take();
    }

    public void Dispose() => _host.Dispose();

    private int Frame => _host.World.Time.FrameCount;

    /// <summary>
    /// Each line carries the frame in which it was written. As an iterator it does nothing until it
    /// is first advanced, so "step0" marks the moment the scheduler took the first step, and "end"
    /// the step that finished the routine.
    /// </summary>
    private IEnumerator Steps(int count, object? wait)
    {
        for (var i = 0; i < count; i++)
        {
            _journal.Add($"step{i}@{Frame}");
            yield return wait;
        }

        _journal.Add($"end@{Frame}");
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call_and_later_steps_after_the_frame_calls_before_the_late_pass()
    {
        // With two steps, the first is journalled in the start call, the second in frame 2, and
        // frame 3 runs off the end. In both frames the routine's line must stand between Update
        // and LateUpdate.
        var routine = _owner.StartRoutine(Steps(2, null));
        Assert.Equal(["step0@1"], _journal.Take());
        Assert.True(routine.IsRunning);

        _host.Step(2);

        Assert.Equal(["owner.Update", "step1@2", "owner.LateUpdate", "owner.Update", "end@3", "owner.LateUpdate"], _journal.Take());
        Assert.False(routine.IsRunning);
    }

    /// <summary>
    /// A frame adds 0.02 times the scale. At scale 1 a wait of 0.05 needs 3 frames (0.06); at 0.5 a
    /// wait of 0.1 needs 10 of 0.01; at 2 it needs 3 of 0.04, since two give only 0.08. Waits of
    /// zero or less still take one frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1)]
    [InlineData(1f, -1f, 1)]
    [InlineData(1f, 0.02f, 1)]
    [InlineData(1f, 0.05f, 3)]
    [InlineData(1f, 0.1f, 5)]
    [InlineData(0.5f, 0.1f, 10)]
    [InlineData(2f, 0.1f, 3)]
    public void A_wait_resumes_in_the_first_frame_whose_scaled_time_reaches_its_end(float timeScale, float seconds, int frames)
    {
        _host.World.Time.TimeScale = timeScale;
        var started = Frame;
        _owner.StartRoutine(Steps(1, new WaitForSeconds(seconds)));
        _host.StepUntil(() => _journal.Lines.Exists(s => s.StartsWith("end@", StringComparison.Ordinal)), 100);

        // Only routine lines contain an "@", so this drops the owner's own Update and LateUpdate
        // entries.
        Assert.Equal([$"step0@{started}", $"end@{started + frames}"], _journal.Lines.FindAll(s => s.Contains('@')));
    }

    [Fact]
    public void Time_scale_zero_holds_timed_waits_and_timers_while_frames_go_on()
    {
        _owner.StartRoutine(Steps(1, new WaitForSeconds(0.05f)));
        _owner.StartRoutine(NextFrames());
        _owner.Invoke(nameof(Recorder.Tick), 0.05f);
        // Set after the start calls, so both timers are already under way when time stops. Fifty
        // empty frames lead from frame 1 to frame 51.
        _host.World.Time.TimeScale = 0f;
        _host.Step(50);

        Assert.DoesNotContain(_journal.Lines, s => s.StartsWith("end", StringComparison.Ordinal) || s == "owner.invoke");
        // Waits for the next frame go on: frames still happen, with no time in them.
        Assert.Contains("frame@51", _journal.Lines);

        _host.World.Time.TimeScale = 1f;
        // Three frames add 0.06 seconds, enough for the 0.05 second waits, which had gained
        // nothing before. They end in frame 54.
        _host.Step(3);
        Assert.Contains("end@54", _journal.Lines);
        Assert.Contains("owner.invoke", _journal.Lines);

        IEnumerator NextFrames()
        {
            while (true)
            {
                yield return null;
                _journal.Add($"frame@{Frame}");
            }
        }
    }

    [Theory]
    [InlineData("stop the routine")]
    [InlineData("stop by name")]
    [InlineData("stop all")]
    [InlineData("switch the object off")]
    [InlineData("switch the parent off")]
    [InlineData("destroy the behaviour")]
    [InlineData("destroy the object")]
    public void A_routine_ended_from_outside_runs_none_of_its_remaining_steps(string how)
    {
        var parent = _host.World.CreateObject("parent");
        // The owner hangs under a parent so that switching off or destroying an ancestor can be
        // tried too.
        _owner.Transform.SetParent(parent.Transform);
        var routine = _owner.StartRoutine(nameof(Recorder.Counting))!;
        // A second routine of the same owner tells the narrow endings from the wide ones. It has
        // ten steps, more than the test runs frames, so it cannot end by itself.
        var other = _owner.StartRoutine(Steps(10, null));
        _host.Step();

        switch (how)
        {
            case "stop the routine":
                _owner.StopRoutine(routine);
                break;
            case "stop by name":
                _owner.StopRoutine(nameof(Recorder.Counting));
                break;
            case "stop all":
                _owner.StopAllRoutines();
                break;
            case "switch the object off":
                // Switched straight back on: a routine that was merely paused would go on counting
                // in the frames below.
                _owner.SceneObject.SetActive(false);
                _owner.SceneObject.SetActive(true);
                break;
            case "switch the parent off":
                parent.SetActive(false);
                parent.SetActive(true);
                break;
            case "destroy the behaviour":
                // Destruction is carried out during a step, so one is needed before the count is
                // read.
                _host.World.Destroy(_owner);
                _host.Step();
                break;
            case "destroy the object":
                _host.World.Destroy(parent);
                _host.Step();
                break;
        }

        var counted = _owner.counted;
        _host.Step(3);

        Assert.False(routine.IsRunning);
        Assert.Equal(counted, _owner.counted);
        Assert.Equal(how != "stop the routine" && how != "stop by name", !other.IsRunning);
        // Stopping by handle or by name leaves the other routine as the only one scheduled; the
        // remaining endings leave none.
        Assert.Equal(how is "stop the routine" or "stop by name" ? 1 : 0, _host.World.RoutineScheduler.Count);
    }

    [Fact]
    public void A_disabled_behaviour_keeps_its_routines()
    {
        var routine = _owner.StartRoutine(nameof(Recorder.Counting))!;
        _owner.Enabled = false;
        _host.Step(3);

        Assert.True(routine.IsRunning);
        // One count from the start call and one from each of the three frames. Disabling the
        // behaviour, unlike switching its object off, does not touch its routines.
        Assert.Equal(4, _owner.counted);
    }

    [Fact]
    public void Routines_started_by_name_take_an_argument_and_a_missing_one_is_logged()
    {
        _owner.StartRoutine(nameof(Recorder.CountingFrom), 10);
        Assert.Equal(11, _owner.counted);

        Assert.Null(_owner.StartRoutine("NoSuchRoutine"));
        // Tick does exist on the recorder, as the timer test shows, but it cannot be started as a
        // routine, so it is refused and logged like a missing name.
        Assert.Null(_owner.StartRoutine(nameof(Recorder.Tick)));
        Assert.Equal(2, _host.Messages(LogLevel.Error).Count);
    }

    [Fact]
    public void A_routine_can_wait_for_another_and_a_failing_one_is_logged_and_ends()
    {
        _owner.StartRoutine(Outer());
        Assert.Equal(["outer", "step0@1"], _journal.Take());
        var failing = _owner.StartRoutine(Failing());
        _host.Step(3);

        // The yielded enumerator takes its first step in the same start call and ends in frame 2;
        // the outer routine resumes one frame later. The failing routine throws in frame 2 and
        // does not hold up the other.
        Assert.Equal(["end@2", "outer done@3"], _journal.Lines.FindAll(s => s.Contains('@')));
        Assert.False(failing.IsRunning);
        Assert.Contains("broken", Assert.Single(_host.Messages(LogLevel.Error)), StringComparison.Ordinal);

        IEnumerator Outer()
        {
            _journal.Add("outer");
            yield return Steps(1, null);
            _journal.Add($"outer done@{Frame}");
        }

        static IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("broken");
        }
    }

    [Fact]
    public void A_routine_started_by_a_destroy_call_ends_with_its_owner()
    {
        var last = _host.World.CreateObject("last").AddComponent<LastWords>();
        _host.World.Destroy(last.SceneObject);
        _host.Step(3);

        // The start call inside OnDestroy still takes the first step, which gives the 1. The
        // endless loop would add more in the next frames if the routine outlived its owner.
        Assert.Equal(1, last.steps);
        Assert.Equal(0, _host.World.RoutineScheduler.Count);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        _owner.SceneObject.SetActive(false);
        // Drops whatever the switch-off recorded, so the empty journal below speaks only for the
        // routine.
        _journal.Take();

        var routine = _owner.StartRoutine(Steps(1, null));

        // A refused start still gives back a handle, one that is not running, unlike a start by an
        // unknown name, which gives null.
        Assert.False(routine.IsRunning);
        Assert.Empty(_journal.Lines);
        Assert.Single(_host.Messages(LogLevel.Error));
    }

    private sealed class LastWords : Behaviour
    {
        public int steps;

        protected override void OnDestroy() => StartRoutine(Talk());

        private IEnumerator Talk()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }
}
