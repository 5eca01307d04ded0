/*
 * Checks that input fed between frames is latched by World.Step and then stays fixed for that
 * frame. Tests feed pointer, button, scroll or axis values, step the world, and read the state
 * either afterwards or from a behaviour's Update. Presses, releases, pointer movement and
 * scrolling belong to a single frame, while a held button lasts until it is released.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Input;

public class InputTests
{
    private sealed class FireCounter : Behaviour
    {
        public int Downs;
        public int Ups;
        public int HeldFrames;

        /// <summary>
        /// Reads the press through the name "Fire1" and the rest through button 0, so the counts
        /// agree only if both refer to the same button.
        /// </summary>
        protected override void Update()
        {
            var input = World.Input;
            Downs += input.GetButtonDown("Fire1") ? 1 : 0;
            Ups += input.GetMouseButtonUp(0) ? 1 : 0;
            HeldFrames += input.GetMouseButton(0) ? 1 : 0;
        }
    }

    [Fact]
    public void Down_and_up_last_exactly_one_frame_and_held_lasts_while_pressed()
    {
        var world = new World();
        var input = world.Input;
        var seen = new List<(bool Down, bool Held, bool Up)>();
        // Runs one frame and records the button as seen after it. Null feeds nothing, which leaves
        // the button in its last state.
        void Frame(bool? primary)
        {
            if (primary is { } p)
            {
                input.SetPointer(new Vector2(10, 20), p);
            }

            world.Step(0.02f);
            seen.Add((input.GetMouseButtonDown(0), input.GetMouseButton(0), input.GetMouseButtonUp(0)));
        }

        Frame(true);
        Frame(null);
        Frame(true); // feeding the same state again is not a new press
        Frame(false);
        Frame(null);

        Assert.Equal(
            [(true, true, false), (false, true, false), (false, true, false), (false, false, true), (false, false, false)],
            seen);
    }

    [Fact]
    public void Behaviours_see_the_latched_state_during_the_frame()
    {
        var world = new World();
        var counter = world.CreateObject("c").AddComponent<FireCounter>();
        world.Input.SetPointer(Vector2.Zero, true);
        for (var i = 0; i < 5; i++)
        {
            world.Step(0.02f);
        }

        world.Input.SetPointer(Vector2.Zero, false);
        world.Step(0.02f);
        world.Step(0.02f);

        // The button is held in the five pressed frames, the first of which is also the down
        // frame. The sixth frame has only the release, and the seventh adds nothing.
        Assert.Equal((1, 1, 5), (counter.Downs, counter.Ups, counter.HeldFrames));
    }

    [Fact]
    public void A_tap_between_two_frames_reads_as_down_and_up_in_one_frame()
    {
        var world = new World();
        var input = world.Input;
        // Both changes arrive before the step. Comparing only the button's state at each frame
        // would miss the tap, as it is up both before and after.
        input.SetButton(1, true);
        input.SetButton(1, false);
        world.Step(0.02f);
        Assert.True(input.GetMouseButtonDown(1) && input.GetMouseButtonUp(1) && !input.GetMouseButton(1));
        Assert.True(input.GetButtonDown("Fire2"));

        world.Step(0.02f);
        Assert.False(input.GetMouseButtonDown(1) || input.GetMouseButtonUp(1));
    }

    [Fact]
    public void Pointer_position_delta_and_scroll_axis_are_per_frame()
    {
        var world = new World();
        var input = world.Input;
        input.SetPointerPosition(new Vector2(100, 50));
        world.Step(0.02f);
        input.SetPointerPosition(new Vector2(130, 10));
        input.AddScroll(1);
        input.AddScroll(1);
        world.Step(0.02f);

        Assert.Equal(new Vector2(130, 10), input.PointerPosition);
        // The delta is this frame's position minus the last one's: (130 - 100, 10 - 50). The two
        // scroll notches add up at 0.1 each, giving 0.2.
        Assert.Equal(new Vector2(30, -40), input.PointerDelta);
        Assert.Equal(0.2f, input.GetAxis("Mouse ScrollWheel"), 6);

        world.Step(0.02f);
        Assert.Equal(0f, input.GetAxis("Mouse ScrollWheel"));
        Assert.Equal(Vector2.Zero, input.PointerDelta);
    }

    [Fact]
    public void Keyboard_axes_are_clamped_and_unknown_names_log_an_error()
    {
        var world = new World();
        world.Input.SetAxes(3f, -0.5f);
        world.Step(0.02f);

        Assert.Equal((1f, -0.5f), (world.Input.GetAxis("Horizontal"), world.Input.GetAxis("Vertical")));
        Assert.Equal(0f, world.Input.GetAxis("Jump"));
        Assert.False(world.Input.GetButton("Fire9"));
        // "Jump" and "Fire9" log one error each and read as 0 and false instead of throwing.
        Assert.Equal(2, world.Log.Count(LogLevel.Error));
    }
}
