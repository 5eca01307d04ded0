/*
 * Checks how a world replaces its scenes. The constructor registers two builders: "arena" makes a
 * parent and a child carrying recorders, and "empty" makes nothing. Recorders write their
 * callbacks to the shared journal, which the tests drain with Take to compare the order of calls.
 * A load outside a step takes effect at once, while one asked for during a step waits until the
 * frame is over.
 */
using System.Collections;
using Engine.Core;
using Engine.Tests.Support;
using CrowdBattle.Testing;

namespace Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly Host _host = new();
    private readonly Journal _journal = new();
    /// <summary>
    /// Numbers each arena build, so that journal entries of a reloaded scene ("arena2") can be told
    /// from those of the one it replaced ("arena1").
    /// </summary>
    private int _builds;

    public SceneTests()
    {
        _host.World.Scenes.Register("arena", w =>
        {
            _builds++;
            var parent = Recorder.On(w, $"arena{_builds}", _journal);
            Recorder.On(w, $"child{_builds}", _journal, parent.Transform);
        });
        _host.World.Scenes.Register("empty", _ => { });
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Loading_destroys_every_object_runs_the_builder_and_keeps_the_clock()
    {
        var world = _host.World;
        var stray = world.CreateObject("stray");
        world.Scenes.Load("arena");
        var first = world.FindFirst<Recorder>()!;
        first.StartRoutine(Forever());
        first.InvokeRepeating(nameof(Recorder.Tick), 0f, 0.02f);
        _host.Step(10);
        // Drains the calls of the first load and its ten frames, so that the list compared below
        // holds only what the reload caused.
        _journal.Take();

        world.Scenes.ReloadActive();

        Assert.Equal(
            [
                "child1.OnDisable", "arena1.OnDisable", "child1.OnDestroy", "arena1.OnDestroy",
                "arena2.Awake", "arena2.OnEnable", "child2.Awake", "child2.OnEnable",
            ],
            _journal.Take());
        Assert.False(stray.Exists());
        Assert.Equal(2, world.Objects.Count);
        Assert.Equal("arena", world.Scenes.ActiveSceneName);
        Assert.Equal(0, world.RoutineScheduler.Count);
        Assert.Equal(0, world.InvokeScheduler.Count);

        _host.Step();
        // The clock runs on across the reload: ten frames before it and one after make 11, and 11
        // * 0.02 = 0.22 seconds.
        Assert.Equal(11, world.Time.FrameCount);
        Assert.Equal(0.22f, world.Time.TimeSinceStart, 5);
        Assert.DoesNotContain("arena1", string.Join(",", _journal.Take()), StringComparison.Ordinal);
        _host.AssertNoErrors();
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_once_the_frame_has_ended()
    {
        _host.World.Scenes.Load("arena");
        var arena = _host.World.FindFirst<Recorder>()!;
        arena.onUpdate = _ => _host.World.Scenes.Load("empty");
        _host.Step();

        var calls = _journal.Take();
        Assert.True(calls.IndexOf("arena1.LateUpdate") < calls.IndexOf("arena1.OnDestroy"));
        Assert.Empty(_host.World.Objects);
        Assert.Equal("empty", _host.World.Scenes.ActiveSceneName);
        // One load of "arena" and one of "empty": the recorder that asks on each update dies with
        // its scene, so it asks once.
        Assert.Equal(2, _host.World.Scenes.LoadCount);
    }

    [Fact]
    public void An_unknown_scene_logs_an_error_and_leaves_the_scene_as_it_is()
    {
        _host.World.Scenes.Load("arena");
        _host.World.Scenes.Load("nowhere");

        Assert.Equal(2, _host.World.Objects.Count);
        Assert.Equal("arena", _host.World.Scenes.ActiveSceneName);
        Assert.Single(_host.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_builders_result_is_kept_for_its_load_and_unloading_ends_the_scene_and_tells_the_services()
    {
        var world = _host.World;
        var unloads = world.AddSystem(new UnloadCounter());
        world.Scenes.Register("made", w => Recorder.On(w, "made", _journal));
        world.Scenes.Load("made");
        var made = world.FindFirst<Recorder>();
        Assert.NotNull(made);
        Assert.Same(made, world.Scenes.Built);

        world.Scenes.Load("empty");
        Assert.Null(world.Scenes.Built);

        world.Scenes.Load("arena");
        world.Scenes.Unload();

        Assert.Empty(world.Objects);
        Assert.Null(world.Scenes.ActiveSceneName);
        // Three loads and one Unload. The first load counts as well, although no scene was active
        // before it.
        Assert.Equal(4, unloads.Count);
        Assert.Contains("arena1.OnDestroy", _journal.Take());
    }

    private sealed class UnloadCounter : WorldSystem
    {
        public int Count { get; private set; }

        protected internal override void SceneUnloaded() => Count++;
    }

    /// <summary>
    /// Never finishes by itself, so an empty routine scheduler after the reload shows that the
    /// reload dropped it.
    /// </summary>
    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }
}
