using System.Numerics;
using Engine.Core;

namespace CrowdBattle.Game.Fog.Demo;

/// <summary>
/// A top-down camera rig: the scroll wheel moves the camera (the rig's first child) along an arc towards the rig's
/// origin, and a pointer near a screen border scrolls the rig, kept inside its bounds.
/// </summary>
public sealed class CameraMovement : Behaviour
{
    public float m_MaxZoomDistance = 25f;
    public float m_MinZoomDistance = 10f;

    /// <summary>Distance change per unit of the scroll axis per second.</summary>
    public float m_ZoomSpeed = 300f;

    /// <summary>Tilt of the camera away from straight overhead, in degrees.</summary>
    public float m_Angle = 30f;

    /// <summary>Border-scrolling speed, world units per second.</summary>
    public float m_MoveSpeed = 20f;

    /// <summary>Width of the scrolling border, in percent of the screen's width or height.</summary>
    public float m_BorderDistance = 5f;

    public float m_MinX = -64f;
    public float m_MaxX = 64f;

    /// <summary>Smallest world z of the rig.</summary>
    public float m_MinY = -64f;

    /// <summary>Largest world z of the rig.</summary>
    public float m_MaxY = 64f;

    /// <summary>The camera: the rig's first child, taken before the first frame.</summary>
    public Transform? m_Child;

    public float m_CurrentZoomLevel;

    protected override void Start()
    {
        m_CurrentZoomLevel = m_MaxZoomDistance;
        if (Transform.ChildCount > 0)
        {
            m_Child = Transform.GetChild(0);
        }
        else
        {
            // The rig still scrolls; there is just no camera to zoom.
            m_Child = null;
            World.Log.Error($"Camera rig '{Name}' has no child to carry the camera; it scrolls but does not zoom.");
        }
    }

    protected override void Update()
    {
        HandleZoom();
        HandleMovement();
    }

    private void HandleZoom()
    {
        var s = World.Input.GetAxis("Mouse ScrollWheel");
        m_CurrentZoomLevel = Clamp(m_CurrentZoomLevel - (s * m_ZoomSpeed * World.Time.DeltaTime), m_MinZoomDistance, m_MaxZoomDistance);
        if (!m_Child.Exists())
        {
            return;
        }

        // The arc's axis is read before this frame's turn, so the camera swings about its own left.
        var axis = -m_Child.Right;
        var arm = Rotations.Rotate(Quaternion.CreateFromAxisAngle(axis, m_Angle * Rotations.Deg2Rad), Rotations.Up);
        m_Child.LocalPosition = arm * m_CurrentZoomLevel;
        m_Child.LocalEulerAngles = new Vector3(90f - m_Angle, 180f, 0f);
    }

    private void HandleMovement()
    {
        var p = World.Input.PointerPosition;
        var px = p.X * 100f / World.Screen.Width;
        var py = p.Y * 100f / World.Screen.Height;
        var step = m_MoveSpeed * World.Time.DeltaTime;

        // A pointer outside the window along an axis scrolls nothing along it.
        if (px >= 0f && px <= 100f)
        {
            if (px < m_BorderDistance)
            {
                Transform.Translate(new Vector3(step, 0f, 0f));
            }

            if (px > 100f - m_BorderDistance)
            {
                Transform.Translate(new Vector3(-step, 0f, 0f));
            }
        }

        if (py >= 0f && py <= 100f)
        {
            if (py < m_BorderDistance)
            {
                Transform.Translate(new Vector3(0f, 0f, step));
            }

            if (py > 100f - m_BorderDistance)
            {
                Transform.Translate(new Vector3(0f, 0f, -step));
            }
        }

        var position = Transform.Position;
        position.X = Clamp(position.X, m_MinX, m_MaxX);
        position.Z = Clamp(position.Z, m_MinY, m_MaxY);
        Transform.Position = position;
    }

    // Below the minimum gives the minimum, else above the maximum the maximum; unlike Math.Clamp, bounds set the
    // wrong way round give a position instead of an exception.
    private static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
}
