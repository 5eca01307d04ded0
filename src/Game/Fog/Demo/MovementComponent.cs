using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;

namespace CrowdBattle.Game.Fog.Demo;

/// <summary>Click to move: a click on the walkable layers sends the object's navigation agent there.</summary>
public sealed class MovementComponent : Behaviour
{
    /// <summary>How far from the camera a click can reach, in world units.</summary>
    public const float ClickReach = 100f;

    /// <summary>The layers a click may hit.</summary>
    public int m_WalkableMask;

    private NavMeshAgent? _agent;
    private bool _warnedCamera;

    protected override void Start()
    {
        World.Input.ConfineCursor = true;
        _agent = GetComponent<NavMeshAgent>();
        if (_agent is null)
        {
            World.Log.Error($"'{Name}' has no navigation agent; clicks will not move it.");
        }
    }

    protected override void Update()
    {
        if (World.Input.GetButtonDown("Fire1"))
        {
            MapClick(World.Input.PointerPosition);
        }
    }

    private void MapClick(Vector2 position)
    {
        if (!_agent.Exists())
        {
            return;
        }

        var camera = Camera.Main(World);
        if (!camera.Exists())
        {
            if (!_warnedCamera)
            {
                _warnedCamera = true;
                World.Log.Error($"'{Name}' found no main camera to click through; clicks will not move it.");
            }

            return;
        }

        var ray = camera.ScreenPointToRay(new Vector3(position, 0f));
        if (PhysicsWorld.For(World).Raycast(ray, out var hit, ClickReach, m_WalkableMask))
        {
            _agent.SetDestination(hit.Point);
        }
    }
}
