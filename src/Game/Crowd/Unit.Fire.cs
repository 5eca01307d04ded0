using System.Collections;
using CrowdBattle.Engine.Core;
using CrowdBattle.Engine.Routines;

namespace CrowdBattle.Game.Crowd;

// Shooting is presentation: bullets carry no damage, the fight routine decides who dies.
public sealed partial class Unit
{
    private const string ShootingParameter = "shooting";
    private const float TurnRate = 10f;

    /// <summary>The unit's gun; a unit may have none.</summary>
    public Weapon? weapon;

    /// <summary>One wait object per unit: the scheduler reads its length when the wait starts, so it can be reused.</summary>
    [NotCopied]
    private readonly WaitForSeconds _fireWait = new(0f);

    partial void UpdateFireState()
    {
        var shooting = IsShooting();
        if (crowd!.attack && !shooting)
        {
            StartRoutine(Attack());
        }
        else if (!crowd.attack && shooting)
        {
            SetShooting(false);
        }
    }

    /// <summary>
    /// The shooting loop: every frame while the crowd fights and the unit lives, it turns towards the target crowd
    /// and shoots whenever its fire wait has ended.
    /// </summary>
    public IEnumerator Attack()
    {
        SetShooting(true);
        canFire = true;
        while (!death && crowd.Exists() && crowd.attack)
        {
            TurnToTarget();
            if (canFire)
            {
                canFire = false;
                StartRoutine(FireWait());
                Shoot();
            }

            yield return null;
        }

        // A dying unit leaves its pose alone; a crowd that stopped fighting puts the gun down.
        if (!death)
        {
            SetShooting(false);
        }
    }

    /// <summary>One shot at a random unit of the target crowd, never its last while it holds two or more.</summary>
    public void Shoot()
    {
        if (!crowd.Exists() || !crowd.targetCrowd.Exists())
        {
            return;
        }

        var candidates = crowd.targetCrowd.units;
        if (candidates.Count == 0)
        {
            return;
        }

        var target = candidates[World.Random.Range(0, candidates.Count - 1)];
        if (!target.Exists() || target.death)
        {
            return;
        }

        if (weapon.Exists())
        {
            weapon.Shoot(target.pointForFire is { } aim ? aim.Position : target.Transform.Position);
        }
        else
        {
            SetShooting(false);
        }

        if (crowd.cameraShaker.Exists())
        {
            crowd.cameraShaker.PlayFeedbacks();
        }
    }

    /// <summary>Receives "Hit" from a bullet: plays this unit's hit feedback.</summary>
    public void Hit()
    {
        if (shaker.Exists())
        {
            shaker.PlayFeedbacks();
        }
    }

    private IEnumerator FireWait()
    {
        if (!weapon.Exists())
        {
            // Without a gun there is nothing to wait for: the loops end, and the next frame starts a new one.
            StopAllRoutines();
            yield break;
        }

        _fireWait.Seconds = weapon.ratio;
        yield return _fireWait;
        canFire = true;
    }

    private void TurnToTarget()
    {
        if (!crowd.Exists() || !crowd.targetCrowd.Exists())
        {
            return;
        }

        var look = crowd.targetCrowd.Transform.Position - Transform.Position;
        look.Y = 0f;
        if (look == System.Numerics.Vector3.Zero)
        {
            return;
        }

        var fraction = MathF.Min(TurnRate * World.Time.DeltaTime, 1f);
        Transform.Rotation = Rotations.Slerp(Transform.Rotation, Rotations.LookRotation(look, Rotations.Up), fraction);
    }

    private bool IsShooting() => animator is not null && animator.GetBool(ShootingParameter);

    private void SetShooting(bool value) => animator?.SetBool(ShootingParameter, value);
}
