using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Services;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.Game.Scenes;

// The ground with its navigation mesh, the camera rig and the animation of the figures.
public static partial class ArenaScene
{
    private static void BuildGround(ArenaObjects arena)
    {
        var ground = arena.World.CreateObject("Ground");
        // A little below the walkable height, so rings and lines on the ground stay in sight.
        ground.Transform.Position = new Vector3(0f, -0.05f, 0f);
        // The plane mesh is 10 across.
        ground.Transform.LocalScale = new Vector3(HalfSize * 2f / 10f, 1f, HalfSize * 2f / 10f);
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshKind.Plane;
        renderer.SharedMaterial = GroundMaterial(arena.World);
        BuildNavigation(arena);
    }

    /// <summary>How far the camera stands back from the point it looks at, and how steeply it looks down.</summary>
    private const float CameraDistance = 80f;
    private const float CameraPitch = 52f;

    /// <summary>Gains of the rig: it closes on its target in about a quarter of a second, without the lag of a slow follow or the jolt of a rigid one.</summary>
    private const float CameraFollowSpeed = 4f;
    private const float CameraLookSpeed = 6f;

    private static void BuildCamera(ArenaObjects arena)
    {
        var world = arena.World;
        var rig = world.CreateObject("Camera rig");
        var controller = rig.AddComponent<CameraController>();
        arena.CameraRig = controller;
        // The pivot stands back and up from the rig's point and keeps facing it, so the view stays centred on
        // whatever the rig follows.
        var lookAt = world.CreateObject("Look point", rig.Transform);
        var pivot = world.CreateObject("Pivot", rig.Transform);
        var pitch = Rotations.Euler(CameraPitch, 0f, 0f);
        pivot.Transform.LocalPosition = Rotations.Rotate(pitch, new Vector3(0f, 0f, -CameraDistance));
        pivot.Transform.LocalRotation = pitch;
        controller.cameraPivot = pivot.Transform;
        controller.lookAt = lookAt.Transform;
        controller.followSpeed = CameraFollowSpeed;
        controller.lookSpeed = CameraLookSpeed;
        var cameraObject = world.CreateObject("Main camera", pivot.Transform);
        cameraObject.Tag = GameTags.MainCamera;
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = ZoneRadii[0] * CameraProportion;
        camera.NearClipPlane = 1f;
        camera.FarClipPlane = 400f;
        camera.BackgroundColor = new Color(0.55f, 0.75f, 0.9f);
        controller.mainCamera = camera;
        var scaler = cameraObject.AddComponent<CameraScaler>();
        scaler.Camera = camera;
        scaler.InitialSize = camera.OrthographicSize;
        scaler.DesignWidth = 1280f;
        scaler.DesignHeight = 720f;
        arena.Controller.cameraScaler = scaler;
        var shake = cameraObject.AddComponent<FeedbackPlayer>();
        shake.Amplitude = 0.15f;
        shake.Duration = 0.12f;
        arena.CameraShake = shake;
    }

    /// <summary>The rig starts on its target and follows it from there.</summary>
    private static void FollowWithCamera(ArenaObjects arena, Transform target)
    {
        arena.CameraRig.Transform.Position = target.Position;
        arena.CameraRig.followTarget = target;
    }

    private static void BuildNavigation(ArenaObjects arena) =>
        NavigationWorld.For(arena.World).Bake(new NavMeshRegion(NavMeshRegion.Rectangle(Vector2.Zero, new Vector2(HalfSize, HalfSize))));

    private static void AddAgent(GameCrowd crowd)
    {
        var agent = crowd.SceneObject.AddComponent<NavMeshAgent>();
        agent.Acceleration = 30f;
        agent.AngularSpeed = 360f;
        agent.Radius = 1f;
        crowd.agent = agent;
    }
}
