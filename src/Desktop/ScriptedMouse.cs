using Microsoft.Xna.Framework.Input;

namespace CrowdBattle.Desktop;

/// <summary>
/// The mouse of a scripted run: clicks of the left button at window pixels (from the top-left, as a picture reads)
/// on given frames, pressed for that frame and let go on the next. Between clicks the pointer rests where the last
/// one was, and at the window's centre before the first, so a scripted run never reads the real mouse.
/// </summary>
internal sealed class ScriptedMouse
{
    private readonly IReadOnlyList<ScriptedClick> _clicks;

    public ScriptedMouse(IReadOnlyList<ScriptedClick> clicks)
    {
        _clicks = clicks;
    }

    /// <summary>The mouse as it stands during frame <paramref name="frame"/> (counting from 1) of a window this size.</summary>
    public MouseState StateFor(int frame, int width, int height)
    {
        var x = width / 2;
        var y = height / 2;
        var pressed = false;
        foreach (var click in _clicks)
        {
            if (click.Frame <= frame)
            {
                x = click.X;
                y = click.Y;
                pressed |= click.Frame == frame;
            }
        }

        var left = pressed ? ButtonState.Pressed : ButtonState.Released;
        return new MouseState(x, y, 0, left, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);
    }
}
