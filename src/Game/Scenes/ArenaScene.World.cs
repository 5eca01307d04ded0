using System.Numerics;
using CrowdBattle.Engine.Core;
using CrowdBattle.Engine.Rendering;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;
using CrowdUnit = CrowdBattle.Game.Crowd.Unit;

namespace CrowdBattle.Game.Scenes;

// The ground with its navigation mesh, the camera rig and the animation of the figures.
public static partial class ArenaScene
{
    private static void BuildGround(ArenaObjects arena)
    {
        var ground = arena.World.CreateObject("Ground");
        // The plane mesh is 10 across.
        ground.Transform.LocalScale = new Vector3(HalfSize * 2f / 10f, 1f, HalfSize * 2f / 10f);
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshKind.Plane;
        renderer.SharedMaterial = MakeMaterial("Ground", new Color(0.42f, 0.62f, 0.36f));
        BuildNavigation(arena);
    }

    private static void BuildCamera(ArenaObjects arena)
    {
        var rig = arena.World.CreateObject("Camera rig");
        arena.CameraRig = rig.AddComponent<CameraController>();
    }

    /// <summary>Until the rig follows its target by itself, it rides on the follow point.</summary>
    private static void FollowWithCamera(ArenaObjects arena, Transform target) =>
        arena.CameraRig.Transform.SetParent(target, false);

    private static void BuildNavigation(ArenaObjects arena) => _ = arena;

    private static void AddAgent(ArenaObjects arena, GameCrowd crowd)
    {
        _ = arena;
        _ = crowd;
    }

    private static void AddUnitAnimation(ArenaObjects arena, CrowdUnit unit, SceneObject figure)
    {
        _ = arena;
        _ = unit;
        _ = figure;
    }
}
