using System.Numerics;
using Engine.Animation;
using Engine.Core;

namespace CrowdBattle.Game.Crowd;

/// <summary>A unit's gun: muzzle bursts on every shot, and a bullet from its own pool while one is free.</summary>
public sealed class Weapon : Behaviour
{
    /// <summary>Muzzle point: a bullet starts at its world position and rotation.</summary>
    public Transform? gun;

    public Pool? pool;

    /// <summary>Root of the muzzle-flash particle systems.</summary>
    public Transform? muzzleFlash;

    /// <summary>The particle systems active on <see cref="muzzleFlash"/> and below it when the gun was created.</summary>
    public ParticleSystem[] muzzles = [];

    /// <summary>World units per second.</summary>
    public float bulletSpeed;

    /// <summary>The unit that carries the gun.</summary>
    public Unit? unit;

    /// <summary>Seconds of the fire wait after each shot.</summary>
    public float ratio;

    protected override void Awake()
    {
        muzzles = muzzleFlash is null ? [] : [.. muzzleFlash.SceneObject.GetComponentsInChildren<ParticleSystem>()];
        unit = GetComponentInParent<Unit>();
    }

    /// <summary>Muzzle bursts, then a bullet towards <paramref name="_target"/> if the pool has one left.</summary>
    public void Shoot(Vector3 _target)
    {
        foreach (var muzzle in muzzles)
        {
            if (muzzle.Exists() && muzzle.BurstCount > 0)
            {
                var burst = muzzle.GetBurst(0);
                muzzle.Emit(World.Random.Range(burst.MinCount, burst.MaxCount));
            }
        }

        if (!pool.Exists() || pool.objects.Count == 0 || gun is null)
        {
            return;
        }

        var bullet = pool.GetPool(gun);
        var look = _target - bullet.Transform.Position;
        if (look != Vector3.Zero)
        {
            bullet.Transform.Rotation = Rotations.LookRotation(look, Rotations.Up);
        }
    }
}
