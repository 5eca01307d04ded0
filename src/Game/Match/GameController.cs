using Engine.Core;
using Engine.Rendering;
using Engine.Services;
using CrowdBattle.Game.Crowd;

namespace CrowdBattle.Game.Match;

/// <summary>
/// The match controller: the match-wide tables that the crowds read, the three match flags and the singleton.
/// The match flow lives in its own part of this class.
/// </summary>
public sealed partial class GameController : Behaviour
{
    /// <summary>The controller of the running scene; replaced by the next scene's controller, never cleared.</summary>
    public static GameController? instance;

    /// <summary>Unit templates: entry 0 the neutral unit, entry t the template of tier t, ascending by weight from entry 1.</summary>
    public List<Unit> units = [];

    /// <summary>One pool per tier: the pool of tier t is entry t - 1.</summary>
    public UnitPool[] unitPools = [];

    /// <summary>Attack-zone radius per tier: entry t - 1 belongs to tier t.</summary>
    public List<float> radiuses = [];

    /// <summary>Regrowth bands of neutral groups, searched in list order.</summary>
    public List<NeutralsRange> neutralsRange = [];

    /// <summary>The player crowd and the live enemy crowds, never a neutral group. Take it afresh: the leaderboard replaces it.</summary>
    public List<Crowd.Crowd> crowds = [];

    /// <summary>The interface object under which every crowd counter is placed.</summary>
    public Transform? counters;

    public float maxFightTime;

    public float oneUnitDeathTime;

    /// <summary>The match runs.</summary>
    public bool gameStarted;

    public bool win;

    public bool lose;

    /// <summary>Material of every unit that does not belong to an enemy crowd.</summary>
    public Material? playerMaterial;

    /// <summary>Keeps the camera's view fitted to the screen; the player crowd drives its initial size.</summary>
    public CameraScaler? cameraScaler;

    /// <summary>Camera size per unit of the player crowd's attack-zone scale.</summary>
    public float cameraProportion;

    /// <summary>Turned to the camera's yaw every frame: the frame in which joystick input becomes a world direction.</summary>
    public Transform? vectorInverter;

    /// <summary>The match timer: seconds left.</summary>
    public float time = 120f;

    protected override void Awake()
    {
        instance = this;
        Singletons.Watch(World);
        ReadMoneyAndKillTweens();
    }

    /// <summary>The pool of <paramref name="tier"/>, or null for a tier that has none.</summary>
    public UnitPool? PoolOf(int tier) =>
        tier >= 1 && tier <= unitPools.Length && unitPools[tier - 1].Exists() ? unitPools[tier - 1] : null;
}
