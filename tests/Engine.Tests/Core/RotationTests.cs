/*
 * Fixes the conventions of Rotations: the directions of yaw, pitch and roll, the order in which
 * Euler angles apply, angle ranges and what happens at the poles. Most checks turn a known axis or
 * convert angles there and back, then compare with a tolerance; the last test demands identical
 * bits. AssertClose is also used by the copy tests, for positions as well as angles.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class RotationTests
{
    private const float Tolerance = 1e-4f;

    [Fact]
    public void Looking_along_plus_x_keeps_up_and_turns_right_to_minus_z()
    {
        // The direction has length 5, so the function must cope with input that is not normalized.
        var q = Rotations.LookRotation(new Vector3(5f, 0f, 0f), Vector3.UnitY);

        AssertClose(Vector3.UnitX, Rotations.Rotate(q, Rotations.Forward));
        AssertClose(Vector3.UnitY, Rotations.Rotate(q, Rotations.Up));
        AssertClose(-Vector3.UnitZ, Rotations.Rotate(q, Rotations.Right));
        Assert.Equal(90f, Rotations.Yaw(q), 3);
        AssertClose(new Vector3(0f, 90f, 0f), Rotations.ToEuler(q));
    }

    [Fact]
    public void Look_rotation_leans_up_towards_the_hint_and_survives_a_hint_along_forward()
    {
        var down = Rotations.LookRotation(new Vector3(0f, -1f, 1f), Vector3.UnitY);
        // Up must be perpendicular to the view direction: (0, 1, 1) and (0, -1, 1) have a dot
        // product of 1 - 1 = 0.
        AssertClose(Vector3.Normalize(new Vector3(0f, 1f, 1f)), Rotations.Rotate(down, Rotations.Up));

        // The hint lies along the view direction and cannot settle which way is up, so only
        // forward is checked. A zero direction gives the identity.
        var straightDown = Rotations.LookRotation(-Vector3.UnitY, Vector3.UnitY);
        AssertClose(-Vector3.UnitY, Rotations.Rotate(straightDown, Rotations.Forward));
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero, Vector3.UnitY));
    }

    [Fact]
    public void Euler_angles_turn_z_first_then_x_then_y()
    {
        // Positive yaw turns forward to the right, positive pitch turns it down, positive roll turns right up.
        AssertClose(Vector3.UnitX, Rotations.Rotate(Rotations.Euler(0f, 90f, 0f), Rotations.Forward));
        AssertClose(-Vector3.UnitY, Rotations.Rotate(Rotations.Euler(90f, 0f, 0f), Rotations.Forward));
        AssertClose(Vector3.UnitY, Rotations.Rotate(Rotations.Euler(0f, 0f, 90f), Rotations.Right));

        var combined = Rotations.Euler(30f, 40f, 50f);
        // In a quaternion product the rightmost factor acts first: roll, then pitch, then yaw.
        var byHand = Rotations.Euler(0f, 40f, 0f) * Rotations.Euler(30f, 0f, 0f) * Rotations.Euler(0f, 0f, 50f);
        Assert.True(Rotations.Angle(combined, byHand) < 0.01f);
    }

    /// <summary>
    /// The same rotation has several sets of angles. These inputs lie from 0 up to 360 with the
    /// pitch within 90 degrees of level, so the very same numbers can be expected back.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 45f, 270f)]
    [InlineData(80f, 300f, 15f)]
    [InlineData(275f, 181f, 359f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var angles = Rotations.ToEuler(Rotations.Euler(x, y, z));

        AssertClose(new Vector3(x, y, z), angles, 1e-2f);
    }

    /// <summary>
    /// With the pitch at straight up or down, yaw and roll turn about the same line and the angles
    /// are no longer unique. The test therefore compares rotations, not angles.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(270f, 10f, 40f)]
    public void Euler_angles_at_the_pole_give_back_the_same_rotation(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);

        Assert.True(Rotations.Angle(q, Rotations.Euler(Rotations.ToEuler(q))) < 0.05f);
    }

    /// <summary>
    /// Headings are expected from 0 to 360, so a yaw of -90 reads 270. Roll turns about the view
    /// direction and leaves the heading alone.
    /// </summary>
    [Theory]
    [InlineData(45f, 30f, 0f, 30f)]
    [InlineData(60f, 200f, 15f, 200f)]
    [InlineData(-20f, -90f, 0f, 270f)]
    public void The_yaw_of_a_tilted_camera_is_its_heading(float pitch, float yaw, float roll, float expected)
    {
        var camera = Rotations.Euler(pitch, yaw, roll);

        Assert.Equal(expected, Rotations.Yaw(camera), 2);
        Assert.True(Rotations.Angle(Rotations.Euler(0f, expected, 0f), Rotations.YawOnly(camera)) < 0.01f);
    }

    [Fact]
    public void Slerp_clamps_its_fraction_and_takes_the_shorter_arc()
    {
        var a = Quaternion.Identity;
        var b = Rotations.Euler(0f, 80f, 0f);

        // A fraction of -1 counts as 0 and gives the start; 2 counts as 1 and gives the end.
        Assert.True(Rotations.Angle(a, Rotations.Slerp(a, b, -1f)) < 0.01f);
        Assert.True(Rotations.Angle(b, Rotations.Slerp(a, b, 2f)) < 0.01f);
        Assert.Equal(40f, Rotations.Yaw(Rotations.Slerp(a, b, 0.5f)), 2);
        // The same rotation written with the opposite sign still interpolates the short way.
        Assert.Equal(40f, Rotations.Yaw(Rotations.Slerp(a, Quaternion.Negate(b), 0.5f)), 2);
    }

    [Fact]
    public void Rotate_towards_stops_at_the_target()
    {
        var from = Quaternion.Identity;
        var to = Rotations.Euler(0f, 90f, 0f);

        Assert.Equal(30f, Rotations.Yaw(Rotations.RotateTowards(from, to, 30f)), 2);
        // The allowed 500 degrees exceed the 90 that remain, so the turn ends at the target and
        // does not overshoot.
        Assert.Equal(90f, Rotations.Yaw(Rotations.RotateTowards(from, to, 500f)), 2);
    }

    /// <summary>
    /// Passes if the points are close, or if each component matches after taking out whole turns,
    /// so angles on either side of 0 compare as equal.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = Tolerance)
    {
        Assert.True(
            Vector3.Distance(expected, actual) <= tolerance || WrappedClose(expected, actual, tolerance),
            $"Expected {expected}, got {actual}");
    }

    /// <summary>
    /// For 0 and 359.999 the shifted difference is -179.999, which wraps to 180.001; taking off 180
    /// leaves 0.001. The shift by 180 keeps small differences away from the jump at 0.
    /// </summary>
    private static bool WrappedClose(Vector3 a, Vector3 b, float tolerance)
    {
        // Angles: 359.999 and 0 are the same.
        static bool Same(float x, float y, float t) => MathF.Abs(Rotations.Wrap360(x - y + 180f) - 180f) <= t;
        return Same(a.X, b.X, tolerance) && Same(a.Y, b.Y, tolerance) && Same(a.Z, b.Z, tolerance);
    }

    [Fact]
    public void Euler_angles_at_rest_on_some_axes_give_the_very_bits_of_the_full_product()
    {
        var random = new Random(5);
        // Holds both zeros because they are equal as numbers but differ in the sign bit, which a
        // shortcut for resting axes could lose.
        float[] special = [0f, -0f, 90f, -180f];
        for (var i = 0; i < 2000; i++)
        {
            // About one angle in three comes from the special list; the others are spread from
            // -360 up to 360.
            float Angle() => random.Next(3) == 0 ? special[random.Next(special.Length)] : (float)((random.NextDouble() * 720.0) - 360.0);
            var (x, y, z) = (Angle(), Angle(), Angle());
            // The reference multiplies all three axis rotations even where an angle is zero, so it
            // shows what any shortcut in Euler has to reproduce.
            var full = Quaternion.Normalize(
                Quaternion.CreateFromAxisAngle(Rotations.Up, y * Rotations.Deg2Rad)
                * Quaternion.CreateFromAxisAngle(Rotations.Right, x * Rotations.Deg2Rad)
                * Quaternion.CreateFromAxisAngle(Rotations.Forward, z * Rotations.Deg2Rad));
            var euler = Rotations.Euler(x, y, z);
            // Compares raw bits because a numeric comparison would accept 0 for -0, and a
            // tolerance would hide a difference in the last digit.
            Assert.Equal(
                (BitConverter.SingleToInt32Bits(full.X), BitConverter.SingleToInt32Bits(full.Y), BitConverter.SingleToInt32Bits(full.Z), BitConverter.SingleToInt32Bits(full.W)),
                (BitConverter.SingleToInt32Bits(euler.X), BitConverter.SingleToInt32Bits(euler.Y), BitConverter.SingleToInt32Bits(euler.Z), BitConverter.SingleToInt32Bits(euler.W)));
        }
    }
}
