/*
 * Presses the debug view's key twice in the shared town and checks that the overlay of lane lines
 * comes on and goes off again.
 */
using Vantreo.Engine;
using Vantreo.Game;

namespace Vantreo.Game.Tests.World;

[Collection("town")]
public sealed class TownDebugViewTests(TownFixture town)
{
    [Fact]
    public void Its_key_shows_the_lane_graph_as_lines_and_hides_it_again()
    {
        var view = town.World.GetComponent<TownDebugView>()!;
        // The view must start hidden, and the second press leaves it hidden again for the other
        // tests on this town.
        Assert.False(view.visible);

        town.Host.Input.TapKey(TownDebugView.ToggleKey);
        town.Host.Frames(1);
        Assert.True(view.visible);
        var overlay = town.Scene.FindObject("Debug view")!.GetComponent<MeshRenderer>()!;
        Assert.True(overlay.IsActiveAndEnabled);
        Assert.Equal(2 * view.lines.Count, overlay.Mesh!.TriangleCount); // one ribbon per line
        Assert.Contains(view.lines, l => l.color == Color.Green);

        town.Host.Input.TapKey(TownDebugView.ToggleKey);
        town.Host.Frames(1);
        Assert.False(view.visible);
        Assert.False(overlay.IsActiveAndEnabled);
    }
}
