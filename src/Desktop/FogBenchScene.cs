using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using CrowdBattle.Game.Scenes;

namespace CrowdBattle.Desktop;

/// <summary>
/// The fog demonstration as the drawing benchmark measures it: the player walks back and forth round the first
/// wall, so the fog, the wall's shadow and the enemy behind it keep changing (a settled fog costs less).
/// </summary>
internal static class FogBenchScene
{
    /// <summary>Game time from the scene's start until the player is back where it began.</summary>
    public const float RoundTripSeconds = 2f * Leg;

    private const float Leg = 2.5f;

    public static void Build(World world) => FogDemoScene.Create(world).Player.AddComponent<Patrol>();

    /// <summary>Sends the agent to the far side of the first wall and back, one leg every 2.5 s.</summary>
    private sealed class Patrol : Behaviour
    {
        private int _leg = -1;
        private double _start;

        protected override void Start() => _start = World.Time.Elapsed;

        protected override void Update()
        {
            var leg = (int)((World.Time.Elapsed - _start) / Leg);
            if (leg == _leg)
            {
                return;
            }

            _leg = leg;
            GetComponent<NavMeshAgent>()?.SetDestination(leg % 2 == 0 ? new Vector3(7f, 0f, 4f) : FogDemoScene.PlayerStart);
        }
    }
}
