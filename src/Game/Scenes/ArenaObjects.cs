using Engine.Core;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;

namespace CrowdBattle.Game.Scenes;

/// <summary>What the arena builder has made so far, for the builder's later steps and its other parts.</summary>
public sealed class ArenaObjects
{
    public required World World { get; init; }

    public required ArenaOptions Options { get; init; }

    public GameController Controller { get; set; } = null!;

    /// <summary>Parent of every template object, outside the scene.</summary>
    public SceneObject Templates { get; set; } = null!;

    public CameraController CameraRig { get; set; } = null!;

    /// <summary>The camera shake the player crowd plays on its members' shots.</summary>
    public Engine.Services.FeedbackPlayer CameraShake { get; set; } = null!;

    /// <summary>The screen-space interface root.</summary>
    public SceneObject Canvas { get; set; } = null!;

    public Crowd.Crowd Player { get; set; } = null!;

    /// <summary>The template the enemy spawner copies.</summary>
    public Crowd.Crowd EnemyTemplate { get; set; } = null!;

    public PointerManager Pointers { get; set; } = null!;

    public Joystick Joystick { get; set; } = null!;

    public RandomNameAndCountryPicker Picker { get; set; } = null!;

    /// <summary>The strike schedulers: bombs, then lightning.</summary>
    public List<Bombardment> Strikes { get; } = [];
}
