/*
 * Measures what the town's renderers draw from set camera views at a given quality. Drawn moves
 * the camera, refreshes the detail levels and builds a draw list without running a frame; the
 * tests then check the listed items or the levels it left behind. The camera stays at the last
 * view, so an eye position must be read after the call to Drawn that it belongs to.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game;

namespace Vantreo.Game.Tests.World;

/// <summary>What the town's still geometry costs a view: small things stop at their reach, landmarks and trees do not.</summary>
[Collection("town")]
public sealed class TownDetailTests(TownFixture town)
{
    /// <summary>
    /// A draw distance of 0 means no limit, so small things are the town's renderers that have one.
    /// </summary>
    static bool IsSmall(MeshRenderer r) => r.DrawDistance > 0f && r.SceneObject.Name.StartsWith("Town ", StringComparison.Ordinal);

    (List<DrawItem> Items, int SmallTriangles) Drawn(string view, int quality)
    {
        var settings = QualitySettings.For(town.Host.Runtime);
        // The settings belong to the shared host, so the old level is put back even when an
        // assertion throws.
        var was = settings.Level;
        try
        {
            settings.Level = quality;
            Assert.True(TownViews.Apply(town.Scene, view));
            // Levels depend on where the camera is, so they are refreshed after the view is
            // applied and before the list is built.
            foreach (var d in town.Scene.FindComponents<DetailLevels>()) d.Refresh();
            var list = new DrawList { DetailDistance = settings.DetailDistance };
            list.Build(RenderList.For(town.Scene), town.Scene.FindComponent<Camera>()!);
            var items = list.Opaque.Concat(list.Transparent).ToList();
            var small = items.Where(i => i.Renderer is { } r && IsSmall(r)).Sum(i => i.Triangles(i.Mesh.GetTriangles(i.SubMesh).Length / 3).Count);
            return (items, small);
        }
        finally { settings.Level = was; }
    }

    [Theory]
    [InlineData("street", 1)]
    [InlineData("street", 0)]
    [InlineData("overview", 1)]
    [InlineData("beach", 0)]
    public void Small_things_are_drawn_only_within_their_reach_and_landmarks_always(string view, int quality)
    {
        var (items, _) = Drawn(view, quality);
        var scale = QualitySettings.Presets[quality].DetailDistance;
        var eye = town.Scene.FindComponent<Camera>()!.Transform.Position;
        foreach (var item in items.Where(i => i.Renderer is { } r && IsSmall(r)))
        {
            var reach = item.Renderer!.DrawDistance * scale;
            // Distances are compared squared; the + 1 is slack, about 1 cm at a reach of 50 m.
            Assert.True(item.WorldBounds.SqrDistance(eye) <= reach * reach + 1f, $"{item.Renderer.SceneObject.Name} drawn beyond {reach} m");
        }
        // the ground, the roads, the buildings, the trees and the places' signs show however far
        foreach (var material in new[] { "Town ground", "Town roads", "Town buildings", "Town foliage", "Town signs" })
            Assert.Contains(items, i => i.Material.Name == material && i.Renderer is { DrawDistance: 0f });
    }

    [Fact]
    public void The_lowest_quality_draws_fewer_small_things_than_the_default()
    {
        var (_, q1) = Drawn("street", 1);
        var (_, q0) = Drawn("street", 0);
        Assert.True(q1 > 0, "the street's furniture is drawn at the default quality");
        Assert.True(q0 < q1, $"{q0} small triangles at the lowest quality, {q1} at the default");
    }

    [Fact]
    public void Trees_far_away_take_the_far_model_and_near_ones_the_full_one()
    {
        var chunks = town.Scene.FindComponents<DetailLevels>().Where(d => d.SceneObject.Name.StartsWith("Town trees", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(chunks);
        Assert.All(chunks, c =>
        {
            Assert.Equal(3, c.LevelCount);
            // Together the two limits put the far model below 42 % of the full one's triangles
            // (0.7 * 0.6).
            Assert.True(c.Level(1)[0].Mesh!.TriangleCount < c.Level(0)[0].Mesh!.TriangleCount * 0.7f, c.SceneObject.Name);
            Assert.True(c.Level(2)[0].Mesh!.TriangleCount < c.Level(1)[0].Mesh!.TriangleCount * 0.6f, c.SceneObject.Name);
        });
        // Called for its effect on the levels; its result is not needed.
        Drawn("overview", 1);
        Assert.All(chunks, c => Assert.True(c.CurrentLevel >= 1, c.SceneObject.Name));
        Assert.Contains(chunks, c => c.CurrentLevel == 2);
        Drawn("street", 1);
        var eye = town.Scene.FindComponent<Camera>()!.Transform.Position;
        // The eye is dropped to the ground so that nearness is measured without the camera's
        // height.
        var home = chunks.OrderBy(c => Vector3.Distance(c.Transform.Position, eye with { Y = 0f })).First();
        Assert.Equal(0, home.CurrentLevel);
    }
}
