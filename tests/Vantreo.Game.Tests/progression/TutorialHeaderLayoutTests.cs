/*
 * Takes the tutorial header through one town run per window size and checks that it overlaps none
 * of the controls around it. The route goes from the street to the tuning garage, back to the
 * street and then into the store, and each place must be fully open before anything is measured.
 * Up returns a control's rectangle and throws if it is not showing, so a hidden control cannot
 * pass as uncovered. AssertClear lays out both rectangles afresh and compares them in screen
 * pixels.
 */
using System.Numerics;
using Vantreo.Engine;
using Vantreo.Game.Tests.Slice;

namespace Vantreo.Game.Tests.Progression;

/// <summary>The tutorial header laid out in the real town: under the minimap in the street, beside the store's card and
/// the tuning garage's list while those are up, and never over the controls and tabs around it.</summary>
public sealed class TutorialHeaderLayoutTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1200)]
    public void The_header_covers_neither_the_store_card_nor_the_tuning_rows_nor_the_minimap_blinkers_or_tabs(int width, int height)
    {
        var folder = DataFolder.CreateThrowaway("vantreo-tutorial-header");
        try
        {
            using var run = new TownRun(folder, tutorialDone: true);
            // The size is set before the waits, so the screens measured later are laid out for it.
            UiSystem.Get(run.host.Runtime).ScreenSize = new Vector2(width, height);
            run.Until("loaded", () => run.progress.loaded, 5f);
            run.Until("the loading screen has gone", () => !(run.gm.uIManager!.loadingScreen?.IsOpen ?? false), 30f);
            var gm = run.gm;
            var header = gm.tutorialManager!.tutorialHeader!;
            var input = gm.inputManager!;
            // The run starts with the tutorial done, so the header is switched on by hand and
            // stays independent of the tutorial's steps.
            run.Step("a step of the tutorial shows", () => header.SetActive(true));

            // in the street, on foot and then in the car
            var minimap = Up(gm.minimap!.smallMapMask!.Transform.Parent!.SceneObject);
            AssertClear(header, "the minimap", minimap);
            var car = run.GetInto("rondo");
            run.Seconds(0.5f);
            AssertClear(header, "the minimap", minimap);
            foreach (var b in new[] { input.leftBlinkerButton, input.rightBlinkerButton, input.hazardLightsButton })
                AssertClear(header, "a blinker button", Up(b));
            // Kept to prove after the garage that the header returns to exactly this place and
            // size.
            var street = Bounds(header);

            // the tuning garage: its list with every row and buy button
            var tuning = gm.VehicleTuningManager!;
            var zone = run.scene.FindComponent<GarageTrigger>(true)!.Transform;
            run.Step("drive into the tuning garage", () => car.Teleport(zone.Position + Vector3.UnitY * 0.4f, zone.EulerAngles.Y, null));
            run.Until("the garage is offered", () => gm.garageTrigger != null, 5f);
            run.Step("press the action button", () => input.ActionButton());
            run.Until("in the tuning garage", () => tuning.IsOpen && !(gm.uIManager!.loadingScreen?.IsOpen ?? false), 30f);
            run.Seconds(0.5f);
            AssertClear(header, "the tuning garage's list", Up(tuning.sidePanel));
            for (var i = 0; i < VehicleTuningManager.RowCount; i++)
            {
                // a row the car cannot take is hidden
                if (!tuning.rows[i].buyUpgradeButton!.SceneObject.ActiveInHierarchy) continue;
                // Up throws for a control that is not active, which is why hidden rows are skipped
                // first.
                AssertClear(header, $"tuning row {i}", Up(tuning.rows[i].priceText));
                AssertClear(header, $"tuning row {i}'s buy button", Up(tuning.rows[i].buyUpgradeButton));
            }
            AssertOnScreen(header, width, height);
            run.Step("leave", () => tuning.Leave());
            // The panel closing is not enough: the player's action must also be None before the
            // header is measured again.
            run.Until("back on the street", () => !tuning.IsOpen && run.player.action == Player.Action.None, 30f);
            run.Seconds(0.5f);
            Assert.Equal(street, Bounds(header));

            // the store at the home's garage, on foot: the card and the tabs
            run.Step("out of the car", () => gm.EnterExitVehicle());
            var home = run.world.Point("house_start", "spawnPoint")!.Position;
            // Picks the entrance closest to the home's spawn point; squared distances give the
            // same order as real ones.
            var entrance = run.scene.FindComponents<VehicleSelectorTrigger>(true).MinBy(e => Vector3.DistanceSquared(e.Transform.Position, home))!;
            run.Step("walk into the garage", () => gm.player!.Teleport(entrance.Transform, true));
            run.Until("the garage is offered", () => gm.vehicleSelectorTrigger == entrance, 5f);
            run.Step("press the action button", () => input.ActionButton());
            run.Until("in the store", () => run.player.action == Player.Action.VehicleManagement && !(gm.uIManager!.loadingScreen?.IsOpen ?? false), 30f);
            run.Seconds(0.5f);
            var store = gm.vehicleSelector!;
            AssertClear(header, "the store's card", Up(gm.uIManager!.vehicleStats!.mainPanel));
            AssertClear(header, "the store's own tab", Up(store.garage));
            AssertClear(header, "the store's for-sale tab", Up(store.shop));
            AssertOnScreen(header, width, height);
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }

    /// <summary>
    /// A null control, one without a UiRect and an inactive one all end in the same exception,
    /// named after the control where there is one.
    /// </summary>
    static UiRect Up(Component? c) =>
        c?.SceneObject.GetComponent<UiRect>() is { } r && r.SceneObject.ActiveInHierarchy ? r : throw new Xunit.Sdk.XunitException($"{c?.SceneObject.Name ?? "a control"} is not up");

    static UiRect Up(SceneObject? o) => Up(o?.GetComponent<UiRect>());

    /// <summary>The header on screen, laid out now (the HUD and the panels scale differently to the window, so rectangles
    /// are compared in screen pixels).</summary>
    static Rect Bounds(SceneObject header)
    {
        var r = header.GetComponent<UiRect>()!;
        UiLayout.RebuildNow(r);
        return OnScreen(r);
    }

    static Rect OnScreen(UiRect r)
    {
        // The two corners are sorted again after conversion, so the rectangle stays valid even if
        // an axis runs the other way on screen.
        var b = r.CanvasBounds;
        var a = r.Canvas!.CanvasToScreen(b.Min);
        var c = r.Canvas.CanvasToScreen(b.Max);
        return Rect.FromMinMax(Vector2.Min(a, c), Vector2.Max(a, c));
    }

    static void AssertClear(SceneObject header, string what, UiRect other)
    {
        var h = Bounds(header);
        UiLayout.RebuildNow(other);
        var o = OnScreen(other);
        var overlap = h.Intersect(o);
        // Touching edges are allowed: an intersection 40 pixels wide and 0 high passes, and only a
        // positive width together with a positive height fails.
        Assert.True(overlap.Width <= 0f || overlap.Height <= 0f, $"the tutorial header {h} covers {what} {o}");
    }

    static void AssertOnScreen(SceneObject header, int width, int height)
    {
        var h = Bounds(header);
        Assert.True(h.X >= 0f && h.XMax <= width && h.Y >= 0f && h.YMax <= height, $"the tutorial header {h} leaves the {width}×{height} screen");
        // Guards against a header that avoids its neighbours by shrinking: at 1920 pixels it must
        // keep at least 480, at 1280 at least 320.
        Assert.True(h.Width >= width * 0.25f, $"the tutorial header is squeezed to {h.Width:0} of {width} pixels");
    }
}
