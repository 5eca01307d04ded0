/*
 * Start sets two endless routines and a repeating timer going, and every tenth late update sends a
 * message, searches the hierarchy and switches the first child off and on. The object needs a
 * child by then, because GetChild(0) is called without a check.
 */
using System.Collections;
using Engine.Core;
using Engine.Routines;

namespace Engine.Bench;

/// <summary>Uses the engine's scheduled work the way game components do: routines, timers, messages, searches.</summary>
public sealed class Worker : Behaviour
{
    /// <summary>
    /// Pausing yields this same object on each pass, so its loop creates no new wait.
    /// </summary>
    private readonly WaitForSeconds _pause = new(0.1f);
    private readonly List<Mover> _found = [];
    private int _ticks;
    private int _frames;

    public Mover? mover;

    protected override void Start()
    {
        StartRoutine(EveryFrame());
        StartRoutine(nameof(Pausing));
        InvokeRepeating(nameof(Tick), 0.05f, 0.05f);
    }

    protected override void LateUpdate()
    {
        if (++_frames % 10 == 0)
        {
            SceneObject.SendMessage(nameof(Hit), this);
            _found.Clear();
            SceneObject.GetComponentsInChildren(_found);
            mover = GetComponentInChildren<Mover>();

            // As a pool does with its units: off and back on.
            var body = Transform.GetChild(0).SceneObject;
            body.SetActive(false);
            body.SetActive(true);
        }
    }

    private IEnumerator EveryFrame()
    {
        while (true)
        {
            yield return null;
        }
    }

    private IEnumerator Pausing()
    {
        while (true)
        {
            _ticks++;
            yield return _pause;
        }
    }

    private void Tick() => _ticks++;

    /// <summary>
    /// LateUpdate sends the message to the worker's own object with itself as argument, which adds
    /// 1.
    /// </summary>
    private void Hit(Worker from) => _ticks += from == this ? 1 : 0;
}
