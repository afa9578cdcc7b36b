/*
 * Turns a catalogue vehicle, a traffic car or a trailer into a scene object with its renderers,
 * anchors and detail levels. The three public methods flatten their own definition into one
 * BodyPlan, hand it to Assemble and then paint the model that comes back. Assemble lets the car or
 * truck shape code fill a mesh set, merges that into a single body mesh, and hangs cabin, flames,
 * wheels, hitch and loads on the root. It calls AddFarModel last, because that method sorts the
 * renderers already under the root into near, middle and far levels. Far meshes are shared within
 * a scene, while tyres, rims and disks come from the caches in VehiclePartMeshes.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;

namespace Vantreo.Game.Models;

/// <summary>
/// Builds the low-poly model of a catalogue vehicle, traffic car or the job trailer as a scene object with a
/// <see cref="VehicleModel"/>: painted body, glass, lamps, wheels with swappable rims and brake disks, exhaust
/// tips with hidden flames, an interior with seats, dashboard and steering wheel, the driver's seat, the exit
/// point, the enter/exit zone and the job loads (hidden).
/// </summary>
public static class VehicleModelBuilder
{
    /// <summary>Everything about a body the builder needs, from whichever record it came.</summary>
    readonly record struct BodyPlan(
        string Key, VehicleBodyType Body, float Length, float Width, float Height, IReadOnlyList<Vector3> Wheels,
        float WheelRadius, float WheelWidth, Vector3 Seat, Vector3 Exit, SteeringWheelDefinition? Steering, int ExhaustTips,
        bool Flames, IReadOnlyList<PayloadDefinition> Payload, Vector3? FifthWheel, bool EmergencyBar, bool TowBoom, bool StakeSides);

    /// <summary>
    /// The first rim in the catalogue is fitted to each wheel; with an empty rim list the wheels
    /// are still built, but their rim renderers have no mesh.
    /// </summary>
    public static VehicleModel Build(Scene scene, VehicleDefinition def, VehicleCatalogue catalogue, SceneObject? parent = null)
    {
        var jobs = def.activities;
        // The activities are flags, so a single matching bit in a mask is enough. Fuel, tow or
        // waste work gives the emergency bar, and tow work also the boom. Stake sides need
        // resupply or courier work and a flatbed body as well.
        var plan = new BodyPlan(def.key, def.body, def.dimensions.length, def.dimensions.width, def.dimensions.height, def.wheels,
            def.wheelRadius, def.wheelWidth, def.driverSeat, def.playerExitPoint, catalogue.FindSteeringWheel(def.steeringWheel),
            def.exhaustTips, def.exhaustFlames, def.payload, def.fifthWheel,
            (jobs & (Activities.VehicleActivites.Fuel | Activities.VehicleActivites.Tow | Activities.VehicleActivites.Waste)) != 0,
            (jobs & Activities.VehicleActivites.Tow) != 0,
            (jobs & (Activities.VehicleActivites.Resupply | Activities.VehicleActivites.Courier)) != 0 && def.body == VehicleBodyType.FlatbedTruck);
        // a driven vehicle's brake disks glow when hot: they stay at the middle distance
        var model = Assemble(scene, parent, def.name, plan, catalogue.wheels.Count > 0 ? catalogue.wheels[0] : null, keepDisks: true);
        // Paint goes on after Assemble, which is where the body and rim renderers are entered in
        // the model's paint lists.
        model.SetPaint(def.paint.main, def.paint.second, def.paint.third, def.paint.glass, def.paint.wheels);
        model.SetEmergencyColors(def.emergencyLight1, def.emergencyLight2);
        return model;
    }

    /// <summary>
    /// Traffic definitions hold no wheel, seat or exit positions, so these are worked out from
    /// wheelbase, track and outer size.
    /// </summary>
    public static VehicleModel BuildTraffic(Scene scene, TrafficModelDefinition def, VehicleCatalogue catalogue, SceneObject? parent = null)
    {
        var d = def.dimensions;
        var z0 = def.wheelbase / 2;
        var x = def.track / 2;
        // The order is front left, front right, rear left, rear right, with +z forward and −x
        // left. A wheelbase of 2.6 and a track of 1.5 put the front axle at z 1.3, the rear at
        // −1.3 and the wheels at x ±0.75.
        var wheels = new[] { new Vector3(-x, def.wheelRadius, z0), new Vector3(x, def.wheelRadius, z0), new Vector3(-x, def.wheelRadius, z0 - def.wheelbase), new Vector3(x, def.wheelRadius, z0 - def.wheelbase) };
        var seatY = def.body is VehicleBodyType.Van or VehicleBodyType.SUV ? d.height * 0.4f : d.height * 0.3f;
        // A van's driver sits 1.3 behind the nose, so a length of 5 gives z 1.2; in other bodies
        // the seat is just behind the middle.
        var seatZ = def.body == VehicleBodyType.Van ? d.length / 2 - 1.3f : -0.15f;
        var plan = new BodyPlan(def.key, def.body, d.length, d.width, d.height, wheels, def.wheelRadius, 0.22f,
            new Vector3(-d.width * 0.22f, seatY, seatZ), new Vector3(-d.width / 2 - 0.8f, 0, seatZ), catalogue.FindSteeringWheel("round"),
            1, false, [], null, false, false, false);
        // keepDisks stays false here, so AddFarModel puts the brake disks into the wheel draws.
        var model = Assemble(scene, parent, def.name, plan, catalogue.trafficWheels.Count > 0 ? catalogue.trafficWheels[0] : null);
        model.SetPaint(Color.White, Color.Gray, Color.White, Color.Gray, Color.White);
        return model;
    }

    /// <summary>
    /// The kingpin travels in the plan's FifthWheel field. Seat, exit and steering wheel can stay
    /// empty because Assemble makes no driver objects for a trailer body.
    /// </summary>
    public static VehicleModel BuildTrailer(Scene scene, TrailerDefinition def, SceneObject? parent = null)
    {
        var plan = new BodyPlan(def.key, VehicleBodyType.Trailer, def.dimensions.length, def.dimensions.width, def.dimensions.height, def.wheels,
            def.wheelRadius, 0.34f, default, default, null, 0, false, def.payload, def.kingpin, false, false, false);
        var model = Assemble(scene, parent, def.name, plan, null);
        model.SetPaint(new Color(0.3f, 0.32f, 0.35f), new Color(0.8f, 0.1f, 0.1f), new Color(0.5f, 0.5f, 0.5f), Color.Gray, Color.White);
        return model;
    }

    /// <summary>
    /// Order matters here: the shape code fills the mesh set first, the exhaust is added to its
    /// trim before the body is merged, and each renderer must exist before AddFarModel collects
    /// them.
    /// </summary>
    static VehicleModel Assemble(Scene scene, SceneObject? parent, string name, BodyPlan s, RimDefinition? stockRim, bool keepDisks = false)
    {
        var root = scene.CreateObject(name, parent);
        var model = root.AddComponent<VehicleModel>();
        model.key = s.Key;
        var set = new VehicleMeshSet();
        // This compares enum order: body types declared up to SUV go to CarBodyShape, later ones
        // to TruckBodyShape. A new body type must be declared on the right side of SUV.
        var isCar = s.Body <= VehicleBodyType.SUV;
        var load = default(TruckBodyShape.Result);
        if (isCar) CarBodyShape.For(s.Body).Build(set, s.Length, s.Width, s.Height, s.Wheels, s.WheelRadius, s.Seat);
        else load = TruckBodyShape.Build(set, s.Body, s.Length, s.Width, s.Height, s.Wheels, s.WheelRadius, s.Seat, s.TowBoom, s.StakeSides, s.EmergencyBar);
        // A car gets its load space from its outer size. With length 4.5, width 1.8 and height 1.4
        // the centre is at y 0.63, z −1.35 and the space is 1.08 wide.
        if (isCar) load = new TruckBodyShape.Result(new Vector3(0, s.Height * 0.45f, -s.Length * 0.3f), new Vector3(s.Width * 0.6f, 0.4f, 0.6f));

        // exhaust tips: under the tail of a car, a stack behind the cab of a truck
        var flames = new List<(Vector3 Tip, Quaternion Out)>();
        if (s.ExhaustTips > 0)
        {
            if (isCar)
            {
                var y = CarBodyShape.For(s.Body).Clearance + 0.12f;
                for (var i = 0; i < s.ExhaustTips; i++)
                {
                    // A single tip goes on the right; otherwise even indices go left and odd ones
                    // right. With four tips on a body 1.8 wide, the first pair is at x ±0.54 and
                    // the second at ±0.36.
                    var side = s.ExhaustTips == 1 ? 1f : (i % 2 == 0 ? -1f : 1f);
                    var x = side * s.Width * (s.ExhaustTips == 4 && i >= 2 ? 0.2f : 0.3f);
                    var tip = new Vector3(x, y, -s.Length / 2 - 0.05f);
                    // A quarter turn about x points the cylinder's y axis forward, so the pipe
                    // runs from its tip 0.16 into the body. Pop must follow before the next tip,
                    // which would otherwise be placed in this one's frame.
                    set.trim.Push(tip, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
                    set.trim.AddCylinder(new Vector3(0, 0, 0), 0.045f, 0.16f, 10, VehicleShading.Chrome);
                    set.trim.Pop();
                    // The opposite quarter turn makes the flame cone point backwards, away from
                    // the tail.
                    flames.Add((tip, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2)));
                }
            }
            else if (s.Body != VehicleBodyType.Van)
            {
                // Trucks get one stack on the right, however many tips the plan asks for.
                var x = s.Width / 2 - 0.18f;
                // The cab depth is taken as 30% of the length, capped at 2.1 from a length of 7
                // upwards. A length of 6 gives z 3 − 1.8 − 0.12 = 1.08, and a length of 9 gives
                // 4.5 − 2.1 − 0.12 = 2.28.
                var z = s.Length / 2 - MathF.Min(2.1f, s.Length * 0.3f) - 0.12f;
                // The base at wheel radius + 0.3 and this length put the top at body height + 0.1,
                // which is where the flame starts. Change both together.
                set.trim.AddCylinder(new Vector3(x, s.WheelRadius + 0.3f, z), 0.07f, s.Height - s.WheelRadius - 0.2f, 10, VehicleShading.Chrome);
                flames.Add((new Vector3(x, s.Height + 0.1f, z), Quaternion.Identity));
            }
            else
            {
                // A van's pipe adds nothing to the flame list, so no flame objects are made for
                // it.
                var tip = new Vector3(s.Width * 0.3f, 0.3f, -s.Length / 2 + 0.1f);
                set.trim.AddCylinder(tip - new Vector3(0, 0.03f, 0), 0.04f, 0.06f, 8, VehicleShading.Chrome);
            }
        }

        // The set's meshes are built only now, so that the trim includes the exhaust pipes added
        // above.
        var bodyMesh = VehicleShading.MergeBody(s.Key + " body", set.paint.Build(), set.trim.Build(), set.glass.Build(), set.lamps.Build(s.Key + " lamps"));
        var body = Renderer(root, "Body", bodyMesh, VehicleShading.Body);
        model.mainMaterials.Add(new VehicleModel.PaintedPart { renderer = body, main = true, second = true, third = true });
        // Glass and lamps are the same renderer as the paint, since MergeBody joins them in one
        // mesh and tells them apart by the region in uv.x.
        model.glass = body;
        model.lamps = body;

        // For a trailer this block is skipped, so its dashboard, steering wheel, cabin, seat, exit
        // point, enter zone and headlights are not assigned here.
        if (s.Body != VehicleBodyType.Trailer)
        {
            var interior = Renderer(root, "Interior", set.interior.Build(s.Key + " interior"), VehicleShading.Trim);
            interior.ShadowMode = ShadowMode.Off;
            var dash = scene.CreateObject("Dashboard", root);
            dash.Transform.LocalPosition = set.steeringPosition + new Vector3(0, 0.05f, 0.2f);
            var gauges = new MeshBuilder();
            gauges.AddBox(Vector3.Zero, new Vector3(0.3f, 0.1f, 0.04f), new Color(0.05f, 0.05f, 0.06f));
            gauges.AddCylinder(new Vector3(-0.07f, 0, -0.025f), 0.035f, 0.005f, 10, new Color(0.9f, 0.9f, 0.95f));
            gauges.AddCylinder(new Vector3(0.07f, 0, -0.025f), 0.035f, 0.005f, 10, new Color(0.9f, 0.9f, 0.95f));
            var dials = dash.AddComponent<MeshRenderer>(r => { r.Mesh = gauges.Build("gauges"); r.Material = VehicleShading.Trim; });
            model.dashboard = dash;

            if (s.Steering == null) Log.Warning($"Vehicle '{s.Key}': no steering-wheel model; the driver's hands stay where the animation puts them.");
            else
            {
                var sw = scene.CreateObject("SteeringWheel", root);
                sw.Transform.LocalPosition = set.steeringPosition;
                sw.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, set.steeringTilt);
                // The mesh is the shared instance for this key. SteeringWheelOf finds the
                // definition by that instance, so a copy of the mesh would not be recognised.
                model.steeringWheel = sw.AddComponent<MeshRenderer>(r => { r.Mesh = VehiclePartMeshes.SteeringWheel(s.Steering); r.Material = VehicleShading.Trim; });
            }

            model.cabin = root.AddComponent<VehicleCabin>();
            // The steering wheel is spread in only when it was made, which keeps null out of the
            // cabin's renderer list.
            model.cabin.Set(bodyMesh.Bounds, [interior, dials, .. model.steeringWheel != null ? [model.steeringWheel] : Array.Empty<MeshRenderer>()]);

            var seat = scene.CreateObject("DriverSeat", root);
            seat.Transform.LocalPosition = s.Seat;
            model.driverSeat = seat.Transform;
            var exit = scene.CreateObject("PlayerExitPoint", root);
            exit.Transform.LocalPosition = s.Exit;
            model.playerExitPoint = exit.Transform;

            var zone = scene.CreateObject("EnterExit", root);
            zone.Tag = Tags.CarEnterExit;
            zone.Layer = GameLayers.Trigger;
            // The zone straddles the driver's side. On a body 2 wide its centre is at x −1.4 and
            // its 1.8 width runs from −2.3 to −0.5, so it reaches 0.5 into the body.
            zone.Transform.LocalPosition = new Vector3(-s.Width / 2 - 0.4f, s.Height / 2, s.Seat.Z);
            zone.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(1.8f, s.Height, 2.6f); });
            model.enterExitZone = zone;

            var beam = scene.CreateObject("Headlights", root);
            beam.Transform.LocalPosition = set.headlightPoint;
            model.headlights = beam.AddComponent<Light>(l => { l.Type = LightType.Spot; l.Range = 30f; l.SpotAngle = 50f; l.Intensity = 2f; l.Color = VehicleShading.HeadColor; });
            model.headlights.Enabled = false;
        }

        if (flames.Count > 0)
        {
            var holder = scene.CreateObject("Flames", root);
            model.flashContainer = holder;
            var flameMesh = new MeshBuilder().AddCone(Vector3.Zero, 0.06f, 0.0f, 0.35f, 8, new Color(1f, 0.6f, 0.2f)).Build("exhaust flame");
            foreach (var (tip, rot) in flames)
            {
                var f = scene.CreateObject("Flame", holder);
                f.Transform.LocalPosition = tip;
                f.Transform.LocalRotation = rot;
                var r = f.AddComponent<MeshRenderer>(m => { m.Mesh = flameMesh; m.Material = VehicleShading.Flame; m.ShadowMode = ShadowMode.Off; });
                // The renderer is switched off rather than its object, and exhaustFlash holds the
                // renderers, one for each tip.
                r.Enabled = false;
                model.exhaustFlash.Add(r);
            }
        }

        // wheels: tyre, rim on the outside, disk inside
        var tyre = VehiclePartMeshes.Tyre(s.WheelRadius, s.WheelWidth);
        // Without a stock rim, as on a trailer, the mesh is null. The rim renderer is still
        // created, so a rim set on it later is picked up by VehicleWheelDraws.
        var rimMesh = stockRim != null ? VehiclePartMeshes.Rim(stockRim) : null;
        var disk = VehiclePartMeshes.BrakeDisk(s.WheelRadius);
        for (var i = 0; i < s.Wheels.Count; i++)
        {
            var p = s.Wheels[i];
            var w = scene.CreateObject("Wheel " + i, root);
            w.Transform.LocalPosition = p;
            var spin = scene.CreateObject("Spin", w);
            // Tyre and rim meshes have their outside towards +x, so wheels on the left are turned
            // half round.
            if (p.X < 0) spin.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            spin.AddComponent<MeshRenderer>(r => { r.Mesh = tyre; r.Material = VehicleShading.Body; });
            var rimObj = scene.CreateObject("Rim", spin);
            // The shared rim is made for radius 0.5 and width 0.3. A tyre of radius 0.35 and width
            // 0.24 scales it by 0.8 along the axle and 0.7 across.
            rimObj.Transform.LocalScale = VehiclePartMeshes.RimScale(s.WheelRadius, s.WheelWidth);
            var rim = rimObj.AddComponent<MeshRenderer>(r => { r.Mesh = rimMesh; r.Material = VehicleShading.Rim; });
            // Rims and brake disks must be added in the same wheel order, as VehicleWheelDraws
            // pairs them by index. It also expects the tyre renderer on the rim's parent.
            model.rims.Add(rim);
            model.wheelsMaterials.Add(new VehicleModel.PaintedPart { renderer = rim });
            var diskObj = scene.CreateObject("BrakeDisk", w);
            // The disk hangs on the wheel object, outside the half turn of Spin, so it needs its
            // own sign to sit 0.06 towards the vehicle's middle on both sides.
            diskObj.Transform.LocalPosition = new Vector3(p.X < 0 ? 0.06f : -0.06f, 0, 0);
            model.brakeDisks.Add(diskObj.AddComponent<MeshRenderer>(r => { r.Mesh = disk; r.Material = VehicleShading.BrakeDisk; }));
            model.wheels.Add(w.Transform);
        }

        if (s.FifthWheel is { } hitch)
        {
            // Both halves of the coupling are stored in the model's fifthWheel; only the object's
            // name tells a trailer's kingpin from a truck's hitch.
            var fw = scene.CreateObject(s.Body == VehicleBodyType.Trailer ? "Kingpin" : "FifthWheel", root);
            fw.Transform.LocalPosition = hitch;
            model.fifthWheel = fw.Transform;
        }

        foreach (var p in s.Payload)
        {
            var mesh = PayloadVisuals.Build(p.visual, load.LoadCenter, load.LoadSize);
            if (mesh == null)
            {
                Log.Warning($"Vehicle '{s.Key}': no load piece named '{p.visual}' for {p.activity}; the job runs without it.");
                // A load without a mesh is skipped whole, including its content anchor.
                continue;
            }
            var v = scene.CreateObject("Load " + p.activity, root);
            v.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = PayloadVisuals.Material; });
            v.SetActive(false);
            // If two payloads name the same activity, the first one stays registered.
            model.payloadVisuals.TryAdd(p.activity, v);
            if (p.content is { } c)
            {
                var anchor = scene.CreateObject("Content " + p.activity, root);
                anchor.Transform.LocalPosition = c;
                model.payloadContent.TryAdd(p.activity, anchor.Transform);
            }
        }
        AddFarModel(root, model, body, s, keepDisks);
        model.SetLamps(0, 0, 0, 0, 0, 0);
        return model;
    }

    /// <summary>The stand-ins built in one scene, by the shape they stand in for.</summary>
    sealed class FarMeshes() : Dictionary<string, Mesh>(StringComparer.Ordinal);

    /// <summary>How far from the camera (at the default quality) a vehicle gives way to its middle level.</summary>
    public const float MiddleDistance = 15f;

    /// <summary>How far from the camera (at the default quality) a vehicle gives way to its stand-in.</summary>
    public const float FarDistance = 50f;

    /// <summary>
    /// Up close each wheel is one draw (<see cref="VehicleWheelDraws"/>). From <see cref="MiddleDistance"/> the vehicle
    /// is drawn as its body and one simpler draw a wheel: the cabin,
    /// dashboard and steering wheel behind the glass (which is opaque from outside) are left off. Past
    /// <see cref="FarDistance"/> it is its stand-in: one draw instead of a dozen, sharing the body's values (paint,
    /// lamps). Job loads show at every distance, exhaust flames up to the stand-in.
    /// </summary>
    static void AddFarModel(SceneObject root, VehicleModel model, MeshRenderer body, BodyPlan s, bool keepDisks)
    {
        var loads = new HashSet<MeshRenderer>();
        // Loads are inactive at this point, so inactive children have to be included in the
        // search.
        foreach (var v in model.payloadVisuals.Values)
            foreach (var r in v.GetComponentsInChildren<MeshRenderer>(true)) loads.Add(r);
        var near = root.GetComponentsInChildren<MeshRenderer>(true);
        // cars of one model share their stand-in: it depends on nothing but the shape
        var shape = string.Join("|", s.Key, s.Body, s.Length, s.Width, s.Height, s.WheelRadius, s.WheelWidth, string.Join(",", s.Wheels), s.Seat, s.ExhaustTips, s.EmergencyBar, s.TowBoom, s.StakeSides);
        var shared = root.Scene.GetService(static _ => new FarMeshes());
        if (!shared.TryGetValue(shape, out var farMesh))
            shared[shape] = farMesh = VehicleFarModel.Build(s.Key + " far", body.Mesh!, s.Wheels, s.WheelRadius, s.WheelWidth);
        var wheels = root.AddComponent<VehicleWheelDraws>();
        // Passing null keeps the disks out of the merged wheel draws, so they remain separate
        // renderers with the BrakeDisk material.
        wheels.Build(model.rims, keepDisks ? null : model.brakeDisks, s.WheelRadius, s.WheelWidth);
        var parts = wheels.Parts.ToHashSet();
        // Tyres and rims, plus any merged disks, are taken out and replaced by the wheel draws
        // made from them. Disks that were kept are not in parts and so stay in this level.
        MeshRenderer[] close = [.. near.Where(r => !parts.Contains(r)), .. wheels.Near];
        MeshRenderer[] middle = [body, .. wheels.Middle, .. keepDisks ? model.brakeDisks : [], .. model.exhaustFlash, .. loads];
        var far = Renderer(root, "Far", farMesh, VehicleShading.Body);
        far.ShareProperties(body);
        var detail = root.AddComponent<DetailLevels>();
        detail.AddLevel(MiddleDistance, close);
        detail.AddLevel(FarDistance, middle);
        // Levels are added from near to far, and the infinite limit means a vehicle is not dropped
        // at any distance. Loads are listed in all three levels.
        detail.AddLevel(float.PositiveInfinity, [far, .. loads]);
        // a vehicle the player may drive keeps its near look while it is theirs
        if (keepDisks) root.AddComponent<NearWhileDriven>(n => n.detail = detail);
        model.far = far;
        model.wheelDraws = wheels;
        model.detail = detail;
    }

    static MeshRenderer Renderer(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var o = parent.Scene.CreateObject(name, parent);
        return o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
    }
}
