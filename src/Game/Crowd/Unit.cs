using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Services;
using CrowdBattle.Game.Match;

namespace CrowdBattle.Game.Crowd;

/// <summary>One armed figure of a crowd; tiers 1 and up are reused through the tier pools.</summary>
public sealed partial class Unit : Behaviour
{
    /// <summary>Footprint radius, used by the crowd's ring layout.</summary>
    public float radius;

    /// <summary>The unit's state machine, with the parameters and states of <see cref="FigurePose"/>.</summary>
    public Animator? animator;

    /// <summary>The point shooters aim at; the crowd's counter height comes from it.</summary>
    public Transform? pointForFire;

    /// <summary>Body collider; the unit's object lies on the "units" layer.</summary>
    public Collider? collider;

    /// <summary>What one unit of this template adds to its crowd's weight.</summary>
    public float weight;

    /// <summary>0 for the neutral template, t for the template of tier t.</summary>
    public int tier;

    /// <summary>Spawn effect, switched on by <see cref="GrowUp"/>.</summary>
    public SceneObject? buffFx;

    /// <summary>The renderers tinted by <see cref="SetMaterials"/>.</summary>
    public List<Renderer> meshes = [];

    /// <summary>The owning crowd; kept when the unit goes back to a pool.</summary>
    public Crowd? crowd;

    /// <summary>The hit feedback played when a bullet strikes the unit.</summary>
    public FeedbackPlayer? shaker;

    public bool death;

    public bool canFire;

    /// <summary>Number (0 to 2) of the death trigger set last.</summary>
    public int deathTrigger;

    public SceneObject? lightningTrail;

    public SceneObject? debuffTrail;

    protected override void Start()
    {
        // Before the first active frame, once per unit object: a reused unit keeps its value.
        animator?.SetFloat(FigurePose.RandomParameter, World.Random.Range(0f, 0.5f));
    }

    protected override void Update()
    {
        if (!crowd.Exists() || death || crowd.crowdType == CrowdType.Neutral)
        {
            return;
        }

        if (lightningTrail is not null)
        {
            lightningTrail.SetActive(crowd.speedMult > 1f);
        }

        if (debuffTrail is not null)
        {
            debuffTrail.SetActive(crowd.speedMult < 1f);
        }

        UpdateFireState();
    }

    /// <summary>Switches the spawn effect on; one already running is left alone.</summary>
    public void GrowUp()
    {
        if (buffFx is not null && !buffFx.ActiveSelf)
        {
            buffFx.SetActive(true);
        }
    }

    /// <summary>Starts the unit's death; it stays in its crowd's lists until the fight retires it.</summary>
    public void Death()
    {
        StopAllRoutines();
        EndLoops();
        death = true;
        deathTrigger = World.Random.Range(0, 3);
        SetAnimatorTrigger(FigurePose.DeathTriggers[deathTrigger]);
        if (collider is not null)
        {
            collider.Enabled = false;
        }
    }

    /// <summary>Puts a unit of tier <paramref name="_tier"/> in this unit's place (tier 0: a free unit), then retires this one.</summary>
    public void SpawnNewUnit(int _tier, Crowd? _crowd)
    {
        var controller = GameController.instance;
        // A unit of a tier has to land in a crowd: taken from its pool for no one, it would belong to no list.
        if (controller is null || (_tier >= 1 && !_crowd.Exists()))
        {
            return;
        }

        Unit? newUnit = null;
        if (_tier >= 1)
        {
            var pool = controller.PoolOf(_tier);
            newUnit = pool is null ? null : pool.GetUnit();
        }
        else if (controller.units.Count > 0 && controller.units[0] is { } template)
        {
            newUnit = World.Instantiate(template, Transform.Position, Transform.Rotation);
        }

        if (!newUnit.Exists())
        {
            return;
        }

        newUnit.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        if (_tier >= 1 && _crowd is not null)
        {
            newUnit.crowd = _crowd;
            newUnit.Transform.SetParent(_crowd.unitsParent, true);
            newUnit.SceneObject.Tag = GameTags.Old;
            newUnit.SetMaterials(_crowd);
            _crowd.units.Add(newUnit);
            _crowd.UpdateCollidersList(newUnit.collider);
        }

        newUnit.GrowUp();
        Retire(controller);
    }

    /// <summary>Joins <paramref name="_crowd"/> as a unit of this unit's tier; a neutral or free unit joins as tier 1.</summary>
    public void JoinToCrowd(Crowd _crowd) => SpawnNewUnit(tier == 0 ? 1 : tier, _crowd);

    private void Retire(GameController controller)
    {
        if (tier >= 1)
        {
            var pool = controller.PoolOf(tier);
            if (pool is not null)
            {
                pool.BackToPool(this);
                return;
            }
        }

        // Tier 0 is never pooled: a neutral group keeps its member switched off, a free unit goes away.
        if (tier <= 0 && !crowd.Exists())
        {
            World.Destroy(SceneObject);
        }

        SceneObject.SetActive(false);
    }
}
