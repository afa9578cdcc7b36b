/*
 * Pins the rules of the vehicle descriptor: its bit-flag checks, the numeric values of its
 * enumerations and the switching of job payloads. The flag tests need just a Vehicle with one
 * field set. The payload test needs a HeadlessHost scene, because payloads turn real scene objects
 * on and off.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game;
using static Vantreo.Game.Activities;

namespace Vantreo.Game.Tests.Core;

public class VehicleDescriptorTests
{
    /// <summary>
    /// The class must be present in the place's mask: Luxury passes in Common | Luxury but not in
    /// Common alone. 255 sets all eight class bits and so admits any class, while 0 admits none.
    /// </summary>
    [Theory]
    [InlineData(Vehicle.Class.Luxury, Vehicle.ClassAllowed.Common | Vehicle.ClassAllowed.Luxury, true)]
    [InlineData(Vehicle.Class.Luxury, Vehicle.ClassAllowed.Common, false)]
    [InlineData(Vehicle.Class.Utility, Vehicle.ClassAllowed.Utility, true)]
    [InlineData(Vehicle.Class.SUV, (Vehicle.ClassAllowed)255, true)]
    [InlineData(Vehicle.Class.Hyper, (Vehicle.ClassAllowed)0, false)]
    public void ClassIsAllowed_needs_every_class_bit_in_the_place(Vehicle.Class type, Vehicle.ClassAllowed allowed, bool expected)
    {
        var v = new Vehicle { type = type };
        Assert.Equal(expected, v.ClassIsAllowed(allowed));
    }

    /// <summary>
    /// None asks for no bits, so any vehicle satisfies it. Race | Rally asked of a vehicle with
    /// just Race fails, because one requested bit is missing; extra bits on the vehicle do no harm.
    /// </summary>
    [Theory]
    [InlineData(VehicleActivites.None, EventActivity.None, true)]
    [InlineData(VehicleActivites.Courier, EventActivity.None, true)]
    [InlineData(VehicleActivites.Race | VehicleActivites.Rally, EventActivity.Race | EventActivity.Rally, true)]
    [InlineData(VehicleActivites.Race, EventActivity.Race | EventActivity.Rally, false)]
    [InlineData(VehicleActivites.Rally | VehicleActivites.Courier, EventActivity.Courier, true)]
    [InlineData(VehicleActivites.Wood, EventActivity.Waste, false)]
    public void ActivityIsAllowed_needs_every_requested_bit(VehicleActivites has, EventActivity asked, bool expected)
    {
        var v = new Vehicle { activities = has };
        Assert.Equal(expected, v.ActivityIsAllowed(asked));
    }

    /// <summary>
    /// One race bit is enough here, unlike in ActivityIsAllowed: OffRoadRace | Courier counts as a
    /// race although Courier alone does not.
    /// </summary>
    [Theory]
    [InlineData(EventActivity.Race, true)]
    [InlineData(EventActivity.Drifting, true)]
    [InlineData(EventActivity.OffRoadRace | EventActivity.Courier, true)]
    [InlineData(EventActivity.Courier, false)]
    [InlineData(EventActivity.Waste, false)]
    [InlineData(EventActivity.None, false)]
    public void IsRace_looks_at_the_six_race_bits(EventActivity activity, bool expected) =>
        Assert.Equal(expected, Activities.IsRace(activity));

    [Fact]
    public void Enumerations_keep_their_values()
    {
        Assert.Equal(new[] { 1, 2, 4, 8, 16, 32, 64, 128 }, Enum.GetValues<Vehicle.Class>().Select(v => (int)v));
        // GetNames lists names in value order, so this ties the allowed mask to the classes by
        // both name and position.
        Assert.Equal(Enum.GetNames<Vehicle.Class>(), Enum.GetNames<Vehicle.ClassAllowed>());
        Assert.Equal(512, (int)Vehicle.Upgrade.Wheels);
        Assert.Equal(4096, (int)EventActivity.Waste);
        // An event's activity is tested against a vehicle's activities across two enum types, so
        // their values must match bit for bit.
        Assert.Equal(Enum.GetValues<EventActivity>().Select(v => (int)v), Enum.GetValues<VehicleActivites>().Select(v => (int)v));
        Assert.Equal(2, (int)VehicleState.Frezee);
        Assert.Equal(7, (int)Player.Action.TuningGarage);
        Assert.Equal(3, (int)VehicleInputKest.RealisticTilt);
    }

    [Fact]
    public void Only_the_first_payload_of_an_activity_is_shown_and_gives_content()
    {
        using var host = new HeadlessHost();
        var scene = host.Runtime.CreateScene("payload");
        var first = scene.CreateObject("first");
        var second = scene.CreateObject("second");
        var point = scene.CreateObject("point").Transform;
        // Both visuals start hidden, so one that is active later can only have been shown by
        // SetJobPayload.
        first.SetActive(false);
        second.SetActive(false);
        // The two Courier entries split the data: the first has a visual and a camera offset but
        // no content, the second has the content point. The visual comes from the first alone,
        // while GetJobContent returns the second's point, so that lookup does not stop at an entry
        // without content.
        var v = new Vehicle
        {
            defaultCameraOffset = new Vector3(0, 2, -5),
            payload =
            {
                new Vehicle.Payload { activity = EventActivity.Courier, visual = first, cameraOffset = new Vector3(0, 3, -7) },
                new Vehicle.Payload { activity = EventActivity.Courier, visual = second, content = point },
            },
        };

        v.SetJobPayload(EventActivity.Courier, true);
        Assert.True(first.ActiveSelf);
        Assert.False(second.ActiveSelf);
        Assert.Equal(new Vector3(0, 3, -7), v.CameraOffset);
        Assert.Same(point, v.GetJobContent(EventActivity.Courier));
        Assert.Null(v.GetJobContent(EventActivity.Wood));

        // Switching the payload off must also bring the camera back to the default offset of (0,
        // 2, -5).
        v.SetJobPayload(EventActivity.Courier, false);
        Assert.False(first.ActiveSelf);
        Assert.Equal(v.defaultCameraOffset, v.CameraOffset);
    }
}
