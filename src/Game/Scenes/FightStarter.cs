using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Routines;
using CrowdBattle.Game.Crowd;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.Game.Scenes;

/// <summary>
/// Designer control: puts a new enemy crowd beside the player crowd, gives both a weight, and starts a fight
/// between them through the same entry the contact test uses.
/// </summary>
public sealed class FightStarter : Behaviour
{
    /// <summary>Seconds after the scene starts before the fight is set up; below 0, only <see cref="StartFight"/> does it.</summary>
    public float delay = 1f;

    /// <summary>The player crowd's weight for the fight; 0 keeps its own.</summary>
    public float playerWeight = 30f;

    public float enemyWeight = 14f;

    /// <summary>
    /// How far from the player crowd's centre the enemy crowd stands: beyond the player's reach, so that the
    /// contact test does not take on the new crowd before it has been rebuilt into units.
    /// </summary>
    public float distance = 12f;

    public GameCrowd? enemyTemplate;

    /// <summary>The enemy crowd of the last fight set up.</summary>
    public GameCrowd? enemy;

    protected override void Start()
    {
        if (delay >= 0f)
        {
            Invoke(nameof(StartFight), delay);
        }
    }

    /// <summary>Sets the fight up and starts it a moment later, once both crowds have been rebuilt.</summary>
    public void StartFight()
    {
        var player = GameCrowd.player;
        if (!player.Exists() || enemyTemplate is null || player.attack)
        {
            return;
        }

        if (playerWeight > 0f)
        {
            player.blockCaunting = true;
            player.totalWeight = playerWeight;
            player.Merge();
        }

        var position = player.Transform.Position + new Vector3(distance, 0f, 0f);
        enemy = World.Instantiate(enemyTemplate, position, Quaternion.Identity);
        // As the spawner does: the weight is set from outside and the crowd rebuilds 0.1 s later.
        enemy.blockCaunting = true;
        enemy.totalWeight = enemyWeight;
        // Not to be fought before it has units: its rebuild allows it.
        enemy.canFight = false;
        enemy.Invoke(nameof(GameCrowd.Merge), 0.1f);
        StartRoutine(Engage(player, enemy));
    }

    private static IEnumerator Engage(GameCrowd player, GameCrowd enemy)
    {
        yield return new WaitForSeconds(0.3f);
        // The contact test may have started it already.
        if (player.Exists() && enemy.Exists() && !player.attack && !enemy.attack)
        {
            player.Attack(enemy);
        }
    }
}
