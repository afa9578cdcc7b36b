/*
 * Checks the built town as the player meets it: meshes, collision, lighting, debug lines, camera
 * views and the map picture. The tests on the shared fixture change its state (time of day, debug
 * view, camera), so they set what they need first or put it back after. The remaining classes
 * cover time parsing, a full build with its progress values, and a build whose data can't be read;
 * those that need a scene make their own host.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game;

namespace Vantreo.Game.Tests.World;

/// <summary>The built look and collision of the shipped town.</summary>
[Collection("town")]
public sealed class TownSceneryTests(TownFixture town)
{
    [Fact]
    public void Static_geometry_is_merged_into_few_draws()
    {
        var renderers = town.Scene.FindComponents<MeshRenderer>();
        // The upper bound catches a loss of merging, the lower one a scene that was built nearly
        // empty.
        Assert.InRange(renderers.Count, 10, 599);
        Assert.All(renderers, r => Assert.True(r.Mesh != null && r.Mesh.TriangleCount > 0, r.SceneObject.Name));
    }

    [Fact]
    public void Parking_places_and_race_grids_stand_on_ground_a_car_can_hit()
    {
        var mask = LayerMask.Of(GameLayers.Default);
        var spots = town.World.parkingSpots.Select(p => p.Position)
            .Concat(town.Layout.races.SelectMany(r => r.grid).Select(g => g.position)).ToList();
        // The ray starts 2 m above the spot and is 5 m long, so ground is found from 2 m above to
        // 3 m below it. Triggers are ignored, because a zone can't carry a car.
        var missing = spots.Where(p => !town.Scene.Physics.Raycast(p + new Vector3(0f, 2f, 0f), -Vector3.UnitY, 5f, mask, QueryTriggers.Ignore, out _)).ToList();
        Assert.True(missing.Count == 0, "no ground under: " + string.Join(", ", missing.Take(5)));
    }

    [Fact]
    public void Sea_has_vehicle_water_swimming_water_and_a_swim_floor()
    {
        var sea = new Vector3(400, -0.5f, 60);
        var hits = new List<Collider>();
        // Triggers are included here, and both water tags must be found at the same spot, since
        // driving and swimming look for different ones.
        town.Scene.Physics.OverlapSphere(sea, 0.2f, LayerMask.Everything, QueryTriggers.Collide, hits);
        Assert.Contains(hits, c => c.SceneObject.Tag == Tags.Water);
        Assert.Contains(hits, c => c.SceneObject.Tag == Tags.WaterBody);
        // With triggers ignored, the ray passes through the water volumes and can only hit a solid
        // collider on the Water layer, which is the swim floor.
        Assert.True(town.Scene.Physics.Raycast(new Vector3(400, 0, 60), -Vector3.UnitY, 5f, LayerMask.Of(GameLayers.Water), QueryTriggers.Ignore, out var floor));
        Assert.InRange(floor.Point.Y, town.Layout.terrain.SwimFloor - 0.1f, town.Layout.terrain.SeaLevel);
    }

    [Fact]
    public void Cars_sink_through_the_swim_floor_the_avatar_stands_on_and_nothing_bumps_into_ui_or_map_icons()
    {
        var physics = town.Scene.Physics;
        Assert.False(physics.GetLayerCollision(GameLayers.Vehicle, GameLayers.Water));
        Assert.True(GameLayers.AvatarAlsoCollidesWith.Contains(GameLayers.Water));
        Assert.True(physics.GetLayerCollision(GameLayers.Vehicle, GameLayers.Default));
        // Pairs UI and MapOnly with each listed layer, themselves included, so two map icons can't
        // collide with each other either.
        foreach (var layer in new[] { GameLayers.Default, GameLayers.Vehicle, GameLayers.UI, GameLayers.MapOnly })
        {
            Assert.False(physics.GetLayerCollision(GameLayers.UI, layer));
            Assert.False(physics.GetLayerCollision(layer, GameLayers.MapOnly));
        }
    }

    [Fact]
    public void Night_lights_the_lamps_and_windows_and_day_turns_them_off()
    {
        var lighting = town.World.GetComponent<TownLighting>()!;
        // Night is set before day so that both changes are seen; the shared town is left at noon.
        lighting.SetTime(23f);
        Assert.True(lighting.IsNight);
        Assert.All(lighting.nightLights, l => Assert.True(l.Enabled));
        Assert.Equal(1f, ShaderGlobals.GetFloat(ShaderProperty.IsNight));
        Assert.All(lighting.nightGlow, m => Assert.True(m.EmissionMap != null && m.Emission.R > 1f, m.Name));
        lighting.SetTime(12f);
        Assert.All(lighting.nightLights, l => Assert.False(l.Enabled));
        Assert.Equal(0f, ShaderGlobals.GetFloat(ShaderProperty.IsNight));
        Assert.All(lighting.nightGlow, m => Assert.Equal(Color.Black, m.Emission));
        // Assert.All passes on an empty list, so without these two checks a town with no lamps or
        // glowing windows would pass the whole test.
        Assert.NotEmpty(lighting.nightLights);
        Assert.NotEmpty(lighting.nightGlow);
    }

    [Fact]
    public void Debug_view_is_off_until_toggled_and_then_draws_every_link()
    {
        var view = town.World.GetComponent<TownDebugView>()!;
        // Relies on the view being off in the shared town, which is why the second toggle at the
        // end matters beyond its own check.
        Assert.False(view.visible);
        Assert.Empty(view.lines);
        view.Toggle();
        var links = town.Graph.links.Sum(l => l.Count);
        // Each link must give three lines or more: 200 links need at least 600.
        Assert.True(view.lines.Count >= links * 3, $"{view.lines.Count} lines for {links} links");
        Assert.Contains(view.lines, l => l.color == Color.Yellow);
        Assert.Contains(view.lines, l => l.color == Color.Cyan);
        view.Toggle();
        Assert.Empty(view.lines);
    }

    [Fact]
    public void Every_view_places_a_camera_looking_at_the_town()
    {
        foreach (var v in town.Layout.data.views.views)
        {
            Assert.True(TownViews.Apply(town.Scene, v.name), v.name);
            var cam = town.Scene.FindComponent<Camera>()!;
            Assert.True(cam.Transform.Forward.Y < 0f, $"{v.name} looks down at the town");
        }
        // An unknown name must give false rather than an exception or some default view.
        Assert.False(TownViews.Apply(town.Scene, "moon"));
        foreach (var name in new[] { "downtown", "harbour", "beach", "industrial", "hills" })
            Assert.Contains(town.Layout.data.views.views, v => v.name == name);
    }

    [Fact]
    public void Map_picture_shows_sea_south_and_roads_north_up()
    {
        var map = town.World.mapPicture!;
        Assert.Equal(512, map.Width);
        // Scales metres to pixels: x = 400 on a 1400 m map that is 512 pixels wide gives 146.28,
        // cut to column 146. Rows are counted back from the last one, because north is up and z =
        // 0 lies on the bottom row.
        var px = (int)(400 / town.Layout.mapSize.X * map.Width);
        var sea = map.GetPixel(px, map.Height - 1 - (int)(60 / town.Layout.mapSize.Y * map.Height));
        Assert.True(sea.B > sea.R && sea.B > sea.G, "sea is blue");
        var road = map.GetPixel((int)(410 / town.Layout.mapSize.X * map.Width), map.Height - 1 - (int)(600 / town.Layout.mapSize.Y * map.Height));
        // Grey is tested as red and blue within 0.1 of each other, and red below 0.5 so that pale
        // ground doesn't pass as asphalt.
        Assert.True(MathF.Abs(road.R - road.B) < 0.1f && road.R < 0.5f, "Town Hall Avenue is grey");
    }
}

public sealed class TownViewTimeTests
{
    /// <summary>
    /// Text is either hours and minutes or decimal hours: "0:05" is 5 / 60 = 0.0833. Hour 24,
    /// minute 60, negative values, words and empty text are refused.
    /// </summary>
    [Theory]
    [InlineData("23:00", true, 23f)]
    [InlineData("06:30", true, 6.5f)]
    [InlineData("0:05", true, 0.0833333f)]
    [InlineData("12.5", true, 12.5f)]
    [InlineData("24:00", false, 0f)]
    [InlineData("7:60", false, 0f)]
    [InlineData("-1", false, 0f)]
    [InlineData("noon", false, 0f)]
    [InlineData("", false, 0f)]
    public void Times_parse_or_are_refused(string text, bool ok, float hours)
    {
        Assert.Equal(ok, TownViews.TryParseTime(text, out var h));
        // The hours are compared to three decimals, and only for accepted text; what a refused
        // text leaves in the out value is not tested.
        if (ok) Assert.Equal(hours, h, 3);
    }
}

public sealed class TownSceneTests
{
    [Fact]
    public void Town_scene_is_found_by_name_and_reports_rising_progress_to_the_end()
    {
        Vantreo.Engine.Log.ConsoleEnabled = false;
        var scenes = NamedSceneAttribute.Discover([typeof(TownBuilder).Assembly]);
        var (info, build) = scenes["town"];
        Assert.Equal(1, info.BuildIndex);
        using var host = new HeadlessHost();
        var scene = host.Runtime.CreateScene("Town");
        // The build yields its progress step by step, so listing it to the end is what runs it.
        // The world must not be asked for before that.
        var progress = build(scene).ToList();
        // Comparing the list with its sorted copy lets equal steps pass but fails on any step
        // back.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(1f, progress[^1]);
        var world = TownWorld.Of(scene)!;
        Assert.Empty(world.problems);
        Assert.NotNull(world.Point("house_start", "spawnPoint"));
        Assert.NotNull(world.Point("vehicle_store", "playerPoint"));
        Assert.Null(world.Point("house_start", "no such point"));
        Assert.NotNull(scene.FindComponent<Camera>());
    }
}

public sealed class TownLoadFailureTests
{
    [Fact]
    public void Unreadable_data_leaves_an_empty_town_and_an_error_in_the_log()
    {
        Vantreo.Engine.Log.ConsoleEnabled = false;
        var errors = new List<string>();
        void OnLog(LogType t, string m, string s) { if (t == LogType.Error) errors.Add(m); }
        // The log event is static and outlives the test, so the handler is taken off again in the
        // finally block.
        Vantreo.Engine.Log.MessageLogged += OnLog;
        try
        {
            using var host = new HeadlessHost();
            var scene = host.Runtime.CreateScene("Town");
            // The other files are valid empty objects, so roads.json is the only one that can't be
            // parsed. The load runs as a delegate inside the build, which has to catch the
            // failure, log it and still finish at 1.
            var progress = TownBuilder.Build(scene, () => TownData.Load(p => p.EndsWith("roads.json", StringComparison.Ordinal) ? "{ not json" : "{}")).ToList();
            Assert.Equal(1f, progress[^1]);
            Assert.Null(TownWorld.Of(scene));
            Assert.Contains(errors, e => e.Contains("content/town/roads.json", StringComparison.Ordinal));
        }
        finally { Vantreo.Engine.Log.MessageLogged -= OnLog; }
    }
}
