/*
 * Builds draw lists for the shipped town from named views, once with occlusion culling off and
 * once with it on, and compares them. Triangle counts show that the street view loses a good share
 * of its load, and a cell-by-cell pass shows that nothing within 30 m of the camera is lost. The
 * scene belongs to the shared fixture, so the camera added here must go again.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.World;

/// <summary>The town's buildings hide what stands behind them from a street-level view, and never what is near the camera.</summary>
[Collection("town")]
public sealed class TownOccludersTests(TownFixture town)
{
    [Theory]
    [InlineData("street", true)]
    [InlineData("downtown", false)]
    [InlineData("junction", false)]
    [InlineData("home-inside", false)]
    public void The_buildings_hide_the_far_town_and_leave_everything_near_the_camera(string name, bool mostlyHidden)
    {
        var view = town.Layout.data.views.views.First(v => v.name == name);
        var o = town.Scene.CreateObject("occlusion camera");
        try
        {
            var cam = o.AddComponent<Camera>(c => c.FarPlane = 2500f);
            o.Transform.Position = new Vector3(view.position[0], view.position[1], view.position[2]);
            o.Transform.LookAt(new Vector3(view.lookAt[0], view.lookAt[1], view.lookAt[2]));
            var list = RenderList.For(town.Scene);
            var all = new DrawList { OcclusionCulling = false };
            all.Build(list, cam);
            var culled = new DrawList { OcclusionCulling = true };
            culled.Build(list, cam);

            // Only the street view has to get cheaper: if the full list holds 1000 triangles, the
            // culled one must stay under 700. The other views are checked for near losses alone.
            if (mostlyHidden) Assert.True(Triangles(culled) < Triangles(all) * 0.7f, $"{Triangles(culled)} of {Triangles(all)} triangles drawn");
            // whatever stands within 30 m is drawn, cell by cell
            foreach (var item in all.Opaque.Concat(all.Transparent))
                for (var c = 0; c < Math.Max(1, item.CellCount); c++)
                {
                    // An item without clusters counts as a single cell with the renderer's whole
                    // bounds; otherwise the cell's own bounds are moved into world space.
                    var box = item.Clusters == null ? item.WorldBounds : item.Clusters.Cells[item.Cell + c].Bounds.Transformed(item.World);
                    if (box.SqrDistance(o.Transform.Position) > 30f * 30f) continue;
                    var cell = item.Cell + c;
                    // The culled list may hold other runs of cells than the full one, so a cell is
                    // looked up by range: an item with Cell 4 and CellCount 3 covers cells 4, 5
                    // and 6.
                    Assert.True(culled.Opaque.Concat(culled.Transparent).Any(k => k.Renderer == item.Renderer && k.SubMesh == item.SubMesh
                        && (k.Clusters == null || (cell >= k.Cell && cell < k.Cell + k.CellCount))), $"{item.Renderer?.Name} cell {cell} near the camera went");
                }
        }
        finally
        {
            // Runs when an assert fails too, so later tests on the shared scene don't find this
            // camera.
            o.SetActive(false);
            town.Scene.Destroy(o);
        }
    }

    /// <summary>
    /// Sums the opaque items only; the index count divided by three gives an item's full triangle
    /// count.
    /// </summary>
    static long Triangles(DrawList list)
    {
        long n = 0;
        foreach (var i in list.Opaque) n += i.Triangles(i.Mesh.GetTriangles(i.SubMesh).Length / 3).Count;
        return n;
    }
}
