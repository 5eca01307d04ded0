using CrowdBattle.Engine.Core;
using CrowdBattle.Engine.Rendering;
using CrowdBattle.Engine.UI;
using CrowdBattle.Game.Fog.Demo;

namespace CrowdBattle.Game.Scenes;

/// <summary>What the fog demo builder made: the pieces the fog of war is laid over, for the builder and for tests.</summary>
public sealed class FogDemoObjects
{
    public required World World { get; init; }

    /// <summary>Parent of every template object, outside the scene.</summary>
    public required SceneObject Templates { get; init; }

    public required FogDemoMaterials Materials { get; init; }

    /// <summary>The object the user walks about by clicking.</summary>
    public SceneObject Player { get; set; } = null!;

    public CameraMovement CameraRig { get; set; } = null!;

    public Camera Camera { get; set; } = null!;

    /// <summary>The walls of the layout, each a box collider on the walls' layer.</summary>
    public List<SceneObject> Walls { get; } = [];

    /// <summary>The enemies placed at load, each with a body and a label.</summary>
    public List<SceneObject> Enemies { get; } = [];

    public SceneObject VisionTemplate { get; set; } = null!;

    public SceneObject WallTemplate { get; set; } = null!;

    public SceneObject EnemyTemplate { get; set; } = null!;

    public DemoSpawner Spawner { get; set; } = null!;

    /// <summary>The spawn buttons: vision, wall, enemy.</summary>
    public List<Button> Buttons { get; } = [];
}
