/*
 * Checks routines started through StartPooledRoutine, which gives back no handle and whose
 * bookkeeping records are reused. Because there is no handle, tests watch them from outside: Steps
 * notes the frames it was advanced in and how often it was disposed, RoutineScheduler.Count tells
 * how many are alive, and the thread's allocation counter shows when new records are made.
 * WaitOnce is the allocation-free enumerator for the measuring tests and must be rewound with
 * Begin before it is started again.
 */
using System.Collections;
using Engine.Core;
using Engine.Routines;
using CrowdBattle.Testing;

namespace Engine.Tests.Routines;

public sealed class PooledRoutineTests : IDisposable
{
    private readonly Host _host = new();
    private readonly Runner _runner;

    public PooledRoutineTests() => _runner = _host.Build(w => w.CreateObject("runner").AddComponent<Runner>());

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_pooled_routine_steps_like_any_other_and_its_enumerator_is_disposed_once_when_it_ends()
    {
        var steps = new Steps(_host.World, waitSeconds: 0.1f);

        _runner.StartPooledRoutine(steps);
        // The first step runs inside the start call, while the frame count is still 0. The 0.1
        // second wait then ends in frame 5, where MoveNext returns false and the routine is
        // disposed.
        Assert.Equal([0], steps.Frames);
        _host.Step(10);

        Assert.Equal([0, 5], steps.Frames);
        Assert.Equal(1, steps.Disposed);
        Assert.Equal(0, _host.World.RoutineScheduler.Count);
    }

    public enum Ending
    {
        StopAll,
        SwitchOff,
    }

    [Theory]
    [InlineData(Ending.StopAll)]
    [InlineData(Ending.SwitchOff)]
    public void A_stopped_pooled_routine_takes_no_more_steps_and_is_disposed_once(Ending ending)
    {
        var steps = new Steps(_host.World, waitSeconds: 0.1f);
        _runner.StartPooledRoutine(steps);
        _host.Step();

        if (ending == Ending.StopAll)
        {
            _runner.StopAllRoutines();
        }
        else
        {
            _runner.SceneObject.SetActive(false);
        }

        // Ten frames reach well past frame 5, where the wait would have ended, so a routine that
        // was still alive would add a second entry to Frames.
        _host.Step(10);
        Assert.Equal([0], steps.Frames);
        Assert.Equal(1, steps.Disposed);
    }

    [Fact]
    public void Records_of_ended_pooled_routines_serve_later_ones_without_mixing_them_up()
    {
        // A wait of 0 makes Steps yield null, which resumes in the next frame: this one runs in
        // frames 0 and 1 and has ended before the second starts in frame 2, leaving its record
        // free for reuse.
        var first = new Steps(_host.World, waitSeconds: 0f);
        var second = new Steps(_host.World, waitSeconds: 0.04f);
        _runner.StartPooledRoutine(first);
        _host.Step(2);
        _runner.StartPooledRoutine(second);
        // Started in frame 2 with 0.2 seconds to wait, it is due in frame 12. At frame 7 it must
        // still run, whatever happened to the pooled records around it.
        var handle = _runner.StartRoutine(new Steps(_host.World, waitSeconds: 0.2f));
        _host.Step(5);

        Assert.Equal([0, 1], first.Frames);
        Assert.Equal([2, 4], second.Frames);
        Assert.Equal(1, first.Disposed);
        Assert.Equal(1, second.Disposed);
        Assert.True(handle.IsRunning);
    }

    [Fact]
    public void A_pooled_routine_whose_clean_up_fails_is_logged_and_the_frame_goes_on()
    {
        // The start call takes the routine to its first yield and the step to its second, both
        // inside the try. Stopping it there makes disposal run the finally block, so the exception
        // comes from the clean-up and not from a step.
        _runner.StartPooledRoutine(FailsOnCleanUp());
        _host.Step();
        _runner.StopAllRoutines();

        _host.Step();

        Assert.Single(_host.Messages(LogLevel.Error));
        Assert.Equal(0, _host.World.RoutineScheduler.Count);
    }

