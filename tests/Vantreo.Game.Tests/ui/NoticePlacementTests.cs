using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Tests.Slice;

namespace Vantreo.Game.Tests.Ui;

/// <summary>The sliding notice in its place in the real town, on foot and at the wheel: it covers neither the balance it
/// so often reports on nor any button the player may reach for while it shows.</summary>
public sealed class NoticePlacementTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1920, 1200)]
    [InlineData(2560, 1080)]
    public void A_notice_in_its_place_leaves_the_clock_the_balance_and_every_button_clear(int width, int height)
    {
        var folder = DataFolder.CreateThrowaway("vantreo-notice-place");
        try
        {
            using var run = new TownRun(folder, tutorialDone: true);
            UiSystem.Get(run.host.Runtime).ScreenSize = new Vector2(width, height);
            run.Until("loaded", () => run.progress.loaded, 5f);
            run.Until("the loading screen has gone", () => !(run.gm.uIManager!.loadingScreen?.IsOpen ?? false), 30f);
            var pop = run.gm.uIManager!.popNotification!;
            run.Step("a notice in its place", () =>
            {
                pop.Open();
                pop.rectTransform!.AnchoredPosition = PopNotification.Shown;
            });
            var clock = run.gm.uIManager!.textManager!.moneyAndTimeText!.Transform.Parent!.SceneObject.GetComponent<UiRect>()!;

            var onFoot = Covered(run, pop, clock, width, height);
            run.GetInto("rondo");
            run.Step("the notice again", () => { pop.Open(); pop.rectTransform!.AnchoredPosition = PopNotification.Shown; });
            run.Seconds(0.5f);
            var driving = Covered(run, pop, clock, width, height);
            Assert.True(onFoot.Count == 0 && driving.Count == 0,
                $"at {width}×{height} the notice covers, on foot: {string.Join(", ", onFoot)}; at the wheel: {string.Join(", ", driving)}");
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }

    static List<string> Covered(TownRun run, PopNotification pop, UiRect clock, int width, int height)
    {
        var notice = pop.rectTransform!;
        UiLayout.RebuildNow(notice);
        var n = OnScreen(notice);
        Assert.True(n.X >= 0f && n.XMax <= width + 0.5f && n.Y >= 0f && n.YMax <= height, $"the notice {n} leaves the {width}×{height} screen");
        // the markers over places follow the view about the screen: they pass under anything
        var markers = run.gm.minimap!.icons.Select(i => i.obj).ToHashSet();
        var controls = run.scene.FindComponents<KestButton>(true).Select(b => b.SceneObject)
            .Concat(run.scene.FindComponents<UiSelectable>(true).Select(s => s.SceneObject))
            .Where(o => o.ActiveInHierarchy && !o.Transform.IsChildOf(pop.Transform) && !markers.Contains(o))
            .Select(o => o.GetComponent<UiRect>()).OfType<UiRect>()
            .Where(r => r.SceneObject.GetComponentInParent<Canvas>() is { } c && c.SceneObject.ActiveInHierarchy && Visible(r))
            .Append(clock)
            // the action button comes and goes with what the player stands at: it counts wherever it is
            .Append(run.gm.inputManager!.actionButton!.SceneObject.GetComponent<UiRect>()!);
        var covered = new List<string>();
        foreach (var r in controls)
        {
            UiLayout.RebuildNow(r);
            var o = OnScreen(r);
            var overlap = n.Intersect(o);
            if (overlap.Width > 1f && overlap.Height > 1f) covered.Add($"{r.SceneObject.Name} {o}");
        }
        return covered;
    }

    // a control under a hidden panel (a group faded out) is not there for the player
    static bool Visible(UiRect r)
    {
        for (var t = r.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { } g && g.Alpha <= 0.01f) return false;
        return true;
    }

    static Rect OnScreen(UiRect r)
    {
        var b = r.CanvasBounds;
        var a = r.Canvas!.CanvasToScreen(b.Min);
        var c = r.Canvas.CanvasToScreen(b.Max);
        return Rect.FromMinMax(Vector2.Min(a, c), Vector2.Max(a, c));
    }
}
