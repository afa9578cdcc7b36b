using System.Numerics;
using Vantreo.Game;

namespace Vantreo.Window.Tests;

/// <summary>
/// The whole tutorial played in the real window by keys and mouse only: a new game from the welcome to the second
/// house let, travelling by the big map's fast travel and driving the race and the courier round by W A S D. The
/// developer's telemetry of a <c>--dev</c> run tells where the car is and where the controls sit on screen; every
/// press still goes through xdotool. Set VANTREO_TUTORIAL_PICTURES to a folder to keep a picture of each step there.
/// </summary>
public sealed class TutorialWindowTests
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "vantreo-tutorial-window-" + Guid.NewGuid().ToString("N"));

    [PlaythroughFact]
    public void A_new_player_plays_from_the_welcome_through_the_race_and_the_tuning_shop_by_keys_and_mouse()
    {
        using var x = VirtualDisplay.Start();
        var (game, p) = Start(x, "town");
        ToTheRefill(p);
        p.Until("the refill asked for", t => t.Step == 7 && t.Dialog == "Refill", 30);
        Quit(x, game, p);
        Directory.Delete(dir, true);
    }

    [PlaythroughFact]
    public void From_the_refill_on_a_player_fetches_the_van_does_the_job_buys_and_lets_the_house_and_the_save_holds_it()
    {
        // the tutorial played by the developers' script up to the refill (the part before is the test above)
        using var x = VirtualDisplay.Start();
        var (game, p) = Start(x, "town-tutorial-07");
        p.Until("the tutorial at the refill", t => t.Step == 7, 240);
        FromTheRefill(p);
        Quit(x, game, p);
        AssertSaved();
        Directory.Delete(dir, true);
    }

    /// <summary>The whole tutorial in one go, for its pictures (about ten minutes): only when VANTREO_TUTORIAL_PICTURES names a folder.</summary>
    [WholeTutorialFact]
    public void The_whole_tutorial_in_one_go_for_its_pictures()
    {
        using var x = VirtualDisplay.Start();
        var (game, p) = Start(x, "town");
        ToTheRefill(p);
        FromTheRefill(p);
        Quit(x, game, p);
        AssertSaved();
        Directory.Delete(dir, true);
    }

    public const string PicturesVariable = "VANTREO_TUTORIAL_PICTURES";

    string Data => Path.Combine(dir, "data");

    (System.Diagnostics.Process, TutorialWindowPlayer) Start(VirtualDisplay x, string scene)
    {
        Directory.CreateDirectory(Data);
        var pictures = Environment.GetEnvironmentVariable(PicturesVariable);
        var game = x.StartGame(Data, "--dev", "--scene", scene, "--tutorial", "--quality", "0");
        var window = x.FindWindow();
        x.Xdo("mousemove", "640", "700");
        return (game, new TutorialWindowPlayer(x, window, Data, dir, string.IsNullOrEmpty(pictures) ? null : Path.GetFullPath(pictures)));
    }

    static void Quit(VirtualDisplay x, System.Diagnostics.Process game, TutorialWindowPlayer p)
    {
        x.Close(p.Window);
        if (!game.WaitForExit(60_000)) Assert.Fail("the game did not quit within 60 s of its close button");
        Assert.Equal(0, game.ExitCode);
    }

    /// <summary>The save: the tutorial done, the second house owned and let.</summary>
    void AssertSaved()
    {
        var state = SaveFormat.Decode(File.ReadAllBytes(Path.Combine(Data, "save.pmd")));
        var gm = Assert.IsAssignableFrom<IDictionary<string, object>>(state["GameManager"]);
        Assert.True(Assert.IsType<PlayerStatistics.SaveData>(gm["PlayerStatistics"]).tutorial, "the save does not have the tutorial done");
        var house = Assert.IsType<HouseInfo.SaveData>(Assert.IsAssignableFrom<IDictionary<string, object>>(state["house_orchard"])["HouseInfo"]);
        Assert.True(house.owned && house.rented, $"the second house is saved owned={house.owned} rented={house.rented}");
    }

    /// <summary>Steps 0 to 6, from the welcome to leaving the tuning shop with the refill asked for.</summary>
    static void ToTheRefill(TutorialWindowPlayer p)
    {
        // the welcome, then 0: on foot to the garage in front of the house
        p.Until("the tutorial under way", t => t.Tutorial && !t.Loading, 180);
        p.Confirm(TutorialManager.WelcomeTitle, "welcome");
        var home = p.Read().Place("home");
        p.WalkTo(home, 1.5f, "the home garage", t => t.Has("actionButton") && t.Offers("store"));
        Thread.Sleep(500);
        p.Keep("step0-garage-action");
        p.Click("highlight", "the framed action button at the garage", t => t.Dialog == "Garage" || t.Step == 1, 30);

        // 1: the car out of the garage
        p.Confirm("Garage");
        p.Until("the store's Drive framed", t => t.Step == 1 && t.Has("highlight") && !t.Loading, 60);
        Thread.Sleep(800);
        p.Keep("step1-store-drive");
        p.Click("highlight", "the framed Drive button", t => t.InVehicle && t.Step == 2, 60);

        // 2: to the race and into it
        p.Confirm("First race", "step2-first-race");
        p.FastTravel("race", "step2-big-map-race");
        DriveInto(p, "race", "the race", t => t.Has("actionButton") && t.Offers("race"));
        p.Stop();
        Thread.Sleep(600);
        p.Keep("step2-race-offered");
        p.Click("highlight", "the framed action button at the race", t => t.EventPrep, 30);
        Thread.Sleep(800);
        p.Keep("step2-race-start");
        p.Click("highlight", "the framed START", t => !t.EventPrep && t.Step == 3, 30);

        // 3: the race, driven gate to gate along its line
        p.Until("the race under way", t => t.HasGate, 60);
        var raced = false;
        p.Drive(t => t.HasGate ? RaceRoute(t) : null, "the race's finish", t =>
        {
            if (!raced && t.HasGate && t.GateIndex >= 1)
            {
                raced = true;
                p.Keep("step3-racing");
            }
            return t.EventOver;
        }, cruise: 90f, seconds: 300, stopAt: 0f);
        p.Until("the results' close framed", t => t.Has("highlight"), 30);
        Thread.Sleep(800);
        p.Keep("step3-results");
        p.Click("highlight", "the results' framed close button", t => t.Step == 4, 60);

        // 4-6: the tuning shop, the first NOS stage, out again
        p.Confirm("Upgrade the vehicle", "step4-upgrade");
        p.Click("highlight", "the framed map button", t => t.BigMap, 20);
        p.FastTravel("shop", "step4-big-map-shop");
        DriveInto(p, "shop", "the tuning shop", t => t.Has("actionButton") && t.Offers("shop"));
        p.Stop();
        Thread.Sleep(500);
        p.Keep("step4-shop-action");
        p.Click("highlight", "the framed action button at the tuning shop", t => t.Step == 5 && t.Tuning && !t.Loading, 60);
        p.Until("the NOS stage framed", t => t.Has("highlight"), 30);
        Thread.Sleep(800);
        p.Keep("step5-nos");
        p.Click("highlight", "the framed NOS stage", t => t.Step == 6 || t.Dialog != null, 30);
        if (p.Read().Dialog is { } asked && p.Read().Step == 5) p.Confirm(asked);
        p.Until("the NOS fitted", t => t.Step == 6 && t.Nos >= 1, 30);
        Thread.Sleep(600);
        p.Keep("step6-leave");
        p.Click("highlight", "the framed action button to leave", t => t.Step == 7 && !t.Tuning, 60);

        // 7: the gas station
    }

    /// <summary>Steps 7 to 16 and the end, from the refill dialog on.</summary>
    static void FromTheRefill(TutorialWindowPlayer p)
    {
        // the developers' script may have answered it already
        if (p.Read().Step == 7) p.ConfirmIfShown("Refill", 8, "step7-refill");
        p.FastTravel("station");
        DriveInto(p, "station", "the gas station", t => t.Has("actionButton") && t.Offers("station"));
        p.Stop();
        Thread.Sleep(500);
        p.Keep("step7-pumps");
        p.Click("highlight", "the framed refill button", t => t.Dialog == "Gas station", 30);
        p.Confirm("Gas station", "step7-gas-station-yes");
        p.Until("the refill counted", t => t.Step == 8 && t.Refill > 0, 30);

        // 8-10: the utility garage, out of the car, the van
        p.Confirm("Earn some money", "step8-earn-money");
        p.FastTravel("utility");
        DriveInto(p, "utility", "the utility garage", t => t.Step == 9);
        p.Stop();
        Thread.Sleep(500);
        p.Keep("step9-get-out");
        p.Click("highlight", "the framed get-out button", t => !t.InVehicle && t.Step == 10, 30);
        p.Confirm("Utility garage", "step10-utility-garage");
        p.WalkTo(p.Read().Place("utilityEntrance"), 1.5f, "the utility garage's entrance", t => t.Has("actionButton") && t.Offers("store"));
        p.Click("highlight", "the framed action button at the utility garage", t => t.Action == "VehicleManagement" && !t.Loading, 30);
        p.Until("the van's Drive framed", t => t.Has("highlight") && !t.Loading, 60);
        Thread.Sleep(800);
        p.Keep("step10-van-drive");
        p.Click("highlight", "the framed Drive button for the van", t => t.InVehicle && t.Step == 11, 60);

        // 11-13: the courier job on its tutorial round
        p.Confirm("Job", "step11-job");
        p.FastTravel("job");
        DriveInto(p, "job", "the courier job", t => t.Step == 12 && t.Has("actionButton"));
        p.Stop();
        Thread.Sleep(500);
        p.Keep("step12-job-offered");
        p.Click("highlight", "the framed action button at the job", t => t.EventPrep, 30);
        Thread.Sleep(800);
        p.Keep("step12-job-start");
        p.Click("highlight", "the framed START of the job", t => t.Step == 13, 30);
        var shown = false;
        p.Drive(t => t.HasGate ? JobRoute(t) : null, "the courier round's end", t =>
        {
            if (t.Dialog != null && t.Has("confirm"))
            {
                if (!shown)
                {
                    shown = true;
                    p.Keep("step13-job-round");
                }
                p.Confirm(t.Dialog);
            }
            return t.EventOver;
        }, cruise: 65f, seconds: 300, stopAt: 0f);
        p.Stop();
        Thread.Sleep(800);
        p.Keep("step13-job-results");
        p.Click("eventClose", "the job results' close button", t => t.Step == 14, 60);

        // 14-16: out of the van, the house for sale bought and let
        p.Stop();
        p.Until("the get-out button framed", t => t.Step == 14 && t.Has("highlight"), 30);
        Thread.Sleep(500);
        p.Keep("step14-get-out");
        p.Click("highlight", "the framed get-out button", t => !t.InVehicle && t.Step == 15, 30);
        p.Confirm("Real estate", "step15-real-estate");
        // along the street first, then across to the house: straight on the houses stand in the way
        var forSale = p.Read().Place("house");
        var offered = (Telemetry t) => t.Has("actionButton") && t.Offers("house");
        p.WalkTo(new Vector2(p.Read().Player.X, forSale.Y), 3f, "the street by the house for sale", offered, 90);
        p.WalkTo(forSale, 0.8f, "the house for sale", offered, 90);
        Thread.Sleep(500);
        p.Keep("step15-house-action");
        p.Click("highlight", "the framed action button at the house", t => t.HousePanel, 30);
        p.Until("the buy button framed", t => t.Has("highlight"), 30);
        Thread.Sleep(800);
        p.Keep("step15-house-buy");
        p.Click("highlight", "the framed buy button", t => t.Dialog != null, 30);
        p.Confirm(p.Read().Dialog!, "step15-house-buy-confirm");
        p.Until("the house bought", t => t.Step == 16, 30);
        p.Until("the rent button framed", t => t.Has("highlight"), 30);
        Thread.Sleep(800);
        p.Keep("step16-house-rent");
        p.Click("highlight", "the framed rent button", t => t.Dialog != null || !t.Tutorial, 30);
        if (p.Read().Dialog is { } rent && p.Read().Tutorial) p.Confirm(rent, "step16-house-rent-confirm");
        p.Until("the tutorial over and saved", t => !t.Tutorial && t.TutorialSaved, 30);
        Thread.Sleep(1500);
        p.Keep("end");

    }

    /// <summary>From where a fast travel put the car (on the lane nearest the place) to the place itself.</summary>
    static void DriveInto(TutorialWindowPlayer p, string place, string what, Func<Telemetry, bool> arrived) =>
        p.Drive(t => [t.Car, t.Place(place)], what, arrived, cruise: 18f, seconds: 90, stopAt: 0f);

    /// <summary>The race line from the gate before the next one on, or straight at the gate.</summary>
    static List<Vector2> RaceRoute(Telemetry t)
    {
        var line = t.Route("raceline");
        if (line.Count < 2) return [t.Car, t.Gate];
        return line;
    }

    /// <summary>The GPS route to the job's stop, ending at the stop itself.</summary>
    static List<Vector2> JobRoute(Telemetry t)
    {
        var path = t.Route("path");
        if (path.Count < 2 || Vector2.Distance(t.Car, t.Gate) < 25f) return [t.Car, t.Gate];
        path.Add(t.Gate);
        return path;
    }
}

/// <summary>A playthrough run only when its pictures are asked for (it is the two halves above in one go).</summary>
public sealed class WholeTutorialFactAttribute : FactAttribute
{
    public WholeTutorialFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(TutorialWindowTests.PicturesVariable)))
            Skip = $"the whole tutorial in one go runs when {TutorialWindowTests.PicturesVariable} names a folder for its pictures";
        else if (GameProcess.XvfbRun == null || VirtualDisplay.Xdotool == null) Skip = "needs xvfb-run and xdotool";
    }
}
