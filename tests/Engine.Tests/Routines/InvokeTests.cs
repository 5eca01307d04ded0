/*
 * Checks calls scheduled by method name on a behaviour: single, repeating, cancelled, orphaned and
 * re-armed ones. xUnit builds a new instance for each test, so each gets its own Host world and
 * Caller. A test schedules Ping or Pong, steps frames, then reads the frame numbers Ping noted or
 * the count Pong kept. The expected frames follow from 0.02 seconds a frame, so a delay of 0.1
 * seconds falls due in frame 5.
 */
using Engine.Core;
using CrowdBattle.Testing;

namespace Engine.Tests.Routines;

public sealed class InvokeTests : IDisposable
{
    private readonly Host _host = new();
    private readonly Caller _caller;

    public InvokeTests() => _caller = _host.World.CreateObject("caller").AddComponent<Caller>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Zero and negative delays still wait for frame 1 instead of running inside Invoke. A delay of
    /// 0.11 lies between frame 5 (0.10) and frame 6 (0.12), so it runs in 6.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { 1 })]
    [InlineData(-1f, new[] { 1 })]
    [InlineData(0.1f, new[] { 5 })]
    [InlineData(0.11f, new[] { 6 })]
    public void A_delayed_call_runs_once_in_the_first_frame_its_delay_has_passed(float delay, int[] frames)
    {
        _caller.Invoke(nameof(Caller.Ping), delay);
        Assert.True(_caller.IsInvoking(nameof(Caller.Ping)));
        _host.Step(20);

        Assert.Equal(frames, _caller.frames);
        Assert.False(_caller.IsInvoking(nameof(Caller.Ping)));
    }

    [Fact]
    public void A_repeating_call_runs_after_its_first_delay_then_every_period_until_cancelled()
    {
        _caller.InvokeRepeating(nameof(Caller.Ping), 0.2f, 0.1f);
        // The first call comes at 0.2 / 0.02 = frame 10 and the rest 5 frames apart, so 36 steps
        // hold six calls.
        _host.Step(36);
        Assert.Equal([10, 15, 20, 25, 30, 35], _caller.frames);

        _caller.CancelInvoke(nameof(Caller.Ping));
        _host.Step(20);
        Assert.Equal(6, _caller.frames.Count);
    }

    [Fact]
    public void Cancelling_by_name_leaves_other_calls_and_cancelling_all_ends_them()
    {
        _caller.Invoke(nameof(Caller.Ping), 0.1f);
        // Pong is private to Caller, so nameof cannot reach it from here and the name has to be a
        // literal.
        _caller.Invoke("Pong", 0.1f);
        _caller.CancelInvoke(nameof(Caller.Ping));
        _host.Step(10);
        Assert.Empty(_caller.frames);
        Assert.Equal(1, _caller.pongs);

        _caller.InvokeRepeating(nameof(Caller.Ping), 0f, 0.02f);
        _caller.Invoke("Pong", 0.1f);
        _caller.CancelInvoke();
        _host.Step(10);
        Assert.Empty(_caller.frames);
        Assert.Equal(1, _caller.pongs);
    }

    [Fact]
    public void A_destroyed_owner_gets_no_more_calls_and_a_missing_method_is_logged()
    {
        _caller.InvokeRepeating(nameof(Caller.Ping), 0f, 0.02f);
        _host.Step(2);
        // Destroy takes effect within the next step, after that frame's scheduled calls, which is
        // why frame 3 is still noted below.
        _host.World.Destroy(_caller.SceneObject);
        _host.Step(5);

        Assert.Equal([1, 2, 3], _caller.frames);
        Assert.Equal(0, _host.World.InvokeScheduler.Count);

        var other = _host.World.CreateObject("other").AddComponent<Caller>();
        // The name is looked up in Invoke itself: the error is there without a step.
        other.Invoke("Nothing", 0f);
        Assert.Single(_host.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_call_may_schedule_the_next_one_without_allocating_a_new_entry_each_time()
    {
        _caller.rearm = true;
        _caller.Invoke(nameof(Caller.Ping), 0.1f);
        _host.Step(21);

        // Ping schedules its successor while it is being run, 5 frames on. After 21 steps the call
        // for frame 25 is the one entry left.
        Assert.Equal([5, 10, 15, 20], _caller.frames);
        Assert.Equal(1, _host.World.InvokeScheduler.Count);
    }

    private sealed class Caller : Behaviour
    {
        public readonly List<int> frames = [];
        public int pongs;
        public bool rearm;

        public void Ping()
        {
            frames.Add(World.Time.FrameCount);
            if (rearm)
            {
                Invoke(nameof(Ping), 0.1f);
            }
        }

        private void Pong() => pongs++;
    }
}
