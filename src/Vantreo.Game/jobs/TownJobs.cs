/*
 * Wires the jobs of a built town at load time: Add walks the layout, finds each job's built object
 * by id, and has AddJob attach the components that make it playable. Child objects are found by
 * name ("route 0", "checkpoint 0", "trigger", "marker", "spawnPoint"), so those names are a
 * contract with whatever builds the town. Checkpoints are made first, then the job that owns them,
 * then the trigger that points back to it. The trailer is built once, apart from the jobs, and
 * handed to the registry.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;
using Vantreo.Game.Models;
using Vantreo.VehiclePhysics;

namespace Vantreo.Game;

/// <summary>
/// Turns the town's built job objects into running jobs: a <see cref="JobSystem"/> per job (in the content's order, which
/// is the unlock order), its trigger with the kind and star markers, its routes and checkpoints (with a parcel for
/// deliveries and the car to pick up on a tow route), the registry's lists, and the shared job trailer.
/// </summary>
public static class TownJobs
{
    /// <summary>How high the trigger's kind marker floats (when the town has none), and its star marker above it.</summary>
    public const float MarkerHeight = 5.5f, StarsHeight = 8f;
    public const float CheckpointMarkerHeight = 3f;
    /// <summary>Where the trailer waits while nobody tows it.</summary>
    public static readonly Vector3 TrailerParking = new(0f, -50f, 0f);

    /// <summary>
    /// Needs a world whose job objects already stand. Without a layout no jobs are added, but the
    /// trailer and the progress check are still set up.
    /// </summary>
    public static void Add(Scene scene, TownWorld world, GameManager gm, GameJobsCheck registry, VehicleCatalogue catalogue)
    {
        // Filled before the loop because AddJob takes the kind and star sprites from it.
        var icons = JobArt.FillIcons(gm.minimap);
        var layout = world.layout;
        if (layout != null)
            foreach (var j in layout.jobs)
            {
                // A job in the layout with no built object is passed over without a warning.
                if (!world.jobs.TryGetValue(j.job.id, out var root)) continue;
                // Race kinds and None are turned away together with names that don't parse, since
                // only the remaining kinds are run as jobs here.
                if (!Enum.TryParse<Activities.EventActivity>(j.job.kind, out var kind) || Activities.IsRace(kind) || kind == Activities.EventActivity.None)
                {
                    Log.Warning($"Town data: job '{j.job.id}' has the unknown kind '{j.job.kind}'; it is left out.");
                    continue;
                }
                // The id is the list's length before the job is added, so it equals the job's
                // index and skipped entries leave no gap: if the second of three is left out in an
                // empty registry, the third gets id 1.
                var job = AddJob(scene, root, j, kind, registry.jobs.Count, gm, catalogue, icons);
                registry.jobs.Add(new JobsProgress { job = job });
                // A job without a trigger is still in the jobs list, so the two lists can differ
                // in length and must not be matched by index.
                if (job.jobTrigger != null) registry.jobTriggers.Add(job.jobTrigger);
            }
        registry.trailer = BuildTrailer(scene, catalogue);
        if (gm.progressManager != null) gm.progressManager.checkJobs = registry.Check;
    }

    /// <summary>
    /// Returns the job with its routes, checkpoints and trigger linked both ways. Missing route or
    /// checkpoint objects are skipped, so a job may end up with fewer than its layout lists.
    /// </summary>
    static JobSystem AddJob(Scene scene, Transform root, TownLayout.JobLayout j, Activities.EventActivity kind, int id, GameManager gm,
        VehicleCatalogue catalogue, GameIcons icons)
    {
        var sheet = UiSystem.Get(scene.Runtime).Sprites;
        var routes = new List<JobSystem.JobRoute>();
        for (var r = 0; r < j.routes.Count; r++)
        {
            var ro = root.Find($"route {r}");
            if (ro == null) continue;
            // The flag is looked up by the layout's route number, which stays right when an
            // earlier route is skipped. A list shorter than the routes counts as false: with one
            // entry, route 1 is not tutorial-only.
            var route = new JobSystem.JobRoute { route = ro.SceneObject, tutorialOnly = r < j.tutorialOnly.Count && j.tutorialOnly[r] };
            for (var k = 0; k < j.routes[r].Count; k++)
            {
                var co = ro.Find($"checkpoint {k}");
                if (co == null) continue;
                // Passes the layout's number k, not the place in the list, so a tow job's pick-up
                // car belongs to "checkpoint 0" even if others are missing.
                route.checkpoints.Add(AddCheckpoint(scene, co.SceneObject, kind, k, sheet, catalogue));
            }
            routes.Add(route);
        }

        var trigger = root.Find("trigger")?.SceneObject;
        JobTrigger? jt = null;
        var job = root.SceneObject.AddComponent<JobSystem>(s =>
        {
            s.activity = kind;
            s.id = id;
            s.GM = gm;
            s.routes.AddRange(routes);
            // The seed follows from the id, so each job has its own: id 2 gives 1002.
            s.random = new GameRandom(1000 + id);
            foreach (var r in routes)
                foreach (var c in r.checkpoints) c.jobSystem = s;
        });
        if (trigger != null)
        {
            // the town's floating marker over the job shows the kind; the stars float under it
            var kindMarker = root.Find("marker")?.SceneObject.GetComponent<Billboard>() ?? Marker(root.SceneObject, trigger, "marker", MarkerHeight, null, 4f);
            // Leaves the marker's picture as it was when the kind has no icon.
            Show(kindMarker, JobKinds.Icon(icons, kind)?.mapIcon);
            var starMarker = Marker(root.SceneObject, trigger, "stars", StarsHeight, icons.newEvent.mapIcon, 1.8f);
            jt = trigger.AddComponent<JobTrigger>(t =>
            {
                t.jobSystem = job;
                t.spawnPoint = root.Find("spawnPoint");
                t.mainIcon = kindMarker;
                t.scoreIcon = starMarker;
            });
            // the markers hide with the trigger: they live under it on a layer the cameras draw
            kindMarker.Transform.SetParent(trigger.Transform, true);
            starMarker.Transform.SetParent(trigger.Transform, true);
        }
        // Set last because the trigger needs the finished job first; it stays null when the town
        // has no trigger object for this job.
        job.jobTrigger = jt;
        return job;
    }

    static void Show(Billboard board, Sprite? sprite)
    {
        // Keeps the present texture instead of blanking the board.
        if (sprite == null) return;
        board.Texture = sprite.Texture;
        board.UvRect = sprite.UvRect;
    }

    static Billboard Marker(SceneObject parent, SceneObject trigger, string name, float height, Sprite? sprite, float size)
    {
        var o = parent.CreateChild(name);
        o.Layer = GameLayers.Default;
        // Set in world space from the trigger, so the job root's own position or rotation doesn't
        // shift the marker.
        o.Transform.Position = trigger.Transform.Position + new Vector3(0f, height, 0f);
        return o.AddComponent<Billboard>(b =>
        {
            b.Texture = sprite?.Texture;
            if (sprite != null) b.UvRect = sprite.UvRect;
            b.Size = new Vector2(size, size);
            b.UprightOnly = true;
            b.AlwaysOnTop = true;
        });
    }

    /// <summary>
    /// Dresses one built checkpoint object with its pin, map icon and kind-specific extras, then
    /// hands them to the JobCheckpoint. The job link is not set here; AddJob fills it in once the
    /// job exists.
    /// </summary>
    static JobCheckpoint AddCheckpoint(Scene scene, SceneObject o, Activities.EventActivity kind, int index, SpriteSheet sheet, VehicleCatalogue catalogue)
    {
        var pin = sheet.Get("checkpoint");
        var marker = o.CreateChild("marker");
        marker.Layer = GameLayers.Default;
        marker.Transform.LocalPosition = new Vector3(0f, CheckpointMarkerHeight, 0f);
        var board = marker.AddComponent<Billboard>(b =>
        {
            b.Texture = pin?.Texture;
            if (pin != null) b.UvRect = pin.UvRect;
            b.Size = new Vector2(3f, 3f);
            b.UprightOnly = true;
            b.AlwaysOnTop = true;
        });
        SceneObject? package = null;
        // Only these two kinds get a parcel, and it starts hidden. For others the checkpoint's
        // package is null.
        if (kind is Activities.EventActivity.Courier or Activities.EventActivity.Resupply)
        {
            package = o.CreateChild("package");
            package.Layer = GameLayers.Default;
            package.Transform.LocalPosition = new Vector3(2.5f, 0.3f, 0f);
            package.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
            package.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Cube(new Color(0.72f, 0.52f, 0.3f)); r.Material = PayloadVisuals.Material; });
            package.SetActive(false);
        }
        var map = o.CreateChild("map icon");
        // On a layer of its own, apart from the pin above, which sits on the default layer.
        map.Layer = GameLayers.MapOnly;
        map.AddComponent<MapIcon>();
        SceneObject? pickUp = null;
        if (kind == Activities.EventActivity.Tow && index == 0) pickUp = PickUpCar(scene, o, catalogue);
        return o.AddComponent<JobCheckpoint>(c =>
        {
            c.mainIcon = board;
            c.package = package;
            c.mapIcon = map;
            c.aditionalObject = pickUp;
        });
    }

    // the tow job's broken-down car, parked on the kerb beside the pick-up point
    static SceneObject? PickUpCar(Scene scene, SceneObject checkpoint, VehicleCatalogue catalogue)
    {
        // With no traffic models the tow checkpoint simply has no car beside it.
        if (catalogue.traffic.Count == 0) return null;
        var model = VehicleModelBuilder.BuildTraffic(scene, catalogue.traffic[0], catalogue, checkpoint);
        var o = model.SceneObject;
        o.Name = "pick-up car";
        o.Layer = GameLayers.Default;
        // Local to the checkpoint, so the car stays 3.5 units to its side and turns with it.
        o.Transform.LocalPosition = new Vector3(3.5f, 0f, 0f);
        o.Transform.LocalRotation = Quaternion.Identity;
        model.SetPaint(new Color(0.2f, 0.45f, 0.7f), Color.Gray, Color.Gray, Color.Black, Color.Gray);
        return o;
    }

    /// <summary>The job trailer from the catalogue: a model with a body, its wheels and the hitch joint, hidden until a job couples it.</summary>
    public static TrailerController? BuildTrailer(Scene scene, VehicleCatalogue catalogue)
    {
        var def = catalogue.trailer;
        // The registry's trailer is then null, so users of it must allow for that.
        if (def == null) return null;
        var model = VehicleModelBuilder.BuildTrailer(scene, def);
        var o = model.SceneObject;
        o.Tag = Tags.Trailer;
        o.Layer = GameLayers.Vehicle;
        o.Transform.Position = TrailerParking;
        var d = def.dimensions;
        // The collider starts above the ground to leave room for the wheels and reaches up to the
        // full height. With wheel radius 0.5 and height 2, clearance is max(0.45, 0.5) = 0.5, the
        // box is 1.5 high and its centre lies at 1.25. The 0.3 minimum below keeps a very low
        // trailer from getting a flat or negative box.
        var clearance = MathF.Max(def.wheelRadius * 0.9f, d.height * 0.25f);
        var bodyHeight = MathF.Max(d.height - clearance, 0.3f);
        o.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(d.width * 0.95f, bodyHeight, d.length * 0.97f);
            b.Center = new Vector3(0f, clearance + bodyHeight * 0.5f, 0f);
        });
        var body = o.AddComponent<RigidBody>(r => r.Mass = MathF.Max(def.mass, 100f));
        var wheels = new List<WheelController>();
        // Stops at the shorter of the two lists, since each wheel needs both a position from the
        // definition and a visual from the model at the same index.
        for (var i = 0; i < def.wheels.Length && i < model.wheels.Count; i++)
        {
            var visual = model.wheels[i];
            var s = scene.CreateObject("Suspension " + i, o);
            // The spring's mount sits half its travel above the wheel position given in the
            // definition.
            s.Transform.LocalPosition = def.wheels[i] + Vector3.UnitY * (PlayerVehicleAssembly.SpringTravel * 0.5f);
            wheels.Add(s.AddComponent<WheelController>(w =>
            {
                w.radius = def.wheelRadius;
                w.springMaxLength = PlayerVehicleAssembly.SpringTravel;
                // Each spring can push with three times its even share of the weight: 1000 mass on
                // four wheels gives 1000 * 9.81 * 3 / 4 = 7357.5. The mass has the same floor of
                // 100 as the body, so the two must be changed together.
                w.springMaxForce = MathF.Max(def.mass, 100f) * 9.81f * 3f / MathF.Max(def.wheels.Length, 1);
                w.layerMask = GameLayers.WheelGroundMask;
                w.visual = visual;
            }));
        }
        // The joint turns about the kingpin, the same point the controller is given below. With
        // automatic set-up off, the anchor on the towing side has to be set explicitly.
        var joint = o.AddComponent<BallSocketJoint>(j =>
        {
            j.Anchor = def.kingpin;
            j.AutoConfigureConnectedAnchor = false;
        });
        var trailer = o.AddComponent<TrailerController>(t =>
        {
            t.body = body;
            t.joint = joint;
            t.kingpin = def.kingpin;
            t.meshRenderer = model.lamps;
            t.wheels.AddRange(wheels);
            foreach (var p in def.payload)
            {
                // A load without a model entry is still added with its pay and mass, only without
                // a visual or content.
                model.payloadVisuals.TryGetValue(p.activity, out var visual);
                model.payloadContent.TryGetValue(p.activity, out var content);
                t.payload.Add(new Vehicle.Payload
                {
                    activity = p.activity, pay = p.pay, mass = p.mass, cameraOffset = p.cameraOffset, visual = visual, content = content,
                });
            }
        });
        // Switched off only after the wheels, joint and payload are in place, so a job gets a
        // complete trailer when it activates it.
        o.SetActive(false);
        return trailer;
    }
}
