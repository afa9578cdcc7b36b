/*
 * Checks the markers of the shared town's places, jobs and races, and then the marker's size, fade
 * and brightness formulas by themselves. The first tests find the child named marker under an
 * owner and compare its icon, picture, layer and position with the sprite sheet, the expected
 * names and the trigger. The later ones call static functions of PlaceMarker with plain numbers,
 * so their results do not depend on the town.
 */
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
            // The texture alone cannot tell two icons of one atlas apart; the UV rectangle does.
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
            // The squared sideways offset must round to 0.000, which allows about 2 cm.
            Assert.Equal(0f, d.X * d.X + d.Z * d.Z, 3);
        }
    }

    [Fact]
    public void Markers_keep_a_readable_size_far_off_but_never_grow_past_a_modest_size_on_screen_up_close()
    {
        // far: the 60 m look is kept out to a few hundred metres
        Assert.Equal(PlaceMarker.Size * 2f, PlaceMarker.SizeAt(PlaceMarker.ReadDistance * 2f), 3);
        // Past ReadDistance the size grows in step with the distance, which keeps the angle on
        // screen about the same, until MaxGrowth stops it; 5000 m lies beyond that point.
        Assert.Equal(PlaceMarker.Size * PlaceMarker.MaxGrowth, PlaceMarker.SizeAt(5000f));
        Assert.Equal(PlaceMarker.Size, PlaceMarker.SizeAt(PlaceMarker.ReadDistance));
        // near: the angle it covers never passes the cap, at any distance
        for (var d = 0.5f; d < 400f; d *= 1.3f)
            Assert.True(2f * MathF.Atan(PlaceMarker.SizeAt(d) / (2f * d)) <= PlaceMarker.MaxScreenAngle + 1e-3f, $"{PlaceMarker.SizeAt(d):0.00} m at {d:0.0} m");
        // on a 720-line screen with a 60° view the start home's marker at spawn (about 6 m) is a small icon, not a third of it
        var pixels = 720f * PlaceMarker.SizeAt(6f) / 6f / (60f * MathF.PI / 180f);
        // Small-angle estimate: size over distance is the angle in radians, and its share of the
        // 60 degree view gives the lines. 720 / 6 / 1.047 is about 115 lines per metre of marker,
        // so 20 to 70 lines means a marker of roughly 0.17 to 0.61 m.
        Assert.InRange(pixels, 20f, 70f);
    }

    /// <summary>
    /// The cases fit a straight ramp from 0 at 4 m to 1 at 10 m: at 7 m it gives (7 - 4) / 6 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(4f, 0f)]
    [InlineData(7f, 0.5f)]
    [InlineData(10f, 1f)]
    [InlineData(80f, 1f)]
    public void Markers_fade_out_within_a_few_metres(float distance, float alpha) =>
        Assert.Equal(alpha, PlaceMarker.AlphaAt(distance), 3);

    [Fact]
    public void Markers_dim_at_night()
    {
        // The argument is the daylight, 1 by day and 0 at night.
        Assert.Equal(1f, PlaceMarker.Brightness(1f));
        Assert.Equal(PlaceMarker.NightBrightness, PlaceMarker.Brightness(0f));
        Assert.True(PlaceMarker.NightBrightness < 0.6f);
    }
}
