using CrowdBattle.Engine.Core;
using CrowdBattle.Engine.Rendering;

namespace CrowdBattle.Game.Match;

/// <summary>The camera rig: its singleton and the game camera.</summary>
public sealed partial class CameraController : Behaviour
{
    /// <summary>The last created rig; never cleared.</summary>
    public static CameraController? instance;

    /// <summary>The game camera: its position, projections, yaw and orthographic size.</summary>
    public Camera? mainCamera;

    protected override void Awake()
    {
        instance = this;
        OnCreated();
    }

    /// <summary>The rest of the rig's creation work.</summary>
    partial void OnCreated();
}
