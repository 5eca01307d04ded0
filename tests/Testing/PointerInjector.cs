using System.Numerics;
using Engine.Core;

namespace CrowdBattle.Testing;

/// <summary>
/// Plays the pointer into a host's world, in screen pixels (origin bottom-left). <see cref="Press"/>, <see cref="MoveTo"/>
/// and <see cref="Release"/> only feed the input, which the next frame sees; the Play methods also step the frames.
/// </summary>
public sealed class PointerInjector
{
    private readonly Host _host;

    internal PointerInjector(Host host)
    {
        _host = host;
    }

    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Whether the primary button is held.</summary>
    public bool IsPressed { get; private set; }

    private World World => _host.World;

    /// <summary>Puts the pointer at <paramref name="at"/> and presses the primary button.</summary>
    public void Press(Vector2 at) => Feed(at, true);

    /// <summary>Moves the pointer, keeping the button as it is.</summary>
    public void MoveTo(Vector2 at) => Feed(at, IsPressed);

    /// <summary>Lets the primary button go where the pointer is (or at <paramref name="at"/>).</summary>
    public void Release(Vector2? at = null) => Feed(at ?? Position, false);

    /// <summary>Press at <paramref name="from"/> (one frame), move in <paramref name="steps"/> equal frames to <paramref name="to"/>, release there (one frame).</summary>
    public void PlayDrag(Vector2 from, Vector2 to, int steps = 5)
    {
        Press(from);
        _host.Step();
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(Vector2.Lerp(from, to, (float)i / steps));
            _host.Step();
        }

        Release(to);
        _host.Step();
    }

    /// <summary>Press (one frame) and release (one frame) at one point.</summary>
    public void PlayClick(Vector2 at)
    {
        Press(at);
        _host.Step();
        Release(at);
        _host.Step();
    }

    /// <summary>Turns the scroll wheel by <paramref name="notches"/> (positive away from the user); the next frame sees it.</summary>
    public void Scroll(float notches) => World.Input.AddScroll(notches);

    /// <summary>Presses the secondary button for one frame, then lets it go for one frame.</summary>
    public void PlaySecondaryClick()
    {
        World.Input.SetButton(1, true);
        _host.Step();
        World.Input.SetButton(1, false);
        _host.Step();
    }

    private void Feed(Vector2 at, bool pressed)
    {
        Position = at;
        IsPressed = pressed;
        World.Input.SetPointerPosition(at);
        World.Input.SetButton(0, pressed);
    }
}
