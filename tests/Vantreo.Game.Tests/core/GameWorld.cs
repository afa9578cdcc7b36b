/*
 * Builds the scene the game tests run in and moves its clock. The constructor lays the ground,
 * creates the interface, camera and reset point, and passes them to TownGameSetup.BuildRoot;
 * AddCar and AddPlayer then wire their objects to the GameManager that comes back. Simulated time
 * advances through the stepping methods, which forward to the headless host. WalkTowards needs
 * AddPlayer to have run. Dispose has to follow each world, because it clears static instances that
 * would otherwise reach the next one.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.VehiclePhysics;

namespace Vantreo.Game.Tests.Core;

/// <summary>
/// A small headless town: flat ground, the scene root with its interface stand-ins, the player avatar, and
/// cars built on the real vehicle physics controller.
/// </summary>
sealed class GameWorld : IDisposable
{
    public readonly HeadlessHost host;
    public readonly Scene scene;
    public readonly GameManager gm;
    public readonly UIManager ui;
    public readonly NotificationDialog dialog;
    public readonly InputManager input;
    public readonly CameraController cam;
    public readonly UiUtilities sounds;
    public readonly GameJobsCheck jobs;
    /// <summary>
    /// Both stay null until AddPlayer runs. A second call replaces them, so WalkTowards moves the
    /// latest avatar.
    /// </summary>
    public PlayerControlls? player;
    public CharacterController? walker;

    /// <summary>
    /// Without the loading screen, UIManager.loadingScreen stays null. A frame time below the
    /// physics step lets several frames pass between two physics steps.
    /// </summary>
    public GameWorld(string remoteConfigJson = "{}", bool withLoadingScreen = false, float frameTime = 1f / 60f)
    {
        Log.ConsoleLevel = LogType.Error;
        host = new HeadlessHost(frameTime);
        // Registered before the game objects are built, so components that ask for remote config
        // while being set up find it. The default text is an empty JSON object.
        host.Runtime.SetService<IRemoteConfigService>(new FileRemoteConfigService(() => remoteConfigJson));
        scene = host.Runtime.CreateScene("test town");
        scene.BeginBuild();

        var ground = scene.CreateObject("Ground");
        ground.Tag = Tags.Ground;
        // The box is 1 thick and centred at -0.5, which puts its top at y = 0. It reaches 200
        // units from the origin along x and z, so targets have to stay within that.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(400f, 1f, 400f));

        // bare stand-ins for the interface and the camera: the dialog answers at once and no view is drawn
        var face = scene.CreateObject("Interface");
        sounds = face.AddComponent<UiUtilities>();
        dialog = face.AddComponent<NotificationDialog>();
        var screen = withLoadingScreen ? face.AddComponent<LoadingScreen>() : null;
        ui = face.AddComponent<UIManager>(u =>
        {
            u.notificationDialog = dialog;
            u.loadingScreen = screen;
        });
        var camObject = scene.CreateObject("Camera");
        camObject.Transform.Position = new Vector3(0f, 2f, -10f);
        cam = camObject.AddComponent<CameraController>();
        var reset = scene.CreateObject("ResetPoint");
        reset.Transform.Position = new Vector3(5f, 1f, 5f);
        // Comes after the interface and camera because the configure callback hands both to the
        // GameManager.
        var built = TownGameSetup.BuildRoot(scene, new GameRootOptions
        {
            parts = GameParts.Input | GameParts.Jobs,
            resetPoint = reset.Transform,
            configure = g =>
            {
                g.uIManager = ui;
                g.cameraController = cam;
            },
        });
        // The input and jobs results may be null in general; the two parts requested above are
        // what the null-forgiving marks rely on.
        input = built.input!;
        jobs = built.jobs!;
        gm = built.gm;
        scene.EndBuild();
    }

    /// <summary>Stops the input manager reading devices, so a test can feed its fields and the car's input directly.</summary>
    public GameWorld FeedInputDirectly()
    {
        input.Enabled = false;
        // Returning the world allows the call to be chained in a field initializer.
        return this;
    }

    /// <summary>Adds the avatar standing at <paramref name="at"/>.</summary>
    public PlayerControlls AddPlayer(Vector3 at)
    {
        scene.BeginBuild();
        var o = scene.CreateObject("Player");
        o.Tag = Tags.Player;
        o.Layer = GameLayers.Vehicle;
        // a skin above the ground, as a character settles after walking
        o.Transform.Position = at + new Vector3(0f, 0.05f, 0f);
        // A capsule 1.8 high and centred at 0.9 has its lowest point at the object's origin, so
        // positions given for the avatar are foot positions.
        walker = o.AddComponent<CharacterController>(c => { c.Radius = 0.3f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
        player = o.AddComponent<PlayerControlls>(p => { p.GM = gm; p.characterController = walker; });
        // The link runs both ways: the avatar holds the manager and the manager holds the avatar.
        gm.player = player;
        scene.EndBuild();
        return player;
    }

    /// <summary>A 1200 kg rear-driven car standing on the ground at <paramref name="at"/>, with an enter/exit zone around its left door.</summary>
    public CarSystem AddCar(Vector3 at, string name = "Car", Action<CarSystem>? configure = null, float mass = 1200f, Vehicle.Class type = Vehicle.Class.Sport,
        Vehicle.Transmission drive = Vehicle.Transmission.RWD, float wheelRadius = 0.34f, bool tune = true)
    {
        scene.BeginBuild();
        var car = scene.CreateObject(name);
        car.Tag = Tags.Vehicle;
        car.Layer = GameLayers.Vehicle;
        // The body box is centred 0.35 above this point and is 0.9 high, so its underside starts
        // 0.65 above the ground and the car needs a moment to settle.
        car.Transform.Position = at + new Vector3(0f, 0.75f, 0f);
        car.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1.8f, 0.9f, 4.2f); b.Center = new Vector3(0f, 0.35f, 0f); });
        var body = car.AddComponent<RigidBody>(r => r.Mass = mass);

        var wheels = new WheelController[4];
        // The order is front left, front right, rear left, rear right. The wheel groups below pick
        // wheels by these indexes, so the two must change together.
        var spots = new[] { new Vector3(-0.8f, 0f, 1.3f), new Vector3(0.8f, 0f, 1.3f), new Vector3(-0.8f, 0f, -1.3f), new Vector3(0.8f, 0f, -1.3f) };
        for (var i = 0; i < 4; i++)
        {
            var w = car.CreateChild("Wheel" + i, spots[i]);
            wheels[i] = w.AddComponent<WheelController>(c => { c.radius = wheelRadius; c.springMaxLength = 0.3f; });
        }

        // Relative to the car the zone covers x = -2.6 to -0.6 and z = -1.5 to 1.5. Tests place
        // and walk the avatar by these bounds.
        var zone = car.CreateChild("EnterExit", new Vector3(-1.6f, 0.5f, 0f));
        zone.Tag = Tags.CarEnterExit;
        zone.Layer = GameLayers.Trigger;
        zone.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2f, 2f, 3f); b.IsTrigger = true; });
        // At x = -2 the exit point lies inside the door zone, so a player who gets out can get
        // straight back in.
        var exit = car.CreateChild("ExitPoint", new Vector3(-2f, -0.4f, 0f));
        var seat = car.CreateChild("Seat", new Vector3(-0.4f, 0.2f, 0f));
        var steeringWheel = car.CreateChild("SteeringWheel", new Vector3(-0.4f, 0.6f, 0.5f));
        steeringWheel.AddComponent<MeshRenderer>();

        var controller = car.AddComponent<VehicleController>(v =>
        {
            // The front pair steers and the rear pair takes the handbrake, whichever axle is
            // driven.
            v.wheelGroups.Add(new WheelGroup { name = "Front", wheels = { wheels[0], wheels[1] }, steerCoefficient = 1f });
            v.wheelGroups.Add(new WheelGroup { name = "Rear", wheels = { wheels[2], wheels[3] }, handbrakeCoefficient = 1f });
            v.ConfigureDrivetrain(drive switch
            {
                Vehicle.Transmission.FWD => DrivetrainLayout.FWD,
                Vehicle.Transmission.AWD => DrivetrainLayout.AWD,
                _ => DrivetrainLayout.RWD,
            });
            v.input.autoSetInput = false;
            v.steering.steeringWheel = steeringWheel.Transform;
        });
        // Added after the body, controller, exit and seat because it refers to them all.
        var cs = car.AddComponent<CarSystem>(c =>
        {
            c.GM = gm;
            c.carController = controller;
            c.vehicle.body = body;
            c.vehicle.type = type;
            c.vehicle.transmission = drive;
            c.playerExitPoint = exit.Transform;
            c.driverSeat = seat.Transform;
            c.owned = true;
            c.minEnginePower = 300f;
            c.maxEnginePower = 600f;
            c.minSpeed = 180f;
            c.maxSpeed = 250f;
            c.gearbox = new GearingProfile(new[] { 3.3f, 2.1f, 1.5f, 1.2f, 1.0f }, new[] { 3.3f });
            // Runs last, so a test can override any default set above.
            configure?.Invoke(c);
        });
        scene.EndBuild();
        // Tuning is applied once the build is closed. Passing tune as false leaves this call to
        // the test.
        if (tune) cs.UpdateTuning();
        return cs;
    }

    public void Step(string name, Action action) => host.Step(name, action);

    public void Until(string name, Func<bool> condition, float timeoutSeconds = 10f) => host.Until(name, condition, timeoutSeconds);

    public void Seconds(float s) => host.Seconds(s);

    public void Frames(int n = 1) => host.Frames(n);

    /// <summary>Walks the avatar towards a point for a while (scripted: the animation would move it in the game).</summary>
    public void WalkTowards(Vector3 target, float seconds, float speed = 3f)
    {
        // Rounds up, so even a very short time runs one frame. Two seconds at 60 frames per second
        // give about 120.
        var frames = (int)MathF.Ceiling(seconds / host.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            var d = target - player!.Transform.Position;
            // Height is dropped, so the walk is horizontal and the target's Y has no effect.
            d.Y = 0f;
            // The step is capped at the remaining distance to avoid overshooting: at speed 3 and
            // 60 frames per second it is 0.05. The distance check also keeps a zero vector out of
            // Normalize. With the walker disabled, frames still pass but nothing moves.
            if (d.Length() > 0.05f && walker!.IsActiveAndEnabled) walker.Move(Vector3.Normalize(d) * MathF.Min(speed * host.FrameTime, d.Length()));
            host.Frames(1);
        }
    }

    public void Dispose()
    {
        // The host goes first, while components can still reach the singletons; then the statics
        // are cleared for the next world.
        host.Dispose();
        GameManager.Instance = null;
        UiUtilities.Instance = null;
    }
}
