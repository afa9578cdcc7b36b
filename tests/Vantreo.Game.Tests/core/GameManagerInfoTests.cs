/*
 * Covers saving and restoring game progress, the loads carried by vehicles and trailers, and the
 * random look of seated drivers. The save test captures state, changes the live game and restores,
 * so that values from the save can be told from values left in place. The payload test works on
 * one car throughout, and its later mass checks rely on the earlier load having been taken off
 * again.
 */
using System.Numerics;

namespace Vantreo.Game.Tests.Core;

public class GameManagerInfoTests
{
    [Fact]
    public void Stars_day_counters_mission_and_objectives_survive_a_save_and_load()
    {
        using var w = new GameWorld();
        var managers = w.scene.CreateObject("Managers");
        var objectives = managers.AddComponent<ObjectivesManager>();
        var clock = managers.AddComponent<GameTimeController>();
        var daily = managers.AddComponent<DailyRewards>();
        var info = managers.AddComponent<GameManagerInfo>(i => i.GM = w.gm);
        w.gm.objectivesManager = objectives;
        w.gm.gametime = clock;
        w.gm.dailyRewards = daily;
        for (var i = 0; i < 3; i++) w.jobs.race.Add(new RaceEventProgress { stars = i + 1 });
        w.jobs.jobs.Add(new JobsProgress { stars = 2 });
        objectives.objectives.Add(new Objective { type = ObjectiveType.Race, targetValue = 5, startValue = 2, active = true });
        objectives.objectives.Add(new Objective { type = ObjectiveType.Job, targetValue = 10, startValue = 4, active = true, complete = true });
        clock.day = 6;
        clock.lastSleepDay = 5;
        daily.newMissionCollected = true;
        // Progress is kept as a whole number, so 2.9 comes back as 2.
        daily.missionProgress = 2.9f;
        daily.dailyMissionRequirement = Activities.EventActivity.Courier;

        var saved = (SaveData)info.CaptureState();
        Assert.Equal(new[] { 1, 2, 3 }, saved.racesStars);
        Assert.Equal(2, saved.dailyMissionStars);
        // The activity is saved as the numeric value of its enum member, which is 64 for Courier.
        Assert.Equal(64, saved.dailyMissionRequirement);

        // the game gained a race event and an objective since the save
        w.jobs.race.Add(new RaceEventProgress { stars = 3 });
        // Clearing the live stars means the 1, 2, 3 found later must come from the save. The
        // fourth race has no saved entry and keeps its 0.
        foreach (var r in w.jobs.race) r.stars = 0;
        // This objective is not in the save either, so restoring has to leave its start value of 7
        // as it is.
        objectives.objectives.Add(new Objective { type = ObjectiveType.Rally, targetValue = 1, startValue = 7, active = true });
        objectives.objectives[0].startValue = 0;
        clock.day = 0;
        info.RestoreState(saved);

        Assert.Equal(new[] { 1, 2, 3, 0 }, w.jobs.race.Select(r => r.stars));
        Assert.Equal(2, w.jobs.jobs[0].stars);
        Assert.Equal(6, clock.day);
        Assert.Equal(5, clock.lastSleepDay);
        Assert.Equal(2f, daily.missionProgress);
        Assert.Equal(2, objectives.objectives[0].startValue);
        // The second objective was saved as both active and complete; a completed one comes back
        // inactive.
        Assert.False(objectives.objectives[1].active);
        Assert.True(objectives.objectives[1].complete);
        Assert.Equal(7, objectives.objectives[2].startValue);
        // The name is the objective's type followed by its target value.
        Assert.Equal("Race5", GameManagerInfo.NameOf(ObjectiveType.Race, 5));
    }

