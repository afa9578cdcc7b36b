/*
 * Walks through the town's menu in one long test, where each step starts from the state the last
 * one left. It goes from the HUD to the menu, into the settings and back, out to the HUD, and into
 * the menu again by its button.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Slice;

public class TownMenuTests
{
    [Fact]
    public void In_the_town_Esc_opens_the_menu_over_a_held_player_the_settings_save_on_closing_and_the_hud_shows_clock_and_balance()
    {
        var folder = DataFolder.CreateThrowaway("vantreo-town-menu");
        try
        {
            // Declared inside the try block, so the run is disposed before the finally block
            // deletes its folder.
            using var run = new TownRun(folder, tutorialDone: true);
            var ui = run.gm.uIManager!;
            run.Until("the loading screen is gone", () => run.progress.loaded && !ui.loadingScreen!.IsOpen, 25f);
            run.Seconds(0.4f);
            Assert.True(ui.mainCanvas!.ActiveSelf);
            Assert.Equal(KestButtonState.Normal, ui.menuButton!.State);
            var hud = ui.textManager!.moneyAndTimeText!.Text;
            Assert.StartsWith("<size=%50>", hud);
            Assert.EndsWith("<sprite name=money>3.621", hud);

            run.Step("Esc", () => run.Input.TapKey(Key.Escape));
            run.Seconds(0.4f);
            Assert.True(ui.menuPanel!.IsOpen);
            Assert.False(ui.mainCanvas.ActiveSelf, "the HUD hides under the menu");
            // Taken with the menu already open, so any later movement would come from the held
            // key.
            var at = run.player.Transform.Position;
            run.Hold(Key.W, 1f);
            Assert.True(Vector3.Distance(at, run.player.Transform.Position) < 0.05f, "the walking keys do not walk the avatar behind the menu");

            // the settings from the menu: a change, then Esc back to the menu, which saves
            // the start saved the new day's mission already: that save is put aside so the one on closing shows
            var save = Path.Combine(folder, "save.pmd");
            // File.Delete does not throw when the file is missing, so this works whether or not
            // the start has saved.
            File.Delete(save);
            ui.ToggleSettings();
            run.Seconds(0.4f);
            run.menu.qualityButons[3].Tap();
            // Esc closes one layer at a time: this press leaves the settings for the menu, and the
            // next leaves the menu for the HUD.
            run.Step("Esc", () => run.Input.TapKey(Key.Escape));
            run.Seconds(0.4f);
            Assert.False(ui.settingsPanel!.IsOpen);
            Assert.True(ui.menuPanel.IsOpen);
            Assert.True(File.Exists(save), "closing the settings saved the game");

            run.Step("Esc", () => run.Input.TapKey(Key.Escape));
            run.Seconds(0.4f);
            Assert.False(ui.menuPanel.IsOpen);
            Assert.True(ui.mainCanvas.ActiveSelf);
            Assert.True(ui.uiIsClose);

            // the menu button on the HUD opens it as well
            ui.menuButton.Tap();
            run.Seconds(0.4f);
            Assert.True(ui.menuPanel.IsOpen);
        }
        finally { Directory.Delete(folder, true); }
    }
}
