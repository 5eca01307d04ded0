using System.Numerics;
using Engine.Core;
using CrowdBattle.Game.Match;
using CrowdBattle.Game.Tests.Fixtures;

namespace CrowdBattle.Game.Tests.Match;

[Collection(MatchSingletons.Name)]
public class PointerPassTests
{
    private static void AssertAt(Vector2 expected, PointerIcon pointer)
    {
        var p = pointer.Transform.Position;
        Assert.True(Vector2.Distance(expected, new Vector2(p.X, p.Y)) < 1e-3f, $"pointer at {p}, expected {expected}");
    }

    private static float Turn(PointerIcon pointer) => Rotations.Wrap360(Rotations.ToEuler(pointer.Transform.Rotation).Z);

    // Offsets from the player crowd; the view's edges are 8 away on each axis, 50 pixels a unit from the centre.
    [Theory]
    [InlineData(-20f, 0f, true, 0f, 400f, 90f)] // out to the left
    [InlineData(20f, 4f, true, 800f, 480f, 270f)] // out to the right, leaving at y = 1.6
    [InlineData(2f, 30f, true, 426.6667f, 800f, 0f)] // out at the top
    [InlineData(0f, -9f, true, 400f, 0f, 180f)] // out at the bottom
    [InlineData(-20f, -20f, true, 0f, 0f, 90f)] // through the bottom-left corner: left and bottom tie, left wins
    [InlineData(3f, 2f, false, 550f, 500f, 270f)] // in view: placed on the crowd itself, turned for the right edge it would reach
    [InlineData(-8f, 0f, false, 0f, 400f, 90f)] // exactly on the left edge: the line of sight does not leave the view first
    public void A_pointer_goes_where_the_line_of_sight_leaves_the_view_turned_to_that_edge(float x, float y, bool shown, float sx, float sy, float turn)
    {
        using var scene = new PointerScene();
        var enemy = scene.AddEnemy(x, y);
        scene.Step();
        scene.StepPastPops();

        var pointer = scene.PointerOf(enemy);
        Assert.Equal(shown, pointer._isShown);
        Assert.Equal(shown, pointer._image!.Enabled);
        AssertAt(new Vector2(sx, sy), pointer);
        Assert.Equal(turn, Turn(pointer), 3);
    }

