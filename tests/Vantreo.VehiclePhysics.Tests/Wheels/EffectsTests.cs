/*
 * Drives the headless reference car and checks what its tyres show. The two effects tests lay a
 * wide ice patch first, then read smoke rates, and one reads the skid marks too. The visual test
 * hands a wheel a bare scene object and compares that object's pose with the wheel's.
 */
using static Vantreo.VehiclePhysics.Tests.Scenarios;

namespace Vantreo.VehiclePhysics.Tests;

public class EffectsTests
{
    [Fact]
    public void Skid_marks_stay_within_the_triangle_budget_and_smoke_follows_slip()
    {
        using var t = new TestCar();
        t.World.AddPatch(-1000f, 1000f, -1000f, 1000f, Ice);
        Settle(t);
        Assert.Equal(0f, Sum(t, t.Car.effects.SmokeRate));
        t.Drive(30f, throttle: 1f, steer: 0.6f);
        var marks = t.Car.effects.SkidMarks;
        Assert.Equal(256, marks.Capacity);
        // Count has to reach Capacity, so the 30 s at full throttle must fill all 256 marks; a
        // shorter drive could leave the limit unreached.
        Assert.Equal(marks.Capacity, marks.Count);
        foreach (var q in marks.Quads) Assert.InRange(q.Alpha, 0f, t.Car.effects.skidMarkMaxAlpha);
        Assert.True(Sum(t, t.Car.effects.SmokeRate) > 0f);
    }

    [Fact]
    public void Smoke_off_emits_nothing()
    {
        using var t = new TestCar(configure: c => c.effects.emissionRateCoefficient = 0f);
        t.World.AddPatch(-1000f, 1000f, -1000f, 1000f, Ice);
        Launch(t, 2f);
        Assert.Equal(0f, Sum(t, t.Car.effects.SmokeRate));
    }
}

public class WheelVisualTests
{
    [Fact]
    public void Wheel_meshes_follow_the_suspension_and_the_steering()
    {
        using var t = new TestCar();
        var mesh = t.Scene.CreateObject("FL mesh").Transform;
        t.Car.Wheels[0].visual = mesh;
        t.Drive(1f);
        var w = t.Car.Wheels[0];
        var expected = w.Transform.Position - new System.Numerics.Vector3(0f, w.SpringLength, 0f);
        Assert.True(System.Numerics.Vector3.Distance(expected, mesh.Position) < 0.01f, $"{mesh.Position} vs {expected}");
        t.Drive(1f, steer: 1f);
        var heading = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, mesh.Rotation);
        // A unit heading with X above 0.3 is turned more than about 17.5° towards +X.
        Assert.True(heading.X > 0.3f, $"front wheel heading {heading}");
    }
}
