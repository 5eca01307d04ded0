using Engine.Core;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace CrowdBattle.Desktop;

/// <summary>Turns the mouse into the engine's pointer input: the primary button held while moving is a finger drag.</summary>
internal sealed class PointerFeed
{
    // One notch of a wheel is 120 in MonoGame's scroll value.
    private const float WheelUnitsPerNotch = 120f;

    private int _lastWheel;
    private bool _hadFocus;
    private bool _confined;

    /// <summary>Feeds this frame's mouse state and keeps the cursor confined when the game asks for it.</summary>
    public void Feed(World world, GameWindow window, bool hasFocus)
    {
        Feed(world, Mouse.GetState(window), hasFocus);
        Confine(window, hasFocus && world.Input.ConfineCursor);
    }

    /// <summary>Feeds a mouse state; without focus every button is let go and the mouse is not read.</summary>
    public void Feed(World world, MouseState mouse, bool hasFocus)
    {
        var input = world.Input;
        if (!hasFocus)
        {
            if (_hadFocus)
            {
                input.ReleaseAll();
            }

            _hadFocus = false;
            _lastWheel = mouse.ScrollWheelValue;
            return;
        }

        if (!_hadFocus)
        {
            _lastWheel = mouse.ScrollWheelValue;
            _hadFocus = true;
        }

        input.SetPointer(
            Conventions.FromMouse(mouse.X, mouse.Y, world.Screen.Height),
            mouse.LeftButton == ButtonState.Pressed,
            mouse.RightButton == ButtonState.Pressed);
        input.SetButton(2, mouse.MiddleButton == ButtonState.Pressed);
        var wheel = mouse.ScrollWheelValue;
        if (wheel != _lastWheel)
        {
            input.AddScroll((wheel - _lastWheel) / WheelUnitsPerNotch);
            _lastWheel = wheel;
        }
    }

    private void Confine(GameWindow window, bool confine)
    {
        if (confine != _confined)
        {
            _confined = confine;
            WindowState.Grab(window, confine);
        }
    }
}
