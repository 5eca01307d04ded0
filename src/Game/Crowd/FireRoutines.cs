using Engine.Core;

namespace CrowdBattle.Game.Crowd;

/// <summary>
/// The shooting loops and fire waits of every unit of the world, kept for reuse once they end. A unit keeps a loop
/// and a fire wait or two going while it fights: drawn from one store, a unit's first fight takes those that ended
/// fights left rather than making its own. When the store runs out, half as many again as were made come at once, so a
/// match whose fights grow allocates a few times rather than at each new peak of units fighting at once.
/// </summary>
internal sealed class FireRoutines : WorldSystem
{
    private readonly Stack<Unit.ShootingLoop> _loops = new();
    private readonly Stack<Unit.FireWaitStep> _waits = new();
    private int _loopsMade;
    private int _waitsMade;

    /// <summary>Loops waiting for a unit to take them.</summary>
    public int SpareLoops => _loops.Count;

    /// <summary>Fire waits waiting for a unit to take them.</summary>
    public int SpareWaits => _waits.Count;

    public static FireRoutines For(World world) => world.GetOrAddSystem(static _ => new FireRoutines());

    public Unit.ShootingLoop TakeLoop()
    {
        if (_loops.Count == 0)
        {
            _loopsMade = Refill(_loops, _loopsMade, static () => new Unit.ShootingLoop());
        }

        return _loops.Pop();
    }

    public Unit.FireWaitStep TakeWait()
    {
        if (_waits.Count == 0)
        {
            _waitsMade = Refill(_waits, _waitsMade, static () => new Unit.FireWaitStep());
        }

        return _waits.Pop();
    }

    public void Give(Unit.ShootingLoop loop) => _loops.Push(loop);

    public void Give(Unit.FireWaitStep wait) => _waits.Push(wait);

    // The next scene's units start afresh; the old scene's stay out of reach.
    protected override void SceneUnloaded()
    {
        _loops.Clear();
        _waits.Clear();
        // A refill is sized by what this scene made; counting earlier scenes' made every refill larger, without end.
        _loopsMade = 0;
        _waitsMade = 0;
    }

    private static int Refill<T>(Stack<T> spares, int made, Func<T> make)
    {
        var count = Math.Max(8, made / 2);
        spares.EnsureCapacity(made + count);
        for (var i = 0; i < count; i++)
        {
            spares.Push(make());
        }

        return made + count;
    }
}
