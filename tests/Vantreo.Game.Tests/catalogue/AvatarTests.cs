/*
 * Builds avatars in a headless scene, sets animator parameters, runs simulated time and then
 * measures bones and renderers. The cases cover walking, root motion, swimming, gripping a
 * steering wheel, clothing that hides body parts, mesh baking and townsfolk. Most checks compare
 * world positions of named bones, so they judge the pose that results and not the clip that was
 * chosen. Each test gets its own host and scene, made in the constructor and released by Dispose.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;
using Vantreo.Game.Models;

namespace Vantreo.Game.Tests.Catalogue;

public class AvatarTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly Scene scene;

    public AvatarTests() => scene = host.Runtime.CreateScene("avatar");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Matches the exact object name among the model's bones and throws when there is none, so a
    /// renamed bone fails the test at the lookup.
    /// </summary>
    static Transform Bone(AvatarModel m, string name) => m.bones.First(b => b.SceneObject.Name == name);

    [Fact]
    public void The_walk_cycle_swings_the_feet_in_turn()
    {
        var m = AvatarBuilder.Build(scene, new AvatarLook());
        m.animator.SetFloat("Y", 0.5f);
        var left = Bone(m, AvatarSkeleton.LeftFoot);
        var right = Bone(m, AvatarSkeleton.RightFoot);
        var lz = new List<float>();
        var rz = new List<float>();
        for (var i = 0; i < 90; i++)
        {
            host.Frames(1);
            // Feet are measured in the avatar's own space. Root motion carries the whole figure
            // forward, and in world space that travel would be counted as stride.
            lz.Add(m.Transform.InverseTransformPoint(left.Position).Z);
            rz.Add(m.Transform.InverseTransformPoint(right.Position).Z);
        }
        Assert.True(lz.Max() - lz.Min() > 0.3f, $"left foot stride {lz.Max() - lz.Min():0.00} m");
        Assert.True(rz.Max() - rz.Min() > 0.3f, $"right foot stride {rz.Max() - rz.Min():0.00} m");
        // one foot is forward while the other is back
        var opposite = lz.Zip(rz).Count(p => MathF.Sign(p.First) == -MathF.Sign(p.Second) && MathF.Abs(p.First) > 0.05f);
        // Frames count only when the feet have opposite signs in Z and the left one is more than 5
        // cm from the middle, which leaves out the moments when the feet pass each other. More
        // than half of the 90 frames must qualify.
        Assert.True(opposite > 45, $"feet out of step in only {opposite} of 90 frames");
    }

    /// <summary>
    /// The third row shrinks the avatar to 0.9 and expects 0.9 of the run speed, so the distance
    /// covered must follow the scale. The last row checks that an idle avatar does not creep
    /// forward.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, AvatarClips.WalkSpeed)]
    [InlineData(1f, 1f, AvatarClips.RunSpeed)]
    [InlineData(1f, 0.9f, AvatarClips.RunSpeed * 0.9f)]
    [InlineData(0f, 1f, 0f)]
    public void Root_motion_carries_the_avatar_at_its_walk_and_run_speeds(float y, float scale, float metresPerSecond)
    {
        var m = AvatarBuilder.Build(scene, new AvatarLook());
        m.Transform.LocalScale = new Vector3(scale);
        m.animator.SetFloat("Y", y);
        host.Seconds(2f);
        // Two seconds were simulated, hence the factor 2. The last argument is a number of decimal
        // places: forward travel is compared to one decimal, sideways drift to two.
        Assert.Equal(2f * metresPerSecond, m.Transform.Position.Z, 1);
        Assert.Equal(0f, m.Transform.Position.X, 2);
    }

    [Fact]
    public void Swimming_and_driving_follow_the_mode_parameters()
    {
        var m = AvatarBuilder.Build(scene, new AvatarLook());
        m.animator.SetBool("Swim", true);
        m.animator.SetFloat("Swim blend", 1f);
        host.Seconds(1f);
        var hips = Bone(m, AvatarSkeleton.Hips);
        var head = Bone(m, AvatarSkeleton.Head);
        // The height difference between head and hips tells lying from standing: in an upright
        // body the head is far more than 0.25 m above the hips.
        Assert.True(head.Position.Y - hips.Position.Y < 0.25f, "a swimmer lies in the water");
        Assert.True(m.Transform.Position.Z > 0.5f, "the crawl moves forward");
    }

    [Fact]
    public void Seated_at_the_wheel_both_hands_hold_it_and_the_avatar_stays_put()
    {
        var catalogue = VehicleCatalogue.Load();
        var car = VehicleModelBuilder.Build(scene, catalogue.Find("pico")!, catalogue);
        // The avatar is parented to the driver's seat, so its local position is its offset from
        // the seat and must remain exactly zero while the animator runs.
        var m = AvatarBuilder.Build(scene, new AvatarLook(), parent: car.driverSeat!.SceneObject);
        m.animator.SetBool("onFoot", false);
        m.HoldSteeringWheel(car.steeringWheel!);
        host.Seconds(0.5f);

        Assert.Equal(Vector3.Zero, m.Transform.LocalPosition);
        // The hand bone has to end within 1 cm of its target. The failure text adds the distance
        // from upper arm to target, which shows whether the target was out of the arm's reach.
        Assert.True(Vector3.Distance(m.L2D.Position, Bone(m, AvatarSkeleton.LeftHand).Position) < 0.01f, $"left hand {Vector3.Distance(m.L2D.Position, Bone(m, AvatarSkeleton.LeftHand).Position):0.000} m off, shoulder to target {Vector3.Distance(m.L2D.Position, Bone(m, AvatarSkeleton.LeftUpperArm).Position):0.000}");
        Assert.True(Vector3.Distance(m.R2D.Position, Bone(m, AvatarSkeleton.RightHand).Position) < 0.01f);
        // the hands are on the rim, the left one on the left
        var wheel = car.steeringWheel!.Transform;
        var def = catalogue.FindSteeringWheel("round")!;
        // A grip point whose distance from the wheel's centre equals the wheel's radius, give or
        // take 1 cm, lies on the rim. The next check uses the wheel's local X, so it holds however
        // the column is tilted.
        Assert.InRange(Vector3.Distance(wheel.Position, m.L2D.Position), def.radius - 0.01f, def.radius + 0.01f);
        Assert.True(wheel.InverseTransformPoint(m.L2D.Position).X < 0);
        Assert.True(m.rig.weight == 1f && !m.animator.applyRootMotion);
    }

    [Theory]
    [MemberData(nameof(VehicleModelTests.Keys), MemberType = typeof(VehicleModelTests))]
    public void Every_vehicle_puts_its_wheel_within_the_drivers_reach(string key)
    {
        var catalogue = VehicleCatalogue.Load();
        var car = VehicleModelBuilder.Build(scene, catalogue.Find(key)!, catalogue);
        // Both figures are tried in the same car, since their proportions may differ. The first
        // avatar stays in the seat while the second is measured, which does not matter because
        // only the bones of the current one are read.
        foreach (var female in new[] { false, true })
        {
            // the player's character is scaled to 0.9 of the authored figure
            var m = AvatarBuilder.Build(scene, new AvatarLook { isFemale = female }, AvatarRole.SeatedDriver, car.driverSeat!.SceneObject);
            m.Transform.LocalScale = new Vector3(0.9f);
            m.HoldSteeringWheel(car.steeringWheel!);
            host.Frames(3);
            Assert.True(Vector3.Distance(m.L2D.Position, Bone(m, AvatarSkeleton.LeftHand).Position) < 0.01f, "left hand short of the wheel");
            Assert.True(Vector3.Distance(m.R2D.Position, Bone(m, AvatarSkeleton.RightHand).Position) < 0.01f, "right hand short of the wheel");
            // The top of the head is taken as 0.23 m above the head bone at authored size, so
            // 0.207 m at scale 0.9. Working in the car's space makes the height comparable with
            // the vehicle's own dimensions, less 4 cm of clearance.
            var headTop = car.Transform.InverseTransformPoint(Bone(m, AvatarSkeleton.Head).Position).Y + 0.23f * 0.9f;
            Assert.True(headTop < catalogue.Find(key)!.dimensions.height - 0.04f, $"the driver's head ({headTop:0.00} m) goes through the roof");
        }
    }

    [Fact]
    public void The_player_component_drives_the_avatar_onto_any_steering_wheel()
    {
        var catalogue = VehicleCatalogue.Load();
        var truck = VehicleModelBuilder.Build(scene, catalogue.Find("binner")!, catalogue);
        var m = AvatarBuilder.Build(scene, new AvatarLook(), parent: truck.driverSeat!.SceneObject);
        var player = m.SceneObject.AddComponent<PlayerControlls>();
        m.ApplyTo(player, catalogue);
        Assert.Equal(catalogue.steeringWheels.Count, player.SteeringMeshes.Count);

        // HoldSteeringWheel is not called here. The player component has to bring the hands to the
        // wheel from its condition and its steer reference while the frames run.
        player.condition = Player.Status.InVehicle;
        player.steer = truck.steeringWheel;
        host.Seconds(0.5f);

        Assert.True(Vector3.Distance(Bone(m, AvatarSkeleton.LeftHand).Position, m.L2D.Position) < 0.01f);
        Assert.True(Vector3.Distance(Bone(m, AvatarSkeleton.RightHand).Position, m.R2D.Position) < 0.01f);
        var wheel = truck.steeringWheel!.Transform;
        var def = catalogue.FindSteeringWheel("truck")!;
        // the proxy takes the wheel's local scale under a character scaled to 0.9, so the grip sits a little inside the rim
        var off = Vector3.Distance(wheel.TransformPoint(def.left.position), m.L2D.Position);
        Assert.True(off < 0.03f, $"the left hand is {off:0.000} m from the truck wheel's placement");
    }

    [Fact]
    public void Looks_hide_what_they_cover_and_bake_into_two_draws()
    {
        // built the way scene builders build, with start-up calls held until the end
        scene.BeginBuild();
        var m = AvatarBuilder.Build(scene, new AvatarLook { shirt = 1, pants = 0, shoes = 2, hat = 1, beard = 1 });
        scene.EndBuild();
        Assert.False(m.Part(AvatarWardrobe.ArmsPart).Enabled); // long sleeves
        Assert.False(m.Part(AvatarWardrobe.ArmsPart).Renderer!.Enabled); // and not drawn unskinned either
        Assert.False(m.Part(AvatarWardrobe.LegsPart).Enabled); // jeans
        Assert.True(m.Part(AvatarWardrobe.FeetPart).Enabled); // sandals show the feet
        Assert.False(m.hairM.Enabled); // the beanie covers the hair
        Assert.True(m.beardM.Enabled);

        // The with expression keeps the shirt, trousers, shoes and beard, so the beard must vanish
        // because of isFemale alone. The two out-of-range numbers test the limits: hat -5 shows no
        // hat, and accessory 99 is brought down to the last valid index.
        m.Change(m.look with { isFemale = true, hat = -5, accessory = 99 });
        Assert.False(m.beardM.Enabled);
        Assert.False(m.hatM.Enabled);
        Assert.Equal(AvatarWardrobe.Accessories.Length - 1, m.look.accessory);
        Assert.True(Bone(m, AvatarSkeleton.Head).Position.Y < 1.75f);

        m.CombineMesh();
        Assert.True(m.combinedHead.Enabled && m.combinedBody.Enabled);
        // Once baked, a part must be off both as a skinned renderer and as the plain renderer
        // beneath it, or it would be drawn on top of the combined mesh.
        Assert.All(m.parts, p => Assert.False(p.Renderer.Enabled || p.Renderer.Renderer!.Enabled));
        Assert.Single(m.combinedBody.SharedMesh!.SubMeshes);
        Assert.Empty(m.combinedBody.SharedMesh.Check());
        // The baked mesh has to use the avatar's existing bones, because those are the ones the
        // animator moves.
        Assert.All(m.combinedBody.Bones, b => Assert.Contains(b, m.bones));
        host.Frames(1);
        Assert.Equal(1, m.combinedBody.Output!.SubMeshCount);
    }

    [Fact]
    public void Animating_and_skinning_a_baked_avatar_allocates_nothing()
    {
        var m = AvatarBuilder.Build(scene, AvatarLook.Townsfolk[2]);
        m.CombineMesh();
        m.animator.SetFloat("Y", 0.75f);
        // Steps the animator and skins the two baked meshes directly, without the host, so
        // allocations elsewhere in a frame do not enter the measurement.
        void Frame()
        {
            m.animator.Step(1f / 60f);
            m.combinedHead.Skin();
            m.combinedBody.Skin();
        }
        // Warm-up runs let one-time work, such as compiling methods on first call, happen before
        // the counter is read. The counter covers the current thread only.
        for (var i = 0; i < 5; i++) Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Townsfolk_reuse_the_avatar_with_their_own_parameters()
    {
        // The results are dropped: this loop only proves that each look can be built as a
        // pedestrian without throwing.
        foreach (var look in AvatarLook.Townsfolk) AvatarBuilder.Build(scene, look, AvatarRole.Pedestrian);
        var walker = AvatarBuilder.Build(scene, AvatarLook.Townsfolk[0], AvatarRole.Pedestrian);
        var beach = AvatarBuilder.Build(scene, AvatarLook.Townsfolk[1], AvatarRole.BeachGoer);
        walker.animator.SetBool("walk", true);
        beach.animator.SetBool("pos", false);
        host.Seconds(1f);
        Assert.Equal(0f, walker.Transform.Position.Z, 3); // pedestrians are moved by their own code
        // The animator still reports a forward velocity although the transform has not moved, so
        // root motion is computed but not applied for this role.
        Assert.True(walker.animator.Velocity.Z > 1f);
        Assert.True(Bone(beach, AvatarSkeleton.Head).Position.Y < 0.4f, "lying on the sand");
        beach.animator.SetBool("pos", true);
        host.Frames(2);
        // With pos switched back to true, the head must rise from below 0.4 m to sitting height
        // within two frames.
        Assert.InRange(Bone(beach, AvatarSkeleton.Head).Position.Y, 0.6f, 1.2f);
    }
}
