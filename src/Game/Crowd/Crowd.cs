using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;
using CrowdBattle.Game.Match;

namespace CrowdBattle.Game.Crowd;

/// <summary>
/// One crowd: the player crowd, an enemy crowd or a neutral group. Its strength is <see cref="totalWeight"/>;
/// its units are the visible form of that number.
/// </summary>
public partial class Crowd : Behaviour
{
    /// <summary>The player crowd; kept after it dies, until the next scene's player crowd replaces it.</summary>
    public static Crowd? player;

    // Kind and identity.
    public CrowdType crowdType = CrowdType.Player;

    public string? crowdName;

    /// <summary>The identity; empty for the player crowd and neutral groups.</summary>
    [NotCopied]
    public RandomPlayerInfo info = new();

    public Name? playersNameTxt;

    public EnemyPointer? enemyPointer;

    // Members and weight.
    public List<Unit> units = [];

    public List<Collider> unitsColliders = [];

    public Transform? unitsParent;

    public float totalWeight;

    /// <summary>While set, the per-frame recount is skipped so a weight set from outside survives until the next rebuild.</summary>
    public bool blockCaunting;

    /// <summary>Fewest split entries a rebuild needs to replace the members: 0 until the first rebuild, then 2.</summary>
    public int minUnits;

    /// <summary>The weight the designer aids rebuild to.</summary>
    public float debugTotalWeight;

    // Attack zone and fight.
    public float attackRadius;

    public float targetRadius;

    /// <summary>The zone ring under the crowd; its local scale is (attackRadius, 1, attackRadius).</summary>
    public Transform? attackZone;

    /// <summary>The zone's renderer, found at set-up.</summary>
    public Renderer? attackZoneRenderer;

    /// <summary>The crowd's own copy of the zone's material, made at set-up; the zone colour is set on it.</summary>
    public Material? attackZoneMat;

    /// <summary>The crowd's collider on layer "crowd", scaled with the zone.</summary>
    public Collider? attackTrigger;

    public bool attack;

    public Crowd? targetCrowd;

    public bool canFight = true;

    public Transform? deathFx;

    // Movement and computer behaviour.

    /// <summary>Moves an enemy crowd over the navigation mesh.</summary>
    public NavMeshAgent? agent;

    public float moveSpeed;

    public float speedMult = 1f;

    /// <summary>The speed pad the crowd picked up last; never cleared.</summary>
    public BuffSpeed? activeBuff;

    public float visionRadiusMultiplyer;

    public float maxRunAngle;

    public bool patrol = true;

    public bool onWay;

    public System.Numerics.Vector3 targetWayPoint;

    public float t;

    public float waitTime;

    public float debugTime;

    public bool resting;

    /// <summary>Set once the set-up has completed; contact tests run only while it is set.</summary>
    public bool canOverlap;

    // Screen and camera.
    public UnitsCounter? unitCounter;

    public Transform? cameraPoint;

    /// <summary>The shake played on every shot of a member.</summary>
    public FeedbackPlayer? cameraShaker;

    // Designer aids of the player crowd.

    /// <summary>Sets <see cref="targetRadius"/> when moved.</summary>
    public Slider? slider;

    /// <summary>Shows the slider's value.</summary>
    public Text? radiusTxt;

    /// <summary>A two-point guide from the zone's edge along the camera's right-hand direction, as long as the speed.</summary>
    public LineRenderer? line;

    protected override void Awake()
    {
        if (crowdType == CrowdType.Player)
        {
            player = this;
            Singletons.Watch(World);
        }
    }

    /// <summary>Sets <see cref="totalWeight"/> to the sum of the members' weights, in list order.</summary>
    public void UpdateCount()
    {
        var sum = 0f;
        for (var i = 0; i < units.Count; i++)
        {
            sum += units[i].weight;
        }

        totalWeight = sum;
    }

    /// <summary>Appends a member's collider; duplicates are not looked for.</summary>
    public void UpdateCollidersList(Collider? collider)
    {
        if (collider is not null)
        {
            AddMemberCollider(collider);
        }
    }
}
