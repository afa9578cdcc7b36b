/*
 * Checks the screens that replace free roaming: houses, properties and the wardrobe. Managers and
 * triggers are assigned to GameManager by hand, so no walking into zones is needed. The first test
 * calls the toggles and checks their effect at once, while the wardrobe test waits on conditions
 * because that change happens behind the loading screen.
 */
using System.Numerics;

namespace Vantreo.Game.Tests.Core;

public class PlaceTogglesTests : IDisposable
{
    /// <summary>
    /// The wardrobe test needs a real loading screen to wait on.
    /// </summary>
    readonly GameWorld w = new(withLoadingScreen: true);

    public void Dispose() => w.Dispose();

    [Fact]
    public void Houses_and_properties_share_one_screen_mode_entered_only_from_free_roaming()
    {
        var p = w.AddPlayer(Vector3.Zero);
        var managers = w.scene.CreateObject("Managers");
        var houses = managers.AddComponent<HouseManager>();
        var properties = managers.AddComponent<PropertyManager>();
        var house = managers.AddComponent<HouseTrigger>();
        var property = managers.AddComponent<PropertyTrigger>();
        w.gm.houseManager = houses;
        w.gm.propertyManager = properties;
        w.gm.houseTrigger = house;
        w.gm.propertyTrigger = property;

        w.gm.ToggleHouseManagement();
        Assert.Equal(Player.Action.PropretyManagement, p.action);
        Assert.True(houses.IsOpen);
        Assert.Equal("Open", w.sounds.lastSound);
        // the house stays the current one while its screen is open
        Assert.Same(house, w.gm.houseTrigger);
        Assert.True(house.inUse);

        // The house screen already holds the shared mode, so this toggle ends the mode instead of
        // opening properties.
        w.gm.TogglePropertyManagement();
        Assert.False(properties.IsOpen);
        Assert.Equal(Player.Action.None, p.action);
        // From None the first call enters the mode and the second leaves it, so the house ends
        // closed and its trigger released.
        w.gm.ToggleHouseManagement();
        w.gm.ToggleHouseManagement();
        Assert.False(houses.IsOpen);
        Assert.False(house.inUse);

        w.gm.TogglePropertyManagement();
        Assert.True(properties.IsOpen && property.inUse);
        Assert.Equal(Player.Action.PropretyManagement, p.action);
        w.gm.TogglePropertyManagement();
        Assert.False(properties.IsOpen || property.inUse);

        // A job is not free roaming, so the toggle must leave both the screen and the action
        // alone.
        p.action = Player.Action.Job;
        w.gm.ToggleHouseManagement();
        Assert.False(houses.IsOpen);
        Assert.Equal(Player.Action.Job, p.action);
    }

    [Fact]
    public void Character_management_runs_behind_the_loading_screen_and_rebuilds_the_look_on_leaving()
    {
        var p = w.AddPlayer(Vector3.Zero);
        var managers = w.scene.CreateObject("Managers");
        var wardrobe = managers.AddComponent<CharacterManagement>();
        var look = managers.AddComponent<CharacterSetup>();
        var spot = w.scene.CreateObject("Wardrobe").AddComponent<CharacterManagementTrigger>();
        spot.Transform.Position = new Vector3(12f, 0.05f, 3f);
        w.gm.characterManagement = wardrobe;
        w.gm.characterManagementTrigger = spot;
        p.characterSetup = look;
        w.cam.FPS = true;

        w.gm.EnterCharacterManagement();
        // The call only starts the transition; the action changes later, once the screen covers
        // the view.
        Assert.Equal(Player.Action.None, p.action);
        w.Until("the wardrobe opens behind the screen", () => wardrobe.IsOpen, 6f);
        Assert.Equal(Player.Action.CharacterManagement, p.action);
        Assert.False(w.cam.FPS);
        Assert.Equal(12f, p.Transform.Position.X, 2);
        // the spot stays the current one while its screen is open
        Assert.Same(spot, w.gm.characterManagementTrigger);

        // Leaving is asked for after the first transition has finished, so the two don't overlap.
        w.Until("the screen is gone", () => !w.ui.loadingScreen!.IsOpen, 2f);
        w.gm.EnterCharacterManagement();
        w.Until("back in the town", () => p.action == Player.Action.None, 2f);
        Assert.False(wardrobe.IsOpen);
        // One rebuild for the whole visit: entering must not trigger one too.
        Assert.Equal(1, look.combines);
    }
}
