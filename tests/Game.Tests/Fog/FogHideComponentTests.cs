/*
 * Checks that a hider switches its renderers and objects with the fog at its position, but only at
 * the ticks of its own timer. Hider builds the object under test, StepUntilFog runs the world
 * until the manager reports the wanted fog, and a further TickFrames gives the timer time to read
 * it. The collection attribute keeps these tests from running in parallel with others of the same
 * collection.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using CrowdBattle.Game.Fog;
using CrowdBattle.Game.Tests.Fixtures;

namespace CrowdBattle.Game.Tests.Fog;

[Collection(FogSingletons.Name)]
public sealed class FogHideComponentTests : IDisposable
{
    // One tick of the check timer, in frames of the host's 0.02 s.
    private const int TickFrames = 5;

    private readonly FogScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Renderers_and_objects_hide_within_a_tick_of_fog_reaching_them_and_show_at_the_first_tick_after_it_clears()
    {
        var m = _scene.SmallManager(f => f.m_VisionDissapear = true);
        var eye = _scene.Source(new Vector3(0f, 0f, 0f), 4f);
        // About 2.12 units from the source at the origin; moving the source to x = 100 later puts
        // it some 98.5 units away.
        var position = new Vector3(1.5f, 0f, 1.5f);
        var (hider, figure, label) = Hider(position);

        // Nothing is set before the first tick, 0.1 s after the first frame, though the spot starts in fog.
        _scene.Host.Step(TickFrames - 1);
        Assert.True(figure.Enabled);

        StepUntilFog(m, position, fog: false);
        // The fog can change just after a tick, so up to five frames may pass before the next tick
        // notices.
        _scene.Host.Step(TickFrames);
        Assert.True(figure.Enabled && label.ActiveSelf);

        eye.Transform.Position = new Vector3(100f, 0f, 0f);
        StepUntilFog(m, position, fog: true);
        _scene.Host.Step(TickFrames);
        Assert.False(figure.Enabled);
        Assert.False(label.ActiveSelf);

        eye.Transform.Position = Vector3.Zero;
        StepUntilFog(m, position, fog: false);
        _scene.Host.Step(TickFrames);
        Assert.True(figure.Enabled);
        Assert.True(label.ActiveSelf);
        _scene.Host.AssertNoErrors();
        // The check must still be scheduled after hiding and showing; the string has to match the
        // method's name.
        Assert.True(hider.IsInvoking("CheckIfInFog"));
    }

    [Fact]
    public void A_tick_with_empty_arrays_or_missing_entries_changes_nothing_and_without_a_manager_asks_nothing()
    {
        var (empty, _, _) = Hider(Vector3.Zero);
        empty.m_RenderersToHide = [null];
        empty.m_ObjectsToHide = [];
        var (orphan, figure, _) = Hider(Vector3.Zero);

        _scene.Host.StepSeconds(0.3f);
        Assert.True(figure.Enabled);

        // For the first 0.3 s, three ticks' worth, there was no manager and the figure stayed
        // visible. It must hide once one appears, so the hider cannot settle for a single look at
        // start-up.
        _scene.SmallManager();
        _scene.Host.StepSeconds(0.3f);

        Assert.False(figure.Enabled);
        Assert.NotNull(orphan);
        _scene.Host.AssertNoErrors();
    }

    private (FogHideComponent Hider, MeshRenderer Figure, SceneObject Label) Hider(Vector3 position) => _scene.Host.Build(w =>
    {
        var o = w.CreateObject("Enemy");
        o.Transform.Position = position;
        var figure = w.CreateObject("Figure", o.Transform).AddComponent<MeshRenderer>();
        var label = w.CreateObject("Label", o.Transform);
        var hider = o.AddComponent<FogHideComponent>();
        hider.m_RenderersToHide = [figure];
        hider.m_ObjectsToHide = [label];
        return (hider, figure, label);
    });

    // Steps frame by frame until the final fog texture shows (or stops showing) fog at the position.
    private void StepUntilFog(FogOfWarManager m, Vector3 position, bool fog)
    {
        // Each pass steps before it looks, so at least one frame runs even if the fog already
        // matches; 500 frames are 10 s.
        for (var frame = 1; frame <= 500; frame++)
        {
            _scene.Host.Step();
            if (m.IsPositionInFog(position) == fog)
            {
                return;
            }
        }

        throw new InvalidOperationException($"The fog at {position} never became {fog}.");
    }
}
