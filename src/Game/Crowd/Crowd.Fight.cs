using System.Collections;
using Engine.Core;
using Engine.Routines;
using CrowdBattle.Game.Match;

namespace CrowdBattle.Game.Crowd;

// Fights: decided by weight when they start; what takes time is the show of the loser's units dying one by one.
public partial class Crowd
{
    /// <summary>Above this many losing units the step no longer shrinks, so long fights outlast the time bound.</summary>
    private const int StepDivisorCap = 100;

    /// <summary>Seconds after a won fight before the winner is rebuilt from its new weight.</summary>
    private const float MergeAfterWin = 0.2f;

    /// <summary>
    /// Starts a fight with <paramref name="crowd"/>, which this crowd has touched: both stop and aim at each other,
    /// the lighter one loses (equal weights: a draw), and the fight routine runs on this crowd.
    /// </summary>
    internal void Attack(Crowd crowd)
    {
        canFight = false;
        StopAgent(true);
        targetCrowd = crowd;
        if (!crowd.Exists())
        {
            attack = false;
            return;
        }

        attack = true;
        if (!crowd.attack)
        {
            // A chase, flight or rest under way ends without its closing steps.
            crowd.StopBehaviour();
            crowd.Attack(this);
            if (totalWeight > crowd.totalWeight)
            {
                StartRoutine(Fight(crowd, this, false));
            }
            else if (totalWeight < crowd.totalWeight)
            {
                StartRoutine(Fight(this, crowd, false));
            }
            else
            {
                StartRoutine(Fight(crowd, this, true));
            }
        }

        foreach (var unit in units)
        {
            if (unit.Exists() && unit.SceneObject.ActiveSelf)
            {
                unit.StartPooledRoutine(unit.Attack());
            }
        }
    }

    /// <summary>
    /// The fight routine, run on the crowd that started the fight: the loser's units die one per step (in a draw one
    /// of each crowd per step), then the loser hands its units to the winner (in a draw both dissolve).
    /// </summary>
    public IEnumerator Fight(Crowd loser, Crowd winner, bool draw)
    {
        var step = FightStep(loser.units.Count, draw);
        var wait = new WaitForSeconds(step);
        if (!draw)
        {
            var walked = new List<Unit>(loser.units);
            foreach (var unit in walked)
            {
                wait.Seconds = step;
                yield return wait;
                if (unit.Exists())
                {
                    unit.Death();
                }
            }

            wait.Seconds = step / 2f;
            yield return wait;
            loser.Lose(false);
            winner.Invoke(nameof(Merge), MergeAfterWin);
            winner.attack = false;
            if (winner.crowdType != CrowdType.Player)
            {
                winner.StopAgent(false);
            }

            winner.patrol = true;
            UpdateCount();
            yield break;
        }

        for (var i = 0; i < loser.units.Count; i++)
        {
            wait.Seconds = step / 2f;
            yield return wait;
            // The lists may have changed while the routine waited.
            if (i < loser.units.Count)
            {
                loser.units[i].Death();
            }

            if (i < winner.units.Count)
            {
                winner.units[i].Death();
            }
        }

        wait.Seconds = step;
        yield return wait;
        loser.Lose(true);
        winner.Lose(true);
        UpdateCount();
    }

    /// <summary>
    /// The basic wait of a fight against a loser of <paramref name="losers"/> units: the fight time (per unit, held
    /// between 0 and the bound) spread over at most 100 deaths, or over every pair in a draw.
    /// </summary>
    internal static float FightStep(int losers, bool draw)
    {
        var controller = GameController.instance;
        var perUnit = controller is null ? 0f : controller.oneUnitDeathTime;
        var bound = controller is null ? 0f : controller.maxFightTime;
        var total = perUnit * losers;
        total = total < 0f ? 0f : total > bound ? bound : total;
        if (draw)
        {
            return losers > 0 ? total / losers : 0f;
        }

        return losers >= 1 ? total / Math.Min(losers, StepDivisorCap) : total / 0.01f;
    }

    /// <summary>
    /// Hands every unit over: without a draw a unit of the same tier joins the target crowd in its place, in a draw
    /// a free unit stands there; each unit goes back to its pool. Then the crowd is removed.
    /// </summary>
    public void Lose(bool draw)
    {
        foreach (var unit in units)
        {
            if (unit.Exists())
            {
                unit.SpawnNewUnit(draw ? 0 : unit.tier, targetCrowd);
            }
        }

        units.Clear();
        ClearMemberColliders();
        Death();
    }

    /// <summary>
    /// Removes the crowd: its counter goes, its camera point and death effect stay where it ended, units still
    /// listed go back to their pools, its pointer goes (the player crowd's death is the loss), and it leaves the
    /// match's crowd list.
    /// </summary>
    public void Death()
    {
        if (unitCounter.Exists())
        {
            World.Destroy(unitCounter.SceneObject);
        }

        if (cameraPoint is not null)
        {
            if (crowdType == CrowdType.Player)
            {
                cameraPoint.Position = Transform.Position;
            }

            cameraPoint.SetParent(null, true);
        }

        if (deathFx is not null)
        {
            deathFx.LocalScale = new System.Numerics.Vector3(targetRadius, targetRadius, targetRadius);
            deathFx.SetParent(null, true);
            deathFx.SceneObject.SetActive(true);
        }

        var controller = GameController.instance;
        if (controller is not null)
        {
            foreach (var unit in units)
            {
                if (unit.Exists() && controller.PoolOf(unit.tier) is { } pool)
                {
                    pool.BackToPool(unit);
                }
            }
        }

        // Cleared so that no unit can reach its pool a second time through this crowd.
        units.Clear();
        ClearMemberColliders();
        if (crowdType != CrowdType.Player)
        {
            if (PointerManager.Instance.Exists() && enemyPointer is not null && PointerManager.Instance._dictionary.ContainsKey(enemyPointer))
            {
                PointerManager.Instance.RemoveFromList(enemyPointer);
            }
        }
        else if (controller is not null)
        {
            controller.Lose(false);
        }

        controller?.crowds.Remove(this);
        World.Destroy(SceneObject);
    }

    /// <summary>Removes a crowd that a rebuild has left without units while the match runs.</summary>
    private void RemoveIfEmpty()
    {
        if (GameController.instance is { gameStarted: true } && units.Count == 0)
        {
            Death();
        }
    }

    private void StopAgent(bool stopped)
    {
        if (crowdType == CrowdType.Enemy && agent is not null)
        {
            agent.IsStopped = stopped;
        }
    }
}
