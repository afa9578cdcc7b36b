using Vantreo.Engine;
using Vantreo.Game.Tests.Slice;

namespace Vantreo.Game.Tests.Ui;

/// <summary>The town's interface as built: every picture, text and button can be laid out, drawn and clicked.</summary>
public sealed class InterfaceTreeTests
{
    /// <summary>The layout walks down from a canvas through rectangles only: an object on the way without one (and without
    /// a UI part that would get one) hides everything under it, for good.</summary>
    [Fact]
    public void Every_graphic_and_button_in_the_town_hangs_from_its_canvas_by_rectangles()
    {
        var folder = DataFolder.CreateThrowaway("vantreo-ui-tree");
        try
        {
            using var run = new TownRun(folder, tutorialDone: true);
            var cut = new SortedSet<string>();
            var leaves = run.scene.FindComponents<UiGraphic>(true).Select(g => g.SceneObject)
                .Concat(run.scene.FindComponents<KestButton>(true).Select(b => b.SceneObject));
            foreach (var o in leaves)
            {
                for (var t = o.Transform.Parent; t != null; t = t.Parent)
                {
                    var above = t.SceneObject;
                    if (above.GetComponent<Canvas>() != null) break;
                    if (above.GetComponent<UiRect>() == null && !HasUiPart(above)) { cut.Add(PathOf(above.Transform)); break; }
                }
            }
            Assert.True(cut.Count == 0, "the layout stops at: " + string.Join(", ", cut));
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }

    static bool HasUiPart(SceneObject o) =>
        o.GetComponent<UiGraphic>() != null || o.GetComponent<UiSelectable>() != null || o.GetComponent<UiLayoutGroup>() != null
        || o.GetComponent<UiScrollView>() != null || o.GetComponent<UiMask>() != null || o.GetComponent<CanvasGroup>() != null
        || o.GetComponent<UiContentSizeFitter>() != null;

    static string PathOf(Transform t) => t.Parent == null ? t.SceneObject.Name : PathOf(t.Parent) + "/" + t.SceneObject.Name;
}
