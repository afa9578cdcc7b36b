/*
 * Plays the minimap in the town and tests its icon pool on a small scene. In the town class the
 * constructor starts a new game in a folder of its own and waits until the HUD is up; the tests
 * then select targets, ask for routes, drive, open the big map and travel. Map calls are made
 * inside run.Step so that they happen within a frame of the game, and the results are read after a
 * wait. The pool class builds a map with only a few slots, so that running out of them can be
 * provoked and counted.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Tests.Slice;

namespace Vantreo.Game.Tests.Ui;

/// <summary>The minimap, its GPS and fast travel in the town as played.</summary>
public sealed class MinimapTownTests : IDisposable
{
    /// <summary>
    /// A new name for each test, so no test finds another's save.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "vantreo-map-" + Guid.NewGuid().ToString("N"));
    readonly TownRun run;
    readonly Minimap map;
    readonly PathFinding gps;

    public MinimapTownTests()
    {
        run = new TownRun(folder, tutorialDone: true);
        // The waits follow the order of the start: the save, then the covering that waits for it,
        // then the HUD. The map is read only afterwards.
        run.Until("the new game is loaded", () => run.progress.loaded, 3f);
        run.Until("the first loading screen is over", () => !run.gm.uIManager!.loadingScreen!.IsOpen, 10f);
        run.Until("the HUD is up", () => run.gm.uIManager!.mainCanvas!.ActiveInHierarchy, 5f);
        map = run.gm.minimap!;
        gps = map.pathFinding!;
    }

    public void Dispose()
    {
        // The run ends before its folder is deleted. A file still in use only leaves the folder
        // behind and does not fail the test.
        run.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Distance on the ground, ignoring height: (3, 9, 4) is 5 from the origin. Routes and parked
    /// cars differ in height from the markers they are compared with.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>
    /// Throws for an unknown job id. The trigger is where the job starts, and its object is
    /// inactive while the job is locked.
    /// </summary>
    Transform Trigger(string job) => run.world.jobs[job].Find("trigger")!;

    /// <summary>
    /// Puts the player in the start car the way a player gets in: stand in the door zone, wait for
    /// the offer, press F. The key comes only after the zone has offered this very car, since
    /// another vehicle nearby could be the one on offer.
    /// </summary>
    void Drive()
    {
        var car = run.startCar;
        var zone = car.SceneObject.Transform.Find("EnterExit")!;
        run.Step("stand at the car's door", () => run.player.Teleport(Point(zone.Position), true));
        run.Until("the car's zone offers it", () => run.player.canEnterInVehicle && run.gm.car == car, 2f);
        run.Step("get in", () => run.Input.TapKey(Key.F));
        run.Until("seated", () => run.player.condition == Player.Status.InVehicle, 2f);
    }

    /// <summary>
    /// Teleport takes a transform, so a bare object is made to stand for the position. It stays in
    /// the scene until the run ends.
    /// </summary>
    Transform Point(Vector3 at)
    {
        var o = run.scene.CreateObject("Drop point");
        o.Transform.Position = at;
        return o.Transform;
    }

    /// <summary>
    /// Moves the start car and returns once the move is over. The car is set down 0.3 above the
    /// target so that it settles onto the road instead of starting inside it. The assertion catches
    /// a refused move, which would otherwise look like a route that failed to refresh.
    /// </summary>
    void MoveCar(Vector3 to, float yaw)
    {
        run.Step("move the car", () => Assert.True(run.gm.TeleportVehicle(run.startCar.Body!, to + new Vector3(0f, 0.3f, 0f), MathUtil.FromEulerDegrees(0f, yaw, 0f), null)));
        run.Until("moved", () => !run.gm.IsTeleporting(run.startCar.Body!), 2f);
    }

    [Fact]
    public void The_hud_map_follows_the_car_with_icons_and_a_route_that_refreshes_until_reset_or_reached()
    {
        Assert.False(map.bigMap);
        Assert.True(map.mainMap!.Sprite != null, "the town's picture is on the map");
        Assert.True(map.iconsActive.Count > 15, "places, the unlocked jobs and races are on the map");
        // The last two entries are reserved: the route target at the very end and the player just
        // before it.
        Assert.Same(map.gpsTargetMapIcon, map.activeMapIcons[^1]);
        Assert.True(map.activeMapIcons[^2].player);
        Assert.Equal(0, map.Overflow);
        Drive();

        // a route to a job's start, drawn on the map and ending at the car
        // (locked jobs are hidden until the one before them has 3 stars)
        var job = run.world.jobs.Keys.Where(k => Trigger(k).SceneObject.ActiveInHierarchy).OrderBy(k => -Flat(Trigger(k).Position, run.startCar.Transform.Position)).First();
        run.Step("ask for a route", () =>
        {
            map.SetGpsTarget(Trigger(job).SceneObject);
            map.SetRoute();
        });
        Assert.True(gps.hasPath);
        Assert.True(gps.gps!.Enabled && gps.gps.Points.Count >= 3);
        // The path is stored from the target back to the car, so its last point is the one at the
        // car.
        Assert.True(Flat(gps.path[^1], run.startCar.Transform.Position) < 1f);
        var slot = map.iconsActive[^1];
        run.Seconds(0.1f);
        Assert.True(slot.obj!.ActiveSelf, "the route target's marker is shown");
        // A marker sits at its world position times the zoom, compared to two decimals.
        Assert.Equal(Trigger(job).Position.X * Minimap.SmallZoom, slot.rct!.AnchoredPosition.X, 2);
        // The small map turns, and the marker turns the other way by the same angle to stay
        // upright.
        Assert.Equal(-map.mainMap.Rect.Rotation, slot.rct.Rotation, 2);

        // the car moves on: the next refresh starts the route from where it is now
        var searches = gps.Searches;
        // A spot on a lane well away from the car, so a route that still began at the old place
        // would miss the 1.5 allowed below.
        var lane = gps.graph!.NearestLane(run.startCar.Transform.Position + new Vector3(60f, 0f, 60f), out var p, out var yaw) ? p : default;
        MoveCar(lane, yaw);
        // Long enough for the next refresh of the route.
        run.Seconds(0.6f);
        Assert.True(gps.Searches > searches);
        Assert.True(Flat(gps.path[^1], run.startCar.Transform.Position) < 1.5f, "the route starts at the car again");
        // The pivot is a fraction of the picture, so times the map size it gives the ground
        // position in the middle of the small map; its Y is the world's Z.
        var picture = map.mainMap.Rect.Pivot * map.mapSize;
        Assert.True(Flat(new Vector3(picture.X, 0f, picture.Y), run.gm.cameraController!.Transform.Position) < 1f, "the small map is centred on the camera");

        // cancelled: no line, no target; the selection stays for another try
        run.Step("cancel the route", map.CancelRoute);
        Assert.False(gps.hasPath);
        Assert.False(gps.gps.Enabled);
        Assert.Null(gps.target);
        Assert.Same(Trigger(job).SceneObject, map.gpsTargetMapIcon!.reference);
        searches = gps.Searches;
        // Longer than the refresh seen above, so a route that was still alive would have searched
        // again.
        run.Seconds(1.1f);
        Assert.Equal(searches, gps.Searches);

        // routed again and driven up to it: the route is reached and the marker goes
        run.Step("ask again", map.SetRoute);
        Assert.True(gps.hasPath);
        // The car is put on the lane nearest the job, because the route runs along lanes and not
        // up to the trigger itself.
        gps.graph.NearestLane(Trigger(job).Position, out var near, out var nearYaw);
        MoveCar(near, nearYaw);
        run.Until("the route is reached", () => !gps.hasPath, 1.5f);
        // Reaching the target clears the selection, unlike cancelling, which kept it.
        Assert.Null(map.gpsTargetMapIcon.reference);
        Assert.False(gps.gps.Enabled);
        run.Seconds(0.1f);
        Assert.False(slot.obj.ActiveSelf);
        Assert.True(run.problems.Count == 0, string.Join("\n", run.problems));
    }

    [Fact]
    public void A_target_out_at_sea_gets_no_route()
    {
        // The position lies off the road network, so no lane leads there.
        var buoy = run.scene.CreateObject("Buoy");
        buoy.Transform.Position = new Vector3(400f, 0f, 10f);
        run.Step("route to the sea", () =>
        {
            map.SetGpsTarget(buoy);
            map.SetRoute();
        });
        Assert.False(gps.hasPath);
        Assert.False(gps.gps!.Enabled);
        // A target without a route is dropped altogether, so no marker stays for a place the
        // player cannot be led to.
        Assert.Null(map.gpsTargetMapIcon!.reference);
    }

    /// <summary>
    /// Opens the big map with M and selects a place by its id. Selected takes an index into
    /// activeMapIcons, so the place is looked up there by its object; the check for a negative
    /// index gives a clear message when the place has no marker. Callers can rely on fast travel
    /// being on offer afterwards.
    /// </summary>
    void OpenBigMapAndSelect(string placeId)
    {
        run.Step("press M", () => run.Input.TapKey(Key.M));
        run.Until("the big map is open", () => map.bigMap, 1f);
        var i = map.activeMapIcons.FindIndex(m => m.reference == run.world.Place(placeId)!.SceneObject);
        Assert.True(i >= 0, placeId + " is on the map");
        run.Step("select it", () => map.Selected(i));
        run.Seconds(0.05f);
        Assert.True(map.fastTravel!.SceneObject.ActiveSelf, "fast travel is offered for a selected place");
    }

    [Fact]
    public void M_opens_and_closes_the_big_map_and_closing_without_a_route_clears_the_selection()
    {
        OpenBigMapAndSelect("gas_ridge");
        Assert.Equal(Minimap.BigZoom, map.zoom);
        Assert.True(map.bigMapParent!.ActiveSelf);
        Assert.False(map.minimapButton!.SceneObject.ActiveSelf);
        // Selected but not routed: the button to set a path shows and the one to cancel it does
        // not.
        Assert.True(map.setPath!.SceneObject.ActiveSelf);
        Assert.False(map.cancelPath!.SceneObject.ActiveSelf);
        run.Step("zoom in", () => map.ZoomBigMap(3f));
        Assert.Equal(3f, map.zoom);
        run.Step("press M again", () => run.Input.TapKey(Key.M));
        run.Until("the big map is closed", () => !map.bigMap, 1f);
        // The zoom of 3 belonged to the big map and must not carry over to the small one.
        Assert.Equal(Minimap.SmallZoom, map.zoom);
        Assert.False(map.bigMapParent.ActiveSelf);
        Assert.Null(map.gpsTargetMapIcon!.reference);
    }

    [Fact]
    public void Zoomed_out_the_big_map_shows_every_marker_inside_its_frame_wherever_the_player_stands()
    {
        // the big map cannot be dragged: from the start home near the shore the far side of the town must still come into view
        run.Step("press M", () => run.Input.TapKey(Key.M));
        run.Until("the big map is open", () => map.bigMap, 1f);
        // Twenty steps divide the zoom by about 16 in all, which runs into the lower limit; the
        // next check shows it stops exactly there.
        for (var i = 0; i < 20; i++) run.Step("zoom out", () => map.ZoomBigMap(map.zoom / 1.15f));
        run.Seconds(0.1f);
        Assert.Equal(Minimap.MinBigZoom, map.zoom);
        var frame = map.bigMapMask!.CanvasBounds;
        // A marker counts as inside when its centre is, so an icon may overlap the edge by up to
        // half its size. Hidden slots are left out.
        var outside = map.iconsActive.Where(s => s.obj!.ActiveInHierarchy).Select(s => s.rct!.CanvasBounds.Center)
            .Where(c => c.X < frame.X || c.X > frame.XMax || c.Y < frame.Y || c.Y > frame.Y + frame.Height).ToList();
        Assert.True(outside.Count == 0, $"{outside.Count} markers lie outside the big map's frame {frame}: {string.Join(", ", outside)}");
        // Without enough markers the check above would pass on an empty map.
        Assert.True(map.iconsActive.Count > 10);
    }

    [Fact]
    public void During_a_race_the_map_shows_the_race_course_and_offers_neither_fast_travel_nor_cancel()
    {
        var race = run.world.races.Values.First();
        // The course is the list of child positions under the race's "gps" object, in their order.
        var course = race.Find("gps")!.Children.Select(c => c.Position).ToList();
        OpenBigMapAndSelect("gas_ridge");
        run.Step("join the race", () =>
        {
            // The route goes first, because the route and the race course are drawn with the same
            // line.
            map.CancelRoute();
            run.player.action = Player.Action.Race;
            map.SetRaceLine(course);
        });
        run.Seconds(0.05f);
        Assert.False(map.fastTravel!.SceneObject.ActiveSelf);
        Assert.False(map.cancelPath!.SceneObject.ActiveSelf);
        var line = gps.gps!;
        Assert.True(line.Enabled);
        Assert.Equal(course.Count, line.Points.Count);
        // Line points are world positions times the zoom, with the world's Z as the map's Y. A
        // point in the middle is taken, and after closing the same point must have been rescaled
        // to the small zoom.
        Assert.Equal(course[3].Z * Minimap.BigZoom, line.Points[3].Y, 2);
        run.Step("close the map", () => map.ToggleMaps(false));
        run.Until("closed", () => !map.bigMap, 1f);
        Assert.Equal(course[3].Z * Minimap.SmallZoom, line.Points[3].Y, 2);
        run.Step("the race is left", () =>
        {
            run.player.action = Player.Action.None;
            // A null course takes the line off the map.
            map.SetRaceLine(null);
        });
        Assert.False(line.Enabled);
    }

    [Fact]
    public void Fast_travel_no_keeps_a_pending_prompt_and_yes_moves_the_player_and_closes_the_map()
    {
        var dialog = run.gm.uIManager!.notificationDialog!;
        OpenBigMapAndSelect("gas_ridge");
        var home = run.player.Transform.Position;
        run.Step("a prompt is pending, then fast travel", () =>
        {
            // Wait stands for a prompt that was already there. Declining must leave it as it was
            // and not reset the action to None.
            run.player.action = Player.Action.Wait;
            map.FastTravel();
        });
        run.Until("asked", () => dialog.IsOpen, 1f);
        Assert.Equal(Minimap.FastTravelText, dialog.Showing!.description);
        run.Seconds(0.05f);
        // While the question is up the map cannot be closed underneath it.
        Assert.Equal(KestButtonState.Disabled, map.bigMapClose!.State);
        run.Step("No", dialog.Decline);
        run.Until("the dialog is gone", () => !dialog.IsOpen, 2f);
        Assert.Equal(Player.Action.Wait, run.player.action);
        Assert.True(Flat(run.player.Transform.Position, home) < 0.5f);

        run.Step("the prompt is over; fast travel again", () =>
        {
            // Cleared by hand, so that this second try starts from a free player and has to end
            // with one.
            run.player.action = Player.Action.None;
            map.FastTravel();
        });
        run.Until("asked", () => dialog.IsOpen, 1f);
        run.Step("Yes", dialog.Confirm);
        // The player arrives at the place's "icon" child, not at the origin of the place.
        var target = run.world.Place("gas_ridge")!.Find("icon")!.Position;
        run.Until("there", () => Flat(run.player.Transform.Position, target) < 1f, 10f);
        run.Until("the loading screen is done", () => !run.gm.uIManager.loadingScreen!.IsOpen, 10f);
        Assert.False(map.bigMap);
        Assert.Equal(Player.Action.None, run.player.action);
    }

    [Fact]
    public void Fast_travel_refused_while_the_vehicle_is_being_moved_keeps_the_map_open_and_says_so()
    {
        var dialog = run.gm.uIManager!.notificationDialog!;
        Drive();
        OpenBigMapAndSelect("gas_ridge");
        // Taken before the trip; the competing move below sends the car to this same spot, so any
        // larger shift would come from the fast travel.
        var at = run.startCar.Transform.Position;
        run.Step("fast travel", map.FastTravel);
        run.Until("asked", () => dialog.IsOpen, 1f);
        run.Step("Yes", dialog.Confirm);
        var screen = run.gm.uIManager.loadingScreen!;
        run.Until("covering", () => screen.IsOpen, 1f);
        // the screen covers for two seconds before it moves the player: a move of the car is running then
        run.Seconds(1.9f);
        run.Step("another move of the car starts", () => run.gm.TeleportVehicle(run.startCar.Body!, at, run.startCar.Transform.Rotation, null));
        run.Until("the loading screen is done", () => !screen.IsOpen, 10f);
        // Checks the text as well, because the dialog had been open before with the fast travel
        // question.
        run.Until("told", () => dialog.IsOpen && dialog.Showing?.description == Minimap.FastTravelRefusedText, 2f);
        Assert.True(map.bigMap, "the map stays open for another try");
        Assert.True(Flat(run.startCar.Transform.Position, at) < 2f, "the car stayed");
        // The refusal is logged too, which is why this test does not ask for an empty problem
        // list.
        Assert.Contains(run.problems, p => p.Contains("Fast travel to"));
    }
}

/// <summary>The pool of icon slots on a small scene.</summary>
public sealed class MinimapPoolTests
{
    [Fact]
    public void Markers_beyond_the_pool_are_left_off_and_logged_while_the_player_and_target_keep_the_last_slots()
    {
        using var s = new UiScene();
        var warnings = new List<string>();
        // Collects warnings and anything more severe. The handler is kept in a variable so that
        // the very same one can be taken off again.
        Log.Handler onLog = (type, message, _) => { if (type >= LogType.Warning) warnings.Add(message); };
        Log.MessageLogged += onLog;
        try
        {
            var map = s.scene.CreateObject("Map").AddComponent<Minimap>();
            // Five slots for ten markers: eight places, the player and the route target, which the
            // map adds itself. Two slots are reserved, so Place 0 to Place 2 are shown and five
            // are left off.
            MinimapLayout.Build(s.scene, map, s.gm!, null, slots: 5);
            var places = new List<SceneObject>();
            for (var i = 0; i < 8; i++)
            {
                var place = s.scene.CreateObject("Place " + i);
                place.Transform.Position = new Vector3(100f + i * 10f, 0f, 100f);
                places.Add(place);
                map.mapIcons.Add(place.AddComponent<MapIcon>(m => { m.reference = place; m.gps = true; }));
            }
            var you = s.scene.CreateObject("You");
            map.mapIcons.Add(you.AddComponent<MapIcon>(m => { m.reference = you; m.player = true; m.dynamic = true; }));
            // Gives the map time to start and to fill its slots from mapIcons.
            s.Frames(2);

            Assert.Equal(5, map.iconsActive.Count);
            Assert.Equal(5, map.Overflow);
            Assert.True(map.activeMapIcons[^2].player);
            Assert.Same(map.gpsTargetMapIcon, map.activeMapIcons[^1]);
            // Two frames have passed but there is one warning, so it is not repeated with each
            // frame.
            Assert.Single(warnings, w => w.Contains("5 markers left off the map"));

            // a place switched off hides its slot at once, and comes back with its object
            places[1].SetActive(false);
            s.Frames(1);
            // Slot 1 belongs to Place 1, as places fill the slots in the order they were added.
            Assert.False(map.iconsActive[1].obj!.ActiveSelf);
            places[1].SetActive(true);
            s.Frames(1);
            Assert.True(map.iconsActive[1].obj!.ActiveSelf);

            // fewer places than slots: all shown, no overflow
            for (var i = 3; i < 8; i++) places[i].SetActive(false);
            // Called directly to rebuild the list now. Three places, the player and the target fit
            // the five slots exactly.
            map.GetActiveIcons();
            Assert.Equal(5, map.iconsActive.Count);
            // The log event is static, so a handler left on it would go on collecting from other
            // tests.
            Assert.Equal(0, map.Overflow);
        }
        finally { Log.MessageLogged -= onLog; }
    }

    [Fact]
    public void A_reached_route_hides_the_target_marker_itself_even_when_it_is_the_only_one()
    {
        using var s = new UiScene();
        var map = s.scene.CreateObject("Map").AddComponent<Minimap>();
        MinimapLayout.Build(s.scene, map, s.gm!, null, slots: 3);
        var place = s.scene.CreateObject("Place");
        s.Frames(2);
        // The place has no MapIcon and no player was added, so the target's own icon is the only
        // entry and sits in slot 0.
        Assert.Single(map.activeMapIcons);
        map.SetGpsTarget(place);
        s.Frames(1);
        Assert.True(map.iconsActive[0].obj!.ActiveSelf);
        map.ClearGpsTarget();
        // No frame runs in between: clearing must hide the slot itself and not leave it to the
        // next update.
        Assert.False(map.iconsActive[0].obj!.ActiveSelf);
        Assert.Null(map.gpsTargetMapIcon!.reference);
    }
}
