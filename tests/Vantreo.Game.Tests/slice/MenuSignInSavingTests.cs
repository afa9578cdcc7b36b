/*
 * Runs the game twice on one data folder, from the start menu into the town, to show that a
 * signed-in player's money travels through the cloud folder. Start builds a host with the menu and
 * town scenes registered, and PlayToTheTown presses on from the menu until progress is loaded. The
 * first host must quit and be disposed before the stored data is read and the second host starts.
 */
using Vantreo.Engine;

namespace Vantreo.Game.Tests.Slice;

/// <summary>The whole road of a signed-in player: the profile named on the start menu, Play, the town saving to the
/// cloud stand-in and never to the device, and the next start signed in again and loading the same progress.</summary>
public class MenuSignInSavingTests
{
    /// <summary>
    /// The new-game service and both scenes are registered before the menu is loaded. The folder is
    /// kept when the host is disposed, since the second start needs what the first one left in it.
    /// </summary>
    static HeadlessHost Start(string folder)
    {
        var host = new HeadlessHost(1f / 50f, dataPath: folder, keepDataFolder: true);
        // a player past the tutorial: the tutorial saves nothing while it runs
        host.Runtime.SetService(new NewGameStart { tutorialDone = true });
        host.Runtime.RegisterScene(0, "menu", MainMenuScene.Build);
        host.Runtime.RegisterScene(1, "town", s => TownScene.Build(s, TownData.Load));
        host.Runtime.LoadScene(0);
        host.Seconds(0.5f);
        return host;
    }

    /// <summary>
    /// The scene changes on the way, so components are looked up again from host.Scene afterwards;
    /// the ProgressManager appearing marks the town's arrival.
    /// </summary>
    static ProgressManager PlayToTheTown(HeadlessHost host)
    {
        var menu = host.Scene.FindComponent<MainMenu>()!;
        Assert.True(menu.play!.SceneObject.ActiveSelf);
        host.Step("play", () => menu.LoadMap(MainMenuScene.TownScene));
        host.Until("the town is in", () => host.Scene.FindComponent<ProgressManager>() != null, 60f);
        var progress = host.Scene.FindComponent<ProgressManager>()!;
        host.Until("loaded", () => progress.loaded, 10f);
        return progress;
    }

    [Fact]
    public void A_player_signed_in_on_the_menu_saves_to_the_cloud_and_the_next_start_loads_it_back()
    {
        Log.ConsoleLevel = LogType.Exception;
        var folder = DataFolder.CreateThrowaway("vantreo-menu-cloud");
        try
        {
            string localPath, cloudName;
            int money;
            using (var host = Start(folder))
            {
                var panel = host.Scene.FindComponent<SignInPanel>(true)!;
                Assert.True(panel.IsOpen);
                // The name is typed as input characters, and one frame is run so that the panel
                // receives them before the button is tapped.
                foreach (var c in "Ines") host.Input.AddText(c);
                host.Frames(1);
                host.Step("sign in", () => panel.signIn!.Tap());
                host.Seconds(0.5f);
                var progress = PlayToTheTown(host);
                Assert.True(progress.isAuthenticated);
                var player = host.Scene.FindComponent<GameManager>()!.player!;
                host.Step("spend money", () => player.SubtractMoney(777));
                money = player.GetPlayerMoneyAmount();
                localPath = progress.LocalPath;
                cloudName = progress.cloudSaveGameName;
                // Quit is followed by one more run of the host, so the quit is carried out before
                // the host is disposed.
                host.Runtime.Quit();
                host.Run(1);
            }
            var cloud = new SavedGamesFolder(Path.Combine(folder, TownGameSetup.CloudFolder));
            Assert.NotEmpty(cloud.StoredData(cloudName));
            Assert.False(File.Exists(localPath), "a signed-in player never writes the local file");

            using (var again = Start(folder))
            {
                Assert.False(again.Scene.FindComponent<SignInPanel>(true)!.IsOpen, "signed in again without a question");
                var progress = PlayToTheTown(again);
                Assert.True(progress.isAuthenticated);
                var player = again.Scene.FindComponent<GameManager>()!.player!;
                Assert.Equal(money, player.GetPlayerMoneyAmount());
            }
        }
        finally
        {
            // These statics outlive the host, so they are cleared to keep this game's objects from
            // reaching later tests.
            GameManager.Instance = null;
            UiUtilities.Instance = null;
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }
}
