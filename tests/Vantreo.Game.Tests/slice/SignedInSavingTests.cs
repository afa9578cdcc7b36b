using Vantreo.Engine;

namespace Vantreo.Game.Tests.Slice;

/// <summary>A player who has signed in saves to the cloud stand-in instead of the local file (the signed-out default
/// and its local file are the first-playable scenario's).</summary>
public class SignedInSavingTests
{
    [Fact]
    public void A_signed_in_players_quit_save_goes_to_the_cloud_and_comes_back_from_it()
    {
        var folder = DataFolder.CreateThrowaway("vantreo-slice-cloud");
        try
        {
            var settings = new StoredSettings(folder);
            settings.SetInt(TownGameSetup.OnlineSetting, 1);
            settings.Save();
            string localPath;
            using (var run = new TownRun(folder, tutorialDone: true))
            {
                run.Until("loaded", () => run.progress.loaded, 3f);
                Assert.True(run.progress.isAuthenticated);
                Assert.IsType<SavedGamesFolder>(run.host.Runtime.GetService<ISavedGames>());
                run.Step("spend money", () => run.player.SubtractMoney(621));
                localPath = run.progress.LocalPath;
                run.Quit();
            }
            var cloud = new SavedGamesFolder(Path.Combine(folder, TownGameSetup.CloudFolder));
            var stored = cloud.StoredData("Tenbrook-Vantreo-save");
            Assert.False(File.Exists(localPath), "a signed-in player never writes the local file");
            Assert.NotEmpty(stored);

            // and the next start reads it back from the same place
            using var again = new TownRun(folder, tutorialDone: true);
            again.Until("loaded", () => again.progress.loaded, 3f);
            Assert.Equal(3000, again.player.GetPlayerMoneyAmount());
        }
        finally
        {
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }
}
