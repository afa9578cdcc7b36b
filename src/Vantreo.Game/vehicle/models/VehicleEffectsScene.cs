/*
 * Stages three named vehicle scenes as iterators that build the set in steps and yield a float
 * between them. Each one loads the catalogue, lights the set, lays solid ground and creates a
 * GameManager before its first yield, because the vehicle assembly takes both the catalogue and
 * that manager. Vehicles are then assembled between BeginBuild and EndBuild and each gets a
 * CrashShowcaseDriver. The camera comes last in the two outside views, while the cabin view
 * creates it within the build and hangs it on the car.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;

namespace Vantreo.Game.Models;

/// <summary>
/// Pictures of what happens to and around a vehicle: a hatchback driven into a concrete block (its dented nose and
/// knocked front wheel), and at night the service trucks with their light bars flashing.
/// </summary>
public static class VehicleEffectsScene
{
    [NamedScene("crash")]
    static IEnumerable<float> Crash(Scene scene)
    {
        var catalogue = VehicleCatalogue.Load();
        ShowroomScene.Lighting(scene, 15f);
        SolidGround(scene);
        var gm = scene.CreateObject("GameManager").AddComponent<GameManager>();
        var block = scene.CreateObject("Concrete block");
        // The block is 1.5 high and centred at 0.75, so it stands on y = 0. It spans x from 0.5 to
        // 2.5, which leaves the car, centred on x = 0, to meet it off-centre, and its near face is
        // at z = 11.4.
        block.Transform.Position = new Vector3(1.5f, 0.75f, 12f);
        block.AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 1.5f, 1.2f));
        // The mesh repeats the collider's size around the same origin; change both together or the
        // car will hit something other than what is drawn.
        block.AddComponent<MeshRenderer>(r => { r.Mesh = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(2f, 1.5f, 1.2f), new Color(0.62f, 0.6f, 0.56f)).Build("block"); r.Material = new Material("Concrete"); });
        yield return 0.3f;
        scene.BeginBuild();
        var car = PlayerVehicleAssembly.Build(scene, catalogue.Find("vireo")!, catalogue, gm);
        car.Transform.Position = new Vector3(0f, 0.15f, -6f);
        car.mainColor = new Color(0.95f, 0.8f, 0.1f);
        car.SceneObject.AddComponent<CrashShowcaseDriver>(d => d.car = car);
        scene.EndBuild();
        yield return 0.7f;
        var cam = scene.CreateObject("Camera");
        cam.AddComponent<Camera>(c => { c.FieldOfView = 40f; c.FarPlane = 400f; });
        cam.Transform.Position = new Vector3(4.2f, 1.6f, 6.5f);
        // The aim point lies 1.2 short of the block's near face, where the car's nose ends up
        // rather than on the block itself.
        cam.Transform.LookAt(new Vector3(0.5f, 0.6f, 10.2f));
        yield return 1f;
    }

    static void SolidGround(Scene scene)
    {
        ShowroomScene.Ground(scene, 400f);
        var g = scene.CreateObject("Ground");
        g.Tag = Tags.Ground;
        // Half the collider's height of 1 is below its centre, so its top is exactly y = 0, the
        // level the block and the cars are placed against.
        g.Transform.Position = new Vector3(0f, -0.5f, 0f);
        g.AddComponent<BoxCollider>(b => b.Size = new Vector3(400f, 1f, 400f));
    }

    [NamedScene("cabin-night")]
    static IEnumerable<float> Cabin(Scene scene)
    {
        var catalogue = VehicleCatalogue.Load();
        ShowroomScene.Lighting(scene, 23f);
        SolidGround(scene);
        var gm = scene.CreateObject("GameManager").AddComponent<GameManager>();
        yield return 0.3f;
        scene.BeginBuild();
        var car = PlayerVehicleAssembly.Build(scene, catalogue.Find("ridgeback")!, catalogue, gm);
        car.Transform.Position = new Vector3(0f, 0.15f, -60f);
        car.nosUpgrade = 2;
        car.SceneObject.AddComponent<CrashShowcaseDriver>(d => { d.car = car; d.throttle = 0.6f; d.seconds = 60f; d.headlights = true; });
        var cam = scene.CreateObject("Camera");
        // The near plane is pulled in to 0.05 because the dashboard and wheel sit close to the eye
        // and would otherwise be clipped.
        cam.AddComponent<Camera>(c => { c.FieldOfView = 62f; c.FarPlane = 400f; c.NearPlane = 0.05f; c.CullingMask = CameraController.FirstPersonMask; });
        // the gauges ask the camera rig whether it sits in the cabin; the rig itself stays still here
        var rig = scene.CreateObject("Camera rig").AddComponent<CameraController>(c => { c.GM = gm; c.FPS = true; });
        rig.Enabled = false;
        scene.EndBuild();
        gm.cameraController = rig;
        gm.car = car;
        var seat = car.driverSeat!;
        cam.Transform.SetParent(car.Transform, false);
        // The seat's world position is brought into the car's frame first, so the offset (0.66 up,
        // 0.3 back) follows the car's heading and the view rides along as it drives.
        cam.Transform.LocalPosition = car.Transform.InverseTransformPoint(seat.Position) + new Vector3(0f, 0.66f, -0.3f);
        // Tips the view down from +Z by 0.24 radians, about 14 degrees.
        cam.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.24f);
        yield return 1f;
    }

    [NamedScene("beacons-night")]
    static IEnumerable<float> Beacons(Scene scene)
    {
        var catalogue = VehicleCatalogue.Load();
        var lighting = ShowroomScene.Lighting(scene, 23f);
        SolidGround(scene);
        var gm = scene.CreateObject("GameManager").AddComponent<GameManager>();
        yield return 0.3f;
        var keys = new[] { "petrolhauler", "hookline", "binner" };
        scene.BeginBuild();
        for (var i = 0; i < keys.Length; i++)
        {
            var car = PlayerVehicleAssembly.Build(scene, catalogue.Find(keys[i])!, catalogue, gm);
            // Gives x = -5, 0 and 5; the i - 1 centres the row only for three keys.
            car.Transform.Position = new Vector3((i - 1) * 5f, 0.15f, 0f);
            // Turns the nose from +Z by 153 degrees, so it points mostly towards -Z, where the
            // camera stands, and a little towards +X.
            car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.85f);
            car.vehicle.emergencyLights = true;
            car.SceneObject.AddComponent<CrashShowcaseDriver>(d => { d.car = car; d.throttle = 0f; });
        }
        scene.EndBuild();
        _ = lighting;
        yield return 0.7f;
        var cam = scene.CreateObject("Camera");
        cam.AddComponent<Camera>(c => { c.FieldOfView = 50f; c.FarPlane = 400f; });
        cam.Transform.Position = new Vector3(3f, 3.5f, -13f);
        cam.Transform.LookAt(new Vector3(0f, 1.5f, 0f));
        yield return 1f;
    }
}
