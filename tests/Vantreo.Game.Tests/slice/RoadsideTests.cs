/*
 * Plays one breakable sign and one boost pad in the running town, one after the other in the same
 * game. The sign is rammed by a moving block and must come loose, then return when the job
 * registry checks its triggers. The car is then rolled over a pad and must leave it faster than it
 * came.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Slice;

/// <summary>The town's breakable roadside parts and boost pads, as the game plays them.</summary>
public class RoadsideTests
{
    [Fact]
    public void A_sign_knocked_off_in_the_town_is_back_on_its_base_after_the_next_trigger_check_and_a_pad_pushes_the_car()
    {
        var folder = DataFolder.CreateThrowaway("vantreo-roadside");
        try
        {
            using var run = new TownRun(folder, tutorialDone: true);
            run.Until("loaded", () => run.progress.loaded, 5f);
            Assert.NotEmpty(run.world.breakables);
            Assert.NotEmpty(run.world.speedPads);
            // The registry must know every breakable, because its Check is what puts them back.
            Assert.Equal(run.world.breakables.Count, run.gm.gameJobs!.detaches.Count);

            var sign = run.world.breakables[0];
            var body = sign.body!;
            var start = body.Position;
            RigidBody? ram = null;
            // The block is tagged and layered as a vehicle. It starts 5 m short at 15 m/s, so it
            // arrives after about a third of a second, and without gravity it keeps its height on
            // the way.
            run.Step("a car-sized block hits it", () =>
            {
                var o = run.scene.CreateObject("Ram");
                o.Tag = Tags.Vehicle;
                o.Layer = GameLayers.Vehicle;
                o.Transform.Position = start + new Vector3(0f, -1.5f, -5f);
                o.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.6f, 1.2f, 3f));
                ram = o.AddComponent<RigidBody>(r => r.Mass = 1200f);
                ram.UseGravity = false;
                ram.Velocity = new Vector3(0f, 0f, 15f);
            });
            run.Seconds(1.5f);
            Assert.True(sign.IsDetached, $"a hard knock breaks the part off: at {body.Position} from {start}, v {body.Velocity}, kin {body.IsKinematic} sleep {body.IsSleeping} joint {sign.parent!.GetComponent<FixedJoint>()?.CurrentForce}");
            Assert.True(Vector3.Distance(body.Position, start) > 1f);
            // Cleared away before the check, so the block cannot get in the way of the sign or
            // knock it again.
            run.Step("the block goes", () => ram!.SceneObject.SetActive(false));

            run.Step("the registry checks the triggers (a job or race starts or ends)", () => run.gm.gameJobs.Check());
            run.Seconds(0.5f);
            Assert.False(sign.IsDetached, "the check puts it back on its base");
            Assert.True(Vector3.Distance(body.Position, start) < 0.1f, $"at {body.Position}, was {start}");

            // a boost pad on the drag strip: the car crosses it and gains speed it could not get from the engine alone
            var car = run.GetInto("rondo");
            var pad = run.world.speedPads[0];
            run.Step("put the car just short of the pad, rolling along it", () =>
            {
                car.Teleport(pad.Position - pad.Forward * 8f + Vector3.UnitY * 0.3f, pad.EulerAngles.Y, null);
            });
            run.Seconds(1f);
            // The speed is given only after the teleported car has had a second to settle. At 6
            // m/s the 8 m take about 1.3 s, well inside the five allowed.
            run.Step("roll", () => car.Body!.Velocity = pad.Forward * 6f);
            var plate = pad.SceneObject.GetComponent<SpeedPlate>()!;
            run.Until("over the pad", () => plate.pushes > 0, 5f);
            run.Seconds(0.1f);
            // Only speed along the pad counts, and it must be more than double the 6 m/s given to
            // the car.
            Assert.True(Vector3.Dot(car.Body!.Velocity, pad.Forward) > 12f, $"the pad pushed the car: {car.Body.Velocity}");
        }
        finally { Directory.Delete(folder, true); }
    }
}
