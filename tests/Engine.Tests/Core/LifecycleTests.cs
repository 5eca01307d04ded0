/*
 * Pins down when the engine calls behaviours: the order within a frame, creation, start, enabling,
 * destruction, failing calls and the clock. Make creates a Recorder that writes its calls into the
 * shared journal, and the tests run frames with _host.Step and compare the lines. Take returns
 * what was written since the previous Take, so a bare Take() drops lines a test does not care
 * about. Outside _host.Build the creation calls run at once; inside it they wait until the build
 * ends, which leaves time to set fields, hooks and flags first.
 */
using System.Collections;
using Engine.Core;
using Engine.Tests.Support;
using CrowdBattle.Testing;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly Host _host = new();
    private readonly Journal _journal = new();

    public void Dispose() => _host.Dispose();

    private World World => _host.World;

    /// <summary>
    /// Outside a build, Awake and OnEnable are already in the journal when this returns, so a hook
    /// meant for Awake has to be set inside _host.Build.
    /// </summary>
    private Recorder Make(string label, Transform? parent = null) => Recorder.On(World, label, _journal, parent);

    private List<string> Take() => _journal.Take();

    [Fact]
    public void A_frame_runs_start_update_contacts_routines_timers_tweens_late_pass_then_end()
    {
        // Adds marks for the contact, timed and end-of-frame stages, so the behaviour calls can be
        // placed between them.
        World.AddSystem(new StageRecorder(_journal));
        var a = Make("a");
        a.onStart = r =>
        {
            r.StartRoutine(Loop(r));
            r.Invoke(nameof(Recorder.Tick), 0f);
        };
        Assert.Equal(["a.Awake", "a.OnEnable"], Take());

        _host.Step();
        // The routine's first step runs inside the start call; timers wait for the next frame.
        Assert.Equal(["a.Start", "a.routine", "a.Update", "contacts", "timed", "a.LateUpdate", "end"], Take());

        // From the second frame on, the routine resumes after the contact stage and not inside
        // Start. The invoke with delay zero fires here, one frame after it was asked for.
        _host.Step();
        Assert.Equal(["a.Update", "contacts", "a.routine", "a.invoke", "timed", "a.LateUpdate", "end"], Take());
        _host.AssertNoErrors();

        static IEnumerator Loop(Recorder r)
        {
            // Endless on purpose: each yield hands control back, so one "routine" line is written
            // per frame.
            while (true)
            {
                r.Write("routine");
                yield return null;
            }
        }
    }

    [Fact]
    public void Behaviours_are_called_in_creation_order_whenever_they_were_switched_on()
    {
        Recorder a = null!, b = null!, c = null!;
        // Inside the build, b is switched off before its creation calls are due, so its Awake
        // comes only when it is switched on after the first frame. It must still be called between
        // a and c.
        _host.Build(_ =>
        {
            a = Make("a");
            b = Make("b");
            b.SceneObject.SetActive(false);
            c = Make("c");
        });
        _host.Step();
        b.SceneObject.SetActive(true);
        // Made during a frame: first called in the next one, after everything older.
        a.onUpdate = _ => Make("d");
        _host.Step();
        // Without this, a would make another "d" in every later frame.
        a.onUpdate = null;
        Take();

        // The start pass comes before the updates, so d.Start leads the list although d is the
        // youngest and is updated last.
        _host.Step();
        Assert.Equal(
            ["d.Start", "a.Update", "b.Update", "c.Update", "d.Update", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate", "d.LateUpdate"],
            Take());
    }

    /// <summary>
    /// An object made before or during the start pass of frame 1 starts in frame 1. One made in
    /// that frame's Update or LateUpdate has missed the pass and starts in frame 2. The routine
    /// takes its first step in frame 1 and makes the object when it resumes in frame 2, after that
    /// frame's start pass, so the start falls in frame 3.
    /// </summary>
    [Theory]
    [InlineData("between frames", 1)]
    [InlineData("Start", 1)]
    [InlineData("Update", 2)]
    [InlineData("routine", 3)]
    [InlineData("LateUpdate", 2)]
    public void Start_runs_once_before_the_first_frame_call_of_an_object_made_at_any_moment(string madeIn, int firstFrame)
    {
        var maker = Make("maker");
        var made = 0;
        void MakeOnce()
        {
            // The Update and LateUpdate hooks run each frame; the counter lets only the first call
            // make an object.
            if (made++ == 0)
            {
                var n = Make("n");
                n.onStart = r => r.Write($"Start@{World.Time.FrameCount}");
                n.onUpdate = r => r.Write($"Update@{World.Time.FrameCount}");
            }
        }

        switch (madeIn)
        {
            case "between frames":
                MakeOnce();
                break;
            case "Start":
                maker.onStart = _ => MakeOnce();
                break;
            case "Update":
                maker.onUpdate = _ => MakeOnce();
                break;
            case "routine":
                maker.onStart = r => r.StartRoutine(Later(MakeOnce));
                break;
            case "LateUpdate":
                maker.onLateUpdate = _ => MakeOnce();
                break;
        }

        // Four frames are needed by the routine case, whose object starts in frame 3 and must show
        // a second update in frame 4.
        _host.Step(4);

        // The recorder also writes plain lines such as "n.Start"; the '@' keeps only the lines
        // from the hooks, which carry the frame number.
        var calls = _journal.Lines.FindAll(s => s.StartsWith("n.", StringComparison.Ordinal) && s.Contains('@'));
        Assert.Equal([$"n.Start@{firstFrame}", $"n.Update@{firstFrame}", $"n.Update@{firstFrame + 1}"], calls.Take(3));
        Assert.Single(calls, s => s.StartsWith("n.Start", StringComparison.Ordinal));

        static IEnumerator Later(Action action)
        {
            yield return null;
            action();
        }
    }

    [Fact]
    public void A_behaviour_made_disabled_starts_only_once_it_is_enabled()
    {
        Recorder r = null!;
        // The build holds Awake back until the label and journal are set and the flag is off.
        _host.Build(_ =>
        {
            r = World.CreateObject("r").AddComponent<Recorder>();
            r.label = "r";
            r.journal = _journal;
            r.Enabled = false;
        });
        _host.Step(2);
        // A disabled behaviour on an active object still gets Awake, but no OnEnable, Start or
        // Update, however many frames pass.
        Assert.Equal(["r.Awake"], Take());

        r.Enabled = true;
        Assert.Equal(["r.OnEnable"], Take());
        _host.Step();
        Assert.Equal(["r.Start", "r.Update", "r.LateUpdate"], Take());
    }

    [Fact]
    public void A_behaviour_switched_off_before_its_start_starts_in_its_first_place_in_the_queue_once_on_again()
    {
        // Queued first, switched off before any frame: behaviours queued later do not overtake it once it is back.
        var early = Make("early");
        Make("late");
        // Taken out before its start ran. The frame below starts "late" alone, while "early" keeps
        // its older place in the queue.
        early.SceneObject.SetActive(false);
        _host.Step();
        Take();

        var last = Make("last");
        early.SceneObject.SetActive(true);
        _host.Step();
        Assert.Equal(["early.Start", "last.Start"], Take().FindAll(e => e.EndsWith(".Start", StringComparison.Ordinal)));

        // Switched on by a start that runs after its place, it waits for the next frame; behind it, the same frame.
        var first = Make("first");
        var trigger = Make("trigger");
        var behind = Make("behind");
        first.SceneObject.SetActive(false);
        trigger.SceneObject.SetActive(false);
        behind.SceneObject.SetActive(false);
        // A frame with the three switched off: none of them starts, and their order in the queue
        // stays first, trigger, behind.
        _host.Step();
        Take();
        // When this hook runs, the start pass has gone past the place of "first" but has not yet
        // reached "behind".
        trigger.onStart = _ =>
        {
            first.SceneObject.SetActive(true);
            behind.SceneObject.SetActive(true);
        };
        trigger.SceneObject.SetActive(true);
        _host.Step();
        Assert.Equal(["trigger.Start", "behind.Start"], Take().FindAll(e => e.EndsWith(".Start", StringComparison.Ordinal)));
        _host.Step();
        Assert.Equal(["first.Start"], Take().FindAll(e => e.EndsWith(".Start", StringComparison.Ordinal)));
    }

    [Fact]
    public void Enable_and_disable_follow_the_parents_activity_and_the_enabled_flag()
    {
        Recorder p = null!, c = null!, g = null!;
        _host.Build(_ =>
        {
            p = Make("p");
            c = Make("c", p.Transform);
            g = Make("g", c.Transform);
            // Still inside the build, so g is inactive before its creation calls would come and
            // gets none until it is switched on further down.
            g.SceneObject.SetActive(false);
        });
        // An object that starts inactive is not created until it is first switched on.
        Assert.Equal(["p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable"], Take());

        p.SceneObject.SetActive(false);
        Assert.Equal(["p.OnDisable", "c.OnDisable"], Take());
        Assert.True(c.SceneObject.ActiveSelf);
        Assert.False(c.SceneObject.ActiveInHierarchy);
        Assert.False(c.IsActiveAndEnabled);

        p.SceneObject.SetActive(true);
        Assert.Equal(["p.OnEnable", "c.OnEnable"], Take());

        // With its own flag off, c hears nothing when its parent goes off and on; only p reports
        // those two changes.
        c.Enabled = false;
        p.SceneObject.SetActive(false);
        p.SceneObject.SetActive(true);
        Assert.Equal(["c.OnDisable", "p.OnDisable", "p.OnEnable"], Take());
        c.Enabled = true;
        Assert.Equal(["c.OnEnable"], Take());

        // The first time g becomes active, so Awake comes before OnEnable. Later switches bring
        // OnEnable alone.
        g.SceneObject.SetActive(true);
        Assert.Equal(["g.Awake", "g.OnEnable"], Take());

        // Moving under an inactive parent switches the subtree off.
        var off = World.CreateObject("off");
        off.SetActive(false);
        c.Transform.SetParent(off.Transform);
        Assert.Equal(["c.OnDisable", "g.OnDisable"], Take());

        // Only p is still active. It was switched off and on before this first frame, yet it gets
        // a single Start.
        _host.Step();
        Assert.Equal(["p.Start", "p.Update", "p.LateUpdate"], Take());
    }

    [Fact]
    public void An_enable_call_that_switches_its_object_off_leaves_the_children_off()
    {
        Recorder p = null!;
        _host.Build(_ =>
        {
            // Made inactive within the build, so neither p nor its child has had Awake when the
            // switching component is added.
            p = Make("p");
            Make("c", p.Transform);
            p.SceneObject.SetActive(false);
        });
        // Added after the recorder, so p.OnEnable is written first; then this component's OnEnable
        // switches the object off, which brings p.OnDisable.
        var shy = p.SceneObject.AddComponent<SwitchOffOnEnable>();
        Take();

        p.SceneObject.SetActive(true);

        Assert.False(p.SceneObject.ActiveSelf);
        Assert.False(p.Transform.GetChild(0).SceneObject.ActiveInHierarchy);
        // No line from "c": the switch-on must stop before the child once the parent is off again,
        // so the child is not even created.
        Assert.Equal(["p.Awake", "p.OnEnable", "p.OnDisable"], Take());
        Assert.False(shy.IsActiveAndEnabled);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_then_disables_and_destroys_the_whole_tree()
    {
        var a = Make("a");
        var child = Make("child", a.Transform);
        var b = Make("b");
        var bChild = World.CreateObject("b child", b.Transform);
        _host.Step();
        Take();

        // Asks for a twice to show that a repeated request brings only one set of calls. The
        // objects still exist here, because requests are carried out at the end of the frame.
        b.onUpdate = _ =>
        {
            World.Destroy(bChild);
            World.Destroy(a.SceneObject);
            World.Destroy(a.SceneObject);
            Assert.True(a.Exists());
        };
        _host.Step();

        // Everything still gets its LateUpdate in this frame. Then the whole tree is disabled
        // before any of it is destroyed, children ahead of their parent in both passes.
        Assert.Equal(
            [
                "a.Update", "child.Update", "b.Update", "a.LateUpdate", "child.LateUpdate", "b.LateUpdate",
                "child.OnDisable", "a.OnDisable", "child.OnDestroy", "a.OnDestroy",
            ],
            Take());
        Assert.False(a.Exists());
        Assert.False(a.SceneObject.Exists());
        Assert.False(child.Transform.Exists());
        Assert.DoesNotContain(child.SceneObject, World.Objects);
        Assert.Equal([b.SceneObject], World.Objects);
        Assert.Equal(0, b.Transform.ChildCount);

        // The hook would otherwise ask to destroy the same objects again in the next frame.
        b.onUpdate = null;
        _host.Step();
        Assert.Equal(["b.Update", "b.LateUpdate"], Take());
        // Exists is an extension method, so it can be called on a null reference and answers
        // false.
        Assert.False((null as SceneObject).Exists());
        Assert.False((null as Recorder).Exists());
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var a = Make("a");
        var extra = a.SceneObject.AddComponent<Marker>();
        World.Destroy(a);
        // The component can still be found until the frame ends, just like a destroyed object.
        Assert.Same(a, a.SceneObject.GetComponent<Recorder>());
        _host.Step();

        Assert.False(a.Exists());
        Assert.True(a.SceneObject.Exists());
        Assert.Null(a.SceneObject.GetComponent<Recorder>());
        Assert.Same(extra, a.SceneObject.GetComponent<Marker>());
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], Take());
    }

    [Fact]
    public void An_object_made_and_destroyed_in_one_frame_is_created_and_destroyed_but_never_started()
    {
        var maker = Make("maker");
        maker.onUpdate = _ =>
        {
            var x = Make("x");
            World.Destroy(x.SceneObject);
            maker.onUpdate = null;
        };
        // The second frame shows that no Start or Update comes late for the object that is gone.
        _host.Step(2);

        Assert.Equal(["x.Awake", "x.OnEnable", "x.OnDisable", "x.OnDestroy"], _journal.Lines.FindAll(s => s.StartsWith("x.", StringComparison.Ordinal)));
    }

    [Fact]
    public void Destroy_calls_may_destroy_more_and_it_all_goes_in_the_same_frame()
    {
        var a = Make("a");
        var b = Make("b");
        var chain = a.SceneObject.AddComponent<DestroyOnDestroy>();
        // Destroying a runs OnDestroy, which asks for b while the end-of-frame destruction is
        // already under way. The single step below must remove both.
        chain.next = b.SceneObject;
        World.Destroy(a.SceneObject);
        _host.Step();

        Assert.False(a.Exists());
        Assert.False(b.Exists());
        Assert.Empty(World.Objects);
    }

    [Fact]
    public void A_copy_made_in_a_creation_call_gets_its_own_calls_inside_the_copy_call()
    {
        var template = World.CreateTemplate("t");
        var inner = template.AddComponent<Recorder>();
        // The label and journal are set on the template and come along in the copy, so the copy
        // can write its lines from its very first call.
        inner.label = "copy";
        inner.journal = _journal;

        _host.Build(_ =>
        {
            // The hook must be set before Awake runs, which works only because the build delays
            // that call. The copy's lines then fall between first.Awake and first.Awake.end, not
            // after the build.
            Make("first").onAwake = r =>
            {
                World.Instantiate(template);
                r.Write("Awake.end");
            };
            Make("second");
        });

        Assert.Equal(
            [
                "first.Awake", "copy.Awake", "copy.OnEnable", "first.Awake.end", "first.OnEnable",
                "second.Awake", "second.OnEnable",
            ],
            Take());
    }

    [Fact]
    public void Objects_switched_on_or_given_components_inside_a_build_get_their_calls_when_it_ends()
    {
        var sleeper = Make("sleeper");
        sleeper.SceneObject.SetActive(false);
        var host = World.CreateObject("host");
        Take();

        // The sleeper had its Awake when it was made, so only OnEnable is due for it. The added
        // recorder is new and gets both, with its label and journal set in time because the calls
        // wait.
        _host.Build(_ =>
        {
            sleeper.SceneObject.SetActive(true);
            var added = host.AddComponent<Recorder>();
            added.label = "added";
            added.journal = _journal;
            Assert.Empty(_journal.Lines);
        });

        Assert.Equal(["sleeper.OnEnable", "added.Awake", "added.OnEnable"], Take());
    }

    [Fact]
    public void A_failing_call_is_logged_and_the_frame_goes_on()
    {
        // Made before "good", so it throws earlier in each frame and would stop the updates of
        // "good" if the error got out.
        Make("bad").onUpdate = _ => throw new InvalidOperationException("boom");
        var good = Make("good");
        _host.Step(2);

        Assert.Equal(2, good.updates);
        var errors = _host.Messages(LogLevel.Error);
        Assert.Equal(2, errors.Count);
        Assert.Contains("boom", errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void The_time_scale_multiplies_the_frame_time_and_the_frame_count_always_advances()
    {
        _host.Step(5);
        World.Time.TimeScale = 0.5f;
        _host.Step(10);
        // A step of the host lasts 0.02 seconds, which the scale of 0.5 halves.
        Assert.Equal(0.01f, World.Time.DeltaTime, 6);
        World.Time.TimeScale = 0f;
        _host.Step(10);
        Assert.Equal(0f, World.Time.DeltaTime);
        // A negative step still counts as frame 26 but moves neither clock: the unscaled time
        // stays at 25 steps of 0.02, that is 0.5.
        World.Step(-1f);

        Assert.Equal(26, World.Time.FrameCount);
        // Five frames of 0.02 and ten of 0.01 make 0.2; the ten frames at scale zero add nothing.
        Assert.Equal(0.2f, World.Time.TimeSinceStart, 5);
        Assert.Equal(0.5f, (float)World.Time.UnscaledElapsed, 5);
    }

    private sealed class StageRecorder(Journal journal) : WorldSystem
    {
        protected internal override void ContactStep() => journal.Add("contacts");

        protected internal override void TimedStep() => journal.Add("timed");

        protected internal override void EndOfFrame() => journal.Add("end");
    }

    private sealed class Marker : Component
    {
    }

    /// <summary>
    /// Undoes its own activation from inside the enable call, to test a switch-on that is
    /// interrupted halfway through a tree.
    /// </summary>
    private sealed class SwitchOffOnEnable : Behaviour
    {
        protected override void OnEnable() => SceneObject.SetActive(false);
    }

    private sealed class DestroyOnDestroy : Behaviour
    {
        public SceneObject? next;

        protected override void OnDestroy() => World.Destroy(next);
    }
}
