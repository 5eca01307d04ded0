using System.Numerics;
using Engine.Core;

namespace CrowdBattle.Game.Fog.Demo;

/// <summary>The demo's three buttons: each drops a copy of its template at the player's position, unturned, at the scene root.</summary>
public sealed class DemoSpawner : Behaviour
{
    /// <summary>Where the copies appear.</summary>
    public Transform? m_Player;

    public SceneObject? m_VisionTemplate;
    public SceneObject? m_WallTemplate;
    public SceneObject? m_EnemyTemplate;

    public void SpawnVision() => Spawn(m_VisionTemplate, nameof(m_VisionTemplate));

    public void SpawnWall() => Spawn(m_WallTemplate, nameof(m_WallTemplate));

    public void SpawnEnemy() => Spawn(m_EnemyTemplate, nameof(m_EnemyTemplate));

    private void Spawn(SceneObject? template, string field)
    {
        if (!m_Player.Exists())
        {
            World.Log.Error($"Spawner '{Name}' has no {nameof(m_Player)}; nothing was spawned.");
            return;
        }

        if (!template.Exists())
        {
            World.Log.Error($"Spawner '{Name}' has no {field}; nothing was spawned.");
            return;
        }

        World.Instantiate(template, m_Player.Position, Quaternion.Identity);
    }
}
