/*
 * Checks which components the searches through children and parents find, and in what order. The
 * constructor builds one small tree in a new world, and the tests identify what was found by the
 * id strings on their private component types. Inactive objects, repeated components on one object
 * and templates are covered too. Sibling order is creation order, so reordering the constructor
 * changes the expected lists.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class ComponentSearchTests
{
    private readonly World _world = new();

    // root [Tag "root", Finder "root"]
    //  ├─ a  [Finder "a"]
    //  │   └─ a1 [Tag "a1"]
    //  ├─ off (inactive) [Tag "off"]
    //  │   └─ off1 [Tag "off1"]
    //  └─ c  [Tag "c1", Tag "c2"]
    private readonly SceneObject _root;
    private readonly SceneObject _a1;
    private readonly SceneObject _off;

    /// <summary>
    /// The test framework creates a new instance for each test, so one test can destroy components
    /// without affecting another.
    /// </summary>
    public ComponentSearchTests()
    {
        _root = Make("root", null, "root");
        _root.AddComponent<Finder>().id = "root";
        var a = Make("a", _root);
        a.AddComponent<Finder>().id = "a";
        _a1 = Make("a1", a, "a1");
        _off = Make("off", _root, "off");
        Make("off1", _off, "off1");
        // Only "off" is switched off. Its child "off1" keeps its own flag but is skipped as well,
        // because its parent is inactive.
        _off.SetActive(false);
        Make("c", _root, "c1", "c2");
    }

    /// <summary>
    /// Adds one Tag for each string, in order, which is how "c" comes to hold two. A null parent
    /// makes a root object.
    /// </summary>
    private SceneObject Make(string name, SceneObject? parent, params string[] tags)
    {
        var obj = _world.CreateObject(name, parent?.Transform);
        foreach (var t in tags)
        {
            obj.AddComponent<Tag>().id = t;
        }

        return obj;
    }

    private static List<string> Ids(List<Tag> tags) => tags.ConvertAll(t => t.id);

    [Fact]
    public void The_first_component_on_the_hierarchy_is_on_the_object_itself_then_its_descendants_depth_first()
    {
        Assert.Equal("root", _root.GetComponentInChildren<Tag>()!.id);
        Assert.Equal("a1", _root.Transform.GetChild(0).SceneObject.GetComponentInChildren<Tag>()!.id);

        _world.Destroy(_root.GetComponent<Tag>());
        // The step lets the destruction take effect before the tree is searched again.
        _world.Step(0.02f);
        // Depth first: a's child comes before the later sibling c.
        Assert.Equal("a1", _root.GetComponentInChildren<Tag>()!.id);
    }

    [Fact]
    public void Inactive_objects_are_skipped_unless_asked_for()
    {
        // The object the search starts from is also skipped when inactive, not just its
        // descendants.
        Assert.Null(_off.GetComponentInChildren<Tag>());
        Assert.Equal("off", _off.GetComponentInChildren<Tag>(includeInactive: true)!.id);

        Assert.Equal(["root", "a1", "c1", "c2"], Ids(_root.GetComponentsInChildren<Tag>()));
        Assert.Equal(["root", "a1", "off", "off1", "c1", "c2"], Ids(_root.GetComponentsInChildren<Tag>(includeInactive: true)));
    }

    [Fact]
    public void All_components_are_appended_in_hierarchy_order_to_a_reused_list()
    {
        // The list starts with one entry to show that the search appends: one plus four found
        // makes five, and the range below skips the first.
        var results = new List<Tag> { new() };
        _root.GetComponentsInChildren(results);

        Assert.Equal(5, results.Count);
        Assert.Equal(["root", "a1", "c1", "c2"], Ids(results.GetRange(1, 4)));
    }

    [Fact]
    public void The_component_in_parent_is_on_the_object_or_its_nearest_ancestor()
    {
        // "a1" has no Finder, so the search climbs and stops at "a" without going on to "root".
        Assert.Equal("a", _a1.GetComponentInParent<Finder>()!.id);
        Assert.Equal("a1", _a1.GetComponentInParent<Tag>()!.id);
        Assert.Equal("root", _root.GetComponentInParent<Finder>()!.id);
        Assert.Null(_root.GetComponentInParent<Unused>());
    }

    [Fact]
    public void Templates_are_searched_by_their_own_active_flags()
    {
        var template = _world.CreateTemplate("t");
        // "hidden" comes before "shown", so a search that ignored the active flag would return it
        // first.
        var hidden = _world.CreateTemplate("hidden", template);
        hidden.AddComponent<Tag>().id = "hidden";
        hidden.SetActive(false);
        _world.CreateTemplate("shown", template).AddComponent<Tag>().id = "shown";

        Assert.Equal("shown", template.GetComponentInChildren<Tag>()!.id);
        Assert.Equal(["hidden", "shown"], Ids(template.GetComponentsInChildren<Tag>(includeInactive: true)));
    }

    private sealed class Tag : Component
    {
        public string id = "";
    }

    private sealed class Finder : Behaviour
    {
        public string id = "";
    }

    /// <summary>
    /// Attached to no object, so a search for it runs past the root and gives null.
    /// </summary>
    private sealed class Unused : Component
    {
    }
}
