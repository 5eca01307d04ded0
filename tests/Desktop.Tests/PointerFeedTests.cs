/*
 * Feeds made-up mouse states through PointerFeed into a world and checks what the input, a slider
 * and the fog demo's camera make of them. Frame feeds one state and then steps the world once, so
 * a press, release or wheel turn is seen by that step. The feed compares each state with earlier
 * ones, so the order of the frames within a test matters.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using CrowdBattle.Game.Fog.Demo;
using CrowdBattle.Game.Scenes;
using Microsoft.Xna.Framework.Input;

namespace CrowdBattle.Desktop.Tests;

public sealed class PointerFeedTests
{
    private readonly World _world = new();
    private readonly PointerFeed _feed = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so no button or wheel state carries over from one
    /// to the next.
    /// </summary>
    public PointerFeedTests()
    {
        _world.Screen.Width = 800;
        _world.Screen.Height = 600;
    }

    [Fact]
    public void A_mouse_drag_is_a_finger_drag_on_the_element_under_it()
    {
        // A slider 200 px wide whose left edge is at x = 100, 100 px above the bottom of the window.
        var canvas = _world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = _world.CreateObject("Slider", canvas.Transform);
        o.Transform.Position = new Vector3(200f, 100f, 0f);
        var slider = o.AddComponent<Slider>();
        slider.Size = new Vector2(200f, 30f);

        // The mouse counts y from the top: 600 - 100 = 500.
        Frame(Mouse(150, 500, left: true));
        // The slider spans x = 100 to 300, so the mouse at 150 is 50 of 200 pixels along, or 0.25.
        // At 280 it is 180 of 200, or 0.9.
        Assert.Equal(0.25f, slider.Value, 3);
        Frame(Mouse(200, 505, left: true));
        Frame(Mouse(280, 510, left: true));
        Assert.Equal(0.9f, slider.Value, 3);
        Frame(Mouse(280, 510, left: false));
        // Had the drag outlived the release, x = 120 would pull the value down to 0.1.
        Frame(Mouse(120, 510, left: false));
        Assert.Equal(0.9f, slider.Value, 3);
    }

    [Fact]
    public void Pointer_position_is_flipped_to_a_bottom_left_origin_and_the_wheel_counts_notches()
    {
        // The wheel reading is a running total, so this frame sets the starting point. The next
        // adds 240, two notches of 120, which the axis reports as 0.2.
        Frame(Mouse(30, 100, wheel: 0));
        Frame(Mouse(30, 100, wheel: 240, right: true));
        Assert.Equal(new Vector2(30f, 500f), _world.Input.PointerPosition);
        Assert.True(_world.Input.GetMouseButtonDown(1));
        Assert.False(_world.Input.GetMouseButton(0));
        Assert.Equal(0.2f, _world.Input.GetAxis("Mouse ScrollWheel"), 4);
    }

    [Fact]
    public void Turning_the_wheel_forward_brings_the_fog_demo_camera_closer()
    {
        _world.Scenes.Register(GameScenes.Fog, FogDemoScene.Create);
        _world.Scenes.Load(GameScenes.Fog);
        Frame(Mouse(400, 300));
        var rig = _world.FindFirst<CameraMovement>()!;
        Assert.Equal(25f, rig.m_CurrentZoomLevel);

        Frame(Mouse(400, 300, wheel: 120));
        Assert.True(rig.m_CurrentZoomLevel < 25f, $"zoom {rig.m_CurrentZoomLevel}");
        // The total falls from 120 to -1200, eleven notches back after one forward, yet the zoom
        // stops at 25 instead of running past it.
        Frame(Mouse(400, 300, wheel: -1200));
        Assert.Equal(25f, rig.m_CurrentZoomLevel);
    }

    [Fact]
    public void Losing_focus_lets_go_of_a_held_button_and_ignores_the_mouse_until_it_returns()
    {
        Frame(Mouse(10, 10, left: true));
        Assert.True(_world.Input.GetMouseButton(0));
        Frame(Mouse(400, 300, left: true, wheel: 1200), hasFocus: false);
        Assert.True(_world.Input.GetMouseButtonUp(0));
        // The position is still that of the last focused frame, 600 - 10 = 590, not the (400, 300)
        // fed while away.
        Assert.Equal(new Vector2(10f, 590f), _world.Input.PointerPosition);
        // The wheel turned while away does not count when focus returns.
        Frame(Mouse(400, 300, wheel: 1200));
        Assert.Equal(0f, _world.Input.GetAxis("Mouse ScrollWheel"));
    }

    private void Frame(MouseState mouse, bool hasFocus = true)
    {
        _feed.Feed(_world, mouse, hasFocus);
        _world.Step(1f / 60f);
    }

    /// <summary>
    /// MonoGame's constructor takes the buttons as left, middle, right, then the two extra ones.
    /// </summary>
    private static MouseState Mouse(int x, int y, bool left = false, bool right = false, int wheel = 0) =>
        new(x, y, wheel, Pressed(left), ButtonState.Released, Pressed(right), ButtonState.Released, ButtonState.Released);

    private static ButtonState Pressed(bool down) => down ? ButtonState.Pressed : ButtonState.Released;
}
