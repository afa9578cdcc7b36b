/*
 * Plays the tutorial inside the whole game through TutorialPlay, with each test working in a
 * throwaway data folder of its own. The play is declared inside the try, so it is disposed before
 * the finally block deletes the folder it was using. Tests of a later stage do not play up to it:
 * they set the tutorial's step and the objects that step needs, then let frames run until the game
 * reacts. Changes to the running game mostly go through run.Step, and the checks follow after a
 * wait in game time.
 */
using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Progression;

/// <summary>The tutorial in the real town: who is welcomed into it, no saving while it runs, the house step's grant and the end state.</summary>
public sealed class TutorialTests
{
    /// <summary>
    /// The stored flag and the time played decide together: a finished tutorial keeps the welcome
    /// away even at 0 s, and without the flag 150 s of play does the same while 60 s does not.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, false)]
    [InlineData(false, 150f, false)]
    [InlineData(false, 60f, true)]
    public void Only_a_new_player_is_welcomed_into_the_tutorial(bool finished, float playedSeconds, bool welcomed)
    {
        var folder = DataFolder.CreateThrowaway("vantreo-tutorial-returning");
        try
        {
            // This session starts with the tutorial done because a running tutorial blocks saving,
            // and the second session needs a save to read. The inner block disposes it before the
            // same folder is opened again.
            using (var first = new TutorialPlay(folder, tutorialDone: true))
            {
                first.Player.tutorial = finished;
                first.Player.timePlayed = playedSeconds;
                first.run.Quit();
            }
            using var again = new TutorialPlay(folder);
            again.Seconds(1.5f);
            Assert.Equal(welcomed, again.Tutorial.doTutorial);
            Assert.Equal(welcomed, again.dialogs.Any(d => d.title == TutorialManager.WelcomeTitle));
            Assert.Equal(welcomed, again.Tutorial.tutorialHeader!.ActiveSelf);
            // the world is open to a returning player; for a new one its places are hidden, markers and map icons too
            var stations = again.gm.gameJobs!.gasStations;
            // All() is compared with the negated flag, so a returning player needs every station
            // active, while for a new one a single hidden station is enough to satisfy the line.
            Assert.Equal(!welcomed, stations.All(g => g.SceneObject.ActiveSelf));
            Assert.Equal(!welcomed, stations.All(g => g.mainIcon!.SceneObject.ActiveSelf));
            // A map icon refers to the object above the station, not to the station itself, which
            // is why the lookup below goes through Transform.Parent.
            var onMap = again.gm.minimap!.activeMapIcons.Select(m => m.reference).ToHashSet();
            Assert.Equal(!welcomed, stations.All(g => onMap.Contains(g.Transform.Parent!.SceneObject)));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Nothing_is_saved_while_the_tutorial_runs_so_quitting_half_way_starts_it_again()
    {
        var folder = DataFolder.CreateThrowaway("vantreo-tutorial-quit");
        try
        {
            using (var p = new TutorialPlay(folder))
            {
                Assert.True(p.Tutorial.doTutorial);
                p.Ok(TutorialManager.WelcomeTitle);
                // The extra money is a marker: had anything been written, the second session would
                // start with more than FreshMoney.
                p.Player.AddMoney(1000);
                p.run.Step("an explicit save", () => p.run.progress.SaveGame());
                // Play goes on for 12 s after the explicit request, so a save that came late would
                // be noticed as well.
                p.Seconds(12f);
                Assert.False(p.SaveExists, "a save was made during the tutorial");
                p.run.Quit();
                Assert.False(p.SaveExists, "quitting during the tutorial saved");
            }
            using var again = new TutorialPlay(folder);
            again.Seconds(1f);
            Assert.True(again.Tutorial.doTutorial);
            Assert.Contains(again.dialogs, d => d.title == TutorialManager.WelcomeTitle);
            Assert.Equal(PlayerStatistics.FreshMoney, again.Player.GetPlayerMoneyAmount());
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// With 500 the balance must end at 500 plus the house price, so the player's own money is kept
    /// on top of the grant. With 1,000,000 it must stay as it is.
    /// </summary>
    [Theory]
    [InlineData(500, true)]
    [InlineData(1_000_000, false)]
    public void At_the_house_step_a_player_who_cannot_afford_the_house_gets_exactly_its_price_once(int money, bool granted)
    {
        var folder = DataFolder.CreateThrowaway("vantreo-tutorial-house");
        try
        {
            using var p = new TutorialPlay(folder);
            p.Ok(TutorialManager.WelcomeTitle);
            var t = p.Tutorial;
            var house = t.secondHouse!;
            p.run.Step("the tutorial has come to the house", () =>
            {
                t.step = 15;
                // A new player's town starts with places hidden, so the house is enabled by hand
                // before the player is brought to it.
                house.Enable(true);
                p.Player.SetMoney(money);
            });
            p.BringPlayerTo(house.Transform);
            p.Until("the house is offered", () => p.gm.houseTrigger == house, 5f);
            p.ClickHighlighted(p.gm.inputManager!.actionButton, "the action button at the house");
            p.Until("the house screen", () => p.gm.houseManager!.IsOpen, 5f);
            // The wait spans many frames with the house screen open, so a grant repeated per frame
            // would leave more than one price in the balance checked next.
            p.Seconds(1.5f);
            Assert.Equal(granted ? money + house.price : money, p.Player.GetPlayerMoneyAmount());
            Assert.Equal(1, t.i);
            // The frame has to be on the buy button, and the close button is hidden, which leaves
            // buying as the way on.
            Assert.Same(p.gm.houseManager!.buy!.SceneObject.GetComponent<UiRect>(), t.HighlightedTarget);
            Assert.False(p.gm.houseManager.close!.SceneObject.ActiveSelf, "the screen cannot be closed in the tutorial");
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void The_shop_step_frames_the_map_button_even_after_the_map_was_used_for_an_earlier_trip()
    {
        var folder = DataFolder.CreateThrowaway("vantreo-tutorial-map");
        try
        {
            using var p = new TutorialPlay(folder);
            p.Ok(TutorialManager.WelcomeTitle);
            var t = p.Tutorial;
            var input = p.gm.inputManager!;
            var map = p.gm.minimap!;
            // on the way to the race the player fast-travels by the big map
            p.run.Step("the map opened for the race", () => map.Open());
            p.Seconds(0.5f);
            p.run.Step("the map closed", () => map.Close());
            p.Seconds(1f);
            // The step is set only after the map has been opened and closed, so that earlier use
            // is already behind the player when the shop step begins.
            p.run.Step("the race is over", () => t.step = 4);
            p.Seconds(1f);
            // If the earlier opening counted for this step, the frame would have moved past the
            // map button by now.
            Assert.Same(input.mapButton!.SceneObject.GetComponent<UiRect>(), t.HighlightedTarget);
            // opened now, it counts: the frame moves on to the action button that the shop will offer
            p.ClickHighlighted(input.mapButton, "the map button");
            p.Until("the big map", () => map.bigMap, 3f);
            p.Seconds(0.5f);
            Assert.Equal(1, t.i);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void The_end_parks_the_first_car_by_the_second_house_puts_the_van_away_opens_the_world_and_saves()
    {
        var folder = DataFolder.CreateThrowaway("vantreo-tutorial-end");
        try
        {
            using var p = new TutorialPlay(folder);
            p.Ok(TutorialManager.WelcomeTitle);
            var t = p.Tutorial;
            var first = p.run.startCar;
            var van = t.utilityVehicle!;
            // Builds the state just before the end: the first car is inactive and the owned van
            // stands, braked, on tutorialCarSpawn. That is the very spot where the first car must
            // appear, so the van has to leave it. The step is set last, once everything it relies
            // on is in place.
            p.run.Step("the van waits where the job ended, the first car is away", () =>
            {
                t.cs = first;
                first.SceneObject.SetActive(false);
                van.owned = true;
                van.Transform.Position = t.tutorialCarSpawn!.Position + new Vector3(0f, 0.5f, 0f);
                van.SceneObject.SetActive(true);
                van.SetState(VehicleState.BrakeOnly);
                t.step = 17;
            });
            p.Until("the end", () => !t.doTutorial, 3f);
            // The extra second lets the car settle after doTutorial drops, before its state and
            // position are read.
            p.Seconds(1f);
            Assert.True(p.Player.tutorial);
            Assert.False(van.SceneObject.ActiveSelf);
            Assert.True(first.SceneObject.ActiveSelf);
            Assert.True(first.CompareState(VehicleState.None));
            // The car is placed in a live physics world, so up to 2 m from the spawn point is
            // accepted instead of an exact match.
            Assert.True(Vector3.Distance(first.Transform.Position, t.tutorialCarSpawn!.Position) < 2f);
            Assert.False(t.highlight!.SceneObject.ActiveSelf);
            Assert.False(p.gm.inputManager!.playerIsRestrictedToEnterTheVehicle);
            Assert.All(p.gm.gameJobs!.gasStations, g => Assert.True(g.SceneObject.ActiveSelf));
            Assert.True(p.SaveExists);
        }
        finally { Directory.Delete(folder, true); }
    }
}
