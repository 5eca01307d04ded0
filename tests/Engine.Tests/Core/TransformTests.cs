/*
 * Checks the transform hierarchy: world poses derived from local ones and back, re-parenting,
 * child order, and when a cached world pose goes stale. Several tests hang a child under the
 * fixture from Parent, whose turn and scale are simple enough to work out by hand. Results that
 * involve rotation are mostly compared with AssertClose, while the long random test demands exact
 * equality between two trees given the same changes.
 */
using System.Numerics;
using Engine.Core;
using static Engine.Tests.Core.RotationTests;

namespace Engine.Tests.Core;

public sealed class TransformTests
{
    private readonly World _world = new();

    /// <summary>
    /// The quarter turn about Y takes local +Z to world +X and local +X to world -Z. With the scale
    /// of 2 and the offset of 10 along X, each part of the pose leaves its own trace in an expected
    /// value.
    /// </summary>
    private Transform Parent()
    {
        var parent = _world.CreateObject("parent").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        parent.Rotation = Rotations.Euler(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        return parent;
    }

    [Fact]
    public void A_child_follows_its_parents_position_rotation_and_scale()
    {
        var parent = Parent();
        var child = _world.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(1f, 0f, 0f);
        child.LocalScale = new Vector3(1f, 3f, 1f);

        // Scale, then rotation, then position: (1, 0, 0) becomes (2, 0, 0), turns to (0, 0, -2)
        // and moves to (10, 0, -2).
        AssertClose(new Vector3(10f, 0f, -2f), child.Position);
        AssertClose(new Vector3(2f, 6f, 2f), child.LossyScale);
        AssertClose(new Vector3(0f, 90f, 0f), child.EulerAngles);
        AssertClose(Vector3.UnitX, child.Forward);

        // The cached world pose follows a parent that moves after it was read.
        parent.Position = new Vector3(0f, 5f, 0f);
        AssertClose(new Vector3(0f, 5f, -2f), child.Position);
    }

    [Fact]
    public void Turning_local_points_directions_and_vectors_into_world_and_back()
    {
        var t = Parent();
        var local = new Vector3(0f, 1f, 1f);

        // The three calls differ in what they apply to (0, 1, 1). A point takes scale, turn and
        // position, giving (12, 2, 0); a direction only the turn, giving (1, 1, 0); a vector scale
        // and turn, giving (2, 2, 0).
        AssertClose(new Vector3(12f, 2f, 0f), t.TransformPoint(local));
        AssertClose(new Vector3(1f, 1f, 0f), t.TransformDirection(local));
        AssertClose(new Vector3(2f, 2f, 0f), t.TransformVector(local));
        AssertClose(local, t.InverseTransformPoint(t.TransformPoint(local)));
        AssertClose(local, t.InverseTransformDirection(t.TransformDirection(local)));
        AssertClose(local, t.InverseTransformVector(t.TransformVector(local)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Re_parenting_keeps_the_world_pose_or_the_local_one(bool worldPositionStays)
    {
        var parent = Parent();
        var child = _world.CreateObject("child").Transform;
        child.LocalPosition = new Vector3(1f, 2f, 3f);
        child.LocalRotation = Rotations.Euler(0f, 30f, 0f);

        child.SetParent(parent, worldPositionStays);

        Assert.Same(parent, child.Parent);
        Assert.Equal([child], parent.Children);
        if (worldPositionStays)
        {
            AssertClose(new Vector3(1f, 2f, 3f), child.Position);
            AssertClose(new Vector3(0f, 30f, 0f), child.EulerAngles);
            AssertClose(Vector3.One, child.LossyScale);
        }
        else
        {
            AssertClose(new Vector3(1f, 2f, 3f), child.LocalPosition);
            AssertClose(parent.TransformPoint(new Vector3(1f, 2f, 3f)), child.Position);
            // The local yaw of 30 is kept and now adds to the parent's 90.
            AssertClose(new Vector3(0f, 120f, 0f), child.EulerAngles);
        }

        // Without the second argument the world pose is kept, so in both cases the child stays
        // where it was when it leaves the parent.
        child.SetParent(null);
        Assert.Empty(parent.Children);
        AssertClose(worldPositionStays ? new Vector3(1f, 2f, 3f) : parent.TransformPoint(new Vector3(1f, 2f, 3f)), child.Position);
    }

    [Fact]
    public void Setting_the_world_pose_under_a_parent_sets_the_matching_local_pose()
    {
        var parent = Parent();
        var child = _world.CreateObject("child", parent).Transform;

        child.Position = new Vector3(10f, 0f, 4f);
        child.Rotation = Quaternion.Identity;

        // The world offset from the parent is (0, 0, 4). Undoing the quarter turn gives (-4, 0,
        // 0), and dividing by the scale of 2 gives (-2, 0, 0). The identity rotation likewise
        // needs a local yaw of -90, read back as 270.
        AssertClose(new Vector3(-2f, 0f, 0f), child.LocalPosition);
        AssertClose(new Vector3(0f, 270f, 0f), child.LocalEulerAngles);
        AssertClose(new Vector3(10f, 0f, 4f), child.Position);
    }

    [Fact]
    public void Children_keep_their_order_and_a_loop_or_a_template_in_the_scene_is_refused_before_anything_moves()
    {
        var root = _world.CreateObject("root").Transform;
        var a = _world.CreateObject("a", root).Transform;
        var b = _world.CreateObject("b", root).Transform;
        var c = _world.CreateObject("c", root).Transform;
        c.SetSiblingIndex(0);
        Assert.Equal([c, a, b], root.Children);
        Assert.Same(b, root.Find("b"));

        Assert.Throws<InvalidOperationException>(() => root.SetParent(a));
        var template = _world.CreateTemplate("template");
        Assert.Throws<InvalidOperationException>(() => a.SetParent(template.Transform));
        Assert.Throws<InvalidOperationException>(() => template.Transform.SetParent(root));

        // A refused call must leave both sides of the link as they were, so parents and child
        // lists are checked after all three exceptions.
        Assert.Null(root.Parent);
        Assert.Same(root, a.Parent);
        Assert.Empty(template.Transform.Children);
        Assert.Equal([c, a, b], root.Children);
    }

    [Fact]
    public void Writing_an_unchanged_pose_marks_nothing_stale_but_a_changed_bit_does()
    {
        var parent = Parent();
        var child = _world.CreateObject("child", parent).Transform;
        var watcher = new CountingWatcher();
        child.Watcher = watcher;
        // Reading brings the cached world pose up to date, so that a write which wrongly marks it
        // stale would reach the watcher.
        _ = child.Position;

        parent.Position = parent.Position;
        parent.Rotation = parent.Rotation;
        parent.LocalScale = parent.LocalScale;
        parent.SetLocalPositionAndRotation(parent.LocalPosition, parent.LocalRotation);
        Assert.Equal(0, watcher.Changes);

        // A zero of the other sign is another value to whoever divides by it.
        child.LocalPosition = new Vector3(-0f, 0f, 0f);
        // Since -0f == 0f holds for floats, a plain value comparison would have skipped this write
        // and left the count at 0.
        Assert.Equal(1, watcher.Changes);
        // Refreshes the cache again, so that the parent's change below finds a fresh pose to mark.
        // Only the Z scale differs there, and the child's watcher still hears of it.
        _ = child.Position;
        parent.LocalScale = new Vector3(2f, 2f, 3f);
        Assert.Equal(2, watcher.Changes);
    }

    [Fact]
    public void World_poses_read_now_and_then_match_those_read_after_every_change()
    {
        // Two copies of one tree take the same moves, turns, scalings and re-parentings; one is read after every
        // change, the other seldom, so its stale marks must reach exactly the poses that moved.
        var random = new Random(3);
        var seldom = Tree(new World());
        var always = Tree(new World());
        for (var step = 0; step < 3000; step++)
        {
            var i = random.Next(seldom.Length);
            var roll = random.Next(5);
            // Everything random is drawn before either tree changes, so both get identical
            // arguments. Z stays within 1 to 3 because it also serves as the scale, which
            // therefore is never zero or negative.
            var value = new Vector3(random.Next(-5, 6), random.Next(-5, 6), random.Next(1, 4));
            var other = random.Next(seldom.Length);
            Change(seldom, i, roll, value, other);
            Change(always, i, roll, value, other);
            foreach (var t in always)
            {
                _ = t.Position;
            }

            if (random.Next(4) == 0)
            {
                var k = random.Next(seldom.Length);
                // Compared exactly, without tolerance: a pose left stale by even a small change
                // fails here.
                Assert.Equal(always[k].Position, seldom[k].Position);
                Assert.Equal(always[k].Rotation, seldom[k].Rotation);
                Assert.Equal(always[k].LossyScale, seldom[k].LossyScale);
            }
        }

        static Transform[] Tree(World world)
        {
            var all = new Transform[24];
            for (var i = 0; i < all.Length; i++)
            {
                // Each object has up to three children: 1 to 3 hang under 0, 4 to 6 under 1, and
                // so on to 23 under 7.
                all[i] = world.CreateObject("t" + i, i == 0 ? null : all[(i - 1) / 3]).Transform;
            }

            return all;
        }

        static void Change(Transform[] all, int i, int roll, Vector3 value, int other)
        {
            var t = all[i];
            switch (roll)
            {
                case 0:
                    t.LocalPosition = value;
                    break;
                case 1:
                    t.LocalRotation = Rotations.Euler(value * 30f);
                    break;
                case 2:
                    t.LocalScale = new Vector3(value.Z);
                    break;
                case 3:
                    t.Position = value;
                    break;
                default:
                    // Skips a move below the object's own descendants, which SetParent would
                    // refuse with an exception. The parity of the other index picks whether the
                    // world or the local pose is kept, so both ways are mixed in.
                    if (!all[other].IsChildOf(t))
                    {
                        t.SetParent(all[other], worldPositionStays: (other & 1) == 0);
                    }

                    break;
            }
        }
    }

    private sealed class CountingWatcher : ITransformWatcher
    {
        public int Changes { get; private set; }

        public void TransformChanged(Transform transform) => Changes++;
    }
}
