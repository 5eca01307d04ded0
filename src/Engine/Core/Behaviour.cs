using System.Collections;
using Engine.Physics;
using Engine.Routines;

namespace Engine.Core;

/// <summary>
/// A component with an enabled flag that the world calls at fixed moments: creation, enable, start, every frame,
/// the late pass, disable, destroy and contact. Override only what you need; the world skips calls a type never overrides.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnableCalled;
    internal bool StartQueued;
    // Queued but switched off when the queue was last walked: out of the queue until switched on again, when it
    // goes back to its place, given by the order it was first queued in.
    internal bool StartParked;
    internal long StartTicket;
    // The first of its running routines; the rest follow through the records.
    internal Routine? FirstRoutine;
    private BehaviourTraits? _traits;

    // Kept on the behaviour: every contact delivered asks it of each component of both objects.
    internal BehaviourTraits Traits => _traits ??= BehaviourTraits.For(GetType());

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (!IsDestroyed && Awoken)
            {
                World.Lifecycle.RefreshEnabled(this);
            }
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Awoken && SceneObject.ActiveInHierarchy;

    /// <summary>Runs once, when the object first becomes active (after a copy's fields are filled).</summary>
    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    /// <summary>Runs once, before the first frame call.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>The per-frame call.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Runs every frame after all per-frame work and routines.</summary>
    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Runs when a moving body's collider starts to touch another collider.</summary>
    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    internal override void InvokeAwake() => Awake();

    internal override void InvokeEnable() => OnEnable();

    internal override void InvokeDisable() => OnDisable();

    internal override void InvokeDestroy() => OnDestroy();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    /// <summary>Starts a routine; its first step runs now, up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.RoutineScheduler.Start(this, routine, null);

    /// <summary>
    /// Starts a routine without handing out its record, so that the engine reuses the record once the routine ends:
    /// starting one allocates nothing in steady use. When it ends the enumerator is disposed, so an enumerator
    /// object of the caller's own can go back to the caller's pool then.
    /// </summary>
    public void StartPooledRoutine(IEnumerator routine) => World.RoutineScheduler.StartPooled(this, routine);

    /// <summary>Starts the routine method of that name (no parameter or one); logs an error when there is none.</summary>
    public Routine? StartRoutine(string methodName, object? argument = null)
    {
        var method = MethodCache.Find(GetType(), methodName);
        if (method is null || !method.ReturnsRoutine)
        {
            World.Log.Error($"Routine '{methodName}' not found on {GetType().Name}.");
            return null;
        }

        IEnumerator? enumerator;
        try
        {
            enumerator = (IEnumerator?)method.Call(this, argument);
        }
        catch (InvalidCastException e)
        {
            World.Log.Error($"Routine '{methodName}' on {GetType().Name} cannot take that argument: {e.Message}");
            return null;
        }

        return enumerator is null ? null : World.RoutineScheduler.Start(this, enumerator, methodName);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine of this behaviour started by that method name.</summary>
    public void StopRoutine(string methodName)
    {
        for (var r = FirstRoutine; r is not null; r = r.NextOfOwner)
        {
            if (r.MethodName == methodName)
            {
                r.Stop();
            }
        }
    }

    public void StopAllRoutines()
    {
        for (var r = FirstRoutine; r is not null; r = r.NextOfOwner)
        {
            r.Stop();
        }
    }

    /// <summary>Calls the method of that name after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float delay) => World.InvokeScheduler.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls the method of that name after <paramref name="delay"/> seconds, then every <paramref name="period"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float period) =>
        World.InvokeScheduler.Schedule(this, methodName, delay, period);

    public void CancelInvoke() => World.InvokeScheduler.Cancel(this, null);

    public void CancelInvoke(string methodName) => World.InvokeScheduler.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => World.InvokeScheduler.IsPending(this, methodName);
}
