/*
 * Checks what instantiating a template or a live object produces: references, plain values,
 * lifecycle calls and placement. The constructor builds a template whose Holder points at itself,
 * at its children and at an object outside the tree, so a test can tell redirected references from
 * shared ones. The Holder also logs its own lifecycle calls, which shows when they run relative to
 * the copy call. The host owns the world, steps its frames and is disposed after each test.
 */
using System.Numerics;
using CrowdBattle.Engine.Core;
using CrowdBattle.Testing;
using static CrowdBattle.Engine.Tests.Core.RotationTests;

namespace CrowdBattle.Engine.Tests.Core;

public sealed class CopyTests : IDisposable
{
    private readonly Host _host = new();
    private readonly SceneObject _template;
    private readonly Holder _holder;
    private readonly Part _gunPart;
    private readonly Part _outside;

    // template "unit" [Holder] at local (1, 2, 3)
    //  ├─ "gun"  [Part]
    //  └─ "hat" (inactive) [Part]
    public CopyTests()
    {
        var world = _host.World;
        // This part lives in the world and not under the template, so copies must go on pointing
        // at this very instance.
        _outside = world.CreateObject("outside").AddComponent<Part>();
        _template = world.CreateTemplate("unit");
        _template.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        _template.Tag = "neutral";
        _template.Layer = 9;
        var gun = world.CreateTemplate("gun", _template);
        _gunPart = gun.AddComponent<Part>();
        var hat = world.CreateTemplate("hat", _template);
        hat.AddComponent<Part>();
        hat.SetActive(false);

        _holder = _template.AddComponent<Holder>();
        _holder.weight = 3.5f;
        _holder.title = "big";
        _holder.self = _template.Transform;
        _holder.gunObject = gun;
        _holder.gun = _gunPart;
        _holder.outside = _outside;
        // One entry lies inside the template and one outside, so the list is only copied correctly
        // if each element is judged on its own.
        _holder.parts = [_gunPart, _outside];
        _holder.points = [gun.Transform, hat.Transform, _outside.Transform];
        _holder.weights = [1f, 2f];
        // The template's cache is now [7, 99]. A copy is expected to hold [7], the value its own
        // field initializer gives.
        _holder.cache.Add(99);
        // Off is not the default state, so a copy that is also off shows that the flag was carried
        // over.
        _holder.Enabled = false;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_copy_points_into_itself_where_the_template_pointed_into_itself_and_shares_what_lies_outside()
    {
        var copy = _host.World.Instantiate(_template);
        var h = copy.GetComponent<Holder>()!;
        var gun = copy.Transform.Find("gun")!;
        var hat = copy.Transform.Find("hat")!;

        Assert.Same(copy.Transform, h.self);
        Assert.Same(gun.SceneObject, h.gunObject);
        Assert.Same(gun.SceneObject.GetComponent<Part>(), h.gun);
        Assert.Same(_outside, h.outside);
        Assert.Equal([h.gun!, _outside], h.parts);
        Assert.Equal([gun, hat, _outside.Transform], h.points);
        // The collections must be separate instances; otherwise changing a list or array on one
        // copy would change it on the template and on its other copies.
        Assert.NotSame(_holder.parts, h.parts);
        Assert.NotSame(_holder.points, h.points);
        Assert.NotSame(_holder.weights, h.weights);
        Assert.Equal([1f, 2f], h.weights);

        Assert.Equal(3.5f, h.weight);
        Assert.Equal("big", h.title);
        Assert.False(h.Enabled);
        Assert.Equal([7], h.cache);
        Assert.Equal("neutral", copy.Tag);
        Assert.Equal(9, copy.Layer);
        Assert.False(hat.SceneObject.ActiveSelf);

        // The template itself is untouched.
        Assert.Same(_gunPart, _holder.gun);
        Assert.Same(_template.Transform, _holder.self);
    }

    [Fact]
    public void A_copys_creation_calls_run_inside_the_copy_call_with_its_fields_filled_and_templates_are_never_called()
    {
        // The constructor left the holder disabled, and a disabled copy would get no OnEnable
        // call.
        _holder.Enabled = true;
        var copy = _host.World.Instantiate(_template);
        var h = copy.GetComponent<Holder>()!;

        // The name after the colon is read through the self field, so it shows that the field was
        // filled before Awake ran; a null field would log "Awake:" alone.
        Assert.Equal(["Awake:unit", "OnEnable"], h.calls);
        Assert.Empty(_holder.calls);
        Assert.DoesNotContain(_template, _host.World.Objects);
        Assert.Contains(copy, _host.World.Objects);

        _host.Step(2);
        Assert.Equal(["Awake:unit", "OnEnable", "Start", "Update", "Update"], h.calls);
        Assert.Empty(_holder.calls);
        _host.AssertNoErrors();
    }

    [Fact]
    public void Copies_are_placed_at_a_world_pose_or_under_a_parent_at_the_templates_local_placement()
    {
        var world = _host.World;
        var parent = world.CreateObject("parent").Transform;
        parent.Position = new Vector3(100f, 0f, 0f);
        // A yaw of 90 degrees turns local +Z to world +X and local +X to world -Z. The template's
        // local (1, 2, 3) therefore becomes an offset of (3, 2, -1), and with the parent at x =
        // 100 the copy lands at (103, 2, -1).
        parent.Rotation = Rotations.Euler(0f, 90f, 0f);
        var rotation = Rotations.Euler(0f, 45f, 0f);

        var free = world.Instantiate(_template, new Vector3(5f, 0f, 5f), rotation);
        // The position and rotation are world values even when a parent is given, so the parent's
        // offset and turn must not show in the result.
        var placedUnder = world.Instantiate(_template, new Vector3(5f, 0f, 5f), rotation, parent);
        var local = world.Instantiate(_template, parent);
        // Passing a component copies the object it sits on and returns the matching component of
        // the copy.
        var typed = world.Instantiate(_gunPart, new Vector3(0f, 1f, 0f), Quaternion.Identity);

        AssertClose(new Vector3(5f, 0f, 5f), free.Transform.Position);
        Assert.Null(free.Transform.Parent);
        AssertClose(new Vector3(5f, 0f, 5f), placedUnder.Transform.Position);
        AssertClose(new Vector3(0f, 45f, 0f), placedUnder.Transform.EulerAngles);
        Assert.Same(parent, placedUnder.Transform.Parent);
        AssertClose(new Vector3(1f, 2f, 3f), local.Transform.LocalPosition);
        AssertClose(new Vector3(103f, 2f, -1f), local.Transform.Position);
        Assert.Equal("gun", typed.Name);
        Assert.NotSame(_gunPart, typed);
        AssertClose(new Vector3(0f, 1f, 0f), typed.Transform.Position);
    }

    [Fact]
    public void A_copy_of_a_live_object_takes_its_current_values()
    {
        var world = _host.World;
        var live = world.Instantiate(_template).GetComponent<Holder>()!;
        // This differs from the template's 3.5, so the second copy can only get 8 from the live
        // object.
        live.weight = 8f;

        var copy = world.Instantiate(live.SceneObject).GetComponent<Holder>()!;

        Assert.Equal(8f, copy.weight);
        // The live object's self pointed at the live object, so the reference must be redirected
        // once more, to the second copy.
        Assert.Same(copy.Transform, copy.self);
        Assert.Same(copy.SceneObject.Transform.Find("gun")!.SceneObject.GetComponent<Part>(), copy.gun);
    }

    private sealed class Part : Component
    {
    }

    private sealed class Holder : Behaviour
    {
        public float weight;
        public string title = "";
        public Transform? self;
        public SceneObject? gunObject;
        public Part? gun;
        public Part? outside;
        public List<Part> parts = [];
        public Transform[] points = [];
        public float[] weights = [];
        /// <summary>
        /// Fields with this attribute are left as the new instance's initializer set them. For the
        /// call log this means that a copy starts with an empty list of its own.
        /// </summary>
        [NotCopied]
        public List<int> cache = [7];
        [NotCopied]
        public List<string> calls = [];

        protected override void Awake() => calls.Add($"Awake:{self?.SceneObject.Name}");

        protected override void OnEnable() => calls.Add("OnEnable");

        protected override void Start() => calls.Add("Start");

        protected override void Update() => calls.Add("Update");
    }
}
