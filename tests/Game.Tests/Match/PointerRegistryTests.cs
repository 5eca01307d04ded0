/*
 * Checks the bookkeeping of PointerManager: which manager holds the static Instance, and how a
 * marker's entry in the dictionary creates, switches and destroys its pointer icon. MakeManager
 * builds a host with one manager and a pointer template; tests then add markers by hand and
 * inspect the dictionary. Steps are run before checking that something was destroyed.
 */
using Engine.Core;
using CrowdBattle.Game.Match;
using CrowdBattle.Testing;

namespace CrowdBattle.Game.Tests.Match;

[Collection(MatchSingletons.Name)]
public class PointerRegistryTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The return leaves the using block, so
    /// the build scope is already closed when the caller gets the manager.
    /// </summary>
    private static (Host Host, PointerManager Manager) MakeManager()
    {
        var host = new Host(3);
        var world = host.World;
        using (world.Build())
        {
            var manager = world.CreateObject("pointers").AddComponent<PointerManager>();
            var template = world.CreateTemplate("pointer");
            manager._pointerTemplate = template.AddComponent<PointerIcon>();
            return (host, manager);
        }
    }

    [Fact]
    public void A_second_manager_removes_itself_and_a_reloaded_scene_takes_over()
    {
        var (host, first) = MakeManager();
        using var disposeHost = host;
        var world = host.World;
        Assert.Same(first, PointerManager.Instance);
        PointerManager second;
        using (world.Build())
        {
            second = world.CreateObject("second").AddComponent<PointerManager>();
        }

        world.Step(0.02f);
        Assert.Same(first, PointerManager.Instance);
        Assert.False(second.Exists());
        // Only the surplus component goes; the object that carried it stays.
        Assert.True(second.SceneObject.Exists());

        world.Scenes.Register("next", w => w.CreateObject("pointers").AddComponent<PointerManager>());
        world.Scenes.Load("next");
        // Being a different manager isn't enough, as a destroyed one could still be referenced, so
        // its existence is checked too.
        Assert.NotSame(first, PointerManager.Instance);
        Assert.True(PointerManager.Instance.Exists());
    }

    [Fact]
    public void A_marker_forwards_only_from_its_third_enable_and_second_disable()
    {
        var (host, manager) = MakeManager();
        using var disposeHost = host;
        var world = host.World;
        EnemyPointer marker;
        using (world.Build())
        {
            marker = world.CreateObject("marker").AddComponent<EnemyPointer>();
        }

        manager.AddToList(marker);
        var pointer = manager._dictionary[marker].SceneObject;
        Assert.Same(manager.Transform, pointer.Transform.Parent);

        // Creation was the first enable. The first disable and second enable leave the pointer on;
        // the second disable switches it off and the third enable brings it back, giving true,
        // true, false, true. The counter ends at 2.
        var steps = new List<bool>();
        marker.SceneObject.SetActive(false);
        steps.Add(pointer.ActiveSelf);
        marker.SceneObject.SetActive(true);
        steps.Add(pointer.ActiveSelf);
        marker.SceneObject.SetActive(false);
        steps.Add(pointer.ActiveSelf);
        marker.SceneObject.SetActive(true);
        steps.Add(pointer.ActiveSelf);
        Assert.Equal([true, true, false, true], steps);
        Assert.Equal(2, marker.firstTime);
    }

    [Fact]
    public void Removing_a_marker_destroys_its_pointer_and_unknown_markers_are_ignored()
    {
        var (host, manager) = MakeManager();
        using var disposeHost = host;
        var world = host.World;
        EnemyPointer marker, stranger;
        using (world.Build())
        {
            marker = world.CreateObject("marker").AddComponent<EnemyPointer>();
            stranger = world.CreateObject("stranger").AddComponent<EnemyPointer>();
        }

        manager.AddToList(marker);
        // Adding the same marker twice must keep a single entry, or a second pointer would be left
        // behind on removal.
        manager.AddToList(marker);
        Assert.Single(manager._dictionary);
        var pointer = manager._dictionary[marker];
        manager.RemoveFromList(marker);
        // The stranger was never added here, so each of these calls must find no entry and return
        // without throwing.
        manager.RemoveFromList(stranger);
        manager.SwitchActive(stranger, false);
        manager.ChangeColorMark(stranger, Color.Red);
        world.Step(0.02f);
        Assert.Empty(manager._dictionary);
        Assert.False(pointer.Exists());
    }
}
