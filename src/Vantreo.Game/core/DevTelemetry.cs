using System.Globalization;
using System.Numerics;
using System.Text;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// A developer's look inside a running town (<c>--dev</c> runs only): every few frames <see cref="FileName"/> in the
/// data folder is rewritten with where the player and the car are, the tutorial's step and places, the race's or
/// job's next gate, the route ahead and where the controls that matter sit on screen, so a script that plays the
/// window by keys and mouse can steer in a closed loop. One "key values…" line each; positions are world x z,
/// screen rectangles are pixels from the window's top left (x y w h).
/// </summary>
[FrameOrder(GameFrameOrder.Hud + 10)]
public sealed class DevTelemetry : GameComponent
{
    public const string FileName = "telemetry.txt";
    /// <summary>Frames between two writes.</summary>
    public const int Period = 2;

    /// <summary>The runtime service that asks for it (the executable's <c>--dev</c>).</summary>
    public sealed class Wanted;

    public static bool IsWanted(Runtime? runtime) => runtime?.GetService<Wanted>() != null;

    readonly StringBuilder text = new(4096);
    string? path, tmp;
    int frames;
    bool failed;

    protected override void OnStart()
    {
        path = Path.Combine(Runtime.DataPath, FileName);
        tmp = path + ".tmp";
    }

    protected override void OnLateFrame()
    {
        if (failed || path == null || ++frames % Period != 0) return;
        var gm = Game;
        if (gm == null) return;
        text.Clear();
        Write(gm);
        try
        {
            File.WriteAllText(tmp!, text.ToString());
            File.Move(tmp!, path, true);
        }
        catch (IOException e) { Stop(e); }
        catch (UnauthorizedAccessException e) { Stop(e); }
    }

    void Stop(Exception e)
    {
        failed = true;
        Log.Warning($"Telemetry: {FileName} could not be written ({e.Message}); no more telemetry this run.");
    }

    void Write(GameManager gm)
    {
        Line("frame").Int(Time.FrameCount).End();
        var t = gm.tutorialManager;
        Line("tutorial").Int(t?.doTutorial ?? false ? 1 : 0).Int(t?.step ?? -1).Int(gm.player?.tutorial ?? false ? 1 : 0).End();
        if (gm.player is { } p)
        {
            Line("player").Word(p.condition.ToString()).Word(p.action.ToString()).At(p.Transform.Position)
                .Num(p.Transform.EulerAngles.Y).Int(p.refill).Int(p.isInHouse ? 1 : 0).End();
        }
        if (gm.car is { IsDestroyed: false } car && car.SceneObject.ActiveInHierarchy)
        {
            // the speed signed: negative while rolling backwards (the HUD's speed is always positive)
            var forward = Vector3.Dot(car.Body?.Velocity ?? Vector3.Zero, car.Transform.Forward) >= 0f ? 1f : -1f;
            Line("car").Word(car.SceneObject.Name.Replace(' ', '_')).At(car.Transform.Position).Num(car.Transform.EulerAngles.Y).Num(forward * car.speed)
                .Int(car.nosUpgrade).End();
        }
        // the places the player stands in now (the action button offers the first)
        Line("offers");
        if (gm.vehicleSelectorTrigger != null) Word("store");
        if (gm.garageTrigger != null) Word("shop");
        if (gm.houseTrigger != null) Word("house");
        if (gm.propertyTrigger != null) Word("property");
        if (gm.currentRaceEvent != null) Word("race");
        if (gm.currentJobSystem != null) Word("job");
        if (GasStationManager.Instance?.stationTrigger != null) Word("station");
        End();
        if (gm.cameraController is { } cam) Line("camera").Num(cam.Transform.EulerAngles.Y).End();
        Line("screens").Int(gm.uIManager?.loadingScreen?.IsOpen ?? false ? 1 : 0).Int(gm.minimap?.bigMap ?? false ? 1 : 0)
            .Int(gm.uIManager?.eventPrep?.IsOpen ?? false ? 1 : 0).Int(gm.uIManager?.eventOver?.IsOpen ?? false ? 1 : 0)
            .Int(gm.VehicleTuningManager?.IsOpen ?? false ? 1 : 0).Int(gm.houseManager?.IsOpen ?? false ? 1 : 0).End();

        if (t != null)
        {
            Place("home", Entrance(gm, t.ownHouse?.Transform));
            Place("race", t.raceEventTrigger?.Transform);
            Place("shop", t.garageTrigger?.Transform);
            Place("station", t.gasStationTrigger?.Transform);
            Place("utility", t.utilityGarage);
            Place("utilityEntrance", Entrance(gm, t.utilityGarage));
            Place("job", t.jobTrigger?.Transform);
            Place("house", t.secondHouse?.Transform);
            Place("carSpawn", t.tutorialCarSpawn);
            Rect("highlight", t.HighlightedTarget);
        }

        // the next gate: the race's checkpoint to pass, or the job's stop
        if (gm.currentRaceEvent is { raceHasStarted: true, raceHasFinished: false } race && race.currentCheckpoint < race.checkpoints.Count)
        {
            Line("gate").At(race.checkpoints[race.currentCheckpoint].Transform.Position).Int(race.currentCheckpoint).Int(race.checkpoints.Count).End();
            Points("raceline", race.gpsPoints, false);
        }
        else if (gm.currentJobSystem is { routeTarget: { } stop } job)
            Line("gate").At(stop.Position).Int(job.currentCheckoint).Int(job.CheckpointCount).End();
        if (gm.minimap?.pathFinding is { hasPath: true } paths) Points("path", paths.path, true);

        if (gm.uIManager?.notificationDialog is { IsOpen: true, Showing: { } shown } dialog)
        {
            Line("dialog").Word((shown.title ?? "").Replace(' ', '_')).End();
            Rect("confirm", dialog.confirm?.SceneObject.GetComponent<UiRect>());
            Rect("decline", dialog.decline?.SceneObject.GetComponent<UiRect>());
        }
        if (gm.minimap is { bigMap: true } map)
        {
            for (var i = 0; i < map.activeMapIcons.Count && i < map.icons.Count; i++)
            {
                var slot = map.icons[i];
                if (slot.rct == null || !slot.rct.SceneObject.ActiveInHierarchy) continue;
                Rect("icon " + PlaceName(t, map.activeMapIcons[i].reference), slot.rct);
            }
            Rect("fastTravel", map.fastTravel?.SceneObject.GetComponent<UiRect>());
        }
        // the controls the tutorial can point at, wherever they are up
        if (t?.findTarget is { } find)
            foreach (var name in Controls) Rect(name, find(name));
    }

