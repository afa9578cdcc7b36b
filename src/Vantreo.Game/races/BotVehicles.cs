using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;
using Vantreo.Game.Models;

namespace Vantreo.Game;

/// <summary>
/// The pool of race opponents. The catalogue lists who races (three cars of each raceable model); a car is built
/// the first time an event needs it, not at load, and waits hidden out of sight between events.
/// </summary>
public class BotVehicles : GameComponent
{
    public readonly List<RacingAIVehicle> general = new();
    public readonly List<Driver> drivers = new();
    public Transform? driverContainer;
    /// <summary>Braking need by speed (speed / 350 → factor).</summary>
    public Curve speedBrakingCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public float maxCpDistance = 100f;

    /// <summary>One entry of the pool: its model and, once built, its driver.</summary>
    public sealed class Slot
    {
        public VehicleDefinition definition = null!;
        public float corneringAggression = 1f;
        public RacingAIVehicle? built;
        /// <summary>Full-upgrade score of the model (the same for every car of it), known once one is built.</summary>
        public float? score;
    }

    public readonly List<Slot> slots = new();
    VehicleCatalogue? catalogue;
    SceneObject? holder;

    public float GetBrakingDistance(float mass, float speed, float danger) =>
        mass / 130f + speedBrakingCurve.Evaluate(speed / 350f) * maxCpDistance * danger;

    /// <summary>Fills the pool's list from the catalogue; nothing is built yet.</summary>
    public void Configure(VehicleCatalogue c, SceneObject parent)
    {
        catalogue = c;
        holder = parent;
        slots.Clear();
        foreach (var entry in c.botVehicles)
        {
            var def = c.Find(entry.model);
            if (def == null) { Log.Warning($"Opponent pool: no vehicle '{entry.model}'; left out."); continue; }
            for (var i = 0; i < entry.count; i++) slots.Add(new Slot { definition = def, corneringAggression = entry.corneringAggression });
        }
    }

    /// <summary>The opponent of a slot, built now if it was not yet.</summary>
    public RacingAIVehicle? Get(Slot slot)
    {
        if (slot.built is { IsDestroyed: false }) return slot.built;
        if (catalogue == null) return null;
        var scene = Scene;
        var gm = Game;
        if (gm == null) return null;
        var car = PlayerVehicleAssembly.Build(scene, slot.definition, catalogue, gm, holder);
        car.SceneObject.Name = "Opponent " + slot.definition.name;
        var ai = car.SceneObject.AddComponent<RacingAIVehicle>(a =>
        {
            a.carSystem = car;
            a.corneringAggression = slot.corneringAggression;
        });
        car.aIVehicle = ai;
        ai.Enabled = false;
        car.owned = false;
        // out of sight until an event seats it on the grid
        car.Transform.Position = gm.resetPoint != null ? gm.resetPoint.Position + new Vector3(0f, -60f, 0f) : new Vector3(0f, -60f, 0f);
        car.SceneObject.SetActive(false);
        slot.built = ai;
        general.Add(ai);
        return ai;
    }

    /// <summary>
    /// The driver figure for the opponent in grid order <paramref name="index"/>: a townsperson at the wheel, built the
    /// first time an event needs that many and kept hidden under <see cref="driverContainer"/> between events.
    /// </summary>
    public Driver? DriverFor(int index)
    {
        if (index < 0) return null;
        var gm = Game;
        if (gm == null) return null;
        if (driverContainer == null || driverContainer.SceneObject.IsDestroyed)
            driverContainer = Scene.CreateObject("Drivers", holder).Transform;
        var container = driverContainer.SceneObject;
        while (drivers.Count <= index)
        {
            var look = AvatarLook.Townsfolk[drivers.Count % AvatarLook.Townsfolk.Length];
            var model = AvatarBuilder.Build(Scene, look, AvatarRole.SeatedDriver, container, "Driver " + drivers.Count);
            model.CombineMesh();
            // the glass hides a driver from outside: drawn only for a camera by the seat
            model.HideFar(VehicleCabin.DriverSeenWithin);
            var driver = model.SceneObject.AddComponent<Driver>();
            model.SceneObject.SetActive(false);
            drivers.Add(driver);
        }
        return drivers[index];
    }

    /// <summary>Seats driver figure <paramref name="index"/> in <paramref name="car"/>, where the player sits, hands on its wheel.</summary>
    public void SeatDriver(int index, CarSystem car)
    {
        if (car.driverSeat == null || DriverFor(index) is not { } driver) return;
        var o = driver.SceneObject;
        o.Transform.SetParent(car.driverSeat, false);
        o.Transform.LocalPosition = Vector3.Zero;
        o.Transform.LocalRotation = Quaternion.Identity;
        o.SetActive(true);
        if (o.GetComponent<AvatarModel>() is { } model && car.carController?.steering.steeringWheel?.SceneObject.GetComponent<MeshRenderer>() is { } wheel)
            model.HoldSteeringWheel(wheel);
    }

    /// <summary>Every driver figure back in its container, hidden.</summary>
    public void ReleaseDrivers()
    {
        foreach (var d in drivers)
        {
            if (d.IsDestroyed) continue;
            var o = d.SceneObject;
            o.SetActive(false);
            if (driverContainer != null && !driverContainer.SceneObject.IsDestroyed) o.Transform.SetParent(driverContainer, false);
            o.Transform.LocalPosition = Vector3.Zero;
            o.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>The full-upgrade AI score of a slot's model (building one car of it the first time).</summary>
    public float ScoreOf(Slot slot, out RacingAIVehicle? ai)
    {
        ai = Get(slot);
        var c = ai?.carSystem;
        if (c == null) return float.NaN;
        c.GetScoreForAI(3, 3, 3, 3, 3, 3, 3, 3);
        slot.score = c.vehicle.score;
        return slot.score.Value;
    }
}
