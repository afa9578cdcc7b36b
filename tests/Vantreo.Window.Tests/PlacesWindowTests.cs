/*
 * Drives two place scenes with real mouse and key input, then checks the outcome in the save file.
 * Each test writes the offline setting, starts a display and the game, and takes a starting figure
 * from a log line that also signals the scene is ready. From there each input is followed by a
 * wait for a frame whose sampled pixels show the expected screen. The save is decoded only after
 * the window is closed and the process has exited with code 0.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Vantreo.Game;

namespace Vantreo.Window.Tests;

/// <summary>
/// A house and a gas station played in the real window with the mouse and the keys: a house bought, let, taken back
/// and made the home through its screen, then a refill at the pumps. The game starts at the place
/// (<c>--dev --scene town-house</c> / <c>town-station</c>); what the player did is read back from the saved game.
/// </summary>
public sealed class PlacesWindowTests
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "vantreo-places-" + Guid.NewGuid().ToString("N"));

    // where the house screen's buttons and the dialog's confirm button sit in a 1280×720 window
    static readonly (int X, int Y) Left = (420, 560), Middle = (640, 560), Right = (860, 560), Close = (920, 152), DialogYes = (773, 490);

    [PlaythroughFact]
    public void A_house_is_bought_let_taken_back_and_made_home_through_its_screen()
    {
        var data = Path.Combine(dir, "house");
        Directory.CreateDirectory(data);
        PlaysOffline(data);
        using var x = VirtualDisplay.Start();
        // Declared outside the using block because the starting sum is compared with the saved
        // money after the game has gone.
        int wallet;
        using (var game = x.StartGame(data, "--dev", "--scene", "town-house"))
        {
            var window = x.FindWindow();
            var line = WaitForLog(data, "Place preview: in front of", 120);
            wallet = int.Parse(Regex.Match(line, @"with (\d+) in the wallet").Groups[1].Value, CultureInfo.InvariantCulture);
            Thread.Sleep(1500);

            x.Xdo("key", "g");
            // The number of blue buttons tells the house's state: left alone before buying, all
            // three once owned, right alone while let. Left alone returns when the house is the
            // home, so that last check has meaning only after the three-button state before it.
            x.WaitFor(dir, window, p => IsButton(p, Left) && !IsButton(p, Middle), 10, "screen", "the house screen with its buy button after the action key");
            Click(x, Left);
            x.WaitFor(dir, window, p => IsConfirm(p), 10, "buy-dialog", "the question whether to buy");
            x.Xdo("key", "Return");
            x.WaitFor(dir, window, p => IsButton(p, Left) && IsButton(p, Middle) && IsButton(p, Right), 10, "bought", "sell, set home and rent once the house is bought");

            Click(x, Right);
            x.WaitFor(dir, window, p => IsConfirm(p), 10, "rent-dialog", "the question whether to let the house");
            x.Xdo("key", "Return");
            x.WaitFor(dir, window, p => IsButton(p, Right) && !IsButton(p, Middle) && !IsButton(p, Left), 10, "let", "only stop renting while the house is let");
            // let for a while: the game clock runs a game minute in about a second
            Thread.Sleep(4000);
            Click(x, Right);
            x.WaitFor(dir, window, p => IsConfirm(p), 10, "stop-dialog", "the question whether to stop renting");
            x.Xdo("key", "Return");
            x.WaitFor(dir, window, p => IsButton(p, Left) && IsButton(p, Middle) && IsButton(p, Right), 10, "back", "sell, set home and rent once the letting stopped");

            // Setting the home asks no question, so unlike the other actions no Return key follows
            // the click.
            Click(x, Middle);
            x.WaitFor(dir, window, p => IsButton(p, Left) && !IsButton(p, Middle) && !IsButton(p, Right), 10, "home", "only sell once the house is the home");
            Click(x, Close);
            Thread.Sleep(1000);
            x.Close(window);
            AssertQuits(game, data);
        }

        var state = SaveFormat.Decode(File.ReadAllBytes(Path.Combine(data, "save.pmd")));
        // Looks up an entity by its id in the decoded save and takes its HouseInfo part, failing
        // the test if that has another type.
        HouseInfo.SaveData House(string id) => Assert.IsType<HouseInfo.SaveData>(Assert.IsAssignableFrom<IDictionary<string, object>>(state[id])["HouseInfo"]);
        var bought = House("house_orchard");
        Assert.True(bought.owned, "the house bought through the screen is not owned in the saved game");
        Assert.True(bought.home, "the house set as home is not the home in the saved game");
        Assert.False(bought.rented);
        Assert.False(House("house_start").home, "the old home is still the home");
        // With 200000 in the wallet at the start and 50120 saved, the difference checked below is
        // 50120 - 50000 = 120. The lower bound of 1 makes the test fail if the letting paid
        // nothing.
        var stats = Assert.IsType<PlayerStatistics.SaveData>(Assert.IsAssignableFrom<IDictionary<string, object>>(state["GameManager"])["PlayerStatistics"]);
        // the wallet less the 150.000 price, plus what a few game minutes of letting paid
        Assert.InRange(stats.money - (wallet - 150000), 1, 2000);
        // Reached only when every check passed, so a failed run keeps its screenshots, log and
        // save for inspection.
        Directory.Delete(dir, true);
    }

    [PlaythroughFact]
    public void A_refill_at_the_pumps_fills_the_tank()
    {
        var data = Path.Combine(dir, "station");
        Directory.CreateDirectory(data);
        PlaysOffline(data);
        using var x = VirtualDisplay.Start();
        float capacity;
        using (var game = x.StartGame(data, "--dev", "--scene", "town-station"))
        {
            var window = x.FindWindow();
            var line = WaitForLog(data, "Place preview: at the pumps", 120);
            // The log line gives the tank's capacity as whole digits, so "of 60 in the tank"
            // yields 60.
            capacity = float.Parse(Regex.Match(line, @"of (\d+) in the tank").Groups[1].Value, CultureInfo.InvariantCulture);
            Thread.Sleep(1500);
            x.Xdo("key", "g");
            x.WaitFor(dir, window, p => IsConfirm(p), 10, "refill-dialog", "the refill question after the action key at the pumps");
            x.Xdo("key", "Return");
            x.WaitFor(dir, window, p => !IsConfirm(p), 10, "refilled", "the dialog to go once answered");
            Thread.Sleep(1000);
            x.Close(window);
            AssertQuits(game, data);
        }
        var state = SaveFormat.Decode(File.ReadAllBytes(Path.Combine(data, "save.pmd")));
        var stats = Assert.IsType<PlayerStatistics.SaveData>(Assert.IsAssignableFrom<IDictionary<string, object>>(state["GameManager"])["PlayerStatistics"]);
        Assert.Equal(1, stats.refill);
        // Gathers the fuel of the owned vehicles; entities without vehicle data become null and
        // are dropped by OfType. The check below passes when one of them holds the full capacity.
        var tanks = state.Values.OfType<IDictionary<string, object>>().Select(e => e.TryGetValue("VehicleInfo", out var v) ? v as VehicleInfo.SaveData : null)
            .OfType<VehicleInfo.SaveData>().Where(v => v.owned).Select(v => v.fuel).ToList();
        Assert.Contains((int)MathF.Truncate(capacity), tanks);
        Directory.Delete(dir, true);
    }

    /// <summary>A player who chose to play offline: no sign-in is asked.</summary>
    static void PlaysOffline(string data) => File.WriteAllText(Path.Combine(data, "settings.cfg"), "Offline=1\n");

    /// <summary>
    /// Moves first and clicks after a pause, so the game has time to register the pointer at its
    /// new place before the press arrives.
    /// </summary>
    static void Click(VirtualDisplay x, (int X, int Y) at)
    {
        x.Xdo("mousemove", at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(300);
        x.Xdo("click", "1");
    }

    // the screen's blue buttons, and the dialog's orange confirm button
    static bool IsButton(Picture p, (int X, int Y) at)
    {
        // Samples a point off the button's centre: for Left at (420, 560) that is (340, 540).
        var c = p.Pixel(at.X - 80, at.Y - 20);
        // Blue must lead green by more than 50: (40, 110, 220) counts as a button, (40, 180, 220)
        // does not.
        return c.B > 150 && c.R < 80 && c.B > c.G + 50;
    }

    static bool IsConfirm(Picture p)
    {
        // The sampled point is (673, 470), up and left of where the confirm button is centred.
        var c = p.Pixel(DialogYes.X - 100, DialogYes.Y - 20);
        // Strong red, middling green and little blue: (230, 90, 30) passes, while a yellower (230,
        // 150, 30) fails on green.
        return c.R > 170 && c.G is > 50 and < 120 && c.B < 60;
    }

    /// <summary>
    /// Rereads the whole log every half second and returns the first full line containing the text,
    /// so the caller can pick numbers out of it. On timeout the test fails with the log in its
    /// message.
    /// </summary>
    string WaitForLog(string data, string text, int seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            var line = Log(data).Split('\n').FirstOrDefault(l => l.Contains(text));
            if (line != null) return line;
            Thread.Sleep(500);
        }
        Assert.Fail($"the set-up never said \"{text}\" within {seconds} s; log: {Log(data)}");
        // Not reached, since Assert.Fail throws; the compiler still needs a return here.
        return "";
    }

    static void AssertQuits(Process game, string data)
    {
        if (!game.WaitForExit(60_000))
        {
            // Killed before failing, so the game and its children do not outlive the test.
            game.Kill(true);
            Assert.Fail("the game did not quit within 60 s of its close button");
        }
        // The timed wait can return before the redirected output has been fully handled; this
        // overload also waits for that.
        game.WaitForExit();
        Assert.True(game.ExitCode == 0, $"the game quit with code {game.ExitCode}; log: {Log(data)}");
    }

    static string Log(string data)
    {
        var f = Path.Combine(data, "GameLog.txt");
        // Until the game has created its log this gives an empty text, which lets WaitForLog keep
        // polling.
        if (!File.Exists(f)) return "";
        // The wide sharing flags allow reading while the game still has the file open for writing.
        using var s = new FileStream(f, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }
}
