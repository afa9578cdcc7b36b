using Vantreo.Engine;
using Vantreo.Game.Tests.Slice;

namespace Vantreo.Game.Tests.World;

/// <summary>The named viewpoints the command line puts the camera at.</summary>
public sealed class TownViewsTests
{
    [Fact]
    public void A_view_asked_for_before_the_game_loads_outlasts_the_saved_quality()
    {
        using var run = new TownRun(Directory.CreateTempSubdirectory().FullName, tutorialDone: true);
        Assert.Contains("overview", TownViews.Names(run.scene));
        Assert.True(TownViews.Apply(run.scene, "overview"));
        run.Until("game loaded", () => run.progress.loaded);
        run.Seconds(0.2f);
        // the high view sees the whole town: the quality's short far plane and fog would leave only the sky
        var camera = run.scene.FindComponent<Camera>()!;
        Assert.True(camera.FarPlane >= 3100f, $"far plane {camera.FarPlane}");
        Assert.Equal(3000f, RenderSettings.For(run.scene).FogEnd);
        Assert.Empty(run.problems);
    }

    [Fact]
    public void An_unknown_view_changes_nothing()
    {
        using var run = new TownRun(Directory.CreateTempSubdirectory().FullName, tutorialDone: true);
        var camera = run.scene.FindComponent<Camera>()!;
        var before = camera.Transform.Position;
        Assert.False(TownViews.Apply(run.scene, "nowhere"));
        Assert.Equal(before, camera.Transform.Position);
    }
}
