using System.Collections;
using CrowdBattle.Engine.Core;

namespace CrowdBattle.Engine.Routines;

/// <summary>A routine that waits across frames: yield null for the next frame, a <see cref="WaitForSeconds"/>, or another routine.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator enumerator, string? methodName)
    {
        Owner = owner;
        Enumerator = enumerator;
        MethodName = methodName;
    }

    public Behaviour Owner { get; }

    public string? MethodName { get; }

    internal IEnumerator Enumerator { get; }

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal double ResumeAt;
    internal int ResumeFrame;
    internal Routine? WaitingOn;

    /// <summary>Stops the routine; none of its remaining steps runs.</summary>
    public void Stop() => IsRunning = false;

    internal void Finish() => IsRunning = false;
}
