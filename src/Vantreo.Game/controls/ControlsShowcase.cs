/*
 * Sets up ready-made scenes that differ only in camera mode and car. Each entry calls the same
 * Build iterator, which builds the town, picks a place and a vehicle, then adds the game root, the
 * controls, the car and a player standing beside it. Its yields are progress values: the town's
 * are scaled by 0.8 and the last one is 1. The player is not seated here; ControlsShowcaseDriver
 * does that in the frames after the build.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;

namespace Vantreo.Game;

/// <summary>
/// The town with the player seated in a catalogue car on a street, the on-screen controls and the driving HUD up,
/// in first or third person: the scenes the controls' screenshots are taken from.
/// </summary>
public static class ControlsShowcase
{
    [NamedScene("controls-first-person")]
    static IEnumerable<float> FirstPerson(Scene scene) => Build(scene, false);

    [NamedScene("controls-third-person")]
    static IEnumerable<float> ThirdPerson(Scene scene) => Build(scene, true);

    // the chase camera behind three sizes of body, driving off down the street
    [NamedScene("chase-hatchback")]
    static IEnumerable<float> ChaseHatchback(Scene scene) => Build(scene, true, "pico");

    [NamedScene("chase-suv")]
    static IEnumerable<float> ChaseSuv(Scene scene) => Build(scene, true, "ridgeback");

    [NamedScene("chase-dumptruck")]
    static IEnumerable<float> ChaseDumpTruck(Scene scene) => Build(scene, true, "quarryking");

    static IEnumerable<float> Build(Scene scene, bool thirdPerson, string? key = null)
    {
        // The town is only built while this loop runs, so it must finish before the world is
        // looked up below.
        foreach (var p in TownBuilder.Build(scene, TownData.Load, viewCamera: false)) yield return p * 0.8f;

        var world = TownWorld.Of(scene);
        // Integer division takes a point a third of the way into the list: 10 points give index 3,
        // one or two give index 0. Without a world or points the car stands at the origin with yaw
        // 0.
        var spot = world != null && world.resetPoints.Count > 0 ? world.resetPoints[world.resetPoints.Count / 3] : null;
        var at = spot?.Position ?? Vector3.Zero;
        var yaw = spot != null ? MathUtil.WrapAngle(spot.EulerAngles.Y) : 0f;
        var catalogue = VehicleCatalogue.Load();
        // An unknown key is no error: it falls back to the first vehicle that is not a utility
        // one, then to the first of all. The catalogue must hold at least one vehicle.
        var def = (key != null ? catalogue.Find(key) : null) ?? catalogue.vehicles.FirstOrDefault(v => v.type != Vehicle.Class.Utility) ?? catalogue.vehicles[0];

        scene.BeginBuild();
        var r = TownGameSetup.BuildRoot(scene, new GameRootOptions
        {
            parts = GameParts.Interface | GameParts.Input | GameParts.Camera,
            loadingScreen = false,
        });
        r.camera!.NearPlane = 0.1f;
        r.camera.FarPlane = 1500f;
        var root = r.root;
        var gm = r.gm;
        var input = r.input!;
        ControlsLayout.Build(scene, input);
        if (world != null)
        {
            var paths = root.AddComponent<PathFinding>();
            paths.resetPoints.AddRange(world.resetPoints);
            input.pathFinding = paths;
        }

        // The car comes before the player, whose position is taken from the car's "EnterExit"
        // child, or from 1.8 to the car's left if there is none.
        var car = BuildCar(scene, gm, def, catalogue, at, yaw);
        var player = scene.CreateObject("Player");
        player.Tag = Tags.Player;
        player.Layer = GameLayers.Vehicle;
        // by the driver's door, in its zone, so the driver gets straight in
        player.Transform.Position = car.SceneObject.Transform.Find("EnterExit")?.Position ?? at + car.Transform.Right * -1.8f;
        var walker = player.AddComponent<CharacterController>(c => { c.Radius = 0.3f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
        var neck = player.CreateChild("Neck", new Vector3(0f, 1.6f, 0f));
        gm.player = player.AddComponent<PlayerControlls>(p => { p.GM = gm; p.characterController = walker; p.neck = neck.Transform; });
        // The camera choice is only passed on here; the driver component applies it once the game
        // is running.
        root.AddComponent<ControlsShowcaseDriver>(d => { d.GM = gm; d.thirdPerson = thirdPerson; });
        scene.EndBuild();
        car.UpdateTuning();
        yield return 1f;
    }

    static CarSystem BuildCar(Scene scene, GameManager gm, VehicleDefinition def, VehicleCatalogue catalogue, Vector3 at, float yaw)
    {
        var car = PlayerVehicleAssembly.Build(scene, def, catalogue, gm);
        car.SceneObject.Name = def.name;
        car.Transform.SetPositionAndRotation(at + new Vector3(0f, 0.15f, 0f), MathUtil.FromEulerDegrees(0f, yaw, 0f));
        // ActionButtonFor offers races, jobs, refuelling and the tuning garage only in an owned
        // car.
        car.owned = true;
        return car;
    }
}
