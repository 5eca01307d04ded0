using Engine.Core;
using CrowdBattle.Game.Match;

namespace CrowdBattle.Game.Crowd;

public partial class Crowd
{
    private readonly List<Unit> _needed = [];
    private readonly List<Unit> _walk = [];

    /// <summary>
    /// Rebuilds the crowd from <see cref="totalWeight"/>: splits it into the heaviest tiers that fit, keeps the
    /// members of those tiers, returns the others to their pools and takes the missing ones.
    /// </summary>
    public void Merge()
    {
        if (attack)
        {
            return;
        }

        var controller = GameController.instance;
        if (controller is null)
        {
            return;
        }

        if (!Split(controller.units, totalWeight, _needed))
        {
            World.Log.Warning($"Crowd '{Name}': weight {totalWeight} cannot be split into unit tiers; the remainder is dropped.");
        }

        if (_needed.Count >= minUnits)
        {
            KeepOrReturn(controller);
            TakeMissing(controller);
            blockCaunting = false;
        }

        _needed.Clear();
        minUnits = 2;
        PositioningUnits();
        canFight = true;
        RemoveIfEmpty();
    }

    /// <summary>Designer aid: adds <paramref name="weight"/> to the aid's weight and rebuilds to it.</summary>
    public void AddUnitsButton(int weight)
    {
        debugTotalWeight += weight;
        AddUNits();
    }

    /// <summary>Designer aid: rebuilds the crowd to the aid's weight.</summary>
    public void AddUNits()
    {
        blockCaunting = true;
        totalWeight = debugTotalWeight;
        Merge();
    }

    /// <summary>
    /// Greedy split of <paramref name="weight"/> into the templates from the last down to entry 1, heaviest first,
    /// appended to <paramref name="needed"/> (cleared first). False when a remainder was left that no tier fits.
    /// </summary>
    public static bool Split(List<Unit> templates, float weight, List<Unit> needed)
    {
        needed.Clear();
        var remainder = weight;
        while (remainder > 0f)
        {
            Unit? fit = null;
            for (var i = templates.Count - 1; i >= 1; i--)
            {
                var template = templates[i];
                // A tier of no weight would never use the remainder up.
                if (template is not null && template.weight > 0f && template.weight <= remainder)
                {
                    fit = template;
                    break;
                }
            }

            // Nothing fits, or the remainder is too large for a float to tell one tier less apart.
            if (fit is null || remainder - fit.weight == remainder)
            {
                return false;
            }

            needed.Add(fit);
            remainder -= fit.weight;
        }

        return true;
    }

    private void KeepOrReturn(GameController controller)
    {
        _walk.Clear();
        _walk.AddRange(units);
        foreach (var unit in _walk)
        {
            var match = -1;
            for (var i = 0; i < _needed.Count; i++)
            {
                if (_needed[i].tier == unit.tier)
                {
                    match = i;
                    break;
                }
            }

            if (match >= 0)
            {
                _needed.RemoveAt(match);
                continue;
            }

            units.Remove(unit);
            if (unit.collider is not null)
            {
                RemoveMemberCollider(unit.collider);
            }

            if (controller.PoolOf(unit.tier) is { } pool)
            {
                pool.BackToPool(unit);
            }
            else if (unit.Exists())
            {
                // A unit without a pool (tier 0) cannot be handed back; it leaves the crowd switched off.
                unit.SceneObject.SetActive(false);
            }
        }

        _walk.Clear();
    }

    private void TakeMissing(GameController controller)
    {
        foreach (var entry in _needed)
        {
            var unit = controller.PoolOf(entry.tier)?.GetUnit();
            if (!unit.Exists())
            {
                continue;
            }

            unit.SceneObject.SetActive(true);
            unit.Transform.Position = Transform.Position;
            unit.Transform.Rotation = Transform.Rotation;
            unit.crowd = this;
            if (unitsParent is not null)
            {
                unit.Transform.SetParent(unitsParent, true);
            }

            unit.GrowUp();
            units.Add(unit);
            unit.SceneObject.Tag = GameTags.Old;
            unit.SetMaterials(this);
            UpdateCollidersList(unit.collider);
            UpdateCount();
        }
    }
}
