using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Engine.Tweening;

namespace CrowdBattle.Game.Crowd;

/// <summary>
/// A falling bomb: it drops from high above onto a navigation-mesh point over its ground marker, cuts the weight
/// of the crowds around the point, shows its explosion and switches itself off.
/// </summary>
public sealed class Bomb : Strike
{
    private const float DropHeight = 40f;
    private const float DropScatter = 5f;

    /// <summary>The ground marker; a child of the bomb while the bomb is idle.</summary>
    public Transform? circles;

    /// <summary>Seconds the fall lasts.</summary>
    public float time;

    /// <summary>The marker's particles; their start lifetime is the fall's length.</summary>
    public ParticleSystem? circle;

    public SceneObject? explosion;

    /// <summary>Where the current strike lands.</summary>
    public Vector3 point;

    private NavMeshHit _hit;
    private Action? _landed;

    protected override void Awake() => _landed = Landed;

    protected override void Start()
    {
        if (circle is not null)
        {
            circle.StartLifetime = time;
        }
    }

    protected override void Update()
    {
        var towards = point - Transform.Position;
        if (towards.LengthSquared() > 1e-12f)
        {
            Transform.Rotation = Rotations.LookRotation(towards, Transform.Up);
        }
    }

    /// <summary>The scheduler's message: the strike point on the navigation mesh.</summary>
    public void Positioning(NavMeshHit hit) => MoveToPoint(hit);

    /// <summary>Puts the marker on the point and starts the fall from high above it.</summary>
    public void MoveToPoint(NavMeshHit hit)
    {
        _hit = hit;
        point = hit.Position;
        if (circles.Exists())
        {
            circles.SetParent(null, true);
            circles.Position = point;
        }

        Transform.Position = point + new Vector3(0f, DropHeight, 0f) + (World.Random.InsideUnitSphere * DropScatter);
        Transform.TweenMove(point, time).OnComplete(_landed ??= Landed);
    }

    /// <summary>The weight cut around the landing point.</summary>
    public void CastExplosive() => CastAt(point);

    private void Landed()
    {
        CastExplosive();
        if (explosion.Exists())
        {
            explosion.Transform.SetParent(null, true);
            explosion.Transform.SetPositionAndRotation(point, Rotations.LookRotation(_hit.Normal, Rotations.Up));
            // Off and on again, so that an effect still playing from the last strike starts over.
            if (explosion.ActiveSelf)
            {
                explosion.SetActive(false);
            }

            explosion.SetActive(true);
        }

        if (circles.Exists())
        {
            circles.SetParent(Transform, true);
        }

        SceneObject.SetActive(false);
    }
}
