/*
 * Compares the memory allocated by a second of driving with the controls and camera enabled and
 * without them.
 */
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Controls;

public sealed class ControlsAllocationTests
{
    [Fact]
    public void Driving_frames_with_the_controls_and_camera_allocate_nothing_more_than_without_them()
    {
        long Measure(bool controls)
        {
            using var c = new ControlsWorld();
            var (_, car) = c.Driving();
            // Holds the throttle directly when the controls are off, so the car drives in both
            // runs and the difference comes from the controls and camera.
            var drive = () => { if (!controls) car.carController!.input.Throttle = 1f; };
            c.Cam.ChangeCamera();
            c.Input.LeftBlinker();
            c.Keys.SetKey(Key.W, true);
            c.Input.Enabled = controls;
            c.Cam.Enabled = controls;
            c.w.host.While(drive, 1f); // warm up: speed labels, first blink ticks
            // The counter covers this thread alone, so the frames must run on it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            c.w.host.While(drive, 1f);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var without = Measure(false);
        var with = Measure(true);
        Assert.True(with - without < 2048, $"controls and camera allocated {with - without} bytes over a second ({with} with, {without} without)");
    }
}
