using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace CrowdBattle.Game.Fog.Demo;

/// <summary>
/// Keeps an object (a label) turned away from the camera, so its face, which looks down −z, reads towards the
/// camera; its local yaw stays 180 and only its pitch and roll follow the camera.
/// </summary>
public sealed class LookAtCameraComponent : Behaviour
{
    public Transform? m_MainCamera;

    protected override void Start()
    {
        m_MainCamera = Camera.Main(World)?.Transform;
        if (m_MainCamera is null)
        {
            World.Log.Error($"'{Name}' found no main camera to turn away from; it keeps its facing.");
        }
    }

    protected override void Update()
    {
        if (!m_MainCamera.Exists())
        {
            return;
        }

        var d = m_MainCamera.Position - Transform.Position;
        var length = d.Length();
        var n = length > 0.00001f ? d / length : Vector3.Zero;
        // A camera standing on the object gives no direction: the facing is then the unturned one.
        Transform.Rotation = Rotations.LookRotation(-n, Rotations.Up);
        var angles = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(angles.X, 180f, angles.Z);
    }
}
