using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using CrowdBattle.Game.Fog;
using CrowdBattle.Game.Fog.Demo;

namespace CrowdBattle.Game.Scenes;

/// <summary>What the fog demo builder made, for the builder and for tests.</summary>
public sealed class FogDemoObjects
{
    public required World World { get; init; }

    /// <summary>Parent of every template object, outside the scene.</summary>
    public required SceneObject Templates { get; init; }

    public required FogDemoMaterials Materials { get; init; }

    public FogOfWarManager Fog { get; set; } = null!;

    /// <summary>The renderer that draws the fog over the map.</summary>
    public MeshRenderer FogPlane { get; set; } = null!;

    /// <summary>The object the user walks about by clicking; it carries the vision source.</summary>
    public SceneObject Player { get; set; } = null!;

    public CameraMovement CameraRig { get; set; } = null!;

    public Camera Camera { get; set; } = null!;

    /// <summary>The walls of the layout, each a box collider on the walls' layer that blocks vision.</summary>
    public List<SceneObject> Walls { get; } = [];

    /// <summary>The enemies placed at load, each with a body and a label that hide in fog.</summary>
    public List<SceneObject> Enemies { get; } = [];

    public SceneObject VisionTemplate { get; set; } = null!;

    public SceneObject WallTemplate { get; set; } = null!;

    public SceneObject EnemyTemplate { get; set; } = null!;

    public DemoSpawner Spawner { get; set; } = null!;

    /// <summary>The spawn buttons: vision, wall, enemy.</summary>
    public List<Button> Buttons { get; } = [];
}
