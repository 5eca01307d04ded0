using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// The world's pointer and button input. The window (or a test) feeds the raw state between frames with the
/// Set/Add methods; the world latches it once at the start of every frame, so "down" and "up" last exactly one frame.
/// </summary>
public sealed class InputState
{
    /// <summary>Number of mouse buttons tracked: primary, secondary and middle.</summary>
    public const int ButtonCount = 3;

    /// <summary>One notch of the scroll wheel reads this much on the "Mouse ScrollWheel" axis.</summary>
    public const float ScrollAxisPerNotch = 0.1f;

    private readonly Log? _log;

    // Fed state, written between frames.
    private readonly bool[] _fedHeld = new bool[ButtonCount];
    private readonly bool[] _fedPressed = new bool[ButtonCount];
    private readonly bool[] _fedReleased = new bool[ButtonCount];
    private Vector2 _fedPointer;
    private float _fedScroll;
    private float _fedHorizontal;
    private float _fedVertical;

    // Latched state, read during a frame.
    private readonly bool[] _held = new bool[ButtonCount];
    private readonly bool[] _down = new bool[ButtonCount];
    private readonly bool[] _up = new bool[ButtonCount];
    private float _horizontal;
    private float _vertical;
    private bool _latchedOnce;

    public InputState(Log? log = null)
    {
        _log = log;
    }

    /// <summary>Pointer position in screen pixels (origin bottom-left, y up) for this frame.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>How far the pointer moved since the previous frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Scroll wheel notches turned since the previous frame (positive away from the user).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Asks the window to keep the cursor inside it; the window reads this every frame.</summary>
    public bool ConfineCursor { get; set; }

    // ----- reading ----------------------------------------------------------------------------

    /// <summary>True while the mouse button is held (0 primary, 1 secondary, 2 middle).</summary>
    public bool GetMouseButton(int button) => IsButton(button) && _held[button];

    /// <summary>True only in the frame in which the button went down.</summary>
    public bool GetMouseButtonDown(int button) => IsButton(button) && _down[button];

    /// <summary>True only in the frame in which the button came up.</summary>
    public bool GetMouseButtonUp(int button) => IsButton(button) && _up[button];

    /// <summary>A named button held: "Fire1" is the primary mouse button, "Fire2" the secondary.</summary>
    public bool GetButton(string name)
    {
        var b = ButtonOf(name);
        return b >= 0 && _held[b];
    }

    public bool GetButtonDown(string name)
    {
        var b = ButtonOf(name);
        return b >= 0 && _down[b];
    }

    public bool GetButtonUp(string name)
    {
        var b = ButtonOf(name);
        return b >= 0 && _up[b];
    }

    /// <summary>
    /// A named axis: "Mouse ScrollWheel" (wheel notches this frame × <see cref="ScrollAxisPerNotch"/>),
    /// "Horizontal" and "Vertical" (-1 to 1, as fed).
    /// </summary>
    public float GetAxis(string name)
    {
        switch (name)
        {
            case "Mouse ScrollWheel":
                return ScrollDelta * ScrollAxisPerNotch;
            case "Horizontal":
                return _horizontal;
            case "Vertical":
                return _vertical;
            default:
                _log?.Error($"Input axis '{name}' is not set up.");
                return 0f;
        }
    }

    // ----- feeding (the window, tests) ------------------------------------------------------

    /// <summary>Feeds the pointer position and the primary button (and optionally the secondary one).</summary>
    public void SetPointer(Vector2 position, bool primaryHeld, bool secondaryHeld = false)
    {
        _fedPointer = position;
        SetButton(0, primaryHeld);
        SetButton(1, secondaryHeld);
    }

    /// <summary>Feeds the pointer position only.</summary>
    public void SetPointerPosition(Vector2 position) => _fedPointer = position;

    /// <summary>Feeds a mouse button's state; a press and release between two frames still reads as down and up.</summary>
    public void SetButton(int button, bool held)
    {
        if (!IsButton(button) || _fedHeld[button] == held)
        {
            return;
        }

        _fedHeld[button] = held;
        if (held)
        {
            _fedPressed[button] = true;
        }
        else
        {
            _fedReleased[button] = true;
        }
    }

    /// <summary>Adds wheel notches turned since the last frame.</summary>
    public void AddScroll(float notches) => _fedScroll += notches;

    /// <summary>Feeds the "Horizontal" and "Vertical" axes (each clamped to -1..1).</summary>
    public void SetAxes(float horizontal, float vertical)
    {
        _fedHorizontal = Math.Clamp(horizontal, -1f, 1f);
        _fedVertical = Math.Clamp(vertical, -1f, 1f);
    }

    /// <summary>Releases every button (the window calls this when it loses focus, so no press is left hanging).</summary>
    public void ReleaseAll()
    {
        for (var b = 0; b < ButtonCount; b++)
        {
            SetButton(b, false);
        }

        _fedHorizontal = 0f;
        _fedVertical = 0f;
    }

    /// <summary>Takes the fed state as this frame's input; the world calls it once at the start of every frame.</summary>
    internal void Latch()
    {
        for (var b = 0; b < ButtonCount; b++)
        {
            _down[b] = _fedPressed[b];
            _up[b] = _fedReleased[b];
            _held[b] = _fedHeld[b];
            _fedPressed[b] = false;
            _fedReleased[b] = false;
        }

        PointerDelta = _latchedOnce ? _fedPointer - PointerPosition : Vector2.Zero;
        PointerPosition = _fedPointer;
        ScrollDelta = _fedScroll;
        _fedScroll = 0f;
        _horizontal = _fedHorizontal;
        _vertical = _fedVertical;
        _latchedOnce = true;
    }

    private static bool IsButton(int button) => (uint)button < ButtonCount;

    private int ButtonOf(string name)
    {
        switch (name)
        {
            case "Fire1":
                return 0;
            case "Fire2":
                return 1;
            default:
                _log?.Error($"Input button '{name}' is not set up.");
                return -1;
        }
    }
}
