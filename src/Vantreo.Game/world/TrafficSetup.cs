using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;
using Vantreo.Game.Models;
using Vantreo.VehiclePhysics;

namespace Vantreo.Game;

/// <summary>
/// Fills the traffic manager's three pools and gives the town's spawn points and parking places their components:
/// traffic cars (the catalogue's traffic models as physics cars on four standalone wheels), parked cars (the same
/// models as static props, with the catalogue's tow cars) and pedestrians in the townsfolk looks. Every pool member
/// waits switched off at the car container.
/// </summary>
public static class TrafficSetup
{
    public const int TrafficPoolSize = 30;
    public const int PedestrianPoolSize = 22;
    public const float SpringTravel = 0.25f;

    public static void Fill(Scene scene, TownWorld world, VehicleCatalogue catalogue, GameManager gm, TrafficManager manager, int trafficPool = TrafficPoolSize, int pedestrianPool = PedestrianPoolSize)
    {
        manager.GM = gm;
        manager.carContainer = world.carContainer;
        if (world.layout?.data.roads.denseZone is { } dense)
        {
            manager.denseMaxX = dense.maxX;
            manager.denseMinZ = dense.minZ;
        }
        var holder = scene.CreateObject("Traffic pools");
        if (gm.trafficWheels.Count == 0)
        {
            var rims = holder.CreateChild("Traffic rims");
            foreach (var rim in catalogue.trafficWheels)
            {
                var o = rims.CreateChild("Rim " + rim.key);
                o.AddComponent<MeshRenderer>(r => { r.Mesh = VehiclePartMeshes.Rim(rim); r.Material = VehicleShading.Rim; r.Enabled = false; });
                gm.trafficWheels.Add(o.AddComponent<WheelMesh>());
            }
        }
        var waitAt = world.carContainer?.Position ?? Vector3.Zero;
        var clips = new Dictionary<string, AudioClip?>(StringComparer.Ordinal);

        var cars = holder.CreateChild("Traffic cars");
        for (var i = 0; i < trafficPool && catalogue.traffic.Count > 0; i++)
        {
            var def = catalogue.traffic[i % catalogue.traffic.Count];
            if (!clips.TryGetValue(def.engineSound, out var clip)) clips[def.engineSound] = clip = AudioClip.Load(CatalogueValidator.SoundFolder + def.engineSound + ".wav");
            var ai = BuildTrafficCar(scene, def, catalogue, cars, clip, gm.audioMixerGroup);
            ai.SceneObject.Name = $"Traffic {i} {def.key}";
            ai.Transform.Position = waitAt;
            ai.SceneObject.SetActive(false);
            manager.carContainerList.Add(ai);
        }

        var parked = holder.CreateChild("Parked cars");
        foreach (var entry in catalogue.parked)
        {
            if (catalogue.FindTraffic(entry.model) is not { } def) continue;
            for (var k = 0; k < entry.count; k++)
            {
                var pv = BuildParkedCar(scene, def, catalogue, parked, entry.isForTow);
                pv.SceneObject.Name = $"Parked {manager.parkedVehicles.Count} {def.key}{(entry.isForTow ? " tow" : "")}";
                pv.Transform.Position = waitAt;
                pv.SceneObject.SetActive(false);
                manager.parkedVehicles.Add(pv);
            }
        }

        var people = holder.CreateChild("Pedestrians");
        var looks = AvatarLook.Townsfolk;
        for (var i = 0; i < pedestrianPool && looks.Length > 0; i++)
        {
            var p = BuildPedestrian(scene, looks[i % looks.Length], people);
            p.SceneObject.Name = $"Pedestrian {i}";
            p.SceneObject.SetActive(false);
            manager.pedestrians.Add(p);
        }

        foreach (var s in world.trafficSpawners)
            manager.spawners.Add(s.point.SceneObject.AddComponent<TrafficSpawner>(t =>
            {
                t.node = s.node;
                t.GM = gm;
                t.manager = manager;
                t.coll = s.point.SceneObject.GetComponent<BoxCollider>();
            }));
        foreach (var spot in world.parkingSpots)
            manager.parkedVehicleSpawners.Add(spot.SceneObject.AddComponent<ParkedVehicleSpawner>(p => p._transform = spot));
        foreach (var (point, node) in world.pedestrianSpawners)
            manager.pedestriansSpawners.Add(point.SceneObject.AddComponent<PedestrianSpawner>(p =>
            {
                p.node = node;
                p.GM = gm;
                p.manager = manager;
            }));
    }

