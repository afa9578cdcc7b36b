/*
 * Tests the check that decides whether a point is in or near a turned house, and then its effect
 * in the town: the camera is moved by named views, one frame is run, and the lamps' Enabled flags
 * are read.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game;

namespace Vantreo.Game.Tests.World;

/// <summary>A house's ceiling lamp lights its room while the camera is in it, and nothing outside (it would shine
/// through the walls).</summary>
[Collection("town")]
public sealed class HouseLampsTests(TownFixture town)
{
    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void The_box_turns_with_the_house(float yaw)
    {
        var centre = new Vector3(100f, 5f, 40f);
        // Half of this is 6, 3 and 2. The unequal sides make a box that ignores the yaw give wrong
        // answers.
        var size = new Vector3(12f, 6f, 4f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        Vector3 At(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x, y, z), turn);
        Assert.True(HouseLamps.Near(At(5.9f, 0f, 1.9f), centre, size, yaw)); // a far corner of the room
        Assert.True(HouseLamps.Near(At(0f, 0f, 2f + HouseLamps.Margin - 0.1f), centre, size, yaw)); // just out of the door
        Assert.False(HouseLamps.Near(At(0f, 0f, 2f + HouseLamps.Margin + 0.3f), centre, size, yaw));
        Assert.False(HouseLamps.Near(At(6f + HouseLamps.Margin + 0.3f, 0f, 0f), centre, size, yaw));
        Assert.False(HouseLamps.Near(At(0f, 3f + HouseLamps.Margin + 0.3f, 0f), centre, size, yaw)); // over the roof
    }

    [Fact]
    public void Only_the_house_the_camera_is_in_has_its_lamp_on()
    {
        var lamps = town.Scene.FindComponent<HouseLamps>(true)!;
        // Inactive lamps are included, so the same array serves for both views below.
        var lights = lamps.SceneObject.GetComponentsInChildren<Light>(true);
        Assert.Equal(lamps.Count, lights.Length);
        Assert.True(lamps.Count > 3);

        Assert.True(TownViews.Apply(town.Scene, "home-inside"));
        // The lamps are checked after a frame has run, not straight after the view is applied.
        town.Host.Frames(1);
        // Single fails on no match as well as on two, and returns the one lit lamp for the
        // distance check.
        var on = Assert.Single(lights, l => l.Enabled);
        var eye = town.Scene.FindComponent<Camera>()!.Transform.Position;
        Assert.True(Vector3.Distance(on.Transform.Position, eye) < 15f);

        Assert.True(TownViews.Apply(town.Scene, "street"));
        town.Host.Frames(1);
        Assert.DoesNotContain(lights, l => l.Enabled);
    }
}