    [Fact]
    public void Payloads_on_the_vehicle_add_and_remove_mass_and_trailer_payloads_couple_the_trailer()
    {
        using var w = new GameWorld();
        var car = w.AddCar(Vector3.Zero);
        var load = w.scene.CreateObject("Boxes");
        car.vehicle.payload.Add(new Vehicle.Payload { activity = Activities.EventActivity.Courier, visual = load, mass = 300f });
        car.vehicle.payload.Add(new Vehicle.Payload { activity = Activities.EventActivity.Wood, mass = 500f });
        var body = car.Body!;
        car.vehicle.SetpayloadMass(Activities.EventActivity.Courier, true);
        // The body weighs 1200 empty, and the boxes add 300.
        Assert.Equal(1500f, body.Mass);
        car.vehicle.SetpayloadMass(Activities.EventActivity.Wood, true);
        // The wood entry has no visual on this vehicle, and its 500 is not added.
        Assert.Equal(1500f, body.Mass);
        car.vehicle.SetpayloadMass(Activities.EventActivity.Courier, false);
        Assert.Equal(1200f, body.Mass);

        var trailerObject = w.scene.CreateObject("Trailer");
        var trailer = trailerObject.AddComponent<TrailerController>();
        var logs = w.scene.CreateObject("Logs");
        // The logs start hidden, so seeing them active later proves that setting the job payload
        // showed them.
        logs.SetActive(false);
        trailer.payload.Add(new Vehicle.Payload { activity = Activities.EventActivity.Wood, visual = logs, cameraOffset = new Vector3(0f, 4f, -12f), mass = 900f });
        // The vehicle finds its trailer through the jobs object, so it must be set there before a
        // trailer payload is used.
        w.jobs.trailer = trailer;
        w.gm.car = car;
        car.vehicle.useTrailer = true;
        car.vehicle.defaultCameraOffset = new Vector3(0f, 2f, -6f);

        // One call shows the logs, activates and couples the trailer, and switches the camera to
        // the offset stored with the trailer's payload.
        car.vehicle.SetJobPayload(Activities.EventActivity.Wood, true);
        Assert.True(logs.ActiveSelf);
        Assert.True(car.vehicle.trailerConnected);
        Assert.True(trailerObject.ActiveSelf);
        Assert.Equal(new Vector3(0f, 4f, -12f), car.vehicle.CameraOffset);
        // the trailer carries the load: no mass on the vehicle's own body
        car.vehicle.SetpayloadMass(Activities.EventActivity.Wood, true);
        Assert.Equal(1200f, body.Mass);

        car.vehicle.SetJobPayload(Activities.EventActivity.Wood, false);
        Assert.False(logs.ActiveSelf);
        Assert.False(car.vehicle.trailerConnected);
        Assert.False(trailerObject.ActiveSelf);
        // Taking the load off undoes all of that, and the camera goes back to the vehicle's
        // default offset.
        Assert.Equal(car.vehicle.defaultCameraOffset, car.vehicle.CameraOffset);

        // hiding a load that was never shown still uncouples the trailer
        trailer.ConnectTrailer();
        // The logs are already hidden here, so uncoupling must not depend on the visual having
        // been on.
        car.vehicle.SetJobPayload(Activities.EventActivity.Wood, false);
        Assert.False(car.vehicle.trailerConnected);
    }

    [Fact]
    public void Payload_visuals_start_hidden_and_a_seated_driver_gets_a_random_look()
    {
        using var w = new GameWorld();
        var load = w.scene.CreateObject("Gravel");
        // The payload is added while the car is being configured, so it is there when the vehicle
        // starts up and hides its visuals.
        var car = w.AddCar(Vector3.Zero, configure: c => c.vehicle.payload.Add(new Vehicle.Payload { activity = Activities.EventActivity.Aggregate, visual = load }));
        Assert.False(load.ActiveSelf);

        var looks = new List<Engine.Mesh> { new("a"), new("b"), new("c") };
        var figure = w.scene.CreateObject("Driver");
        var renderer = figure.AddComponent<Engine.MeshRenderer>();
        var driver = figure.AddComponent<Driver>(d => { d.filter = renderer; d.meshes.AddRange(looks); });
        var seen = new HashSet<Engine.Mesh>();
        // Switching the figure off and on makes it pick again. With three looks and an even pick,
        // missing one in 40 tries has a chance below one in a million.
        for (var i = 0; i < 40; i++)
        {
            figure.SetActive(false);
            figure.SetActive(true);
            Assert.Contains(renderer.Mesh!, looks);
            seen.Add(renderer.Mesh!);
        }
        Assert.Equal(3, seen.Count);
    }
}