    /// <summary>A traffic model on a rigid body with four standalone wheels: 0 and 1 steer at the front, 2 and 3 drive at the back.</summary>
    public static AIVehicle BuildTrafficCar(Scene scene, TrafficModelDefinition def, VehicleCatalogue catalogue, SceneObject? parent, AudioClip? clip, AudioMixerGroup? mixer)
    {
        var model = VehicleModelBuilder.BuildTraffic(scene, def, catalogue, parent);
        var car = model.SceneObject;
        DrawWithin(car, TrafficDrawDistance);
        car.Tag = Tags.Car;
        car.Layer = GameLayers.Vehicle;
        model.enterExitZone?.SetActive(false);
        AddBodyCollider(car, def);
        var body = car.AddComponent<RigidBody>(r => r.Mass = MathF.Max(def.mass, 100f));
        var wheels = new List<WheelController>(4);
        for (var i = 0; i < model.wheels.Count && i < 4; i++)
        {
            var visual = model.wheels[i];
            var s = scene.CreateObject("Suspension " + i, car);
            s.Transform.LocalPosition = visual.LocalPosition + Vector3.UnitY * (SpringTravel * 0.5f);
            wheels.Add(s.AddComponent<WheelController>(w =>
            {
                w.radius = def.wheelRadius;
                w.width = 0.22f;
                w.springMaxLength = SpringTravel;
                // traffic stands only on the world, and never leans its weight on another body
                w.layerMask = GameLayers.WheelGroundMask;
                w.applyForceToOtherBodies = false;
                w.visual = visual;
            }));
        }
        return car.AddComponent<AIVehicle>(a =>
        {
            a.body = body;
            a.colliderGroup.AddRange(wheels);
            a.wheelGroup.AddRange(model.wheels);
            a.rims.AddRange(model.rims);
            foreach (var p in model.mainMaterials) a.mainMaterials.Add(new AIVehicle.VehicleMaterials { renderer = p.renderer, main = p.main, second = p.second, third = p.third });
            a.meshRenderer = model.mainMaterials.Count > 0 ? model.mainMaterials[0].renderer : null;
            a.farRenderer = model.far;
            a.headlights = model.headlights;
            a.engineSoundClip = clip;
            a.audioMixer = mixer;
            a.vehicleDamage = car.AddComponent<VehicleDamage>(d =>
            {
                foreach (var p in model.mainMaterials) if (p.renderer != null && !d.deformMeshes.Contains(p.renderer)) d.deformMeshes.Add(p.renderer);
                d.wheels.AddRange(wheels);
            });
        });
    }

    /// <summary>A traffic model as a static prop: a body collider on the vehicles' layer, nothing that moves.</summary>
    public static ParkedVehicle BuildParkedCar(Scene scene, TrafficModelDefinition def, VehicleCatalogue catalogue, SceneObject? parent, bool forTow)
    {
        var model = VehicleModelBuilder.BuildTraffic(scene, def, catalogue, parent);
        var car = model.SceneObject;
        DrawWithin(car, ParkedDrawDistance);
        car.Layer = GameLayers.Vehicle;
        model.enterExitZone?.SetActive(false);
        if (model.headlights != null) model.headlights.Enabled = false;
        AddBodyCollider(car, def);
        return car.AddComponent<ParkedVehicle>(p =>
        {
            p.isForTow = forTow;
            p.wheelGroup = car.Transform;
            p.rims.AddRange(model.rims);
            foreach (var m in model.mainMaterials) p.mainMaterials.Add(new ParkedVehicle.VehicleMaterials { renderer = m.renderer, main = m.main, second = m.second, third = m.third });
        });
    }

    // how far (at the default quality) the town's cars and people are drawn: each costs draws and triangles, and past
    // these they are a few pixels in the fog
    public const float TrafficDrawDistance = 260f, ParkedDrawDistance = 200f, PedestrianDrawDistance = 110f;

    /// <summary>How far (at the default quality) a walking figure is drawn in full, skinned; past it, its stand-in.</summary>
    public const float PedestrianFarDistance = 35f;

    static void DrawWithin(SceneObject o, float distance)
    {
        foreach (var r in o.GetComponentsInChildren<MeshRenderer>(true)) r.DrawDistance = distance;
    }

    static void AddBodyCollider(SceneObject car, TrafficModelDefinition def)
    {
        var d = def.dimensions;
        var clearance = MathF.Max(def.wheelRadius * 0.9f, d.height * 0.22f);
        var bodyHeight = MathF.Max(d.height - clearance, 0.3f);
        car.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(d.width * 0.95f, bodyHeight, d.length * 0.97f);
            b.Center = new Vector3(0f, clearance + bodyHeight * 0.5f, 0f);
        });
    }

    /// <summary>A townsperson walking with the avatar's walk, with a trigger ahead of it that makes it wait.</summary>
    public static PedestrianAI BuildPedestrian(Scene scene, AvatarLook look, SceneObject? parent)
    {
        var model = AvatarBuilder.Build(scene, look, AvatarRole.Pedestrian, parent, "Pedestrian");
        model.CombineMesh();
        model.AddFarFigure(PedestrianFarDistance);
        // nobody reads a townsperson's bones: out of sight they are neither posed nor skinned
        model.animator.CullWhenUnseen = true;
        var o = model.SceneObject;
        DrawWithin(o, PedestrianDrawDistance);
        o.Layer = GameLayers.Pedestrian;
        o.AddComponent<RigidBody>(r =>
        {
            r.IsKinematic = true;
            r.UseGravity = false;
        });
        // the body, on the pedestrians' layer, is what a traffic car's sensor sees; walking through it stays possible
        o.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(0.6f, 1.7f, 0.5f);
            c.Center = new Vector3(0f, 0.85f, 0f);
        });
        // the zone ahead lives on the trigger layer, so a car's sensor never stops for the space in front of someone
        var ahead = o.CreateChild("Way ahead");
        ahead.Layer = GameLayers.Trigger;
        var sensor = ahead.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(1f, 1.6f, 1.8f);
            c.Center = new Vector3(0f, 0.9f, 0.9f);
        });
        return o.AddComponent<PedestrianAI>(p =>
        {
            p.animator = model.animator;
            p.sensor = sensor;
        });
    }
}
