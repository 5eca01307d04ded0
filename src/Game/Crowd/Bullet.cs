using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Routines;

namespace CrowdBattle.Game.Crowd;

/// <summary>A bullet: flies straight, plays a hit on a unit of the target crowd, and goes back to its gun's pool.</summary>
public sealed class Bullet : Behaviour
{
    /// <summary>Seconds a bullet may fly before it goes back on its own.</summary>
    public const float Lifetime = 2f;

    /// <summary>The gun whose pool holds this bullet.</summary>
    public Weapon? weapon;

    // One timer per bullet, reused by every flight: switching the bullet off ends the flight's timer for good. Made
    // with the bullet (when its gun's pool is filled), so that a first flight, in the middle of a fight, allocates
    // nothing.
    private readonly AutoBackTimer _timer;

    public Bullet() => _timer = new AutoBackTimer(this);

    protected override void OnEnable()
    {
        _timer.Begin();
        StartPooledRoutine(_timer);
    }

    protected override void Update()
    {
        if (!weapon.Exists())
        {
            return;
        }

        Transform.Position += Transform.Forward * (weapon.bulletSpeed * World.Time.DeltaTime);
        var shooter = ShooterCrowd();
        if (!shooter.Exists())
        {
            BackToPool();
            return;
        }

        if (Vector3.Distance(Transform.Position, shooter.Transform.Position) > 2f * shooter.attackRadius)
        {
            BackToPool();
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        try
        {
            HandleCollision(collision);
        }
        catch (Exception e)
        {
            // The cases a hit cannot be judged in are handled above; anything that still fails is a fault to see.
            // Whatever went wrong, the bullet must not stay out of its pool.
            World.Log.Error($"Bullet '{Name}': its collision with '{collision.SceneObject.Name}' could not be handled ({e.GetType().Name}: {e.Message}); it goes back to its pool.");
            BackToPool();
        }
    }

    private void HandleCollision(Collision collision)
    {
        if (!weapon.Exists())
        {
            BackToPool();
            return;
        }

        // A shooter without a crowd, or a crowd without a target, cannot tell a hit: the bullet goes back.
        var shooter = ShooterCrowd();
        if (shooter is null || shooter.targetCrowd is null)
        {
            BackToPool();
            return;
        }

        // A target crowd that no longer exists has no colliders left to hit.
        var target = shooter.targetCrowd;
        if (collision.SceneObject.Layer == GameLayers.Units && target.Exists() && target.HasMemberCollider(collision.Collider))
        {
            collision.SceneObject.SendMessage(nameof(Unit.Hit), null, false);
            BackToPool();
        }
    }

    private Crowd? ShooterCrowd() => weapon is { unit: { } unit } && unit.Exists() ? unit.crowd : null;

    private void BackToPool()
    {
        if (!weapon.Exists() || !weapon.pool.Exists())
        {
            World.Destroy(SceneObject);
            return;
        }

        weapon.pool.BackToPool(SceneObject);
    }

    /// <summary>The return timer: waits the bullet's lifetime, then sends it back.</summary>
    private sealed class AutoBackTimer(Bullet bullet) : IEnumerator
    {
        private readonly WaitForSeconds _wait = new(Lifetime);
        private bool _waited;

        public object? Current { get; private set; }

        public void Begin()
        {
            _waited = false;
            Current = null;
        }

        public bool MoveNext()
        {
            if (!_waited)
            {
                _waited = true;
                _wait.Seconds = Lifetime;
                Current = _wait;
                return true;
            }

            Current = null;
            bullet.BackToPool();
            return false;
        }

        public void Reset() => Begin();
    }
}
