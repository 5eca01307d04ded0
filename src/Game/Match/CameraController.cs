using Engine.Core;
using Engine.Rendering;

namespace CrowdBattle.Game.Match;

/// <summary>The camera rig: follows a target point smoothly while its pivot turns smoothly to face a point of interest.</summary>
public sealed class CameraController : Behaviour
{
    /// <summary>The last created rig; never cleared.</summary>
    public static CameraController? instance;

    /// <summary>The game camera: its position, projections, yaw and orthographic size.</summary>
    public Camera? mainCamera;

    /// <summary>The rig's pivot, turned towards <see cref="lookAt"/>.</summary>
    public Transform? cameraPivot;

    /// <summary>The point the rig's own position follows; may be empty.</summary>
    public Transform? followTarget;

    /// <summary>The point the pivot turns to face.</summary>
    public Transform? lookAt;

    /// <summary>Gain of the follow, per second.</summary>
    public float followSpeed;

    /// <summary>Gain of the turn, per second.</summary>
    public float lookSpeed;

    protected override void Awake()
    {
        instance = this;
        Singletons.Watch(World);
    }

    protected override void Start()
    {
        if (!cameraPivot.Exists() || !lookAt.Exists())
        {
            World.Log.Warning($"Camera rig '{Name}' has no pivot or no look point: the view keeps its turn.");
        }
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (followTarget.Exists())
        {
            var p = Transform.Position;
            Transform.Position = p + ((followTarget.Position - p) * Clamp01(dt * followSpeed));
        }

        if (cameraPivot.Exists() && lookAt.Exists())
        {
            var wanted = Rotations.LookRotation(lookAt.Position - cameraPivot.Position, Rotations.Up);
            cameraPivot.Rotation = Rotations.Slerp(cameraPivot.Rotation, wanted, dt * lookSpeed);
        }
    }

    private static float Clamp01(float x) => x < 0f ? 0f : x > 1f ? 1f : x;
}