    [Fact]
    public void Of_seven_enemy_crowds_the_five_nearest_get_pointers_and_one_that_falls_back_pops_out()
    {
        using var scene = new PointerScene();
        // The player crowd itself, nearest of all, takes no place.
        var enemies = scene.AddEnemiesToTheLeft(7);

        scene.Step();
        scene.StepPastPops();
        Assert.Equal([true, true, true, true, true, false, false], enemies.Select(e => scene.PointerOf(e)._isShown));
        Assert.All(enemies.Skip(5), e => Assert.False(scene.PointerOf(e)._image!.Enabled));

        // The nearest goes farthest, still out of view: the sixth takes its place and it pops out.
        enemies[0].Transform.Position = new Vector3(-100f, 0f, PointerScene.Depth);
        scene.Step();
        scene.StepPastPops();
        Assert.Equal([false, true, true, true, true, true, false], enemies.Select(e => scene.PointerOf(e)._isShown));
        Assert.False(scene.PointerOf(enemies[0])._image!.Enabled);
        Assert.DoesNotContain(scene.World.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_crowds_tied_for_fifth_place_give_it_to_the_one_earlier_in_the_match_list(bool leftFirst)
    {
        using var scene = new PointerScene();
        scene.AddEnemiesToTheLeft(4);

        // Both 30 from the player crowd, one out to the left and one out at the top.
        var left = leftFirst ? scene.AddEnemy(-30f, 0f, "left") : null;
        var top = scene.AddEnemy(0f, 30f, "top");
        left ??= scene.AddEnemy(-30f, 0f, "left");
        scene.Step();
        scene.StepPastPops();

        Assert.Equal(leftFirst, scene.PointerOf(left)._isShown);
        Assert.Equal(!leftFirst, scene.PointerOf(top)._isShown);
    }

    [Fact]
    public void A_switched_off_pointer_is_left_alone_among_the_five_and_only_loses_its_flag_beyond_them()
    {
        using var scene = new PointerScene();
        var enemies = scene.AddEnemiesToTheLeft(5);

        scene.Step();
        scene.StepPastPops();
        var among = scene.PointerOf(enemies[1]);
        var beyond = scene.PointerOf(enemies[4]);
        among.SceneObject.SetActive(false);
        beyond.SceneObject.SetActive(false);

        // The first walks into view: its switched-off pointer is neither moved nor hidden.
        enemies[1].Transform.Position = new Vector3(1f, 1f, PointerScene.Depth);
        // A nearer sixth crowd pushes the last one out of the five.
        scene.AddEnemy(-10f, 0f, "newcomer");
        scene.Step();
        scene.StepPastPops();

        Assert.True(among._isShown);
        AssertAt(new Vector2(0f, 400f), among);
        Assert.False(beyond._isShown);
        Assert.True(beyond._image!.Enabled);
        Assert.Equal(Vector3.One, beyond.Transform.LocalScale);
    }

    [Fact]
    public void A_pointer_switched_off_in_mid_pop_keeps_its_scale_and_is_not_popped_again_while_its_flag_holds()
    {
        using var scene = new PointerScene();
        var enemy = scene.AddEnemy(-20f, 0f);
        scene.Step(3);
        var pointer = scene.PointerOf(enemy);
        var reached = pointer.Transform.LocalScale.X;
        Assert.InRange(reached, 0.1f, 0.9f);

        pointer.SceneObject.SetActive(false);
        scene.StepPastPops();
        pointer.SceneObject.SetActive(true);
        scene.StepPastPops();

        Assert.True(pointer._isShown);
        Assert.Equal(reached, pointer.Transform.LocalScale.X);
        Assert.False(pointer.weightTxt!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Pop_in_and_pop_out_end_in_their_own_states_and_each_interrupts_the_other_from_its_start()
    {
        using var scene = new PointerScene();
        var enemy = scene.AddEnemy(-20f, 0f);
        scene.Step();
        var pointer = scene.PointerOf(enemy);

        // Four times the frame time a frame: 0.08 at 50 frames a second, so the pop-in ends in its 13th frame.
        Assert.Equal(0f, pointer.Transform.LocalScale.X);
        scene.Step(12);
        Assert.Equal(0.96f, pointer.Transform.LocalScale.X, 4);
        Assert.False(pointer.weightTxt!.SceneObject.ActiveSelf);
        scene.Step();
        Assert.Equal(Vector3.One, pointer.Transform.LocalScale);
        Assert.True(pointer.weightTxt.SceneObject.ActiveSelf);

        // Into view: the pop-out ends with the image off and the last scale it reached, not 0; the weight stays on.
        enemy.Transform.Position = new Vector3(0f, 2f, PointerScene.Depth);
        scene.StepPastPops();
        Assert.False(pointer._isShown);
        Assert.False(pointer._image!.Enabled);
        Assert.Equal(0.04f, pointer.Transform.LocalScale.X, 4);
        Assert.True(pointer.weightTxt.SceneObject.ActiveSelf);

        // Out again and straight back in: the pop-out starts from full size, the pop-in that follows from nothing.
        enemy.Transform.Position = new Vector3(-20f, 0f, PointerScene.Depth);
        scene.Step(2);
        Assert.Equal(0.08f, pointer.Transform.LocalScale.X, 4);
        enemy.Transform.Position = new Vector3(0f, 2f, PointerScene.Depth);
        scene.Step();
        Assert.Equal(1f, pointer.Transform.LocalScale.X);
        enemy.Transform.Position = new Vector3(-20f, 0f, PointerScene.Depth);
        scene.Step();
        Assert.Equal(0f, pointer.Transform.LocalScale.X);
        Assert.True(pointer._image.Enabled);
    }

    [Fact]
    public void The_weight_stays_upright_whatever_the_pointer_turns_to()
    {
        using var scene = new PointerScene();
        var enemy = scene.AddEnemy(0f, -20f);
        scene.Step();
        scene.StepPastPops();

        var pointer = scene.PointerOf(enemy);
        Assert.Equal(180f, Turn(pointer), 3);
        Assert.Equal(Quaternion.Identity, pointer.weightTxt!.Transform.Rotation);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_the_line_of_sight_origin_or_the_camera_every_pointer_keeps_its_place_and_state(bool loseCamera)
    {
        using var scene = new PointerScene();
        var enemy = scene.AddEnemy(-20f, 0f);
        scene.Step();
        scene.StepPastPops();
        var pointer = scene.PointerOf(enemy);
        if (loseCamera)
        {
            scene.Manager._camera = null;
        }
        else
        {
            scene.World.Destroy(scene.Player.SceneObject);
            scene.Step();
        }

        enemy.Transform.Position = new Vector3(1f, 1f, PointerScene.Depth);
        scene.StepPastPops();

        Assert.True(pointer._isShown);
        AssertAt(new Vector2(0f, 400f), pointer);
        // A missing camera is the designer's to mend: said once, not every frame.
        Assert.Equal(loseCamera ? 1 : 0, scene.World.Log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void The_pass_and_the_pops_allocate_nothing_once_each_pointer_has_popped()
    {
        using var scene = new PointerScene();
        var enemies = scene.AddEnemiesToTheLeft(7);
        var walker = enemies[0];

        // The nearest crowd walks in and out of view, its pointer popping out and in; the others stand.
        void Cycle()
        {
            walker.Transform.Position = new Vector3(-2f, 0f, PointerScene.Depth);
            scene.StepPastPops();
            walker.Transform.Position = new Vector3(-20f, 0f, PointerScene.Depth);
            scene.StepPastPops();
        }

        scene.Step();
        Cycle();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(scene.PointerOf(walker)._isShown);
    }
}
