/*
 * Checks what World.Instantiate carries into a copy, whether it copies a template or a live
 * object: references, lists, values set through properties, lifecycle calls, placement and
 * allocated bytes. The constructor builds a small template tree and one object outside it; the
 * first four tests copy from that tree and compare the result with the references kept in the
 * fields. Holder has fields that copying must treat differently, so a broken rule shows up as one
 * wrong value. xUnit creates a new instance for each test, so a test may change the template
 * without disturbing another.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using CrowdBattle.Testing;
using static Engine.Tests.Core.RotationTests;

namespace Engine.Tests.Core;

public sealed class CopyTests : IDisposable
{
    private readonly Host _host = new();
    private readonly SceneObject _template;
    private readonly Holder _holder;
    private readonly Part _gunPart;
    /// <summary>
    /// Lives in the world beside the template, not below it, so a copy must keep pointing at this
    /// very object.
    /// </summary>
    private readonly Part _outside;

    // template "unit" [Holder] at local (1, 2, 3)
    //  ├─ "gun"  [Part]
    //  └─ "hat" (inactive) [Part]
    public CopyTests()
    {
        var world = _host.World;
        _outside = world.CreateObject("outside").AddComponent<Part>();
        _template = world.CreateTemplate("unit");
        _template.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        _template.Tag = "neutral";
        _template.Layer = 9;
        var gun = world.CreateTemplate("gun", _template);
        _gunPart = gun.AddComponent<Part>();
        var hat = world.CreateTemplate("hat", _template);
        hat.AddComponent<Part>();
        // The inactive child proves two things later: it is copied along with the rest, and its
        // own active flag comes with it.
        hat.SetActive(false);

        _holder = _template.AddComponent<Holder>();
        _holder.weight = 3.5f;
        _holder.title = "big";
        _holder.self = _template.Transform;
        _holder.gunObject = gun;
        _holder.gun = _gunPart;
        _holder.outside = _outside;
        // One element inside the tree and one outside, so the references must be redirected
        // element by element, not list by list.
        _holder.parts = [_gunPart, _outside];
        _holder.points = [gun.Transform, hat.Transform, _outside.Transform];
        _holder.weights = [1f, 2f];
        // The template's cache is now [7, 99]. A copy that shows [7] got its list from the field
        // initializer, not from here.
        _holder.cache.Add(99);
        _holder.Speed = 4f;
        // Leaves range 12, runs 30 and stage 2 on the template. A copy is expected to have 12, 0
        // and -1, since only the range is marked as designer data.
        _holder.SetUp(range: 12f, runs: 30);
        // False differs from the state the enable calls need, so the flag itself is seen to be
        // copied. A test that expects OnEnable must set it back to true first.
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
        // The line on h.gun has already tied it to the copy's own child, so it can serve here as
        // the expected redirected element.
        Assert.Equal([h.gun!, _outside], h.parts);
        Assert.Equal([gun, hat, _outside.Transform], h.points);
        // The containers must be new objects even where their elements are shared; otherwise
        // adding to a copy's list would change the template's.
        Assert.NotSame(_holder.parts, h.parts);
        Assert.NotSame(_holder.points, h.points);
        Assert.NotSame(_holder.weights, h.weights);
        Assert.Equal([1f, 2f], h.weights);

        Assert.Equal(3.5f, h.weight);
        Assert.Equal("big", h.title);
        Assert.False(h.Enabled);
        Assert.Equal([7], h.cache);

        // What a designer sets through properties and methods comes along; run-time state starts as a new one's.
        Assert.Equal(4f, h.Speed);
        Assert.Equal(12f, h.Range);
        Assert.Equal(0, h.Runs);
        Assert.Equal(-1, h.Stage);
        Assert.Equal("neutral", copy.Tag);
        Assert.Equal(9, copy.Layer);
        Assert.False(hat.SceneObject.ActiveSelf);

        // The template itself is untouched.
        Assert.Same(_gunPart, _holder.gun);
        // Redirecting must write to the copy only. If it wrote to the source, the next copy would
        // point into the previous one.
        Assert.Same(_template.Transform, _holder.self);
    }

    [Fact]
    public void A_copys_creation_calls_run_inside_the_copy_call_with_its_fields_filled_and_templates_are_never_called()
    {
        // The constructor switched the holder off; without this line the copy would get Awake but
        // no OnEnable.
        _holder.Enabled = true;
        var copy = _host.World.Instantiate(_template);
        var h = copy.GetComponent<Holder>()!;

        // Awake writes the name behind self, so "Awake:unit" shows that the reference was filled
        // before the call. With self still null the entry would be "Awake:".
        Assert.Equal(["Awake:unit", "OnEnable"], h.calls);
        Assert.Empty(_holder.calls);
        Assert.DoesNotContain(_template, _host.World.Objects);
        Assert.Contains(copy, _host.World.Objects);

        // Start runs once, in the first of the two frames, and Update runs in both.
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
        // With this yaw the parent's forward is world +X and its right is world -Z, which makes a
        // mix-up of local and world values visible.
        parent.Rotation = Rotations.Euler(0f, 90f, 0f);
        var rotation = Rotations.Euler(0f, 45f, 0f);

        var free = world.Instantiate(_template, new Vector3(5f, 0f, 5f), rotation);
        // The pose stays a world pose when a parent is given too: the yaw is expected to read 45,
        // not 45 on top of the parent's 90.
        var placedUnder = world.Instantiate(_template, new Vector3(5f, 0f, 5f), rotation, parent);
        var local = world.Instantiate(_template, parent);
        // Copying through a component copies the object that holds it and returns the matching
        // component of the copy, so the result is named "gun", not "unit".
        var typed = world.Instantiate(_gunPart, new Vector3(0f, 1f, 0f), Quaternion.Identity);

        AssertClose(new Vector3(5f, 0f, 5f), free.Transform.Position);
        Assert.Null(free.Transform.Parent);
        AssertClose(new Vector3(5f, 0f, 5f), placedUnder.Transform.Position);
        AssertClose(new Vector3(0f, 45f, 0f), placedUnder.Transform.EulerAngles);
        Assert.Same(parent, placedUnder.Transform.Parent);
        AssertClose(new Vector3(1f, 2f, 3f), local.Transform.LocalPosition);
        // Local (1, 2, 3) turned by the parent's 90 degrees of yaw becomes (3, 2, -1); adding the
        // parent's position (100, 0, 0) gives (103, 2, -1).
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
        // Differs from the template's 3.5, so the second copy can only have got 8 from the live
        // object.
        live.weight = 8f;

        var copy = world.Instantiate(live.SceneObject).GetComponent<Holder>()!;

        Assert.Equal(8f, copy.weight);
        // The live object's references already point into itself, and they must be redirected once
        // more, into the second copy.
        Assert.Same(copy.Transform, copy.self);
        Assert.Same(copy.SceneObject.Transform.Find("gun")!.SceneObject.GetComponent<Part>(), copy.gun);
    }

    [Fact]
    public void A_copy_of_engine_components_keeps_what_was_set_through_their_properties_and_methods()
    {
        var world = _host.World;
        var template = world.CreateTemplate("kit");
        var material = new Material(world.Shaders.Find(Shader.Standard)!, "kit");
        template.AddComponent<BoxCollider>().Size = new Vector3(2f, 3f, 4f);
        template.GetComponent<BoxCollider>()!.Center = new Vector3(0f, 1f, 0f);
        template.AddComponent<SphereCollider>().Radius = 7f;
        var capsule = template.AddComponent<CapsuleCollider>();
        (capsule.Radius, capsule.Height, capsule.Direction) = (0.3f, 1.8f, CapsuleDirection.Z);
        // The null entry checks that an empty material slot keeps its place in the array.
        template.AddComponent<MeshRenderer>().SharedMaterials = [material, null];
        template.AddComponent<ParticleSystem>().AddBurst(new ParticleBurst(0.5f, 3, 4));
        template.AddComponent<LineRenderer>().SetPositions([Vector3.One, Vector3.UnitX]);
        var ui = world.CreateTemplate("ui", template);
        // The tuple assignment below stores from left to right, so the range 1 to 9 and the
        // whole-number mode are set before the value 4.
        var slider = ui.AddComponent<Slider>();
        (slider.MinValue, slider.MaxValue, slider.WholeNumbers, slider.Value) = (1f, 9f, true, 4f);
        ui.AddComponent<Text>().Value = "hello";
        ui.AddComponent<CanvasGroup>().Alpha = 0.25f;
        // A grandchild of the template root, so components two levels down are checked as well.
        world.CreateTemplate("fill", ui).AddComponent<Image>().FillAmount = 0.5f;

        var copy = world.Instantiate(template);
        var copyUi = copy.Transform.Find("ui")!.SceneObject;

        Assert.Equal((new Vector3(2f, 3f, 4f), Vector3.UnitY), (copy.GetComponent<BoxCollider>()!.Size, copy.GetComponent<BoxCollider>()!.Center));
        Assert.Equal(7f, copy.GetComponent<SphereCollider>()!.Radius);
        var c = copy.GetComponent<CapsuleCollider>()!;
        Assert.Equal((0.3f, 1.8f, CapsuleDirection.Z), (c.Radius, c.Height, c.Direction));
        Assert.Equal([material, null], copy.GetComponent<MeshRenderer>()!.SharedMaterials);
        Assert.Equal(new ParticleBurst(0.5f, 3, 4), copy.GetComponent<ParticleSystem>()!.GetBurst(0));
        Assert.Equal([Vector3.One, Vector3.UnitX], copy.GetComponent<LineRenderer>()!.Positions.ToArray());
        var s = copyUi.GetComponent<Slider>()!;
        Assert.Equal((1f, 9f, true, 4f), (s.MinValue, s.MaxValue, s.WholeNumbers, s.Value));
        Assert.Equal("hello", copyUi.GetComponent<Text>()!.Value);
        Assert.Equal(0.25f, copyUi.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(0.5f, copyUi.Transform.Find("fill")!.SceneObject.GetComponent<Image>()!.FillAmount);
    }

    [Fact]
    public void A_copy_costs_the_same_however_many_fields_it_copies()
    {
        var world = _host.World;
        var wide = world.CreateTemplate("wide");
        // Boxing a float takes 24 bytes in a 64-bit process, so boxing twenty of them would raise
        // this template's figure by 480 bytes over the narrow one.
        wide.AddComponent<ManyCopied>();
        var narrow = world.CreateTemplate("narrow");
        narrow.AddComponent<NoneCopied>();

        // The fewest bytes of a few copies: the scene's lists grow now and then.
        long Bytes(SceneObject template)
        {
            var fewest = long.MaxValue;
            for (var i = 0; i < 4; i++)
            {
                // This counter covers the current thread only, so allocations by tests running on
                // other threads do not disturb the difference.
                var before = GC.GetAllocatedBytesForCurrentThread();
                world.Instantiate(template);
                fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
            }

            return fewest;
        }

        // Both components are the same size; copying twenty floats boxes none of them.
        Assert.Equal(Bytes(narrow), Bytes(wide));
    }

    private sealed class Part : Component
    {
    }

#pragma warning disable CS0169, CS0414, IDE0044, IDE0051 // fields that exist only to be copied or not
    /// <summary>
    /// Its twenty floats are public and therefore copied. Keep their number and type equal to those
    /// in NoneCopied, or the two byte counts stop being comparable.
    /// </summary>
    private sealed class ManyCopied : Component
    {
        public float a0 = 1f, a1 = 1f, a2 = 1f, a3 = 1f, a4 = 1f, a5 = 1f, a6 = 1f, a7 = 1f, a8 = 1f, a9 = 1f, b0 = 1f, b1 = 1f, b2 = 1f, b3 = 1f, b4 = 1f, b5 = 1f, b6 = 1f, b7 = 1f, b8 = 1f, b9 = 1f;
    }

    /// <summary>
    /// The same twenty floats, but private and without the designer mark, so they take up the same
    /// space in the object and are left out of the copying.
    /// </summary>
    private sealed class NoneCopied : Component
    {
        private float a0 = 1f, a1 = 1f, a2 = 1f, a3 = 1f, a4 = 1f, a5 = 1f, a6 = 1f, a7 = 1f, a8 = 1f, a9 = 1f, b0 = 1f, b1 = 1f, b2 = 1f, b3 = 1f, b4 = 1f, b5 = 1f, b6 = 1f, b7 = 1f, b8 = 1f, b9 = 1f;
    }
#pragma warning restore CS0169, CS0414, IDE0044, IDE0051

    /// <summary>
    /// Public fields are copied unless marked NotCopied; private ones are left out unless marked
    /// DesignerData.
    /// </summary>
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
        [NotCopied]
        public List<int> cache = [7];
        /// <summary>
        /// Not copied, so each copy records its own calls from an empty list and the template's
        /// list can be checked for staying empty.
        /// </summary>
        [NotCopied]
        public List<string> calls = [];

        [DesignerData]
        private float _range;
        private int _runs;
        /// <summary>
        /// Starts at -1 instead of 0, so a copy that ran its field initializers can be told from
        /// one whose fields were merely zeroed.
        /// </summary>
        private int _stage = -1;

        /// <summary>
        /// An auto-property has a private backing field without any mark here, yet its value is
        /// expected in the copy.
        /// </summary>
        public float Speed { get; set; }

        public float Range => _range;

        public int Runs => _runs;

        public int Stage => _stage;

        /// <summary>
        /// Sets all three private fields in one call, so the only difference between them when
        /// copied is the mark on _range.
        /// </summary>
        public void SetUp(float range, int runs)
        {
            _range = range;
            _runs = runs;
            _stage = 2;
        }

        /// <summary>
        /// Reads self on purpose: the text records whether the reference had been filled by the
        /// time of the call.
        /// </summary>
        protected override void Awake() => calls.Add($"Awake:{self?.SceneObject.Name}");

        protected override void OnEnable() => calls.Add("OnEnable");

        protected override void Start() => calls.Add("Start");

        protected override void Update() => calls.Add("Update");
    }
}
