/*
 * Holds one routine's state for RoutineRunner: the stack of nested iterators, whose top one runs,
 * and the wait it last yielded.
 */
using System.Collections;

namespace Numbra.Engine.Timing;

/// <summary>A cooperative routine: an iterator resumed by the frame loop.</summary>
public sealed class Routine : IYieldCondition
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal enum WaitKind { None, NextFrame, GameTime, RealTime, EndOfFrame, Condition }
    internal WaitKind Wait;
    internal int WaitFrame;
    internal double WaitUntilTime;
    internal IYieldCondition? Condition;

    internal Routine(object owner, string? name, IEnumerator body)
    {
        Owner = owner;
        Name = name;
        Stack.Push(body);
    }

    public object Owner { get; }
    public string? Name { get; }
    public bool IsFinished { get; internal set; }

    public bool KeepWaiting => !IsFinished;

    /// <summary>
    /// Only raises the flag; the runner then skips the routine and drops it in its end-of-frame
    /// phase.
    /// </summary>
    public void Stop() => IsFinished = true;
}
