/*
 * Runs a scripted play session on top of the normal town scene, one variant for each named scene.
 * Build loads the town and then attaches a driver component that carries the chosen shot. The
 * driver is a step machine advanced from OnFrame: it waits for loading to end, places the car,
 * seats the player, then starts either a GPS route or a race line. Timed pauses between the steps
 * let the game react before the next one relies on the result.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// The town as played with a scripted start for the map's screenshots: the player driving the start car along a street
/// with a route to a far job on the minimap ("map-drive"), the same with the big map open ("map-big"), and the car on a
/// race's grid with the race line drawn along its course ("race-line").
/// </summary>
public static class MapShowcase
{
    [NamedScene("map-drive")]
    static IEnumerable<float> Drive(Scene scene) => Build(scene, MapShowcaseDriver.Shot.Drive);

    [NamedScene("map-big")]
    static IEnumerable<float> Big(Scene scene) => Build(scene, MapShowcaseDriver.Shot.BigMap);

    [NamedScene("race-line")]
    static IEnumerable<float> RaceLine(Scene scene) => Build(scene, MapShowcaseDriver.Shot.RaceLine);

    static IEnumerable<float> Build(Scene scene, MapShowcaseDriver.Shot shot)
    {
        // The town's progress is scaled to end at 0.99, so 1 is reported only once the driver is
        // attached. Without a GameManager the sequence ends before reaching 1.
        foreach (var p in TownScene.Build(scene)) yield return p * 0.99f;
        var gm = scene.FindComponent<GameManager>(true);
        if (gm == null) yield break;
        gm.SceneObject.AddComponent<MapShowcaseDriver>(d => { d.GM = gm; d.shot = shot; });
        yield return 1f;
    }
}

/// <summary>Once the game is loaded, seats the player in the start car and sets up the shot.</summary>
public class MapShowcaseDriver : Component
{
    public enum Shot { Drive, BigMap, RaceLine }

    public GameManager? GM;
    public Shot shot;
    /// <summary>
    /// -1 while the game loads, 0 to 3 for the scripted steps, then 4 for good, which has no case.
    /// </summary>
    int step = -1;
    float wait;
    RaceLineDrawer? line;
    Transform? checkpoint;
    bool gas;

    protected override void OnFrame()
    {
        var gm = GM;
        var car = gm?.car ?? Scene.FindComponents<VehicleInfo>(true).Select(v => v.carSystem).FirstOrDefault(c => c != null && c.SceneObject.ActiveInHierarchy);
        if (gm?.player == null || car == null) return;
        if (step < 0)
        {
            // A missing progress manager counts as loaded and a missing loading screen as closed,
            // so neither can hold the script up.
            if (!(gm.progressManager?.loaded ?? true) || (gm.uIManager?.loadingScreen?.IsOpen ?? false)) return;
            step = 0;
        }
        // Runs ahead of the wait check so the pedal is pressed again during pauses too, whenever
        // it reports being released.
        if (gas && gm.inputManager?.gasPedal is { isPressed: false } pedal) pedal.KeyDown();
        wait -= Time.DeltaTime;
        if (wait > 0f) return;
        var world = TownWorld.Of(Scene);
        switch (step)
        {
            case 0:
                Place(gm, car, world);
                wait = 0.6f;
                break;
            // Returning early leaves step at 1, so the teleport is retried every 0.3 s until the
            // player may enter; only then is the enter key sent.
            case 1:
                // into the car the way a player does: stand in its door zone, then the enter key
                if (car.SceneObject.Transform.Find("EnterExit") is { } door && !gm.player.canEnterInVehicle)
                {
                    var o = Scene.CreateObject("Door point");
                    o.Transform.Position = door.Position;
                    gm.player.Teleport(o.Transform, true);
                    wait = 0.3f;
                    return;
                }
                gm.inputManager?.EnterExit();
                if (gm.cameraController is { FPS: true } cam) cam.ChangeCamera();
                wait = 0.3f;
                break;
            case 2:
                if (shot == Shot.RaceLine) StartRaceLine(world);
                else
                {
                    RouteToFarJob(gm, world, car);
                    gas = true;
                }
                wait = 2.5f;
                break;
            case 3:
                gas = shot == Shot.Drive;
                if (!gas) gm.inputManager?.gasPedal?.KeyUp();
                if (shot == Shot.BigMap && gm.minimap is { } map)
                {
                    map.ToggleMaps(true);
                    // SetGpsTarget gave the target marker the job's reference, and that marker
                    // comes last in the list, so the first match is the job's own marker if it is
                    // shown. If only the target marker matches, Selected changes nothing.
                    var i = map.activeMapIcons.IndexOf(map.activeMapIcons.FirstOrDefault(m => m.reference == map.gpsTargetMapIcon?.reference) ?? map.gpsTargetMapIcon!);
                    if (i >= 0) map.Selected(i);
                    map.ZoomBigMap(0.62f);
                    map.CentreBigMap(new Vector3(map.mapSize.X * 0.5f, 0f, map.mapSize.Y * 0.5f));
                }
                break;
        }
        if (step < 4) step++;
        // Reached only on frames where the wait has run out: once in step 2, then every frame
        // after its 2.5 s pause.
        if (line != null && checkpoint != null)
            line.ComputeLine(checkpoint, 120f, 40f, car.GetPositionInEvents());
    }

    void Place(GameManager gm, CarSystem car, TownWorld? world)
    {
        Vector3 at;
        float yaw;
        // Uses the same race filter as StartRaceLine, so the car stands on the grid of the race
        // whose line is drawn. With no such race, the lane search below is used instead.
        if (shot == Shot.RaceLine && world?.races.Values.FirstOrDefault(r => r.Find("spawnPoints") != null) is { } race)
        {
            var grid = race.Find("spawnPoints")!.Find("spawnPoints 0")!;
            at = grid.Position;
            yaw = grid.EulerAngles.Y;
        }
        else if (gm.minimap?.pathFinding?.graph is { } graph && world != null &&
                 graph.NearestLane(world.Point("house_start", "spawnPoint")?.Position ?? car.Transform.Position, out var lane, out var laneYaw))
        {
            at = lane;
            yaw = laneYaw;
        }
        else return;
        if (car.Body != null) gm.TeleportVehicle(car.Body, at + new Vector3(0f, 0.3f, 0f), MathUtil.FromEulerDegrees(0f, yaw, 0f), null);
    }

    static void RouteToFarJob(GameManager gm, TownWorld? world, CarSystem car)
    {
        if (world == null || gm.minimap is not { } map) return;
        // Takes the third farthest job trigger: distances 900, 800, 700 and 100 give 700. With
        // fewer than three triggers there is no route.
        var far = world.jobs.Values.Select(j => j.Find("trigger")).Where(t => t != null)
            .OrderByDescending(t => Vector3.Distance(t!.Position, car.Transform.Position)).Skip(2).FirstOrDefault();
        if (far == null) return;
        // The target must be set first, because SetRoute copies its reference into the path
        // finder.
        map.SetGpsTarget(far.SceneObject);
        map.SetRoute();
    }

    void StartRaceLine(TownWorld? world)
    {
        var race = world?.races.Values.FirstOrDefault(r => r.Find("spawnPoints") != null);
        var waypoints = race?.Find("waypoints");
        if (race == null || waypoints == null) return;
        var course = new List<Vector3>();
        // The order of the waypoint children is the order of the course.
        foreach (var w in waypoints.Children) course.Add(w.Position + new Vector3(0f, 0.15f, 0f));
        line = RaceLineDrawer.AddTo(race.SceneObject.CreateChild("Race line"), new Color(0.15f, 0.85f, 1f, 0.9f), 1.6f);
        line.SetPath(course);
        checkpoint = race.Find("checkpoints")?.Children.FirstOrDefault();
    }
}
