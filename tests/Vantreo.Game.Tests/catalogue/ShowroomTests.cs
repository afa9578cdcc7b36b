/*
 * Loads the showroom scene through scene discovery and checks that it holds the expected number of
 * vehicle models, then moves the clock to night and reads the lamp properties of those same
 * models.
 */
using Vantreo.Engine;
using Vantreo.Game.Models;

namespace Vantreo.Game.Tests.Catalogue;

public class ShowroomTests
{
    [Fact]
    public void The_showroom_lines_up_every_vehicle_and_lights_their_lamps_at_night()
    {
        using var host = new HeadlessHost();
        var scenes = NamedSceneAttribute.Discover([typeof(VehicleModel).Assembly]);
        host.Runtime.RegisterScene(1000, "showroom", scenes["showroom"].Build);
        var scene = host.Runtime.LoadScene(1000);
        host.Frames(2);
        var models = scene.FindComponents<VehicleModel>();
        Assert.Equal(Catalogue.VehicleCatalogueTests.ShippedCount + 1, models.Count); // and the trailer
        Assert.All(models, m => Assert.Equal(0f, m.lamps!.Properties.GetFloat(GameShaderProperty.LightsIntensity)));

        // Setting the time only reports success here; a frame has to run before the lamps show the
        // new value.
        Assert.True(TownViews.SetTime(scene, "23:00"));
        host.Frames(1);
        Assert.All(models, m => Assert.Equal(1f, m.lamps!.Properties.GetFloat(GameShaderProperty.LightsIntensity)));
        var tow = models.Single(m => m.key == "hookline");
        Assert.Equal(1f, tow.lamps!.Properties.GetFloat(GameShaderProperty.EmergencyLightIntensity));
    }
}
