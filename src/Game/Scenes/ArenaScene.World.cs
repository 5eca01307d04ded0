using System.Numerics;
using CrowdBattle.Engine.Core;
using CrowdBattle.Engine.Navigation;
using CrowdBattle.Engine.Rendering;
using CrowdBattle.Engine.Services;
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
        renderer.SharedMaterial = MakeMaterial("Ground", new Color(0.42f, 0.62f, 0.36f));
        BuildNavigation(arena);
    }

    /// <summary>How far the camera stands back from the point it looks at, and how steeply it looks down.</summary>
    private const float CameraDistance = 80f;
    private const float CameraPitch = 52f;

    private static void BuildCamera(ArenaObjects arena)
    {
        var world = arena.World;
        var rig = world.CreateObject("Camera rig");
        arena.CameraRig = rig.AddComponent<CameraController>();
        var pivot = world.CreateObject("Pivot", rig.Transform);
        pivot.Transform.LocalRotation = Rotations.Euler(CameraPitch, 0f, 0f);
        var cameraObject = world.CreateObject("Main camera", pivot.Transform);
        cameraObject.Tag = GameTags.MainCamera;
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -CameraDistance);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = ZoneRadii[0] * CameraProportion;
        camera.NearClipPlane = 1f;
        camera.FarClipPlane = 400f;
        camera.BackgroundColor = new Color(0.55f, 0.75f, 0.9f);
        arena.CameraRig.mainCamera = camera;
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

    /// <summary>Until the rig follows its target by itself, it rides on the follow point.</summary>
    private static void FollowWithCamera(ArenaObjects arena, Transform target) =>
        arena.CameraRig.Transform.SetParent(target, false);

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
