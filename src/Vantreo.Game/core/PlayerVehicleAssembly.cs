using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;
using Vantreo.Game.Models;
using Vantreo.VehiclePhysics;

namespace Vantreo.Game;

/// <summary>
/// Puts a catalogue vehicle together as a drivable player vehicle: the built model, a body collider and rigid body,
/// one suspension wheel per authored wheel (driving the model's wheel as its visual), the physics controller with the
/// model's drive layout and gearing, and the <see cref="CarSystem"/> wired to the model's seat, exit point, steering
/// wheel, paint slots, lamps and flames, with the model's authored values (<see cref="VehicleDefinition.ApplyTuning"/>).
/// The caller adds the saving components and calls <see cref="CarSystem.UpdateTuning"/>.
/// </summary>
public static class PlayerVehicleAssembly
{
    /// <summary>Springs of a player vehicle, metres of travel.</summary>
    public const float SpringTravel = 0.3f;

    public static CarSystem Build(Scene scene, VehicleDefinition def, VehicleCatalogue catalogue, GameManager gm, SceneObject? parent = null)
    {
        var model = VehicleModelBuilder.Build(scene, def, catalogue, parent);
        var car = model.SceneObject;
        car.Tag = Tags.Vehicle;
        car.Layer = GameLayers.Vehicle;

        var d = def.dimensions;
        var clearance = MathF.Max(def.wheelRadius * 0.9f, d.height * 0.22f);
        var bodyHeight = MathF.Max(d.height - clearance, 0.3f);
        car.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(d.width * 0.95f, bodyHeight, d.length * 0.97f);
            b.Center = new Vector3(0f, clearance + bodyHeight * 0.5f, 0f);
        });
        var body = car.AddComponent<RigidBody>(r => r.Mass = MathF.Max(def.mass, 100f));

        // the wheel's suspension sits half its travel above the wheel's centre at rest; the model's wheel follows it
        var wheels = new List<WheelController>(def.wheels.Length);
        for (var i = 0; i < def.wheels.Length && i < model.wheels.Count; i++)
        {
            var visual = model.wheels[i];
            var s = scene.CreateObject("Suspension " + i, car);
            s.Transform.LocalPosition = def.wheels[i] + Vector3.UnitY * (SpringTravel * 0.5f);
            wheels.Add(s.AddComponent<WheelController>(w =>
            {
                w.radius = def.wheelRadius;
                w.width = def.wheelWidth;
                w.springMaxLength = SpringTravel;
                w.layerMask = GameLayers.WheelGroundMask;
                w.visual = visual;
            }));
        }

        var controller = car.AddComponent<VehicleController>(v =>
        {
            // wheels in front of the middle steer; the rest take the handbrake
            var front = new WheelGroup { name = "Front", steerCoefficient = 1f };
            var rear = new WheelGroup { name = "Rear", handbrakeCoefficient = 1f };
            for (var i = 0; i < wheels.Count; i++)
            {
                if (def.wheels[i].Z >= 0f) front.wheels.Add(wheels[i]);
                else rear.wheels.Add(wheels[i]);
            }
            if (front.wheels.Count > 0) v.wheelGroups.Add(front);
            if (rear.wheels.Count > 0) v.wheelGroups.Add(rear);
            if (v.wheelGroups.Count == 2)
                v.ConfigureDrivetrain(def.transmission switch
                {
                    Vehicle.Transmission.FWD => DrivetrainLayout.FWD,
                    Vehicle.Transmission.AWD => DrivetrainLayout.AWD,
                    _ => DrivetrainLayout.RWD,
                });
            else v.ConfigureDrivetrain(0);
            v.input.autoSetInput = false;
            if (model.steeringWheel != null) v.steering.steeringWheel = model.steeringWheel.Transform;
        });

        var cs = car.AddComponent<CarSystem>(c =>
        {
            c.GM = gm;
            c.carController = controller;
            c.vehicle.body = body;
            // the same authored values the catalogue was checked with: descriptor, ranges, permissions, gearing, terms, paint
            def.ApplyTuning(c, catalogue);
            // the model's load pieces, their content points and the hitch
            model.LinkPayloads(c.vehicle);
            c.playerExitPoint = model.playerExitPoint;
            c.driverSeat = model.driverSeat;
            c.headlights = model.headlights;
            c.flashContainer = model.flashContainer;
            c.exhaustFlash.AddRange(model.exhaustFlash);
            foreach (var p in model.mainMaterials)
                c.mainMaterials.Add(new CarSystem.VehicleMaterials { renderer = p.renderer, main = p.main, second = p.second, third = p.third });
            foreach (var p in model.wheelsMaterials)
                c.wheelsMaterials.Add(new CarSystem.VehicleMaterials { renderer = p.renderer, main = p.main, second = p.second, third = p.third });
            c.wheelControllers.AddRange(wheels);
            // the modules are reachable before the vehicle first wakes (a vehicle waiting in the store is inactive)
            c.fuel = controller.fuel;
            c.abs = controller.abs;
            c.nos = controller.nitrous;
            c.speedLimiter = controller.speedLimiter;
        });
        PlayerVehicleExtras.Attach(cs, model);
        return cs;
    }
}
