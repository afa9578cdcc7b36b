/*
 * Covers the avatar's own rules: whole-number money, play time, movement values, footsteps, hands
 * on the steering wheel and trigger zones. Device input is off, so tests write the input fields or
 * statuses themselves and run frames for PlayerControlls to react. Zone tests walk the avatar
 * across real trigger colliders, with times chosen to cover the distance at 3 units per second.
 * The last tests tie those zones to GameManager, which holds the vehicle currently on offer.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Core;

public class PlayerControllsTests : IDisposable
{
    readonly GameWorld w = new GameWorld().FeedInputDirectly();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Flooring goes towards minus infinity: -1.5 becomes -2, and adding -0.1 to 10 gives 9.
    /// Truncation would give -1 and 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.7f, 2)]
    [InlineData(0f, -1.5f, -2)]
    [InlineData(10f, -0.1f, 9)]
    [InlineData(3621f, 0.99f, 3621)]
    public void AddMoney_floors_the_amount(float start, float amount, int expected)
    {
        var p = w.AddPlayer(Vector3.Zero);
        p.SetMoney(start);
        p.AddMoney(amount);
        Assert.Equal(expected, p.GetPlayerMoneyAmount());
    }

    [Fact]
    public void SubtractMoney_and_SetMoney_floor_too_and_the_wallet_may_go_negative()
    {
        var p = w.AddPlayer(Vector3.Zero);
        p.SetMoney(99.9f);
        Assert.Equal(99, p.GetPlayerMoneyAmount());
        // The amount is floored before it is taken: 99 - 120 = -21. Flooring the result instead
        // would give -22.
        p.SubtractMoney(120.6f);
        Assert.Equal(-21, p.GetPlayerMoneyAmount());
        // Floor of -0.5 is -1, and subtracting that adds one: -21 + 1 = -20.
        p.SubtractMoney(-0.5f);
        Assert.Equal(-20, p.GetPlayerMoneyAmount());
    }

    [Fact]
    public void Play_time_and_the_walking_collider_follow_the_status()
    {
        var p = w.AddPlayer(Vector3.Zero);
        w.Seconds(1f);
        Assert.InRange(p.timePlayed, 0.99f, 1.05f);
        Assert.True(w.walker!.Enabled);
        // The status is set without a car, which shows that the collider follows the status
        // itself.
        p.condition = Player.Status.InVehicle;
        w.Frames(1);
        Assert.False(w.walker.Enabled);
    }

    [Fact]
    public void Inside_a_house_the_character_walks_and_outside_it_runs()
    {
        var p = w.AddPlayer(Vector3.Zero);
        var animator = p.SceneObject.AddComponent<Animator>();
        p.animator = animator;
        w.input.pedVertical = 1f;
        w.input.pedHorizontal = 1f;
        p.isInHouse = true;
        // Two seconds leave y time to reach its target, so the check to two decimals sees the
        // final value.
        w.Seconds(2f);
        Assert.Equal(0.5f, p.y, 2);
        Assert.Equal(0.5f, animator.GetFloat(AnimatorParameter.Id("Y")), 2);
        p.isInHouse = false;
        w.Seconds(2f);
        Assert.Equal(1f, p.y, 2);
        // A light push of 0.1 outdoors still ends at the walking value 0.5, so y is not simply the
        // input.
        w.input.pedVertical = 0.1f;
        w.input.pedHorizontal = 0f;
        w.Seconds(2f);
        Assert.Equal(0.5f, p.y, 2);
        Assert.True(animator.GetBool(AnimatorParameter.Id("onFoot")));
    }

    [Fact]
    public void Footsteps_pick_the_clip_of_the_ground_under_the_character()
    {
        var p = w.AddPlayer(Vector3.Zero);
        p.grass = AudioClip.Generate("grass", 0.1f, static _ => 0f);
        p.solid = AudioClip.Generate("solid", 0.1f, static _ => 0f);
        p.water = AudioClip.Generate("water", 0.1f, static _ => 0f);
        // The town's ground is left on its initial layer, so marking Default as grass makes that
        // ground choose the grass clip.
        p.grassLayer = LayerMask.Of(GameLayers.Default);
        w.input.pedVertical = 1f;
        w.Seconds(0.5f);
        Assert.Same(p.grass, p.audioSource!.Clip);
        Assert.True(p.audioSource.IsPlaying);
        Assert.Equal(0.7f, p.audioSource.Volume, 2);
        // Swimming takes precedence: the ground below is still grass, yet the water clip must
        // play.
        p.swim = true;
        w.Frames(1);
        Assert.Same(p.water, p.audioSource.Clip);
    }

    [Fact]
    public void Hands_follow_the_steering_wheel_and_an_unknown_wheel_leaves_the_targets()
    {
        var p = w.AddPlayer(Vector3.Zero);
        var rig = p.SceneObject.AddComponent<TwoHandRig>();
        p.rig = rig;
        p.rigSteer = w.scene.CreateObject("RigSteer").Transform;
        p.L2D = w.scene.CreateObject("L").Transform;
        p.R2D = w.scene.CreateObject("R").Transform;
        var wheelObject = w.scene.CreateObject("Wheel");
        wheelObject.Transform.Position = new Vector3(1f, 2f, 3f);
        var wheel = wheelObject.AddComponent<MeshRenderer>(r => r.Mesh = new Mesh("round"));
        var left = wheelObject.CreateChild("LeftHand", new Vector3(-0.2f, 0f, 0f)).Transform;
        // The wheel's mesh is not in this list yet. The rig should still engage and follow the
        // wheel, while the hand targets keep their positions at the origin.
        p.SteeringMeshes.Add(new PlayerControlls.SteeringMesh { mesh = new Mesh("square"), L = left, R = left });
        p.steer = wheel;
        w.Frames(1);
        Assert.Equal(1f, rig.weight);
        Assert.Equal(new Vector3(1f, 2f, 3f), p.rigSteer.Position);
        Assert.Equal(Vector3.Zero, p.L2D.Position);

        // This entry holds the very mesh the wheel renders, so the lookup succeeds and the hand
        // targets move.
        p.SteeringMeshes.Add(new PlayerControlls.SteeringMesh { mesh = wheel.Mesh, L = left, R = left });
        w.Frames(1);
        Assert.Equal(left.Position, p.L2D.Position);
        p.steer = null;
        w.Frames(1);
        Assert.Equal(0f, rig.weight);
    }

    [Fact]
    public void Teleport_while_driving_moves_the_vehicle()
    {
        var car = w.AddCar(Vector3.Zero);
        var p = w.AddPlayer(new Vector3(-1.8f, 0f, 0f));
        w.Seconds(0.5f);
        w.gm.EnterExitVehicle();
        var target = w.scene.CreateObject("Target").Transform;
        target.Position = new Vector3(50f, 1f, 0f);
        p.Teleport(target, true);
        w.Seconds(0.6f);
        Assert.Equal(50f, car.Transform.Position.X, 0);
        // The player moves as a child of the seat, which sits 0.4 to the left: about 49.6, rounded
        // to 50.
        Assert.Equal(50f, p.Transform.Position.X, 0);
        Assert.Same(car.driverSeat, p.Transform.Parent);
    }

    SceneObject Zone(string tag, Vector3 at, Vector3 size)
    {
        var z = w.scene.CreateObject(tag);
        z.Tag = tag;
        z.Layer = GameLayers.Trigger;
        z.Transform.Position = at;
        z.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = true; });
        return z;
    }

    [Fact]
    public void Water_and_house_zones_set_their_flags_while_inside()
    {
        var p = w.AddPlayer(Vector3.Zero);
        // The zones span x = 8 to 12 and -12 to -8. At speed 3 the walks cover up to 12, 24 and 12
        // units for distances of 10, 20 and 10, so each target is reached.
        Zone(Tags.WaterBody, new Vector3(10f, 0f, 0f), new Vector3(4f, 4f, 4f));
        Zone(Tags.InHouse, new Vector3(-10f, 0f, 0f), new Vector3(4f, 4f, 4f));
        w.WalkTowards(new Vector3(10f, 0f, 0f), 4f);
        Assert.True(p.swim);
        w.WalkTowards(new Vector3(-10f, 0f, 0f), 8f);
        Assert.False(p.swim);
        Assert.True(p.isInHouse);
        w.WalkTowards(new Vector3(-20f, 0f, 0f), 4f);
        Assert.False(p.isInHouse);
    }

    [Fact]
    public void A_vehicle_zone_is_not_offered_to_a_swimming_character()
    {
        var car = w.AddCar(Vector3.Zero);
        // Starting at x = -8, well outside the door zone, makes the player already a swimmer when
        // contact begins.
        var p = w.AddPlayer(new Vector3(-8f, 0f, 0f));
        w.Seconds(0.3f);
        p.swim = true;
        // keep the flag up as a water zone would
        for (var i = 0; i < 200; i++)
        {
            p.swim = true;
            // Each pass walks one frame, or 0.05 units. Two hundred passes allow 10 units, more
            // than the 6.2 needed to stand in the zone.
            w.WalkTowards(new Vector3(-1.8f, 0f, 0f), 1f / 60f);
        }
        Assert.False(p.canEnterInVehicle);
        Assert.NotSame(car, w.gm.car);
    }

    [Fact]
    public void In_two_overlapping_vehicle_zones_leaving_one_keeps_the_other_vehicle()
    {
        // two cars parked nose to tail; their door zones overlap between z = 1 and z = 1.5
        var back = w.AddCar(new Vector3(0f, 0f, 0f), "Back");
        var front = w.AddCar(new Vector3(0f, 0f, 2.5f), "Front");
        var p = w.AddPlayer(new Vector3(-1.6f, 0f, 8f));
        w.Seconds(0.5f);
        // At z = 3 only the front car's zone, z = 1 to 4, contains the player.
        w.WalkTowards(new Vector3(-1.6f, 0f, 3f), 3f);
        Assert.Same(front, w.gm.car);
        // z = 1.25 is in the overlap, and the zone entered last decides the car on offer.
        w.WalkTowards(new Vector3(-1.6f, 0f, 1.25f), 2f);
        Assert.Same(back, w.gm.car);

        // out of the back car's zone, still inside the front car's zone
        w.WalkTowards(new Vector3(-1.6f, 0f, 3f), 2f);
        Assert.True(p.canEnterInVehicle);
        Assert.Same(front, w.gm.car);
        // The seat's owner proves which car was entered, beyond what gm.car says.
        w.gm.EnterExitVehicle();
        Assert.Same(front.driverSeat, p.Transform.Parent);
        w.gm.EnterExitVehicle();

        // Out of both zones, so nothing may stay on offer.
        w.WalkTowards(new Vector3(-6f, 0f, 10f), 4f);
        Assert.False(p.canEnterInVehicle);
        Assert.Null(w.gm.car);
    }

    [Fact]
    public void Switching_the_walking_collider_off_in_the_seat_is_not_leaving_the_zone()
    {
        var car = w.AddCar(Vector3.Zero);
        var p = w.AddPlayer(new Vector3(-1.8f, 0f, 0f));
        w.Seconds(0.5f);
        Assert.True(p.canEnterInVehicle);
        // Sitting down disables the collider that touches the zone. If that counted as leaving,
        // the car would be forgotten and the exit below would fail.
        w.gm.EnterExitVehicle();
        w.Seconds(0.5f);
        Assert.True(p.canEnterInVehicle);
        Assert.Same(car, w.gm.car);
        w.gm.EnterExitVehicle();
        Assert.Equal(Player.Status.OnFoot, p.condition);
        w.Seconds(0.5f);
        Assert.True(p.canEnterInVehicle, "standing at the exit point inside the zone");
        // Getting in again without walking shows that the zone still counts after the collider was
        // switched off and on.
        w.gm.EnterExitVehicle();
        Assert.Equal(Player.Status.InVehicle, p.condition);
    }
}
