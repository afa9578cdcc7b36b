using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Tests.Slice;

namespace Vantreo.Game.Tests.Ui;

/// <summary>The sliding notice in its place in the real town, on foot, at the wheel and over a screen: it covers neither
/// the balance it so often reports on nor any button the player may reach for while it shows.</summary>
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
            var gm = run.gm;
            var pop = gm.uIManager!.popNotification!;
            var clock = gm.uIManager.textManager!.moneyAndTimeText!.Transform.Parent!.SceneObject.GetComponent<UiRect>()!;

            Notice(run, pop, PopNotification.Shown);
            var onFoot = Covered(run, pop, [clock], width, height);
            run.GetInto("rondo");
            run.Seconds(0.5f);
            Notice(run, pop, PopNotification.Shown);
            var driving = Covered(run, pop, [clock], width, height);

            // a screen over the HUD: the notice of what was just paid shows beside the screen's own buttons
            run.Step("out of the car", () => gm.EnterExitVehicle());
            var home = gm.gameJobs!.houses.First(h => h.owned);
            run.Step("walk into the home", () => run.player.Teleport(home.Transform, true));
            run.Until("the home is offered", () => gm.houseTrigger == home, 3f);
            run.Step("press the action button", () => gm.inputManager!.ActionButton());
            var screen = gm.houseManager!;
            run.Until("the house screen", () => screen.IsOpen, 3f);
            Notice(run, pop, PopNotification.ShownOverScreens);
            var buttons = new[] { screen.buy, screen.sell, screen.setHome, screen.rentHome, screen.unRentHome, screen.close }
                .Where(b => b != null && b.SceneObject.ActiveInHierarchy).Select(b => b!.SceneObject.GetComponent<UiRect>()!);
            var overScreen = Covered(run, pop, buttons, width, height, hud: false);
            Assert.True(onFoot.Count == 0 && driving.Count == 0 && overScreen.Count == 0,
                $"at {width}×{height} the notice covers, on foot: {string.Join(", ", onFoot)}; at the wheel: {string.Join(", ", driving)}; over the house screen: {string.Join(", ", overScreen)}");
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }

    // a notice through the game's own routine, watched until one has slid into the place it should (the town's own
    // notices of the start may be queued before it)
    static void Notice(TownRun run, PopNotification pop, Vector2 place)
    {
        run.Step("a notice", () => pop.AddNotification(null, "Daily gift is available!"));
        run.Until("a notice is in its place", () => pop.IsOpen && pop.rectTransform!.AnchoredPosition == place, 40f);
    }

    static List<string> Covered(TownRun run, PopNotification pop, IEnumerable<UiRect> also, int width, int height, bool hud = true)
    {
        var notice = pop.rectTransform!;
        UiLayout.RebuildNow(notice);
        var n = OnScreen(notice);
        Assert.True(n.X >= 0f && n.XMax <= width + 0.5f && n.Y >= 0f && n.YMax <= height, $"the notice {n} leaves the {width}×{height} screen");
        var controls = also;
        if (hud)
        {
            // the markers over places follow the view about the screen: they pass under anything
            var markers = run.gm.minimap!.icons.Select(i => i.obj).ToHashSet();
            controls = run.scene.FindComponents<KestButton>(true).Select(b => b.SceneObject)
                .Concat(run.scene.FindComponents<UiSelectable>(true).Select(s => s.SceneObject))
                .Where(o => o.ActiveInHierarchy && !o.Transform.IsChildOf(pop.Transform) && !markers.Contains(o))
                .Select(o => o.GetComponent<UiRect>()).OfType<UiRect>()
                .Where(r => r.SceneObject.GetComponentInParent<Canvas>() is { } c && c.SceneObject.ActiveInHierarchy && Visible(r))
                .Concat(also)
                // the action button comes and goes with what the player stands at: it counts wherever it is
                .Append(run.gm.inputManager!.actionButton!.SceneObject.GetComponent<UiRect>()!);
        }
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
