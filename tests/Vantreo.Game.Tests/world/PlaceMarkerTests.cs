using Vantreo.Engine;
using Vantreo.Game;

namespace Vantreo.Game.Tests.World;

/// <summary>The floating icons over the town's places, jobs and races.</summary>
[Collection("town")]
public sealed class PlaceMarkerTests(TownFixture town)
{
    [Fact]
    public void Every_place_job_and_race_has_a_marker_showing_its_icon_on_a_drawn_layer()
    {
        var owners = town.World.places.Values.Concat(town.World.jobs.Values).Concat(town.World.races.Values).ToList();
        Assert.NotEmpty(owners);
        var sheet = UiSystem.Get(town.Host.Runtime).Sprites;
        foreach (var owner in owners)
        {
            var marker = owner.Find("marker")?.SceneObject.GetComponent<PlaceMarker>();
            Assert.True(marker != null, $"{owner.SceneObject.Name} has no marker");
            Assert.False(string.IsNullOrEmpty(marker.icon), owner.SceneObject.Name);
            var sprite = sheet.Get(marker.icon);
            Assert.True(sprite != null, $"{owner.SceneObject.Name}: no icon '{marker.icon}'");
            var board = marker.billboard!;
            Assert.Same(sprite.Texture, board.Texture);
            Assert.Equal(sprite.UvRect, board.UvRect);
            Assert.True(board.UvRect.Width < 1f, "shows one cell of the atlas, not the whole sheet");
            Assert.NotEqual(GameLayers.MapOnly, marker.SceneObject.Layer);
            Assert.NotEqual(GameLayers.Trigger, marker.SceneObject.Layer);
        }
    }

    [Fact]
    public void Icons_match_what_is_there()
    {
        string Icon(Transform t) => t.Find("marker")!.SceneObject.GetComponent<PlaceMarker>()!.icon;
        Assert.Equal("house", Icon(town.World.Place("house_start")!));
        Assert.Equal("fuel", Icon(town.World.Place("gas_coast")!));
        Assert.Equal("wrench", Icon(town.World.Place("tuning_garage")!));
        Assert.Equal("car", Icon(town.World.Place("vehicle_store")!));
        Assert.All(town.World.jobs.Values, j => Assert.Equal(PlaceMarker.JobIcon, Icon(j)));
        Assert.All(town.World.races.Values, r => Assert.Equal(PlaceMarker.RaceIcon, Icon(r)));
    }

    [Fact]
    public void Job_and_race_markers_float_above_their_triggers()
    {
        foreach (var a in town.World.jobs.Values.Concat(town.World.races.Values))
        {
            var d = a.Find("marker")!.Position - a.Find("trigger")!.Position;
            Assert.Equal(PlaceMarker.TriggerHeight, d.Y, 3);
            Assert.Equal(0f, d.X * d.X + d.Z * d.Z, 3);
        }
    }

    [Fact]
    public void Markers_keep_their_close_up_look_on_screen_out_to_a_few_hundred_metres()
    {
        Assert.Equal(PlaceMarker.Size, PlaceMarker.SizeAt(10f));
        Assert.Equal(PlaceMarker.Size * 2f, PlaceMarker.SizeAt(PlaceMarker.ReadDistance * 2f), 3);
        Assert.Equal(PlaceMarker.Size * PlaceMarker.MaxGrowth, PlaceMarker.SizeAt(5000f));
    }
}
