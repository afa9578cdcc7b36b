using System.Diagnostics;
using Vantreo.Engine;

namespace Vantreo.Bench;

/// <summary>
/// Placed before and after the vehicles in the physics order, two of these time the vehicles' share of each
/// physics step (the rigid-body solver runs after them and is timed separately).
/// </summary>
sealed class StepClock : Component
{
    public StepClock? start;
    public long startTicks;
    public long totalTicks;
    public long steps;

    protected override void OnPhysicsStep()
    {
        if (start == null) { startTicks = Stopwatch.GetTimestamp(); return; }
        totalTicks += Stopwatch.GetTimestamp() - start.startTicks;
        steps++;
    }

    public double MicrosecondsPerStep => steps == 0 ? 0 : totalTicks * 1e6 / Stopwatch.Frequency / steps;
}
