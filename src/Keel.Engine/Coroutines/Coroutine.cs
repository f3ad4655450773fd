/*
 * Holds the state of one coroutine: its stack of routines and what it waits for.
 * CoroutineScheduler fills in the wait and advances the routines; Stop ends it from any side.
 */
using System.Collections;

namespace Keel.Engine;

/// <summary>A running coroutine of a component; stops with its owner's destruction or deactivation.</summary>
public sealed class Coroutine
{
    internal enum WaitKind { None, NextFrame, Seconds, EndOfFrame, Operation, Coroutine }

    /// <summary>
    /// The top is the innermost routine, the one being advanced; those below wait for it to finish.
    /// </summary>
    internal readonly Stack<IEnumerator> Routines = new(2);
    internal WaitKind Wait;
    internal int WaitFrame;
    internal float WaitUntil;
    internal AsyncOperation? WaitOperation;
    internal Coroutine? WaitCoroutine;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routines.Push(routine);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Routines.Clear();
        // Leaves only the owner's list; the scheduler drops stopped coroutines at the end of its
        // next pass.
        Owner.Coroutines?.Remove(this);
    }
}
