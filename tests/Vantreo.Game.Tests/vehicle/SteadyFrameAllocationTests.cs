/*
 * Measures the bytes allocated while a warmed-up GameWorld runs for two seconds, and demands zero
 * for normal driving, drift mode and walking. Each phase changes the inputs, runs for a while so
 * that one-time allocations are over, and only then calls Allocated.
 */
using System.Numerics;
using Vantreo.Game.Tests.Core;

namespace Vantreo.Game.Tests.VehicleRuntime;

/// <summary>Frames of driving and walking, once warmed up, allocate nothing.</summary>
public class SteadyFrameAllocationTests
{
    /// <summary>
    /// The counter belongs to the calling thread, so allocations made on other threads are not
    /// counted.
    /// </summary>
    static long Allocated(GameWorld w, float seconds)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Seconds(seconds);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Driving_in_both_handling_modes_and_walking_allocate_nothing()
    {
        using var w = new GameWorld();
        var car = w.AddCar(Vector3.Zero, configure: c => { c.driftUpgrade = 3; c.downforceUpgrade = 3; });
        var opponent = w.AddCar(new Vector3(10f, 0f, 0f), "Opponent");
        opponent.MarkAsAI();
        var p = w.AddPlayer(new Vector3(-1.8f, 0f, 0f));
        w.Seconds(0.5f);
        w.gm.EnterExitVehicle();
        car.carController!.input.Throttle = 1f;
        opponent.carController!.input.Throttle = 1f;
        w.Seconds(2f);
        Assert.Equal(0, Allocated(w, 2f));

        car.driftMode = true;
        car.UpdateTuning();
        car.carController.input.Steering = 0.6f;
        w.Seconds(1f);
        Assert.Equal(0, Allocated(w, 2f));

        car.carController.input.Throttle = 0f;
        car.carController.input.Steering = 0f;
        // The 1.6 s wait outlasts the 1.5 s stop, so the car is at rest before the player gets
        // out.
        car.SetState(VehicleState.BrakeOnly);
        w.Seconds(1.6f);
        car.SetState(VehicleState.None);
        w.gm.EnterExitVehicle();
        Assert.Equal(Player.Status.OnFoot, p.condition);
        w.input.pedVertical = 1f;
        w.Seconds(1f);
        Assert.Equal(0, Allocated(w, 2f));
    }
}
