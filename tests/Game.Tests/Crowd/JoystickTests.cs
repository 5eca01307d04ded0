/*
 * Drives the on-screen joystick with pointer states in a small world and reads back its base, knob
 * and MoveVector. The constructor builds a controller, a turned frame and the stick, then steps
 * once; xUnit makes a new instance for each test, so no drag state carries over. Press, Drag and
 * Release each set the pointer and run one frame, so the stick has handled the input before the
 * asserts. A drag follows a press, because the press places the base that the drag is measured
 * from.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;

namespace CrowdBattle.Game.Tests.Crowd;

/// <summary>
/// Joystick.instance is static, so the class joins a shared xUnit collection, whose tests run one
/// after another and not in parallel.
/// </summary>
[Collection(MatchSingletons.Name)]
public class JoystickTests
{
    private readonly World _world = new(5);
    private readonly Joystick _stick;
    private readonly Transform _frame;

    public JoystickTests()
    {
        using (_world.Build())
        {
            var controller = _world.CreateObject("controller").AddComponent<GameController>();
            _frame = _world.CreateObject("frame").Transform;
            // The quarter turn makes the frame's axes differ from the world's, so a MoveVector
            // left in world axes would fail the drag test.
            _frame.Rotation = Rotations.Euler(0f, 90f, 0f);
            controller.vectorInverter = _frame;
            var canvas = _world.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            var area = _world.CreateObject("joystick", canvas.Transform);
            var image = area.AddComponent<Image>();
            image.Size = new Vector2(1280f, 720f);
            // With the pivot at zero, a press at 300, 200 is expected to put the base at local
            // 300, 200 with no offset.
            image.Pivot = Vector2.Zero;
            image.Color = Color.Clear;
            _stick = area.AddComponent<Joystick>();
            _stick.MoveJoystick = _world.CreateObject("base", area.Transform).Transform;
            _stick.ImageJoystick = _world.CreateObject("knob", _stick.MoveJoystick).Transform;
            _stick.MaxLenght = 100f;
            _stick.coefY = 0.5f;
        }

        Step();
    }

    [Fact]
    public void The_base_starts_hidden_and_shows_where_the_pointer_goes_down()
    {
        Assert.Same(_stick, Joystick.instance);
        Assert.False(_stick.MoveJoystick!.SceneObject.ActiveSelf);
        Press(300f, 200f);
        Assert.True(_stick.MoveJoystick.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(300f, 200f, 0f), _stick.MoveJoystick.LocalPosition);
        Assert.Equal(Vector3.Zero, _stick.MoveVector);
    }

    /// <summary>
    /// Offsets are divided by the radius of 100: 30 and 40 give 0.3 and 0.4, while 200 is cut to
    /// 100 and gives 1. coefY scales the forward part alone, so 100 up with 0.5 gives 0.5 while the
    /// knob still goes the full 100.
    /// </summary>
    [Theory]
    [InlineData(200f, 0f, 0.5f, 100f, 0f, 1f, 0f)] // twice the radius right: clamped, full x
    [InlineData(0f, 100f, 0.5f, 0f, 100f, 0f, 0.5f)] // straight up: forward weighted by coefY
    [InlineData(0f, -60f, 0f, 0f, -60f, 0f, 0f)] // no coefY: no forward part
    [InlineData(30f, 40f, 1f, 30f, 40f, 0.3f, 0.4f)]
    public void Dragging_moves_the_knob_inside_the_circle_and_gives_the_move_vector_in_the_frame(
        float dx, float dy, float coefY, float knobX, float knobY, float localX, float localZ)
    {
        _stick.coefY = coefY;
        Press(300f, 200f);
        Drag(300f + dx, 200f + dy);
        var knob = _stick.ImageJoystick!.LocalPosition;
        Assert.True(Vector3.Distance(new Vector3(knobX, knobY, 0f), knob) < 1e-3f, $"knob at {knob}");
        var expected = _frame.TransformVector(new Vector3(localX, 0f, localZ));
        Assert.True(Vector3.Distance(expected, _stick.MoveVector) < 1e-5f, $"move {_stick.MoveVector}, expected {expected}");
    }

    [Fact]
    public void Ending_the_drag_zeroes_the_vector_recentres_the_knob_and_hides_the_base()
    {
        Press(300f, 200f);
        Drag(400f, 260f);
        Assert.NotEqual(Vector3.Zero, _stick.MoveVector);
        Release(400f, 260f);
        Assert.Equal(Vector3.Zero, _stick.MoveVector);
        Assert.Equal(Vector3.Zero, _stick.ImageJoystick!.LocalPosition);
        Assert.False(_stick.MoveJoystick!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The pointer goes down and up on one spot, so no drag begins, and it is the end of a drag
    /// that hides the base.
    /// </summary>
    [Fact]
    public void A_tap_without_a_drag_leaves_the_vector_zero_and_the_base_shown()
    {
        Press(500f, 500f);
        Release(500f, 500f);
        Assert.Equal(Vector3.Zero, _stick.MoveVector);
        Assert.True(_stick.MoveJoystick!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_radius_of_zero_gives_no_movement_and_logs_once()
    {
        _stick.MaxLenght = 0f;
        Press(300f, 200f);
        Drag(400f, 200f);
        // A second drag at the same zero radius must not add a second error entry.
        Drag(450f, 250f);
        Assert.Equal(Vector3.Zero, _stick.MoveVector);
        Assert.Equal(1, _world.Log.Count(LogLevel.Error));
    }

    private void Press(float x, float y)
    {
        _world.Input.SetPointer(new Vector2(x, y), true);
        Step();
    }

    private void Drag(float x, float y)
    {
        _world.Input.SetPointer(new Vector2(x, y), true);
        Step();
    }

    private void Release(float x, float y)
    {
        _world.Input.SetPointer(new Vector2(x, y), false);
        Step();
    }

    private void Step() => _world.Step(0.02f);
}
