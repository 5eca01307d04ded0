using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace CrowdBattle.Game.Crowd;

/// <summary>
/// What a bomb and a lightning share: the weight cut of every crowd whose collider on layer "crowd" lies in the
/// strike's sphere. A crowd is cut once for each of its colliders found.
/// </summary>
public abstract class Strike : Behaviour
{
    /// <summary>Strike radius in world units.</summary>
    public float radius;

    /// <summary>Weight this strike object has cut from crowds since it was made; read by tools, never by the game.</summary>
    [NotCopied]
    public float weightCut;

    private readonly List<Collider> _found = [];

    /// <summary>The weight left after one strike: 5 % off, rounded up to a whole unit, in 32-bit float steps.</summary>
    public static float CutWeight(float weight)
    {
        // The order matters for the rounding: divide, then multiply, then round up, then subtract.
        var share = weight / 100f;
        share *= 5f;
        return weight - MathF.Ceiling(share);
    }

    /// <summary>Cuts the weight of every crowd found around <paramref name="centre"/> and rebuilds it.</summary>
    protected void CastAt(Vector3 centre)
    {
        PhysicsWorld.For(World).OverlapSphere(centre, radius, _found, World.Layers.GetMask(GameLayers.CrowdName));
        for (var i = 0; i < _found.Count; i++)
        {
            var crowd = _found[i].GetComponentInParent<Crowd>();
            if (crowd is null)
            {
                continue;
            }

            crowd.blockCaunting = true;
            var before = crowd.totalWeight;
            var after = CutWeight(before);
            crowd.debugTotalWeight = after;
            crowd.totalWeight = after;
            weightCut += before - after;
            crowd.Merge();
        }

        _found.Clear();
    }
}
