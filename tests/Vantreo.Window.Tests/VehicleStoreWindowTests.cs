using System.Diagnostics;
using Vantreo.Game;

namespace Vantreo.Window.Tests;

/// <summary>
/// Buys a car in the vehicle store the way a player does, in the real window: on foot in the home's garage, the action
/// key opens the store, mouse clicks pick the for-sale tab, a car and its price, Enter confirms the dialog, and a
/// click on Drive leaves the store at the wheel of the new car. Pictures of every step stay in the run's folder.
/// </summary>
public sealed class VehicleStoreWindowTests
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "vantreo-store-window-" + Guid.NewGuid().ToString("N"));

    // where the screen's buttons sit in a 1280 × 720 window (the interface is laid out on 1920 × 1080)
    const int ForSaleX = 747, TabsY = 63;
    const int RowY = 617;
    const int Button2X = 301, CardButtonsY = 500;

    [PlaythroughFact]
    public void A_car_bought_with_mouse_and_keys_is_driven_out_of_the_store()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        using var x = VirtualDisplay.Start();
        using var game = x.StartGame(data, "--scene", "town-store-entrance");
        var window = x.FindWindow();
        x.Xdo("mousemove", "640", "700");
        var street = x.WaitFor(dir, window, IsTown, 120, "street", "the town with its HUD after the loading screen");
        Thread.Sleep(2000);

        x.Xdo("key", "g");
        var store = x.WaitFor(dir, window, IsStore, 30, "store", "the store's card after the action key");
        Thread.Sleep(1500);
        x.Shot(window).Keep(dir, "store-own");

        Click(x, ForSaleX, TabsY);
        Thread.Sleep(800);
        var forSale = x.Shot(window).Keep(dir, "store-for-sale");
        Assert.True(forSale.ChangedFrom(store) > 0.01, $"the for-sale tab showed nothing new; see {dir}");

        // the fourth car of the row, the Ridgeback
        Click(x, RowX(ForSaleAtHome, 3), RowY);
        Thread.Sleep(800);
        x.Shot(window).Keep(dir, "store-chosen");
        Click(x, Button2X, CardButtonsY);
        Thread.Sleep(1200);
        var dialog = x.Shot(window).Keep(dir, "store-dialog");
        x.Xdo("key", "Return");
        Thread.Sleep(1500);
        var bought = x.Shot(window).Keep(dir, "store-bought");
        Assert.True(bought.ChangedFrom(dialog) > 0.02, $"confirming the purchase changed nothing on screen; see {dir}");

        Click(x, Button2X, CardButtonsY);
        var driving = x.WaitFor(dir, window, p => IsTown(p) && !IsStore(p), 30, "driving", "the street again after Drive");
        Thread.Sleep(2500);
        x.Shot(window).Keep(dir, "driving");
        x.Xdo("keydown", "w");
        Thread.Sleep(1500);
        x.Xdo("keyup", "w");
        Thread.Sleep(500);
        var away = x.Shot(window).Keep(dir, "driven-away");
        Assert.True(away.ChangedFrom(driving) > 0.05, $"holding W in the bought car barely changed the view; see {dir}");
        Assert.True(away.ChangedFrom(street) > 0.05);

        x.Close(window);
        if (!game.WaitForExit(60_000)) game.Kill(true);
        // the purchase was saved: the Ridgeback is the player's in the saved game
        var state = SaveFormat.Decode(File.ReadAllBytes(Path.Combine(data, "save.pmd")));
        var entity = Assert.IsAssignableFrom<IDictionary<string, object>>(state[TownGameSetup.VehicleIdPrefix + "ridgeback"]);
        Assert.True(Assert.IsType<VehicleInfo.SaveData>(entity[nameof(VehicleInfo)]).owned, "the bought car is not owned in the saved game");
        if (Environment.GetEnvironmentVariable("VANTREO_KEEP_SHOTS") == null) Directory.Delete(dir, true);
    }

    /// <summary>Cars for sale at a house garage in a new game: every one but the start car and the utility vehicles.</summary>
    const int ForSaleAtHome = 10;

    // the row is centred: buttons 150 wide with 12 between them on the 1920-wide layout
    static int RowX(int shown, int i)
    {
        var width = shown * 150f + (shown - 1) * 12f;
        return (int)((960f - width / 2f + 75f + i * 162f) * 2f / 3f);
    }

    static void Click(VirtualDisplay x, int px, int py)
    {
        x.Xdo("mousemove", px.ToString(), py.ToString());
        Thread.Sleep(250);
        x.Xdo("click", "1");
    }

    // the HUD: the map and menu buttons up top
    static bool IsTown(Picture p) => IsLightGrey(p.Pixel(1216, 63));

    // the store: the card's dark panel down the left side, where the minimap and the street were
    static bool IsStore(Picture p)
    {
        var a = p.Pixel(35, 110);
        var b = p.Pixel(380, 560);
        return Dark(a) && Dark(b);
    }

    static bool Dark((byte R, byte G, byte B) c) => c.R < 45 && c.G < 50 && c.B < 60;

    static bool IsLightGrey((byte R, byte G, byte B) c) =>
        c.R > 200 && c.G > 200 && c.B > 200 && Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) < 16;
}
