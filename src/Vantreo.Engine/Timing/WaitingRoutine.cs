/*
 * Holds the state of one routine: its scheduler writes the wait fields when the body yields and
 * reads them back to decide when to resume.
 */
using System.Collections;

namespace Vantreo.Engine;

/// <summary>A running waiting routine: a handle to stop it or to wait for it.</summary>
public sealed class WaitingRoutine
{
    /// <summary>
    /// The innermost nested body is on top; the routine ends when the last one is popped.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind wait;
    /// <summary>
    /// Scaled or real seconds, depending on the wait kind.
    /// </summary>
    internal double resumeAt;
    internal int resumeFrame;
    internal Func<bool>? condition;
    internal WaitingRoutine? waitingFor;
    readonly RoutineScheduler scheduler;

    internal WaitingRoutine(RoutineScheduler scheduler, Component owner, IEnumerator body)
    {
        this.scheduler = scheduler;
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        // Later calls do nothing.
        if (!IsRunning) return;
        IsRunning = false;
        scheduler.Remove(this);
    }

    internal enum WaitKind { Frame, Seconds, RealSeconds, Condition, EndOfFrame, PhysicsStep, Routine }
}
