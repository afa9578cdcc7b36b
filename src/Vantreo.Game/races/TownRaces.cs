/*
 * Walks the layout's races in order and joins each one to the scene root that world.races holds
 * under its id, so those roots must exist before Add runs. AddRace reads the root's named
 * children, builds the checkpoints first and the event after them, then links the two. Add files
 * the finished event in the registry list for its kind, where its position is also its id. The
 * opponents' pool is configured last.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Catalogue;

namespace Vantreo.Game;

/// <summary>
/// Turns the town's built race objects into race events: a <see cref="RaceEvent"/> per race with its checkpoints,
/// grid, opponents' route and finish points, its trigger with the kind and star markers, its race line, the
/// registry's progress lists (in the content's order, the unlock order) and the opponents' pool.
/// </summary>
public static class TownRaces
{
    public const float StarsHeight = 3f;

    public static void Add(Scene scene, TownWorld world, GameManager gm, GameJobsCheck registry, VehicleCatalogue catalogue)
    {
        var layout = world.layout;
        if (layout == null) return;
        var sheet = UiSystem.Get(scene.Runtime).Sprites;
        foreach (var r in layout.races)
        {
            // A race in the layout with no built root is passed over without a warning and uses up
            // no id.
            if (!world.races.TryGetValue(r.race.id, out var root)) continue;
            // Parsing alone is not enough: a name can be a valid activity without being a race,
            // and RaceList below is taken to be non-null.
            if (!Enum.TryParse<Activities.EventActivity>(r.race.kind, out var kind) || !Activities.IsRace(kind))
            {
                Log.Warning($"Town data: race '{r.race.id}' has the unknown kind '{r.race.kind}'; it is left out.");
                continue;
            }
            var list = registry.RaceList(kind)!;
            // The count is read before the event is added, so the id equals its index in that
            // kind's list: the first race of a kind gets 0, the next 1.
            var e = AddRace(root, r, kind, list.Count, gm, sheet);
            list.Add(new RaceEventProgress { raceEvent = e });
            if (e.raceEventTrigger != null) registry.raceEventTriggers.Add(e.raceEventTrigger);
        }
        if (gm.botVehicles != null) gm.botVehicles.Configure(catalogue, scene.CreateObject("Opponents"));
    }

    static RaceEvent AddRace(Transform root, TownLayout.RaceLayout r, Activities.EventActivity kind, int id, GameManager gm, SpriteSheet sheet)
    {
        var o = root.SceneObject;
        var track = root.Find("checkpoints")?.SceneObject;
        var checkpoints = new List<Checkpoint>();
        // Looking children up by number keeps the layout's order; a missing child is skipped and
        // later checkpoints move up one place.
        if (track != null)
            for (var i = 0; i < r.checkpoints.Count; i++)
                if (track.Transform.Find($"checkpoints {i}") is { } c)
                    checkpoints.Add(AddCheckpoint(c.SceneObject, sheet));
        var line = RaceLineDrawer.AddTo(o.CreateChild("Race line"), new Color(0.15f, 0.85f, 1f, 0.9f), 1.6f);
        var e = o.AddComponent<RaceEvent>(ev =>
        {
            ev.GM = gm;
            ev.id = id;
            ev.activity = kind;
            ev.raceTrack = track;
            ev.totalTrackDistance = r.totalDistance;
            ev.checkpoints.AddRange(checkpoints);
            ev.botWaypoints.AddRange(r.waypoints);
            ev.botFinishPoint.AddRange(r.finish.Select(static p => p.position));
            ev.gpsPoints.AddRange(r.gps);
            foreach (var t in root.Find("spawnPoints")?.Children ?? []) ev.spawnPoints.Add(t);
            ev.lineDrawer = line;
        });
        // The back reference has to wait until here, because the checkpoints are made before the
        // event exists.
        foreach (var c in checkpoints) c.raceEvent = e;
        // Without a trigger child the event is still returned and listed, but its raceEventTrigger
        // is not set here and Add registers none.
        if (root.Find("trigger") is { } trigger)
        {
            var marker = root.Find("marker")?.SceneObject;
            var board = marker?.GetComponent<Billboard>();
            Billboard? stars = null;
            if (marker != null)
            {
                var s = marker.CreateChild("stars");
                s.Transform.LocalPosition = new Vector3(0f, -StarsHeight, 0f);
                stars = s.AddComponent<Billboard>(b => { b.Size = new Vector2(3f, 1.2f); b.UprightOnly = true; b.AlwaysOnTop = true; });
            }
            e.raceEventTrigger = trigger.SceneObject.AddComponent<RaceEventTrigger>(t =>
            {
                t.race = e;
                t.mainIcon = board;
                t.scoreIcon = stars;
                t.icon = trigger.SceneObject.GetComponent<MapIcon>();
            });
        }
        return e;
    }

    static Checkpoint AddCheckpoint(SceneObject o, SpriteSheet sheet)
    {
        var flag = sheet.Get("flag");
        var marker = o.CreateChild("marker");
        marker.Layer = GameLayers.Default;
        marker.Transform.LocalPosition = new Vector3(0f, 6f, 0f);
        marker.AddComponent<Billboard>(b =>
        {
            b.Texture = flag?.Texture;
            if (flag != null) b.UvRect = flag.UvRect;
            b.Size = new Vector2(3.5f, 3.5f);
            b.UprightOnly = true;
            b.AlwaysOnTop = true;
        });
        // an arch of two posts and a banner, so the gate reads from the road
        var gate = o.CreateChild("gate");
        // The arch follows the collider's width. At the fallback of 10, the posts stand at -5 and
        // 5 and the banner is 10.3 long, reaching their outer faces.
        var size = o.GetComponent<BoxCollider>()?.Size.X ?? 10f;
        var mb = new MeshBuilder();
        var half = size * 0.5f;
        mb.AddBox(new Vector3(-half, 2f, 0f), new Vector3(0.3f, 4f, 0.3f), new Color(0.9f, 0.9f, 0.92f));
        mb.AddBox(new Vector3(half, 2f, 0f), new Vector3(0.3f, 4f, 0.3f), new Color(0.9f, 0.9f, 0.92f));
        mb.AddBox(new Vector3(0f, 4.2f, 0f), new Vector3(size + 0.3f, 0.6f, 0.2f), new Color(0.87f, 0f, 0.19f));
        gate.AddComponent<MeshRenderer>(m => { m.Mesh = mb.Build("race gate"); m.Material = Gate; });
        // Only the flag marker becomes the checkpoint's icon; the arch is a separate child.
        return o.AddComponent<Checkpoint>(c => c.icon = marker);
    }

    static readonly Material Gate = new("Race gates");
}
