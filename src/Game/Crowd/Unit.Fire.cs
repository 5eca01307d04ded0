using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Routines;

namespace CrowdBattle.Game.Crowd;

// Shooting is presentation: bullets carry no damage, the fight routine decides who dies.
//
// A fighting unit starts a shooting loop in every frame, and each loop runs until the fight ends, so a unit may
// have hundreds running. They all take the same steps, so one routine (the first loop) steps for all of them:
// it turns the unit as far as that many loops would and shoots once when the fire wait has ended; every later
// loop takes its own first step (and shot) when it starts, then joins the count. Each shot begins a fire wait, so a
// fighting unit has a dozen under way; all that began after the stepping loop started are one routine holding their
// ends in order, which lets the unit fire again as each end comes, just where the separate waits would have.
// Nothing is allocated per frame.
public sealed partial class Unit
{
    private const float TurnRate = 10f;

    /// <summary>The unit's gun; a unit may have none.</summary>
    public Weapon? weapon;

    // Loops and fire waits are started every frame of a fight: their enumerators are kept for reuse, by the world.
    private FireRoutines? _fireRoutines;

    /// <summary>The loop whose routine steps for all of them, and how many loops it stands for.</summary>
    private ShootingLoop? _driver;

    private int _loops;

    /// <summary>Counts the stops of all the unit's routines; a loop started before the last stop has ended.</summary>
    private int _stops;

    /// <summary>Numbers the loops and fire waits in the order they start, which is the order they step in.</summary>
    private int _starts;

    /// <summary>The fire wait that new ends join while it runs, and its number.</summary>
    private FireWaitStep? _fireWait;

    private int _fireWaitNumber;

    /// <summary>Starts and stops the unit's shooting while its crowd fights.</summary>
    private void UpdateFireState()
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
        loop.Begin(this, _stops, ++_starts);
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

    /// <summary>Forgets the shooting loops, whose routines have just been stopped.</summary>
    private void EndLoops()
    {
        _stops++;
        _driver = null;
        _loops = 0;
    }

    /// <summary>One step of <paramref name="count"/> loops, taken by <paramref name="stepping"/>; false when they end.</summary>
    private bool StepLoops(int count, ShootingLoop stepping)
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
            BeginFireWait(stepping);
            Shoot();
        }

        return true;
    }

    /// <summary>
    /// A fire wait begins: it joins the running one when that started after the loop that steps for the unit (so
    /// that loop still sees its end only a frame later), else it starts as a routine of its own.
    /// </summary>
    private void BeginFireWait(ShootingLoop stepping)
    {
        var loop = _driver ?? stepping;
        if (_fireWait is { } running && running.RunsFor(this, _fireWaitNumber, _stops) && _fireWaitNumber > loop.Number)
        {
            running.Join();
            return;
        }

        var wait = Spares().TakeWait();
        _fireWaitNumber = ++_starts;
        wait.Begin(this, _fireWaitNumber, _stops);
        _fireWait = wait;
        StartPooledRoutine(wait);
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

    private bool IsShooting() => animator is not null && animator.GetBool(FigurePose.ShootingId);

    private void SetShooting(bool value) => animator?.SetBool(FigurePose.ShootingId, value);

    /// <summary>One shooting loop, kept for the next loop of any unit once this one has ended.</summary>
    internal sealed class ShootingLoop : IEnumerator, IDisposable
    {
        private Unit _unit = null!;
        private bool _started;
        private int _generation;

        public object? Current => null;

        /// <summary>The unit's count of routine starts when this loop started.</summary>
        public int Number { get; private set; }

        public void Begin(Unit owner, int generation, int number)
        {
            _unit = owner;
            _started = false;
            _generation = generation;
            Number = number;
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
                if (!_unit.StepLoops(1, this) || _generation != _unit._stops)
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

            if (_unit._driver == this && _unit.StepLoops(_unit._loops, this) && _generation == _unit._stops)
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

        public void Reset() => Begin(_unit, _unit._stops, Number);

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

    /// <summary>
    /// Fire waits of one unit: each lasts the gun's ratio, then the unit may fire again; without a gun every loop ends
    /// at once. Their ends are kept in the order they began and each is judged as a wait of its own would be.
    /// </summary>
    internal sealed class FireWaitStep : IEnumerator, IDisposable
    {
        private Unit _unit = null!;
        private int _number;
        private int _generation;
        private bool _started;
        private bool _running;

        // The ends under way, oldest first, in a ring.
        private int[] _frames = new int[16];
        private double[] _moments = new double[16];
        private int _first;
        private int _count;

        public object? Current => null;

        public void Begin(Unit owner, int number, int generation)
        {
            _unit = owner;
            _number = number;
            _generation = generation;
            _started = false;
            _running = true;
            _first = 0;
            _count = 0;
        }

        /// <summary>Whether this is still the running fire wait of that number, not stopped since.</summary>
        public bool RunsFor(Unit unit, int number, int generation) =>
            _running && _unit == unit && _number == number && _generation == generation;

        /// <summary>One more wait begins now.</summary>
        public void Join()
        {
            if (Add())
            {
                return;
            }

            // A gun that went away stopped every routine of the unit, this one too.
            _running = false;
        }

        public bool MoveNext()
        {
            if (!_started)
            {
                _started = true;
                _running = Add();
                return _running;
            }

            var time = _unit.World.Time;
            while (_count > 0 && time.FrameCount >= _frames[_first] && time.HasReached(_moments[_first]))
            {
                _first = (_first + 1) % _frames.Length;
                _count--;
                _unit.canFire = true;
            }

            _running = _count > 0;
            return _running;
        }

        public void Reset() => Begin(_unit, _number, _generation);

        public void Dispose()
        {
            _running = false;
            _unit.Spares().Give(this);
        }

        /// <summary>Begins a wait of the gun's ratio, ending from the next frame on; false when the unit has no gun.</summary>
        private bool Add()
        {
            if (!_unit.weapon.Exists())
            {
                // Nothing to wait for: the loops end, and the next frame's step starts a new one.
                _unit.StopAllRoutines();
                _unit.EndLoops();
                return false;
            }

            if (_count == _frames.Length)
            {
                Grow();
            }

            var time = _unit.World.Time;
            var at = (_first + _count) % _frames.Length;
            _frames[at] = time.FrameCount + 1;
            _moments[at] = time.EndOfWait(_unit.weapon.ratio);
            _count++;
            return true;
        }

        private void Grow()
        {
            var frames = new int[_frames.Length * 2];
            var moments = new double[_frames.Length * 2];
            for (var i = 0; i < _count; i++)
            {
                frames[i] = _frames[(_first + i) % _frames.Length];
                moments[i] = _moments[(_first + i) % _frames.Length];
            }

            _frames = frames;
            _moments = moments;
            _first = 0;
        }
    }
}
