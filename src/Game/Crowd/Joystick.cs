using System.Numerics;
using Engine.Core;
using Engine.UI;
using CrowdBattle.Game.Match;

namespace CrowdBattle.Game.Crowd;

/// <summary>
/// The on-screen stick: the base appears where the pointer goes down, the knob follows the drag inside a circle,
/// and the drag becomes a world-space move vector in the camera-yaw frame.
/// </summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The joystick of the running scene; never cleared.</summary>
    public static Joystick? instance;

    /// <summary>The base, a child of the joystick's object; shown from pointer down until the drag ends.</summary>
    public Transform? MoveJoystick;

    /// <summary>The knob, a child of the base.</summary>
    public Transform? ImageJoystick;

    /// <summary>Radius, in the base's local units, within which the knob moves and the vector reaches full length.</summary>
    public float MaxLenght;

    /// <summary>The output, in world space.</summary>
    public Vector3 MoveVector;

    /// <summary>Weight of the vertical screen offset in the forward component.</summary>
    public float coefY;

    private bool _warnedLength;

    protected override void Awake()
    {
        instance = this;
        Singletons.Watch(World);
    }

    protected override void Start() => MoveJoystick?.SceneObject.SetActive(false);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (MoveJoystick is null)
        {
            return;
        }

        MoveJoystick.SceneObject.SetActive(true);
        // The engine's pointer position, not the event's: the base goes where the pointer is now.
        var pointer = World.Input.PointerPosition;
        MoveJoystick.LocalPosition = Transform.InverseTransformPoint(new Vector3(pointer.X, pointer.Y, 0f));
    }

    public void OnDrag(PointerEventData eventData) => Drag(eventData.Position);

    public void OnEndDrag(PointerEventData eventData)
    {
        MoveVector = Vector3.Zero;
        if (ImageJoystick is not null)
        {
            ImageJoystick.LocalPosition = Vector3.Zero;
        }

        MoveJoystick?.SceneObject.SetActive(false);
    }

    /// <summary>One drag step to the screen point <paramref name="screenPosition"/>.</summary>
    public void Drag(Vector2 screenPosition)
    {
        if (MoveJoystick is null)
        {
            return;
        }

        if (!(MaxLenght > 0f))
        {
            if (!_warnedLength)
            {
                _warnedLength = true;
                World.Log.Error($"Joystick '{Name}' has no positive MaxLenght; it gives no movement.");
            }

            MoveVector = Vector3.Zero;
            return;
        }

        var p = ClampToLength(MoveJoystick.InverseTransformPoint(new Vector3(screenPosition.X, screenPosition.Y, 0f)), MaxLenght);
        if (ImageJoystick is not null)
        {
            ImageJoystick.LocalPosition = p;
        }

        MoveVector = ToWorld(p, MaxLenght, coefY, GameController.instance?.vectorInverter);
    }

    /// <summary><paramref name="p"/> shortened to <paramref name="maxLength"/> when it is longer, direction kept.</summary>
    public static Vector3 ClampToLength(Vector3 p, float maxLength)
    {
        var length = p.Length();
        return length > maxLength ? p * (maxLength / length) : p;
    }

    /// <summary>The knob offset as a move vector: x across, the weighted vertical offset forward, turned by the frame.</summary>
    public static Vector3 ToWorld(Vector3 knob, float maxLength, float coefY, Transform? frame)
    {
        var local = new Vector3(knob.X / maxLength, 0f, knob.Y * coefY / maxLength);
        return frame is null ? local : frame.TransformVector(local);
    }
}
