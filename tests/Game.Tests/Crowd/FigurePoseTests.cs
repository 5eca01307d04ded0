/*
 * Checks the poses that FigurePose gives a figure made of bare transforms, driven through animator
 * parameters and triggers. A test calls Build, sets a parameter or trigger on the Animator, steps
 * the world in fixed frames and reads the local positions and rotations of the parts. Poses that
 * come and go, such as a stride, a recoil or a jump, are sampled after each step and judged by
 * their extreme value.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using CrowdBattle.Game.Crowd;

namespace CrowdBattle.Game.Tests.Crowd;

public class FigurePoseTests
{
    private const float Frame = 0.02f;

    private sealed record Rig(World World, Animator Animator, FigurePose Pose)
    {
        public void Run(float seconds)
        {
            // Rounds up to whole frames: Run(Frame) takes one step, and zero seconds take none.
            for (var t = 0f; t < seconds; t += Frame)
            {
                World.Step(Frame);
            }
        }
    }

    private static Rig Build()
    {
        var world = new World();
        using (world.Build())
        {
            var root = world.CreateObject("unit");
            var model = world.CreateObject("model", root.Transform);
            // The parts are siblings under the model: tilting or lifting the model carries them
            // along, while a raised arm does not move the gun.
            Transform Part(string name, float x, float y)
            {
                var t = world.CreateObject(name, model.Transform).Transform;
                t.LocalPosition = new Vector3(x, y, 0f);
                return t;
            }

            var animator = root.AddComponent<Animator>();
            animator.Controller = FigurePose.CreateController();
            var pose = root.AddComponent<FigurePose>();
            pose.Model = model.Transform;
            pose.Body = Part("body", 0f, 1f);
            pose.Head = Part("head", 0f, 1.6f);
            pose.LeftArm = Part("armL", -0.3f, 1.4f);
            pose.RightArm = Part("armR", 0.3f, 1.4f);
            pose.LeftLeg = Part("legL", -0.15f, 0.8f);
            pose.RightLeg = Part("legR", 0.15f, 0.8f);
            pose.Gun = Part("gun", 0.3f, 1.2f);
            world.Step(Frame);
            return new Rig(world, animator, pose);
        }
    }

    private static float Pitch(Transform t)
    {
        // Turns the angle into a signed one, so that opposite swings compare as negatives: 350
        // becomes -10, while 30 stays 30.
        var x = Rotations.Wrap360(Rotations.ToEuler(t.LocalRotation).X);
        return x > 180f ? x - 360f : x;
    }

    [Fact]
    public void A_standing_figure_keeps_its_rest_pose()
    {
        var rig = Build();
        rig.Run(1f);

        Assert.Equal(new Vector3(-0.15f, 0.8f, 0f), rig.Pose.LeftLeg!.LocalPosition);
        Assert.True(Rotations.Angle(Quaternion.Identity, rig.Pose.LeftLeg.LocalRotation) < 0.01f);
        Assert.True(Rotations.Angle(Quaternion.Identity, rig.Pose.Model!.LocalRotation) < 0.01f);
    }

    [Fact]
    public void A_part_moved_from_outside_while_its_figure_stands_still_is_posed_again()
    {
        var rig = Build();
        rig.Animator.SetBool(FigurePose.ShootingParameter, true);
        rig.Run(0.5f);
        rig.Animator.SetBool(FigurePose.ShootingParameter, false);
        rig.Run(0.5f);
        var leg = rig.Pose.LeftLeg!;
        // The tuple holds copies of the values after shooting has gone up and down again. One
        // frame must undo the outside change exactly, with no tolerance.
        var held = (leg.LocalPosition, leg.LocalRotation);

        leg.LocalRotation = Rotations.Euler(40f, 0f, 0f);
        leg.LocalPosition += Vector3.UnitX;
        rig.Run(Frame);

        Assert.Equal(held, (leg.LocalPosition, leg.LocalRotation));
    }

    [Fact]
    public void Running_swings_the_legs_against_each_other_by_up_to_the_stride()
    {
        var rig = Build();
        rig.Animator.SetFloat("Blend", 1f);
        var widest = 0f;
        for (var i = 0; i < 50; i++)
        {
            rig.World.Step(Frame);
            var left = Pitch(rig.Pose.LeftLeg!);
            var right = Pitch(rig.Pose.RightLeg!);
            Assert.Equal(-left, right, 0.01f);
            widest = MathF.Max(widest, MathF.Abs(left));
        }

        // Fifty frames make one second. They may fall either side of the widest swing, so 80% of
        // the stride is enough, but a swing beyond the stride fails.
        Assert.InRange(widest, rig.Pose.StrideDegrees * 0.8f, rig.Pose.StrideDegrees + 0.01f);
    }

    [Fact]
    public void Shooting_raises_the_arms_and_kicks_the_gun_back()
    {
        var rig = Build();
        rig.Animator.SetBool("shooting", true);
        var furthestBack = 0f;
        for (var i = 0; i < 30; i++)
        {
            rig.World.Step(Frame);
            // The gun rests at Z 0, so the lowest Z seen is the furthest kick back; the value at
            // the end of the run might lie between kicks.
            furthestBack = MathF.Min(furthestBack, rig.Pose.Gun!.LocalPosition.Z);
        }

        Assert.InRange(Pitch(rig.Pose.RightArm!), -91f, -79f);
        Assert.True(furthestBack < -0.05f, $"gun z {furthestBack}");
    }

    [Theory]
    [InlineData("death0")]
    [InlineData("death1")]
    [InlineData("death2")]
    public void A_death_state_lays_the_figure_down(string trigger)
    {
        var rig = Build();
        rig.Animator.SetTrigger(trigger);
        rig.Run(rig.Pose.FallSeconds + 0.1f);

        // The figure's up axis ends up lying in the ground plane.
        var up = Rotations.Rotate(rig.Pose.Model!.LocalRotation, Vector3.UnitY);
        // Y of the turned up axis is the cosine of the tilt: 1 when upright, 0.5 at 60 degrees, 0
        // when flat, whichever way the figure falls.
        Assert.Equal(0f, up.Y, 0.01f);
    }

    [Fact]
    public void The_win_state_makes_the_figure_jump()
    {
        var rig = Build();
        rig.Animator.SetTrigger("win");
        var highest = 0f;
        for (var i = 0; i < 40; i++)
        {
            rig.World.Step(Frame);
            highest = MathF.Max(highest, rig.Pose.Model!.LocalPosition.Y);
        }

        Assert.InRange(highest, rig.Pose.JumpHeight * 0.9f, rig.Pose.JumpHeight + 0.001f);
    }
}
