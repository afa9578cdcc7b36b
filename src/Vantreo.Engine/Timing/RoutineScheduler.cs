/*
 * Steps enumerator bodies through one loop, Advance, which runs a body until it yields something
 * to wait for and records that wait on its WaitingRoutine. Start runs a new body up to its first
 * wait at once; after that ResumeFrame, ResumeEndOfFrame and ResumePhysicsStep each step the
 * routines whose recorded wait belongs to that point. The running list keeps live routines in
 * start order. Bodies may start or stop routines while they are being stepped, so the loops rely
 * on IsRunning and on a copied list.
 */
using System.Collections;

namespace Vantreo.Engine;

/// <summary>Runs a scene's waiting routines at their resume points of the frame.</summary>
public sealed class RoutineScheduler
{
    readonly Scene scene;
    readonly List<WaitingRoutine> running = new();
    readonly List<WaitingRoutine> snapshot = new();

    internal RoutineScheduler(Scene scene) => this.scene = scene;

    public int Count => running.Count;

    internal WaitingRoutine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new WaitingRoutine(this, owner, body);
        // An inactive owner still gets a handle, but one that has already ended, so a routine that
        // yields it goes straight on.
        if (!owner.IsActiveAndEnabled)
        {
            Log.Warning($"Waiting routine not started: {owner} is inactive.");
            r.IsRunning = false;
            return r;
        }
        // Listed before the first step, so a StopAll made by the body finds it. A body that ends
        // without waiting is returned with IsRunning already false.
        running.Add(r);
        Advance(r);
        return r;
    }

    internal void Remove(WaitingRoutine r) => running.Remove(r);

    internal void StopAll(Component owner)
    {
        // Goes backwards so RemoveAt does not shift entries still to be visited.
        for (var i = running.Count - 1; i >= 0; i--)
        {
            var r = running[i];
            if (r.Owner != owner) continue;
            r.IsRunning = false;
            running.RemoveAt(i);
        }
    }

    internal void ResumeFrame() => Resume(ResumePoint.Frame);

    internal void ResumeEndOfFrame() => Resume(ResumePoint.EndOfFrame);

    internal void ResumePhysicsStep() => Resume(ResumePoint.PhysicsStep);

    enum ResumePoint { Frame, EndOfFrame, PhysicsStep }

    /// <summary>
    /// End-of-frame and physics waits match only their own point; the frame point tests the other
    /// kinds and answers false for those two.
    /// </summary>
    bool Ready(WaitingRoutine r, ResumePoint point)
    {
        var clock = scene.Runtime.Clock;
        return point switch
        {
            ResumePoint.EndOfFrame => r.wait == WaitingRoutine.WaitKind.EndOfFrame,
            ResumePoint.PhysicsStep => r.wait == WaitingRoutine.WaitKind.PhysicsStep,
            _ => r.wait switch
            {
                WaitingRoutine.WaitKind.Frame => clock.FrameCount >= r.resumeFrame,
                WaitingRoutine.WaitKind.Seconds => clock.Time >= r.resumeAt,
                WaitingRoutine.WaitKind.RealSeconds => clock.RealtimeSinceStartup >= r.resumeAt,
                WaitingRoutine.WaitKind.Condition => SafeCondition(r),
                WaitingRoutine.WaitKind.Routine => r.waitingFor is null || !r.waitingFor.IsRunning,
                _ => false,
            },
        };
    }

    void Resume(ResumePoint point)
    {
        if (running.Count == 0) return;
        snapshot.Clear();
        // Routines started during the pass are not in this copy and wait for a later one; those
        // stopped during it fail the IsRunning test below.
        snapshot.AddRange(running);
        foreach (var r in snapshot)
        {
            if (!r.IsRunning || !Ready(r, point)) continue;
            Advance(r);
        }
    }

    bool SafeCondition(WaitingRoutine r)
    {
        try { return r.condition!(); }
        catch (Exception e)
        {
            Log.Exception(e, $"waiting routine condition of {r.Owner}");
            r.Stop();
            // False keeps Resume from stepping the routine just stopped.
            return false;
        }
    }

    void Advance(WaitingRoutine r)
    {
        var clock = scene.Runtime.Clock;
        while (r.IsRunning)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"waiting routine of {r.Owner}");
                r.Stop();
                return;
            }
            if (!r.IsRunning) return; // stopped from inside
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { r.Stop(); return; }
                continue; // the parent goes on in the same frame
            }
            switch (top.Current)
            {
                case null:
                case WaitFrame:
                    r.wait = WaitingRoutine.WaitKind.Frame;
                    // A yield in frame 10 stores 11, so a frame pass still to come in frame 10
                    // leaves it waiting.
                    r.resumeFrame = clock.FrameCount + 1;
                    return;
                case WaitSeconds s:
                    r.wait = s.real ? WaitingRoutine.WaitKind.RealSeconds : WaitingRoutine.WaitKind.Seconds;
                    // Due slightly early, so clock rounding does not cost another frame: 0.5 s
                    // from time 2 is stored as 2.499999.
                    r.resumeAt = (s.real ? clock.RealtimeSinceStartup : clock.Time) + s.seconds - 1e-6;
                    return;
                case WaitUntil u:
                    // Tested at once: a condition that already holds costs no frame.
                    if (u.Done()) continue;
                    r.wait = WaitingRoutine.WaitKind.Condition;
                    r.condition = u.Done;
                    return;
                case WaitEndOfFrame:
                    r.wait = WaitingRoutine.WaitKind.EndOfFrame;
                    return;
                case WaitPhysicsStep:
                    r.wait = WaitingRoutine.WaitKind.PhysicsStep;
                    return;
                case IEnumerator nested:
                    // The nested body takes its first step in this same loop, and the parent is
                    // not stepped until it is popped.
                    r.stack.Push(nested);
                    continue;
                case WaitingRoutine other:
                    if (!other.IsRunning) continue;
                    // If the other routine is listed earlier, this one can resume in the same
                    // frame pass that ends it; if later, it resumes in a later pass.
                    r.wait = WaitingRoutine.WaitKind.Routine;
                    r.waitingFor = other;
                    return;
                default:
                    // An unrecognised value waits one frame, like null.
                    r.wait = WaitingRoutine.WaitKind.Frame;
                    r.resumeFrame = clock.FrameCount + 1;
                    return;
            }
        }
    }
}
