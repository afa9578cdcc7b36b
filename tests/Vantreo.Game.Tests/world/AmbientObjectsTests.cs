/*
 * Builds single props through the TownAmbient factory methods, lets a small world run at 50 frames
 * a second, and checks how each prop moves or reacts to the avatar, vehicles, the clock or keys.
 * Props are created between BeginBuild and EndBuild, and the world is stepped only afterwards. The
 * door tests share AddDoor, AddThing, Angle and Rest. The last class instead looks at the complete
 * town and compares the number of props in the scene with its layout data.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Tests.Core;

namespace Vantreo.Game.Tests.World;

/// <summary>Doors, barriers, birds, clouds, beach-goers and the test helicopter, each on a small flat world.</summary>
public sealed class AmbientObjectsTests : IDisposable
{
    readonly GameWorld w = new(frameTime: 1f / 50f);
    readonly Material material = new("props");

    public void Dispose() => w.Dispose();

    /// <summary>
    /// A move takes 1 / smoothSpeed seconds: half a second at the default of 2, and 2.5 s at 0.4.
    /// </summary>
    DoorOpener AddDoor(string type, float smoothSpeed = 2f)
    {
        w.scene.BeginBuild();
        var o = w.scene.CreateObject("Door " + type);
        var door = TownAmbient.Door(o, new Door { id = type, type = type }, material);
        door.smoothSpeed = smoothSpeed;
        w.scene.EndBuild();
        return door;
    }

    /// <summary>A body on the vehicles' layer whose collider sits on an untagged child, as a car's do.</summary>
    SceneObject AddThing(string tag, Vector3 at)
    {
        w.scene.BeginBuild();
        var o = w.scene.CreateObject(tag);
        o.Tag = tag;
        o.Layer = GameLayers.Vehicle;
        o.Transform.Position = at;
        o.AddComponent<RigidBody>(r => r.IsKinematic = true);
        var part = o.CreateChild("body");
        part.Layer = GameLayers.Vehicle;
        part.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.8f, 1.2f, 3f));
        w.scene.EndBuild();
        return o;
    }

    /// <summary>
    /// The turn away from the closed pose, from 0 to 180 degrees and without a direction. A
    /// quaternion and its negative are the same rotation, hence the Abs; the Clamp stops a rounding
    /// error just above 1 from giving NaN. For a quarter turn the dot is 0.7071, Acos gives 45
    /// degrees, and doubling gives 90.
    /// </summary>
    static float Angle(DoorOpener d) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(d.door!.LocalRotation, Rest(d))), 0f, 1f)) * MathUtil.Rad2Deg;

    /// <summary>
    /// The closed pose differs by type, so an angle measured from identity would read 90 for a shut
    /// barrier or garage door.
    /// </summary>
    static Quaternion Rest(DoorOpener d) => d.type switch
    {
        DoorOpener.Type.Barrier => Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f),
        DoorOpener.Type.GarageDoor => Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>
    /// An expected angle of 0 means the door must stay shut, as a plain door does for vehicles and
    /// trailers. The avatar starts 20 m away and is moved to the door only in the Player rows, so
    /// in the others only the added body can open it. The 2.5 s cover the first look after a second
    /// and the half-second move.
    /// </summary>
    [Theory]
    [InlineData("door", "Player", 90f)]
    [InlineData("door", "Vehicle", 0f)]
    [InlineData("door", "Trailer", 0f)]
    [InlineData("garageDoor", "Player", 110f)]
    [InlineData("garageDoor", "Vehicle", 110f)]
    [InlineData("garageDoor", "Trailer", 110f)]
    [InlineData("barrier", "Player", 90f)]
    [InlineData("barrier", "Vehicle", 90f)]
    [InlineData("barrier", "Trailer", 90f)]
    public void Each_kind_opens_for_what_may_pass(string type, string who, float openAngle)
    {
        var door = AddDoor(type);
        w.AddPlayer(new Vector3(0f, 0f, -20f));
        if (who == Tags.Player) w.player!.Transform.Position = new Vector3(0.5f, 0.05f, 1f);
        else AddThing(who, new Vector3(0.5f, 0.6f, 1.5f));
        w.Seconds(2.5f);
        Assert.Equal(openAngle > 0f, door.isOpen);
        Assert.Equal(openAngle, Angle(door), 1);
    }

    /// <summary>
    /// The crate goes in before the avatar leaves, so the box is never empty in between. It has no
    /// tag, which shows that staying open asks less of an occupant than its tag.
    /// </summary>
    [Fact]
    public void An_open_door_stays_open_while_anything_is_in_its_box_and_closes_once_it_is_empty()
    {
        var door = AddDoor("garageDoor");
        var player = w.AddPlayer(new Vector3(0f, 0f, 2f));
        w.Seconds(2f);
        Assert.True(door.isOpen);
        var crate = AddThing(Tags.Untagged, new Vector3(0f, 0.6f, -2f));
        player.Transform.Position = new Vector3(0f, 0.05f, -20f);
        w.Seconds(2f);
        Assert.True(door.isOpen);
        w.scene.Destroy(crate);
        w.Seconds(2f);
        Assert.False(door.isOpen);
        Assert.Equal(0f, Angle(door), 1);
    }

    /// <summary>
    /// At 2.5 s the swing has run for 1.5 of its 2.5 s, about 54 degrees at an even pace; at 4 s it
    /// is over. Angle has no sign, so the side is checked through the leaf's own X axis, which must
    /// point to +Z, away from the avatar at -Z.
    /// </summary>
    [Fact]
    public void A_slow_door_still_ends_its_move_at_the_target()
    {
        var door = AddDoor("door", smoothSpeed: 0.4f);
        var player = w.AddPlayer(new Vector3(0.5f, 0f, -1f));
        // the first look comes after a second, then 2.5 s to swing open
        w.Seconds(2.5f);
        Assert.InRange(Angle(door), 40f, 80f);
        w.Seconds(1.5f);
        Assert.Equal(90f, Angle(door), 2);
        // it swung away from the avatar, who came from its back
        Assert.True(door.door!.TransformDirection(Vector3.UnitX).Z > 0.9f);
        _ = player;
    }

    /// <summary>
    /// Clearing canOpen shuts the door although the avatar still stands there, and setting it opens
    /// the door again. In the last step a body remains beside the door while the avatar is 40 m
    /// off, and the door must close all the same.
    /// </summary>
    [Fact]
    public void A_door_closes_when_the_avatar_is_far_or_the_door_may_not_open()
    {
        var door = AddDoor("door");
        var player = w.AddPlayer(new Vector3(0.5f, 0f, 1f));
        w.Seconds(2f);
        Assert.True(door.isOpen);
        door.canOpen = false;
        w.Seconds(1.5f);
        Assert.False(door.isOpen);
        door.canOpen = true;
        w.Seconds(1f);
        Assert.True(door.isOpen);
        AddThing(Tags.Untagged, new Vector3(0.5f, 0.6f, -1.5f));
        player.Transform.Position = new Vector3(0f, 0.05f, 40f);
        w.Seconds(1.5f);
        Assert.False(door.isOpen);
    }

    /// <summary>
    /// A single point gives no direction to fly in, so that controller must end up disabled with a
    /// finite position. The flock runs for 50 × 60 frames, one minute, in which the wing scale must
    /// swing between 1 and at most 0.5 and the three points must each become current.
    /// </summary>
    [Fact]
    public void Birds_with_one_point_stay_put_and_a_flock_flaps_within_its_own_shape()
    {
        w.scene.BeginBuild();
        var lonely = w.scene.CreateObject("Lonely");
        var c1 = lonely.CreateChild("container");
        c1.CreateChild("p").Transform.Position = new Vector3(5f, 20f, 5f);
        var one = TownAmbient.Flock(lonely, c1, material);
        var flock = w.scene.CreateObject("Gulls");
        var c2 = flock.CreateChild("container");
        var pts = new[] { new Vector3(0f, 30f, 0f), new Vector3(200f, 30f, 0f), new Vector3(200f, 30f, 200f) };
        foreach (var p in pts) c2.CreateChild("p").Transform.Position = p;
        var birds = TownAmbient.Flock(flock, c2, material);
        w.scene.EndBuild();
        var low = 1f;
        var high = 0f;
        var visited = new HashSet<int>();
        for (var i = 0; i < 50 * 60; i++)
        {
            w.Frames(1);
            var y = birds.wings!.LocalScale.Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
            visited.Add(birds.current);
            Assert.True(float.IsFinite(flock.Transform.Position.X));
        }
        Assert.False(one.Enabled);
        Assert.True(float.IsFinite(lonely.Transform.Position.X));
        Assert.InRange(low, 0.01f, 0.5f);
        Assert.Equal(1f, high, 3);
        Assert.Equal(3, visited.Count);
    }

    /// <summary>
    /// The area is 2000 wide, so a cloud may be up to 1000 from the centre; at 1001 it is moved
    /// back by 2000 to -999. The Z rows check only the range, since their X offset is 0. Height is
    /// left as it was, even at 200 with an area height of 180.
    /// </summary>
    [Theory]
    [InlineData(1001f, 0f, -999f)]
    [InlineData(-1001f, 0f, 999f)]
    [InlineData(0f, 1001f, 0f)]
    [InlineData(0f, -1002f, 0f)]
    public void Clouds_wrap_on_both_axes_both_ways_around_the_generator(float dx, float dz, float expectedDx)
    {
        var centre = new Vector3(700f, 0f, 300f);
        var area = new Vector3(2000f, 180f, 2000f);
        var p = CloudGenerator.Wrap(centre + new Vector3(dx, 200f, dz), centre, area);
        Assert.Equal(200f, p.Y);
        Assert.InRange(p.X - centre.X, -1000f, 1000f);
        Assert.InRange(p.Z - centre.Z, -1000f, 1000f);
        if (dx != 0f) Assert.Equal(expectedDx, p.X - centre.X, 2);
    }

    /// <summary>
    /// Offsets are taken from the generator, and the limits are half the area on each side: 200 of
    /// 400 on X and 150 of 300 on Z.
    /// </summary>
    [Fact]
    public void Drifting_clouds_stay_over_the_area_whichever_way_the_wind_blows()
    {
        w.scene.BeginBuild();
        var o = w.scene.CreateObject("Clouds");
        var pool = new List<Transform>();
        for (var i = 0; i < 6; i++) pool.Add(o.CreateChild("Cloud").Transform);
        var gen = TownAmbient.Clouds(o, new Clouds { area = [400, 100, 300], dir = [-150, 0, 90], scaleMinMax = [2, 4] }, new Vector2(1000f, 600f), pool);
        w.scene.EndBuild();
        w.Seconds(12f);
        foreach (var c in pool)
        {
            var d = c.Position - gen.Transform.Position;
            Assert.InRange(d.X, -200f, 200f);
            Assert.InRange(d.Z, -150f, 150f);
            Assert.InRange(d.Y, 100f, 150f);
        }
    }

    BeachGear AddBeachSpot()
    {
        w.scene.BeginBuild();
        var o = w.scene.CreateObject("Beach spot");
        var gear = TownAmbient.BeachSpot(o, 0);
        w.scene.EndBuild();
        return gear;
    }

    /// <summary>
    /// A live spot must show exactly one of its people by day and the others none. The two Contains
    /// checks make sure that both kinds occur among the eight spots, so the loop tests both.
    /// Leaving gets a longer wait, 16 s against 4 s for arriving.
    /// </summary>
    [Fact]
    public void Beach_goers_come_by_day_to_live_spots_only_and_leave_at_night_unseen()
    {
        w.AddPlayer(new Vector3(0f, 0f, 200f));
        var clock = w.scene.CreateObject("Clock").AddComponent<GameTimeController>(c => c.dayScaleInRealTimeMinutes = 1000f);
        w.gm.gametime = clock;
        var spots = Enumerable.Range(0, 8).Select(_ => AddBeachSpot()).ToList();
        clock.SetDay(720f);
        w.Seconds(4f);
        foreach (var s in spots)
            Assert.Equal(s.live ? 1 : 0, s.person.Count(p => p.SceneObject.ActiveSelf));
        Assert.Contains(spots, s => s.live);
        Assert.Contains(spots, s => !s.live);
        clock.SetDay(1400f);
        w.Seconds(16f);
        Assert.All(spots, s => Assert.All(s.person, p => Assert.False(p.SceneObject.ActiveSelf)));
    }

    /// <summary>
    /// The same lift key is tried twice: first with the avatar 15 m away, when the machine must
    /// stay down, then after boarding. The height is read after a second of settling, so dropping
    /// onto the ground does not spoil the comparison. At the end the avatar must have been carried
    /// along.
    /// </summary>
    [Fact]
    public void The_helicopter_reads_the_keys_only_while_the_player_flies_it()
    {
        w.scene.BeginBuild();
        var o = w.scene.CreateObject("Helicopter");
        o.Transform.Position = new Vector3(0f, 1.21f, 0f);
        var heli = TownAmbient.Helicopter(o, material);
        w.scene.EndBuild();
        var player = w.AddPlayer(new Vector3(0f, 0f, -15f));
        w.Seconds(1f);
        var ground = o.Transform.Position.Y;
        w.host.Input.SetKey(Key.Space, true);
        w.host.Input.SetKey(Key.W, true);
        w.Seconds(2f);
        Assert.True(o.Transform.Position.Y < ground + 0.1f, $"it lifted off to {o.Transform.Position.Y}");
        w.host.Input.SetKey(Key.Space, false);
        w.host.Input.SetKey(Key.W, false);

        player.Transform.Position = new Vector3(2f, 0.05f, 0f);
        w.Frames(2);
        // F is held for one frame and released, so boarding is asked for once.
        w.host.Input.SetKey(Key.F, true);
        w.Frames(1);
        w.host.Input.SetKey(Key.F, false);
        w.Frames(1);
        Assert.True(heli.flown);
        w.host.Input.SetKey(Key.Space, true);
        w.Seconds(2f);
        w.host.Input.SetKey(Key.Space, false);
        Assert.True(o.Transform.Position.Y > ground + 1f, $"it stayed at {o.Transform.Position.Y}");
        Assert.True(Vector3.Distance(player.Transform.Position, o.Transform.Position) < 2f);
    }

    /// <summary>
    /// The angle is found as in Angle, but from the pose after the first frame; 60 degrees must
    /// match to the nearest whole degree.
    /// </summary>
    [Fact]
    public void Windmill_blades_turn_a_sixth_of_a_turn_each_second()
    {
        w.scene.BeginBuild();
        var mill = w.scene.CreateObject("Windmill");
        var blade = mill.CreateChild("blade");
        var wm = mill.AddComponent<WindMill>(m => m.blade = blade.Transform);
        w.scene.EndBuild();
        w.Frames(1);
        var start = blade.Transform.LocalRotation;
        w.Seconds(1f);
        var turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(start, blade.Transform.LocalRotation)), 0f, 1f)) * MathUtil.Rad2Deg;
        Assert.Equal(60f, turned, 0);
        _ = wm;
    }
}

/// <summary>The shipped town's ambient props come with their behaviour.</summary>
[Collection("town")]
public sealed class TownAmbientTests(TownFixture town)
{
    /// <summary>
    /// The expected counts come from the layout data, so changing the town needs no change here.
    /// Doors have two sources, the ambient list and the doors of each place, and both are added up.
    /// </summary>
    [Fact]
    public void Every_door_flock_cloud_beach_spot_windmill_and_boat_is_alive()
    {
        var a = town.Layout.data.ambient;
        var doors = town.Scene.FindComponents<DoorOpener>(true);
        Assert.Equal(a.doors.Count + town.Layout.places.Sum(p => p.place.doors.Count), doors.Count);
        Assert.All(doors, d => Assert.NotNull(d.door));
        Assert.Contains(doors, d => d.type == DoorOpener.Type.GarageDoor && d.isGarageDoor);
        Assert.Contains(doors, d => d.type == DoorOpener.Type.Barrier);
        Assert.Equal(a.birdFlocks.Count, town.Scene.FindComponents<BirdsController>(true).Count);
        Assert.Equal(a.clouds.count, town.Scene.FindComponent<CloudGenerator>(true)!.cloudPool.Count);
        Assert.Equal(town.Layout.beachSpots.Count, town.Scene.FindComponents<BeachGear>(true).Count);
        Assert.Equal(a.windmills.Count, town.Scene.FindComponents<WindMill>(true).Count);
        Assert.Equal(a.boats.Count, town.Scene.FindComponents<BoatsRotate>(true).Count);
        Assert.Single(town.Scene.FindComponents<HelicopterController>(true));
    }
}