    static readonly string[] Controls =
        ["actionButton", "enterExitButton", "mapButton", "eventStart", "eventClose", "nosBuy", "houseBuy", "houseRent", "storeDrive"];

    static string PlaceName(TutorialManager? t, SceneObject? reference)
    {
        if (t == null || reference == null) return "other";
        if (Holds(t.raceEventTrigger, reference)) return "race";
        if (Holds(t.garageTrigger, reference)) return "shop";
        if (Holds(t.gasStationTrigger, reference)) return "station";
        if (t.utilityGarage != null && Within(t.utilityGarage, reference)) return "utility";
        if (Holds(t.jobTrigger, reference)) return "job";
        if (Holds(t.secondHouse, reference)) return "house";
        return "other";
    }

    // a marker's reference is the place or its trigger: one holds the other
    static bool Holds(Component? c, SceneObject reference) => c != null && Within(c.Transform, reference);

    static bool Within(Transform place, SceneObject reference)
    {
        for (var a = place; a != null; a = a.Parent) if (a.SceneObject == reference) return true;
        for (var a = reference.Transform; a != null; a = a.Parent) if (a == place) return true;
        return false;
    }

    /// <summary>The store entrance nearest a place (each house has its garage, the utility garage its own).</summary>
    static Transform? Entrance(GameManager gm, Transform? near)
    {
        if (near == null) return null;
        Transform? best = null;
        var bestDistance = float.MaxValue;
        foreach (var e in gm.Scene.FindComponents<VehicleSelectorTrigger>(true))
        {
            var d = Vector3.DistanceSquared(e.Transform.Position, near.Position);
            if (d < bestDistance) { bestDistance = d; best = e.Transform; }
        }
        return best;
    }

    void Place(string name, Transform? at)
    {
        if (at == null) return;
        Line("place").Word(name).At(at.Position).Num(at.EulerAngles.Y).Int(at.SceneObject.ActiveInHierarchy ? 1 : 0).End();
    }

    void Rect(string name, UiRect? rect)
    {
        if (rect == null || !rect.SceneObject.ActiveInHierarchy || rect.Canvas is not { } canvas) return;
        var b = rect.CanvasBounds;
        var a = canvas.CanvasToScreen(b.Min);
        var c = canvas.CanvasToScreen(b.Max);
        var min = Vector2.Min(a, c);
        var size = Vector2.Abs(c - a);
        Line(name).Num(min.X).Num(min.Y).Num(size.X).Num(size.Y).End();
    }

    /// <summary>A route's points in driving order (the GPS keeps its route from the target end back).</summary>
    void Points(string name, List<Vector3> points, bool reversed)
    {
        Line(name);
        for (var k = 0; k < points.Count; k++)
        {
            var q = points[reversed ? points.Count - 1 - k : k];
            Num(q.X).Num(q.Z);
        }
        End();
    }

    DevTelemetry Line(string key)
    {
        text.Append(key);
        return this;
    }

    DevTelemetry Word(string w)
    {
        text.Append(' ').Append(w);
        return this;
    }

    DevTelemetry Int(int v)
    {
        text.Append(' ').Append(v.ToString(CultureInfo.InvariantCulture));
        return this;
    }

    DevTelemetry Num(float v)
    {
        text.Append(' ').Append(v.ToString("0.##", CultureInfo.InvariantCulture));
        return this;
    }

    DevTelemetry At(Vector3 v) => Num(v.X).Num(v.Z);

    void End() => text.Append('\n');
}
