/*
 * Pins the camera rig's easing towards its follow target and look point, and the spin of a
 * rotating prop. Both easings cover a fraction of the remaining way in each frame, frame time
 * times gain, capped at 1. The nested Rig class builds one fixed geometry; a test sets one gain to
 * zero to isolate the other motion, steps the world by a chosen frame time and compares the result
 * with numbers worked out by hand. CameraController keeps a static instance, so these tests share
 * a collection and do not run in parallel with others in it.
 */
using System.Numerics;
using Engine.Core;
using CrowdBattle.Game.Match;
using CrowdBattle.Testing;

namespace CrowdBattle.Game.Tests.Match;

[Collection(MatchSingletons.Name)]
public class CameraRigTests
{
    private sealed class Rig : IDisposable
    {
        private readonly Host _host = new(5);

        public Rig(float followSpeed, float lookSpeed)
        {
            using (World.Build())
            {
                Controller = World.CreateObject("rig").AddComponent<CameraController>();
                var pivot = World.CreateObject("pivot", Controller.Transform);
                pivot.Transform.LocalPosition = new Vector3(0f, 10f, -10f);
                Target = World.CreateObject("target").Transform;
                Target.Position = new Vector3(10f, 0f, 4f);
                LookAt = World.CreateObject("look at").Transform;
                // Straight ahead of the pivot at its own height: facing it is the identity, 90° from where it starts.
                LookAt.Position = new Vector3(0f, 10f, 20f);
                pivot.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
                Controller.cameraPivot = pivot.Transform;
                Controller.followTarget = Target;
                Controller.lookAt = LookAt;
                Controller.followSpeed = followSpeed;
                Controller.lookSpeed = lookSpeed;
            }
        }

        public World World => _host.World;

        public void Dispose() => _host.Dispose();

        public CameraController Controller { get; }

        public Transform Target { get; }

        public Transform LookAt { get; }

        /// <summary>
        /// Measures against the identity, which is exact facing only while the rig is at the
        /// origin. Once the rig has moved sideways the look point lies at an angle, so such tests
        /// may only compare two readings.
        /// </summary>
        public float PivotAngleFromFacing => Rotations.Angle(Controller.cameraPivot!.Rotation, Quaternion.Identity);
    }

    [Theory]
    [InlineData(0.1f, 5f, 0.5f)] // half the remaining distance
    [InlineData(0.25f, 5f, 1f)] // a gain above 1 lands on the target
    [InlineData(0.1f, 0f, 0f)] // no gain: the rig stays
    public void The_rig_covers_frame_time_times_its_gain_of_the_way_to_its_target(float frameTime, float followSpeed, float fraction)
    {
        using var rig = new Rig(followSpeed, 0f);
        rig.World.Step(frameTime);

        // The rig starts at the origin, so the fraction of the way covered is the target position
        // times that fraction: 0.1 s x 5 gives 0.5, while 0.25 s x 5 gives 1.25 and is capped at
        // 1.
        var expected = rig.Target.Position * fraction;
        Assert.True(Vector3.Distance(expected, rig.Controller.Transform.Position) < 1e-5f, $"rig at {rig.Controller.Transform.Position}");
        Assert.Same(rig.Controller, CameraController.instance);
    }

    [Theory]
    [InlineData(0.1f, 0f, 90f)] // no gain: the pivot keeps its rotation
    [InlineData(0.1f, 5f, 45f)] // half way round
    [InlineData(0.1f, 10f, 0f)] // a fraction of exactly 1 faces at once
    [InlineData(0.25f, 8f, 0f)] // and so does one above 1
    public void The_pivot_turns_by_frame_time_times_its_gain_towards_its_look_point(float frameTime, float lookSpeed, float degreesLeft)
    {
        // A follow gain of zero keeps the pivot at (0, 10, -10), so facing the look point stays
        // the identity. With 0.1 s x 5 half of the 90° is covered and 45° are left.
        using var rig = new Rig(0f, lookSpeed);
        rig.World.Step(frameTime);

        Assert.Equal(degreesLeft, rig.PivotAngleFromFacing, 2);
    }

    [Fact]
    public void Without_a_live_target_the_rig_stays_while_its_pivot_still_turns()
    {
        using var rig = new Rig(5f, 5f);
        rig.Controller.followTarget = null;
        rig.World.Step(0.1f);
        Assert.Equal(Vector3.Zero, rig.Controller.Transform.Position);

        // A destroyed target goes at the end of the frame that destroys it; from then on the rig stays.
        rig.Controller.followTarget = rig.Target;
        rig.World.Destroy(rig.Target.SceneObject);
        rig.World.Step(0.1f);
        // Recorded after the frame that destroys the target, because the rig may still move during
        // that frame.
        var left = rig.Controller.Transform.Position;
        var turned = rig.PivotAngleFromFacing;
        rig.World.Step(0.1f);

        Assert.Equal(left, rig.Controller.Transform.Position);
        Assert.True(rig.PivotAngleFromFacing < turned);
    }

    [Fact]
    public void A_rig_without_its_pivot_says_so_once_and_still_follows()
    {
        using var rig = new Rig(5f, 5f);
        rig.Controller.cameraPivot = null;
        rig.World.Step(0.1f);
        rig.World.Step(0.1f);

        Assert.Single(rig.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("pivot", StringComparison.Ordinal));
        // Each frame covers 0.1 x 5 = 0.5 of what remains: half after the first, then half of the
        // other half, which makes 0.75. The missing pivot must not stop this.
        Assert.True(Vector3.Distance(rig.Target.Position * 0.75f, rig.Controller.Transform.Position) < 1e-4f);
    }

    [Theory]
    [InlineData(90f, 0f, 9f)]
    [InlineData(-90f, 0f, 351f)]
    [InlineData(90f, 30f, 9f)] // a tilted prop keeps its tilt and turns about the world's vertical
    public void A_spinner_turns_about_the_vertical_by_its_speed_times_the_frame_time(float speed, float tilt, float yaw)
    {
        var world = new World(5);
        VintRotator spinner;
        using (world.Build())
        {
            spinner = world.CreateObject("prop").AddComponent<VintRotator>();
            spinner.Transform.Rotation = Rotations.Euler(tilt, 0f, 0f);
            spinner.speed = speed;
        }

        world.Step(0.1f);

        // The yaw stands on the left, so it applies after the tilt and about the world's vertical;
        // the other order would turn about the tilted axis. At 90° a second, 0.1 s gives 9°, and
        // -90 gives -9°, the same rotation as 351°.
        var expected = Rotations.Euler(0f, yaw, 0f) * Rotations.Euler(tilt, 0f, 0f);
        Assert.True(Rotations.Angle(expected, spinner.Transform.Rotation) < 1e-3f, $"turned to {Rotations.ToEuler(spinner.Transform.Rotation)}");
    }
}
