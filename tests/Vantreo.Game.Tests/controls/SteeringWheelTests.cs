/*
 * Tests the on-screen steering wheel alone in a scene, with grabs and drags at computed points
 * around a fixed centre. The wheel angle changes directly as the finger is dragged, while output,
 * the return to centre and key steering are checked after frames have run. Full lock is 200
 * degrees, and output is the angle divided by it.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Controls;

public sealed class SteeringWheelTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly SteeringWheelKest wheel;
    static readonly Vector2 C = new(500f, 500f);

    public SteeringWheelTests()
    {
        var scene = host.Runtime.CreateScene("wheel");
        scene.BeginBuild();
        wheel = scene.CreateObject("Wheel").AddComponent<SteeringWheelKest>();
        scene.EndBuild();
        wheel.center = C;
    }

    public void Dispose() => host.Dispose();

    // a point at the given clock angle (0 = straight up, clockwise) and distance from the centre, screen y down
    static Vector2 At(float degrees, float radius)
    {
        // At(0, 150) is (500, 350), straight above the centre, and At(90, 150) is (650, 500), to
        // its right.
        var a = degrees * MathF.PI / 180f;
        return C + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius;
    }

    [Fact]
    public void Turning_the_finger_around_the_centre_turns_the_wheel_by_the_same_angle()
    {
        wheel.Grab(At(0f, 150f));
        wheel.DragTo(At(45f, 150f));
        wheel.DragTo(At(90f, 150f));
        Assert.Equal(90f, wheel.WheelAngle, 1);
        host.Frames(2);
        Assert.Equal(90f / 200f, wheel.output, 3);
        // the other way round on the left side steers left
        wheel.Let(At(90f, 150f));
        // Reset by hand, so the second drag is measured from zero: from -10 to -80 is -70 degrees.
        wheel.WheelAngle = 0f;
        wheel.Grab(At(-10f, 150f));
        wheel.DragTo(At(-80f, 150f));
        Assert.Equal(-70f, wheel.WheelAngle, 1);
    }

    [Fact]
    public void Within_twenty_pixels_of_the_centre_the_finger_does_nothing()
    {
        // Radii of 15 and 19 pixels both lie inside the dead circle, where a small movement would
        // mean a large angle.
        wheel.Grab(At(0f, 15f));
        wheel.DragTo(At(90f, 15f));
        wheel.DragTo(At(170f, 19f));
        Assert.Equal(0f, wheel.WheelAngle);
    }

    [Fact]
    public void The_wheel_stops_at_its_maximum_angle()
    {
        wheel.Grab(At(0f, 150f));
        for (var a = 10f; a <= 170f; a += 10f) wheel.DragTo(At(a, 150f));
        wheel.Let(At(170f, 150f));
        // The first drag turns 170 degrees and this one asks for 160 more; the sum of 330 is cut
        // to 200.
        wheel.Grab(At(10f, 150f));
        for (var a = 20f; a <= 170f; a += 10f) wheel.DragTo(At(a, 150f));
        Assert.Equal(200f, wheel.WheelAngle);
    }

    [Fact]
    public void Let_go_it_returns_to_centre_in_half_a_second_or_to_the_counter_steer_in_drift_mode()
    {
        wheel.WheelAngle = 200f;
        // Full lock returns in half a second, or 400 degrees a second, so about 20 degrees are
        // left after 0.45 s and none after 0.55 s.
        host.Seconds(0.45f);
        Assert.True(wheel.WheelAngle > 0f);
        host.Seconds(0.1f);
        Assert.Equal(0f, wheel.WheelAngle);
        Assert.Equal(0f, wheel.output);

        wheel.driftMode = true;
        wheel.input = -0.3f;
        host.Seconds(0.5f);
        // In drift mode the wheel settles at the input times full lock: -0.3 * 200 = -60.
        Assert.Equal(-60f, wheel.WheelAngle, 3);
        wheel.input = 0.04f; // inside the dead band: back to centre
        host.Seconds(0.5f);
        Assert.Equal(0f, wheel.WheelAngle);
    }

    [Fact]
    public void Held_keys_turn_it_at_the_return_rate_and_the_image_follows()
    {
        scene().BeginBuild();
        var image = scene().CreateObject("Image").AddComponent<UiRect>();
        scene().EndBuild();
        wheel.Wheel = image;
        wheel.keyInput = 1f;
        // At 400 degrees a second, 0.6 s would give 240, so the wheel is at its stop. The image
        // turns the opposite way in sign, to -200.
        host.Seconds(0.6f);
        Assert.Equal(1f, wheel.output, 3);
        Assert.Equal(-200f, image.Rotation, 1);
        Scene scene() => host.Scene;
    }
}
