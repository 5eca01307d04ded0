using System.Collections;
using Engine.Core;

namespace Engine.Routines;

/// <summary>A routine that waits across frames: yield null for the next frame, a <see cref="WaitForSeconds"/>, or another routine.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator enumerator, string? methodName)
    {
        Owner = owner;
        Enumerator = enumerator;
        MethodName = methodName;
    }

    public Behaviour Owner { get; private set; }

    public string? MethodName { get; private set; }

    internal IEnumerator Enumerator { get; private set; }

    /// <summary>Started without a handle: the scheduler takes the record back when the routine ends.</summary>
    internal bool Pooled;

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal double ResumeAt;
    internal int ResumeFrame;
    internal Routine? WaitingOn;

    // The owner's routines are linked through their records, so that a behaviour needs no list of its own (which
    // would grow, and allocate, in the first frames in which each behaviour runs routines).
    internal Routine? PreviousOfOwner;
    internal Routine? NextOfOwner;
    internal bool Linked;

    /// <summary>Stops the routine; none of its remaining steps runs.</summary>
    public void Stop() => IsRunning = false;

    internal void Finish() => IsRunning = false;

    /// <summary>A spare record made ready for another routine.</summary>
    internal void Reuse(Behaviour owner, IEnumerator enumerator)
    {
        Owner = owner;
        Enumerator = enumerator;
        MethodName = null;
        IsRunning = true;
        ResumeAt = 0;
        ResumeFrame = 0;
        WaitingOn = null;
    }
}
