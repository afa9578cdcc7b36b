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
    public long startTicks, startBytes;
    public long totalTicks, totalBytes;
    public long steps;

    protected override void OnPhysicsStep()
    {
        if (start == null)
        {
            startBytes = GC.GetAllocatedBytesForCurrentThread();
            startTicks = Stopwatch.GetTimestamp();
            return;
        }
        totalTicks += Stopwatch.GetTimestamp() - start.startTicks;
        totalBytes += GC.GetAllocatedBytesForCurrentThread() - start.startBytes;
        steps++;
    }

    public void Reset() => totalTicks = totalBytes = steps = 0;

    public double BytesPerStep => steps == 0 ? 0 : (double)totalBytes / steps;

    public double MicrosecondsPerStep => steps == 0 ? 0 : totalTicks * 1e6 / Stopwatch.Frequency / steps;
}
