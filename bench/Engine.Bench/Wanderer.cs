using System.Numerics;
using Engine.Core;
using Engine.Navigation;

namespace Engine.Bench;

/// <summary>Sends its agent to a fresh random point of the arena whenever it has arrived.</summary>
public sealed class Wanderer : Behaviour
{
    public NavMeshAgent? agent;
    public float halfSize = 210f;

    protected override void Update()
    {
        if (agent is null || agent.HasPath)
        {
            return;
        }

        var r = World.Random;
        var p = new Vector3(r.Range(-halfSize, halfSize), 0f, r.Range(-halfSize, halfSize));
        if (NavigationWorld.For(World).SamplePosition(p, out var hit, 50f, NavMesh.AllAreas))
        {
            agent.SetDestination(hit.Position);
        }
    }
}