    [Fact]
    public void A_climbing_number_of_pooled_routines_makes_records_in_a_few_batches_not_at_every_new_peak()
    {
        // As bullets in flight or fire waits under way: each routine waits ten frames, and a few more start each
        // second, so nearly every frame sees more routines at once than ever before.
        var wait = new WaitForSeconds(10 * Host.DefaultFrameTime);
        // The enumerators are made up front and share one wait, so that the loop below measures
        // the scheduler's allocations and not its own.
        var waits = new List<WaitOnce>();
        for (var i = 0; i < 400; i++)
        {
            waits.Add(new WaitOnce(wait));
        }

        var next = 0;
        var allocatingFrames = 0;
        for (var f = 0; f < 500; f++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Starts climb from 10 a frame to 19 in the last fifty frames. With 400 enumerators in
            // rotation, one comes round again after 21 frames at the earliest, long after its
            // ten-frame wait has ended, so no running routine is rewound.
            for (var i = 0; i < 10 + (f / 50); i++)
            {
                var routine = waits[next++ % waits.Count];
                routine.Begin();
                _runner.StartPooledRoutine(routine);
            }

            _host.World.Step(Host.DefaultFrameTime);
            // The first 100 frames are warm-up. The counter only grows, so a higher reading means
            // that a start or the step allocated in this frame.
            if (f >= 100 && GC.GetAllocatedBytesForCurrentThread() > before)
            {
                allocatingFrames++;
            }
        }

        // From about 100 routines at once to about 170; one record at a time would allocate in some 80 frames.
        Assert.InRange(allocatingFrames, 0, 4);
        // In the end 19 routines start each frame and about nine such groups are still waiting
        // after the step, roughly 171. This shows the load really climbed and the low count above
        // was not won by idling.
        Assert.InRange(_host.World.RoutineScheduler.Count, 150, 200);
    }

    [Fact]
    public void Behaviours_running_routines_for_the_first_time_allocate_nothing_once_the_records_are_made()
    {
        // As units in their first fight, or bullets on their first flight.
        var wait = new WaitForSeconds(0.1f);
        var routines = new List<WaitOnce>();
        for (var i = 0; i < 60; i++)
        {
            routines.Add(new WaitOnce(wait));
        }

        // Creating objects allocates, so the new behaviours are made before the measured stretch.
        // They have never run a routine when it begins.
        var fresh = _host.Build(w => Enumerable.Range(0, 20).Select(i => w.CreateObject("fresh").AddComponent<Runner>()).ToList());
        foreach (var routine in routines)
        {
            routine.Begin();
            _runner.StartPooledRoutine(routine);
        }

        // The waits end in frame 5, so after ten frames all 60 records have been made and given
        // back.
        _host.Step(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < routines.Count; i++)
        {
            routines[i].Begin();
            fresh[i % fresh.Count].StartPooledRoutine(routines[i]);
        }

        _host.World.Step(Host.DefaultFrameTime);
        // Both ways of ending routines lie inside the measured stretch, so stopping has to be free
        // of allocations as well.
        fresh[0].StopAllRoutines();
        fresh[1].SceneObject.SetActive(false);
        _host.World.Step(Host.DefaultFrameTime);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The 60 routines are dealt out over 20 behaviours, three each. Stopping one behaviour and
        // switching off another ends six, and only two frames have passed, so the other 54 still
        // wait.
        Assert.Equal(routines.Count - 6, _host.World.RoutineScheduler.Count);
    }

    private static IEnumerator FailsOnCleanUp()
    {
        try
        {
            yield return null;
            yield return null;
        }
        finally
        {
            throw new InvalidOperationException("clean-up failed");
        }
    }

    public sealed class Runner : Behaviour
    {
    }

    /// <summary>Waits once and ends; reused for routine after routine.</summary>
    private sealed class WaitOnce(WaitForSeconds wait) : IEnumerator
    {
        private bool _waited;

        public object? Current => _waited ? wait : null;

        public void Begin() => _waited = false;

        /// <summary>
        /// The first call sets the flag and returns true; the next returns false and ends the
        /// routine. Without Begin in between, a reused instance would end at its first step.
        /// </summary>
        public bool MoveNext() => !_waited && (_waited = true);

        public void Reset() => Begin();
    }

    /// <summary>Notes the frame of its first step and of the step after one wait.</summary>
    private sealed class Steps(World world, float waitSeconds) : IEnumerator, IDisposable
    {
        private int _state;

        public List<int> Frames { get; } = [];

        public int Disposed { get; private set; }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            // Noted before the state is checked, so any step taken after the end would show up as
            // an extra frame.
            Frames.Add(world.Time.FrameCount);
            if (_state++ == 0)
            {
                Current = waitSeconds > 0f ? new WaitForSeconds(waitSeconds) : null;
                return true;
            }

            return false;
        }

        public void Reset() => _state = 0;

        /// <summary>
        /// Counts instead of setting a flag, so that a second disposal is caught as well.
        /// </summary>
        public void Dispose() => Disposed++;
    }
}
