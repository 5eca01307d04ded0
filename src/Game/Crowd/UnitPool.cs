using Engine.Core;
using CrowdBattle.Game.Match;

namespace CrowdBattle.Game.Crowd;

/// <summary>The free units of one tier: inactive copies under the pool, handed out from the front, returned to the back.</summary>
public sealed class UnitPool : Behaviour
{
    /// <summary>Copies made before the pool's first frame.</summary>
    public int amount;

    /// <summary>Index into the unit templates of the template this pool copies.</summary>
    public int unitTier;

    public List<Unit> units = [];

    protected override void Start() => AddUnits(amount);

    /// <summary>Takes the first free unit, making one more when the pool is empty; it comes out inactive.</summary>
    public Unit? GetUnit()
    {
        if (units.Count == 0)
        {
            AddUnits(1);
        }

        if (units.Count == 0)
        {
            return null;
        }

        var unit = units[0];
        units.RemoveAt(0);
        return unit;
    }

    /// <summary>Takes a unit back: clears its death, re-enables its collider, parks it under the pool, inactive.</summary>
    public void BackToPool(Unit unit)
    {
        units.Add(unit);
        unit.death = false;
        if (unit.collider is not null)
        {
            unit.collider.Enabled = true;
        }

        unit.ResetAnimatorTrigger(FigurePose.DeathTriggers[Math.Clamp(unit.deathTrigger, 0, 2)]);
        unit.Transform.SetParent(Transform, true);
        unit.SceneObject.SetActive(false);
    }

    private Unit? AddUnits(int _amount)
    {
        var controller = GameController.instance;
        if (controller is null || unitTier < 0 || unitTier >= controller.units.Count || controller.units[unitTier] is not { } template)
        {
            if (_amount > 0)
            {
                World.Log.Error($"Unit pool '{Name}' has no template {unitTier}.");
            }

            return null;
        }

        for (var i = 0; i < _amount; i++)
        {
            units.Add(World.Instantiate(template, Transform));
            units[^1].SceneObject.SetActive(false);
        }

        return units.Count > 0 ? units[^1] : null;
    }
}
