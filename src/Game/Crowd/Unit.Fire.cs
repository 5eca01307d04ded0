using System.Collections;
using System.Numerics;
using CrowdBattle.Engine.Animation;
using CrowdBattle.Engine.Core;
using CrowdBattle.Engine.Routines;

namespace CrowdBattle.Game.Crowd;

// Shooting is presentation: bullets carry no damage, the fight routine decides who dies.
//
// A fighting unit starts a shooting loop in every frame, and each loop runs until the fight ends, so a unit may
// have hundreds running. They all take the same steps, so one routine (the first loop) steps for all of them:
// it turns the unit as far as that many loops would and shoots once when the fire wait has ended; every later
// loop takes its own first step (and shot) when it starts, then joins the count. Nothing is allocated per frame.
public sealed partial class Unit
{
    private static readonly int ShootingParameter = Animator.StringToHash("shooting");
    private const float TurnRate = 10f;

    /// <summary>The unit's gun; a unit may have none.</summary>
    public Weapon? weapon;

    // Loops and fire waits are started every frame of a fight: their enumerators are kept for reuse, by the world.
    [NotCopied]
    private FireRoutines? _fireRoutines;

    /// <summary>The loop whose routine steps for all of them, and how many loops it stands for.</summary>
    [NotCopied]
    private ShootingLoop? _driver;

    [NotCopied]
    private int _loops;

    /// <summary>Counts the stops of all the unit's routines; a loop started before the last stop has ended.</summary>
    [NotCopied]
    private int _stops;

    partial void UpdateFireState()
    {
        var shooting = IsShooting();
        if (crowd!.attack && !shooting)
        {
            StartPooledRoutine(Attack());
        }
        else if (!crowd.attack && shooting)
        {
            SetShooting(false);
        }
    }

    /// <summary>
    /// The shooting loop: every frame while the crowd fights and the unit lives, it turns towards the target crowd
    /// and shoots whenever its fire wait has ended; the first shot comes at once.
    /// </summary>
    public IEnumerator Attack()
    {
        var loop = Spares().TakeLoop();
        loop.Begin(this, _stops);
        return loop;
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

    protected override void OnDisable() => EndLoops();

    partial void EndLoops()
    {
        _stops++;
        _driver = null;
        _loops = 0;
    }

    /// <summary>One step of <paramref name="count"/> loops; false when they end.</summary>
    private bool StepLoops(int count)
    {
        if (death || !crowd.Exists() || !crowd.attack)
        {
            // A dying unit leaves its pose alone; a crowd that stopped fighting puts the gun down.
            if (!death)
            {
                SetShooting(false);
            }

            return false;
        }

        TurnToTarget(count);
        if (canFire)
        {
            canFire = false;
            StartPooledRoutine(FireWait());
            Shoot();
        }

        return true;
    }

    private IEnumerator FireWait()
    {
        var wait = Spares().TakeWait();
        wait.Begin(this);
        return wait;
    }

    private FireRoutines Spares() => _fireRoutines ??= FireRoutines.For(World);

    /// <summary>Turns as <paramref name="count"/> loops would, each going a fraction of the way to face the target crowd.</summary>
    private void TurnToTarget(int count)
    {
        if (!crowd.Exists() || !crowd.targetCrowd.Exists())
        {
            return;
        }

        var look = crowd.targetCrowd.Transform.Position - Transform.Position;
        look.Y = 0f;
        if (look == Vector3.Zero)
        {
            return;
        }

        var fraction = MathF.Min(TurnRate * World.Time.DeltaTime, 1f);
        // Each turn closes the same share of what is left: n of them leave (1 - f)^n of the angle.
        var combined = count == 1 ? fraction : 1f - MathF.Pow(1f - fraction, count);
        Transform.Rotation = Rotations.Slerp(Transform.Rotation, Rotations.LookRotation(look, Rotations.Up), combined);
    }

    private bool IsShooting() => animator is not null && animator.GetBool(ShootingParameter);

    private void SetShooting(bool value) => animator?.SetBool(ShootingParameter, value);

    /// <summary>One shooting loop, kept for the next loop of any unit once this one has ended.</summary>
    internal sealed class ShootingLoop : IEnumerator, IDisposable
    {
        private Unit _unit = null!;
        private bool _started;
        private int _generation;

        public object? Current => null;

        public void Begin(Unit owner, int generation)
        {
            _unit = owner;
            _started = false;
            _generation = generation;
        }

        public bool MoveNext()
        {
            if (_generation != _unit._stops)
            {
                return false;
            }

            if (!_started)
            {
                _started = true;
                _unit.SetShooting(true);
                _unit.canFire = true;
                if (!_unit.StepLoops(1) || _generation != _unit._stops)
                {
                    return false;
                }

                // A loop already steps every frame: this one joins its count.
                if (_unit._driver is not null)
                {
                    _unit._loops++;
                    return false;
                }

                _unit._driver = this;
                _unit._loops = 1;
                return true;
            }

            if (_unit._driver == this && _unit.StepLoops(_unit._loops) && _generation == _unit._stops)
            {
                return true;
            }

            if (_unit._driver == this)
            {
                _unit._driver = null;
                _unit._loops = 0;
            }

            return false;
        }

        public void Reset() => Begin(_unit, _unit._stops);

        public void Dispose()
        {
            if (_unit._driver == this)
            {
                _unit._driver = null;
                _unit._loops = 0;
            }

            _unit.Spares().Give(this);
        }
    }

    /// <summary>The fire wait: the gun's ratio, then the unit may fire again; without a gun every loop ends at once.</summary>
    internal sealed class FireWaitStep : IEnumerator, IDisposable
    {
        private readonly WaitForSeconds _wait = new(0f);
        private Unit _unit = null!;
        private int _state;

        public object? Current { get; private set; }

        public void Begin(Unit owner)
        {
            _unit = owner;
            _state = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            if (_state == 0)
            {
                _state = 1;
                if (!_unit.weapon.Exists())
                {
                    // Nothing to wait for: the loops end, and the next frame's step starts a new one.
                    _unit.StopAllRoutines();
                    _unit.EndLoops();
                    return false;
                }

                _wait.Seconds = _unit.weapon.ratio;
                Current = _wait;
                return true;
            }

            Current = null;
            if (_state == 1)
            {
                _state = 2;
                _unit.canFire = true;
            }

            return false;
        }

        public void Reset() => Begin(_unit);

        public void Dispose() => _unit.Spares().Give(this);
    }
}
